using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The pieces of the lasting game around the levels: the chest board and its screen, and the skins window.</summary>
public static class MetaRecipe
{
    public const string REWARDS_FOLDER = "Rewards";

    public static void Build(SceneObject root, ContentKit kit, ShellParts shell)
    {
        var meta = new SceneObject("Rewards", root.Transform);
        var board = meta.AddComponent<Rewards>();
        board._awards = new ResourcesDatabase<GemReward>(REWARDS_FOLDER).Data;
        var screen = RewardsScreenRecipe.Build(root, kit, board);
        meta.AddComponent<RewardsFlow>()._screen = screen;

        // The skins window opens from the pause menu, over it.
        var skins = SkinsWindowRecipe.Build(root, kit);
        shell.Skins.OnPressed.Add(skins.Open);

        AdvertsRecipe.Build(root, kit);
    }
}
