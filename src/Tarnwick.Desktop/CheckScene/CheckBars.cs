/*
 * Turns an environment variable into drawing load for the check scene. CheckScene calls
 * AddFromEnvironment once while building; that parses and limits the count, then Add creates the
 * bars under the given root, each with its own canvas and two images made through Child. No state
 * is kept here, and nothing in this class updates a bar once it is built.
 */
using System.Globalization;
using System.Numerics;
using Tarnwick.Platform;
using PColor = Tarnwick.Platform.Color;

namespace Tarnwick.Desktop;

/// <summary>
/// A crowd of world-space health bars for measuring the canvas pass: with <c>TARNWICK_CHECK_BARS=N</c>
/// in the environment, the check scene gets N bars built like the zombies' (a sliced rounded back,
/// a horizontal fill at a varying amount) laid out over the field.
/// </summary>
internal static class CheckBars
{
    public const string Variable = "TARNWICK_CHECK_BARS";
    public const int Max = 4000;

    public static void AddFromEnvironment(SceneObject root)
    {
        var text = Environment.GetEnvironmentVariable(Variable);
        // Unset, non-numeric or int-overflowing text adds no bars and reports nothing.
        if (string.IsNullOrEmpty(text) || !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var count)) return;
        // Out-of-range counts are pulled in: "5000" gives 4000 bars, "-3" gives none.
        Add(root, Math.Clamp(count, 0, Max));
    }

    public static void Add(SceneObject root, int count)
    {
        var columns = 20;
        for (var i = 0; i < count; i++)
        {
            var col = i % columns;
            var row = i / columns;
            var holder = new SceneObject("Bar " + i.ToString(CultureInfo.InvariantCulture), root.Transform);
            // Columns are centred on x = 0, running from -3.99 to 3.99; odd bars sit 0.2 higher,
            // and bar 20 starts the second row at z = 1.45.
            holder.Transform.Position = new Vector3((col - (columns - 1) * 0.5f) * 0.42f, 1f + (i & 1) * 0.2f, 1f + row * 0.45f);
            holder.Transform.Rotation = MathUtil.FromEuler(40f, 0f, 0f);
            var canvas = holder.AddComponent<Canvas>();
            canvas.RenderMode = RenderMode.WorldSpace;
            canvas.WorldScale = PriceTagRecipes.WORLD_SCALE * 0.5f;
            RectTransform.Of(holder).SizeDelta = new Vector2(ZombieRecipe.BAR_WIDTH, ZombieRecipe.BAR_HEIGHT);

            var back = Child<Image>(holder, "Back", new Vector2(ZombieRecipe.BAR_WIDTH + 8f, ZombieRecipe.BAR_HEIGHT + 8f));
            Icons.Panel(back, 8f);
            back.Color = new PColor(0.1f, 0.08f, 0.08f, 0.85f);
            var fill = Child<Image>(holder, "Fill", new Vector2(ZombieRecipe.BAR_WIDTH, ZombieRecipe.BAR_HEIGHT));
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Horizontal;
            // Since 37 and 100 share no factor, 100 consecutive bars get 100 different amounts,
            // from 0.2 to 0.992; bar 3 gives 11, so 0.288.
            fill.FillAmount = 0.2f + 0.8f * ((i * 37) % 100) / 100f;
            fill.Color = PColor.FromHex("#e8423a");
        }
    }

    private static T Child<T>(SceneObject parent, string name, Vector2 size) where T : Widget, new()
    {
        var obj = new SceneObject(name, parent.Transform);
        RectTransform.Of(obj).SizeDelta = size;
        return obj.AddComponent<T>();
    }
}
