/*
 * Boots a game at a saved level number and a given screen size, then projects world points to
 * screen pixels and compares them with the rectangles of the HUD's images. HudRects gathers those
 * rectangles, HudBottom reduces them to their lowest edge, and AssertFramed holds land and tag
 * corners between the screen's bottom and that edge. The portal has a looser rule: it may be out
 * of view but may not overlap a HUD rectangle. Screen y grows upwards throughout.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Integration;

/// <summary>The first view of every shipped level, as the camera projects it.</summary>
public sealed class FirstViewTests
{
    public static TheoryData<int, int, int> Screens => new()
    {
        { 1, 540, 960 },
        { 2, 540, 960 },
        { 3, 540, 960 },
        { 4, 540, 960 },
        { 5, 540, 960 },
        { 6, 540, 960 },
        { 7, 540, 960 },
        { 8, 540, 960 },
        { 9, 540, 960 },
        { 10, 540, 960 },
        // A taller phone: the playfield is letterboxed to the same shape, but at another size.
        { 1, 1080, 1920 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_starting_land_and_every_tag_around_it_show_whole_below_the_hud(int number, int width, int height)
    {
        // The level number must be in the store before the game is built, because the GameWorld
        // constructor boots it.
        var store = new MemoryPreferenceStore();
        store.SetInt(SaveKeys.CURRENT_LEVEL_NUMBER, number);
        // The scripted input presses nothing, whereas the default bot would start playing and
        // could move the view.
        using var game = new GameWorld(store, new ScriptedInput());
        game.Engine.Screen.Width = width;
        game.Engine.Screen.Height = height;
        game.StepUntil(() => game.Playing, 2f, "the level to begin");
        // StepUntil returns as soon as Playing holds, so this gives the level one full frame in
        // that state before anything is measured.
        game.Step();

        var camera = game.Camera.Camera!;
        var hud = HudBottom(game, height);
        // Also catches a HUD with no images: HudBottom then returns the full height, 960, which is
        // not below 816.
        Assert.True(hud < height * 0.85f, $"the HUD reaches down to {hud}");

        var start = game.Lands().Single(l => l.StartingLand);
        var centre = start.Transform.Position;
        var half = Land.SIZE / 2f;
        var ground = new[]
        {
            centre + new Vector3(-half, 0f, -half), centre + new Vector3(half, 0f, -half),
            centre + new Vector3(-half, 0f, half), centre + new Vector3(half, 0f, half),
        };
        foreach (var corner in ground) AssertFramed(camera, corner, hud, width, "the starting land's corner " + corner);

        var tags = 0;
        // One buffer serves all tags and is overwritten for each; a stackalloc inside the loop
        // would use more stack on every pass.
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (var land in game.Lands())
        {
            if (land.Available) continue;
            foreach (var tag in land.SceneObject.GetComponentsInChildren<UI_Acquirable>())
            {
                if (!tag.SceneObject.ActiveInHierarchy || !tag.Shown) continue;
                tags++;
                RectTransform.Of(tag.SceneObject).GetWorldCorners(corners);
                for (var i = 0; i < 4; i++) AssertFramed(camera, corners[i], hud, width, $"a corner of the tag of {land.SceneObject.Name}");
            }
        }

        // The side and corner neighbours of the start show their prices.
        Assert.True(tags >= 4, $"{tags} tags shown");

        // The portal may stand far off or beyond the top of the screen, but never behind the
        // counters, the gauge or the buttons.
        var portal = game.Engine.Scene.FindObjectOfType<Portal>(includeInactive: true)!;
        var at = portal.SceneObject.GetComponentInParent<Land>()!.Transform.Position;
        // The arch: two pillars and a lintel over a step, about 3 wide, 1.3 deep and 2.8 high.
        var outline = new[]
        {
            at + new Vector3(-1.5f, 0f, -0.65f), at + new Vector3(1.5f, 0f, -0.65f),
            at + new Vector3(-1.5f, PORTAL_HEIGHT, 0.65f), at + new Vector3(1.5f, PORTAL_HEIGHT, 0.65f),
        };
        // The extremes start reversed so that the first projected point replaces all four. The
        // result is the screen rectangle around the arch's low front edge and high back edge.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var point in outline)
        {
            var p = camera.WorldToScreenPoint(point);
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }

        // With minY at or above the height the whole arch is past the top edge, so there is
        // nothing for the HUD to cover.
        if (minY < height)
        {
            foreach (var rect in HudRects(game, height))
            {
                // The comparisons are strict, so rectangles that only touch do not overlap: a maxY
                // of 800 against a YMin of 800 passes.
                var overlaps = minX < rect.XMax && maxX > rect.XMin && minY < rect.YMax && maxY > rect.YMin;
                Assert.False(overlaps, $"the portal of level {number} ({minX:0}..{maxX:0}, {minY:0}..{maxY:0}) is behind the HUD ({rect.XMin:0}..{rect.XMax:0}, {rect.YMin:0}..{rect.YMax:0})");
            }
        }
    }

    private const float PORTAL_HEIGHT = 2.8f;

    private static void AssertFramed(Camera camera, Vector3 world, float hud, int width, string what)
    {
        // Depth is checked first, since x and y mean nothing for a point behind the camera.
        var p = camera.WorldToScreenPoint(world);
        Assert.True(p.Z > 0f, $"{what} is behind the camera");
        Assert.True(p.X >= 0f && p.X <= width, $"{what} is off the side of the screen at x {p.X}");
        Assert.True(p.Y >= 0f, $"{what} is below the screen at y {p.Y}");
        Assert.True(p.Y <= hud, $"{what} is under the HUD: y {p.Y}, the HUD's lower edge {hud}");
    }

    // The lowest edge of what the HUD draws in the top half of the screen: counters, gauge, buttons.
    private static float HudBottom(GameWorld game, int height)
    {
        var bottom = (float)height;
        foreach (var rect in HudRects(game, height)) bottom = MathF.Min(bottom, rect.YMin);
        return bottom;
    }

    private static List<Rect> HudRects(GameWorld game, int height)
    {
        var canvas = game.Engine.Scene.FindObjectOfType<UI_Resources>()!.SceneObject;
        var rects = new List<Rect>();
        foreach (var image in canvas.GetComponentsInChildren<Image>())
        {
            if (!image.SceneObject.ActiveInHierarchy) continue;
            // An image counts by its centre, not its edges: at height 960 a centre at 480 is kept
            // and one at 479 dropped, while a kept image may still reach below the middle.
            var rect = image.RectTransform.ScreenRect;
            if (rect.Center.Y >= height / 2f) rects.Add(rect);
        }

        return rects;
    }
}
