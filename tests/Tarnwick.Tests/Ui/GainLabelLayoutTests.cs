/*
 * Boots a GameWorld, adds gold and follows the gain label frame by frame, comparing its screen
 * rectangle with those of the balance digits and the level star. FindCounter picks the gold
 * counter, whose children are searched anew each frame because the label comes and goes.
 */
using Tarnwick.Platform;
using Tarnwick.Tests.Integration;

namespace Tarnwick.Tests.Ui;

/// <summary>The HUD's "+N" beside a balance, in the real game's HUD.</summary>
public sealed class GainLabelLayoutTests
{
    /// <summary>
    /// Strict comparisons: rectangles that merely share an edge do not overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    [Fact]
    public void The_gain_label_never_covers_the_balance_digits_or_the_level_star_as_it_slides()
    {
        using var game = new GameWorld(input: new ScriptedInput());
        game.StepUntil(() => game.Playing, 10f, "the level to start");
        game.Step(0.5f);
        var counter = FindCounter(game);
        var digits = counter.Transform.Find("Body")!.Find("Amount")!.SceneObject.GetComponent<RectTransform>()!;
        var star = game.Engine.Scene.FindByName("Star")!.GetComponent<RectTransform>()!;

        game.Resources.Get(game.Kit.Gold)!.Add(25);
        var seen = 0;
        for (var i = 0; i < 90; i++)
        {
            game.Step();
            foreach (var gain in counter.GetComponentsInChildren<UI_ResourceGain>())
            {
                var rect = gain.GetComponent<RectTransform>()!.ScreenRect;
                seen++;
                Assert.False(Overlap(rect, digits.ScreenRect), $"the '+25' at {rect} covers the balance at {digits.ScreenRect}");
                Assert.False(Overlap(rect, star.ScreenRect), $"the '+25' at {rect} covers the level star at {star.ScreenRect}");
            }
        }

        // Without this the loop would pass even if no label ever appeared, since its assertions
        // run only for labels found.
        Assert.True(seen > 10, "no gain label showed");
    }

    /// <summary>
    /// Matches on the resource type, as the HUD may hold several counters, and throws instead of
    /// returning null.
    /// </summary>
    private static SceneObject FindCounter(GameWorld game)
    {
        foreach (var r in game.Engine.Scene.FindObjectsOfType<UI_Resource>())
        {
            if (r._type == game.Kit.Gold) return r.SceneObject;
        }

        throw new InvalidOperationException("no gold counter in the HUD");
    }
}
