using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The pieces of the lasting game around the levels: the chest board and its screen, and the skins window.</summary>
public static class MetaRecipe
{
    public const string REWARDS_FOLDER = "Rewards";

    public static void Build(SceneObject root, ContentKit kit, SceneObject hud)
    {
        var meta = new SceneObject("Rewards", root.Transform);
        var board = meta.AddComponent<Rewards>();
        board._awards = new ResourcesDatabase<GemReward>(REWARDS_FOLDER).Data;
        var screen = RewardsScreenRecipe.Build(root, kit, board);
        meta.AddComponent<RewardsFlow>()._screen = screen;

        var skins = SkinsWindowRecipe.Build(root);
        SkinsWindowRecipe.HudButton(hud, skins);

        AdvertsRecipe.Build(root, kit);
    }
}
