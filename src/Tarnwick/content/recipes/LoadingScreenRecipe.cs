using System.Numerics;
using Tarnwick.Platform;

using static Tarnwick.RecipeWidgets;

namespace Tarnwick;

/// <summary>
/// The loading scene: the fader's navy over the whole screen, the game's name in gold under a
/// star, and a rounded track whose violet bar fills as the game loads. The screen stands on a root
/// kept across loads, so it covers the game scene until its first level is being built.
/// </summary>
public static class LoadingScreenRecipe
{
    public const string SCENE = "Loading";
    public const string NAME = "Loading Screen";
    public const string TITLE = "Tarnwick";

    private static readonly Color s_backdrop = Color.FromHex("#1b2333");

    public static LoadingScreen Build(Engine engine, GameLoad load, string? language, float budget = 0f)
    {
        LoadingScreen screen = null!;
        engine.LoadSceneNow(SCENE, root =>
        {
            // Early, so the word "Loading" is translated; the game scene finds it kept.
            new SceneObject("Localization").AddComponent<LocalizationManager>()._language = language;

            // A camera of the loading scene's own: the window says so when a scene has none.
            var eye = new SceneObject("Loading Camera", root.Transform) { Tag = RenderWorld.MainCameraTag };
            eye.AddComponent<Camera>().BackgroundColor = s_backdrop;

            var obj = new SceneObject(NAME);
            SceneObject.KeepAcrossLoads(obj);
            var canvas = obj.AddComponent<Canvas>();
            canvas.RenderMode = RenderMode.ScreenSpace;
            canvas.ReferenceResolution = HudRecipe.Reference;
            // Over the game scene's fader too, while both show.
            canvas.SortOrder = CanvasOrder.FADER + 1;
            RectTransform.Of(obj).Stretch();
            var back = obj.AddComponent<Image>();
            back.Color = s_backdrop;
            back.RaycastTarget = true;

            Image(obj, "Star", new Vector2(0.5f, 0.5f), new Vector2(260f, 260f), new Vector2(0f, 330f), Color.White, Icons.Star);
            Label(obj, "Title", new Vector2(0.5f, 0.5f), new Vector2(900f, 170f), new Vector2(0f, 110f), 140f, ShellRecipe.Gold, TextAlign.MiddleCenter).Value = TITLE;

            Icons.Panel(Image(obj, "Track", new Vector2(0.5f, 0.5f), new Vector2(760f, 70f), new Vector2(0f, -120f), ShellRecipe.Row, null), 35f);
            var fill = Image(obj, "Bar", new Vector2(0.5f, 0.5f), new Vector2(730f, 44f), new Vector2(0f, -120f), ShellRecipe.Ribbon, null);
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Horizontal;
            fill.FillAmount = 0f;
            ShellRecipe.Caption(obj, "loading-text", new Vector2(0.5f, 0.5f), new Vector2(700f, 80f), new Vector2(0f, -220f), 56f, ShellRecipe.Lavender, TextAlign.MiddleCenter);
            var percent = Label(obj, "Percent", new Vector2(0.5f, 0.5f), new Vector2(300f, 60f), new Vector2(0f, -120f), 40f, Color.White, TextAlign.MiddleCenter);

            screen = obj.AddComponent<LoadingScreen>();
            screen._image = fill;
            screen._percent = percent;
            screen._load = load;
            screen._budget = budget;
        });
        return screen;
    }
}
