using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// A level's first-time guide: a card under the top counters with its three steps, the one to do
/// now (build the base) first and lit, and the <see cref="Tutorial"/> that holds the level's
/// spawners until the building on the named land opens. It is part of the map, so it goes with it.
/// </summary>
public static class TutorialRecipe
{
    public const float WIDTH = 780f;
    public const float LINE = 62f;
    public const float FONT = 44f;

    /// <summary>Below the counters and the experience bar, whose rows end about 380 units from the top.</summary>
    public const float FROM_TOP = 410f;

    private static readonly Color s_panel = new(0.1f, 0.12f, 0.2f, 0.62f);
    private static readonly Color s_now = Color.FromHex("#ffd23f");
    private static readonly Color s_later = new(1f, 1f, 1f, 0.8f);

    public static Tutorial Build(SceneObject map, SceneObject spawners, Initializable? building)
    {
        var root = new SceneObject("Tutorial", map.Transform);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpace;
        canvas.ReferenceResolution = HudRecipe.Reference;
        canvas.SortOrder = CanvasOrder.HUD;
        RectTransform.Of(root).Stretch();

        var height = LINE * 3f + 44f;
        var card = RecipeWidgets.Rect(root, "Card", new Vector2(0.5f, 1f), new Vector2(WIDTH, height), new Vector2(0f, -FROM_TOP - height / 2f));
        Icons.Panel(RecipeWidgets.Image(card, "Back", new Vector2(0.5f, 0.5f), new Vector2(WIDTH, height), Vector2.Zero, s_panel, null), 40f);
        var build = Step(card, "Build A Base", 0, s_now);
        var kill = Step(card, "Kill The Zombies", 1, s_later);
        var sell = Step(card, "Sell Items", 2, s_later);

        var tutorial = map.AddComponent<Tutorial>();
        tutorial._tutorialObject = root;
        tutorial._spawner = spawners;
        tutorial._initializable = building;
        tutorial._buildABaseText = build;
        tutorial._killZombiesText = kill;
        tutorial._sellItemsText = sell;
        return tutorial;
    }

    // One line of the card, counted from the top, with a dot before it.
    private static Text Step(SceneObject card, string name, int line, Color color)
    {
        var y = LINE - line * LINE;
        RecipeWidgets.Image(card, name + " Dot", new Vector2(0.5f, 0.5f), new Vector2(22f, 22f), new Vector2(-WIDTH / 2f + 50f, y), color, Icons.Circle);
        var text = RecipeWidgets.Label(card, name, new Vector2(0.5f, 0.5f), new Vector2(WIDTH - 110f, LINE), new Vector2(25f, y), FONT, color, TextAlign.MiddleLeft);
        return text;
    }
}
