/*
 * Checks how resource balances reach the screen: the column of counters, the sliding gain labels
 * with their merging and pooling, the provider that looks counters up, the labels above the head
 * and the gain pulse. Apart from the pulse test, each test starts from Build, which assembles a
 * Hud from an economy world, templates and a column. A test then changes a balance through Hud.Of,
 * steps Hud.World, and reads the counters from the column and the labels through LiveGains.
 * Disposing the Hud disposes the economy world beneath it.
 */
using System.Numerics;
using Tarnwick.Platform;
using Tarnwick.Tests.Economy;

namespace Tarnwick.Tests.Ui;

public class ResourceHudTests
{
    /// <summary>
    /// One instance shared by the tests and the templates, so a widget that wrote to it would
    /// change the path for the others too.
    /// </summary>
    private static readonly Vector3FromTo Path = new(Vector3.Zero, new Vector3(40f, 80f, 0f));

    /// <summary>
    /// Owns the economy world; the other fields are filled by Build. Of assumes the resource exists
    /// and suppresses the null warning, so a wrong name shows up as a failure in the test.
    /// </summary>
    private sealed class Hud : IDisposable
    {
        public readonly EconomyWorld Economy = new(true, "Gold", "Lands", "Wood", "Gems");
        public Resources Resources = null!;
        public UI_Resources Column = null!;
        public UI_ResourceGain Gain = null!;

        public ResourceType Kind(string name) => Economy.Kind(name);
        public IResource Of(string name) => Resources.Get(Kind(name))!;
        public TestWorld World => Economy.World;

        public void Dispose() => Economy.Dispose();
    }

    /// <summary>Gold 30, Wood 0, Gems 5 (never in the column), Lands 0.</summary>
    private static Hud Build(bool right = true, float gainDuration = 0.5f)
    {
        var hud = new Hud();
        var gold = hud.Kind("Gold");
        var wood = hud.Kind("Wood");
        var gems = hud.Kind("Gems");
        // Wood and Lands get no starting balance, which is why they begin at zero and have no
        // counter in the column.
        hud.Resources = hud.Economy.Resources(EconomyWorld.Balances((gold, 30), (gems, 5)));
        hud.Gain = HudKit.GainTemplate(gainDuration);
        // Gems has a template like the others, so its absence from the column comes from the
        // exclusion passed to Column and not from a missing template.
        var provider = HudKit.Provider(
            HudKit.ElementTemplate(gold, hud.Gain, Path, right),
            HudKit.ElementTemplate(wood, hud.Gain, Path, right),
            HudKit.ElementTemplate(gems, hud.Gain, Path, right));
        hud.Column = HudKit.Column(provider, gems);
        return hud;
    }

    /// <summary>
    /// Collects the labels below the counter's holder and keeps those active in the hierarchy, so
    /// one that has been switched off, or sits under a switched-off parent, does not count.
    /// </summary>
    private static List<UI_ResourceGain> LiveGains(UI_Resource element)
    {
        var gains = new List<UI_ResourceGain>();
        foreach (var gain in element._holder!.SceneObject.GetComponentsInChildren<UI_ResourceGain>())
        {
            if (gain.SceneObject.ActiveInHierarchy) gains.Add(gain);
        }

        return gains;
    }

    /// <summary>
    /// Gold is the one kind that is both positive and allowed. Gems stays out even when it grows
    /// from 5 to 105, while Gold's text follows the spending: 30 - 4 = 26.
    /// </summary>
    [Fact]
    public void The_column_shows_positive_balances_and_never_discluded_kinds()
    {
        using var hud = Build();

        Assert.Equal(1, hud.Column.Count);
        var gold = hud.Column.Get(hud.Kind("Gold"))!;
        Assert.Equal("30", HudKit.TextOf(gold._label!));
        Assert.Same(hud.Column._holder!.Transform, gold.Transform.Parent);

        hud.Of("Gems").Add(100);
        Assert.Equal(1, hud.Column.Count);

        hud.Of("Gold").Remove(4);
        Assert.Equal("26", HudKit.TextOf(gold._label!));
    }

    /// <summary>
    /// At zero the counter is switched off and forgotten by the column. The gain of 7 must then
    /// produce an active counter with the new balance and one gain label, with nothing left from
    /// before.
    /// </summary>
    [Fact]
    public void Spending_to_zero_removes_the_element_and_a_later_gain_brings_one_back()
    {
        using var hud = Build();
        var gold = hud.Column.Get(hud.Kind("Gold"))!;

        hud.Of("Gold").Remove(30);
        Assert.Equal(0, hud.Column.Count);
        Assert.False(gold.SceneObject.ActiveSelf);
        Assert.Null(hud.Column.Get(hud.Kind("Gold")));

        hud.Of("Gold").Add(7);
        var again = hud.Column.Get(hud.Kind("Gold"))!;
        Assert.True(again.SceneObject.ActiveInHierarchy);
        Assert.Equal("7", HudKit.TextOf(again._label!));
        Assert.Single(LiveGains(again));
    }

    /// <summary>
    /// While hidden, Wood rises to 12 and Gold falls to 0. Reactivation has to compare the column
    /// with the current balances in both directions, adding one counter and dropping the other.
    /// </summary>
    [Fact]
    public void Balances_that_changed_while_the_column_was_hidden_show_when_it_comes_back()
    {
        using var hud = Build();
        hud.Column.SceneObject.SetActive(false);
        hud.Of("Wood").Add(12);
        hud.Of("Gold").Remove(30);

        hud.Column.SceneObject.SetActive(true);
        Assert.Equal(1, hud.Column.Count);
        Assert.Equal("12", HudKit.TextOf(hud.Column.Get(hud.Kind("Wood"))!._label!));
        Assert.Null(hud.Column.Get(hud.Kind("Gold")));
    }

    /// <summary>
    /// Gains at 0, 0.05 and 0.10 s add up in one label, 5 + 5 + 10 = 20, yet each still raises
    /// OnGained, so merging affects the label and not the pulse.
    /// </summary>
    [Fact]
    public void Gains_within_the_merge_window_share_one_label()
    {
        using var hud = Build();
        var gold = hud.Column.Get(hud.Kind("Gold"))!;
        var pulses = 0;
        gold.OnGained.Add(() => pulses++);

        hud.Of("Gold").Add(5);
        hud.World.StepSeconds(0.05f);
        hud.Of("Gold").Add(5);
        hud.World.StepSeconds(0.05f);
        hud.Of("Gold").Add(10);

        var gains = LiveGains(gold);
        Assert.Single(gains);
        Assert.Equal(20, gains[0].Gain);
        Assert.Equal("+20", HudKit.TextOf(gains[0]._label!));
        Assert.Equal(3, pulses);

        // The window is not stretched by the later gains: it closes 0.16 s after the first.
        hud.World.StepSeconds(0.08f);
        // Now 0.18 s after the first gain, the window is closed and a second label opens. The
        // first is still live because its slide lasts 0.5 s.
        hud.Of("Gold").Add(1);
        gains = LiveGains(gold);
        Assert.Equal(2, gains.Count);
        Assert.Contains(gains, g => g.Gain == 1);
        Assert.Contains(gains, g => g.Gain == 20);
    }

    [Fact]
    public void A_gain_label_slides_to_its_end_and_goes_back_to_its_pool()
    {
        using var hud = Build(gainDuration: 0.25f);
        var gold = hud.Column.Get(hud.Kind("Gold"))!;

        hud.Of("Gold").Add(3);
        var gain = LiveGains(gold)[0];
        // 0.1 s of a 0.25 s slide, so the height must lie strictly between the ends of the path, 0
        // and 80.
        hud.World.StepSeconds(0.1f);
        var midway = gain.Transform.LocalPosition;
        Assert.True(midway.Y > 0f && midway.Y < 80f);

        // 0.4 s in total is past the slide. The counter must also let go of its open label, or a
        // later gain could be added to one already given back.
        hud.World.StepSeconds(0.3f);
        Assert.False(gain.SceneObject.ActiveSelf);
        Assert.Empty(LiveGains(gold));
        Assert.Null(gold.OpenGain);
    }

    /// <summary>
    /// Covers the label's owner disappearing first. The slide is cut short at 0.1 s of 0.5 s, so
    /// the label cannot rely on reaching its end to be returned.
    /// </summary>
    [Fact]
    public void A_gain_label_goes_back_to_its_pool_when_its_counter_leaves_the_column_mid_slide()
    {
        using var hud = Build(gainDuration: 0.5f);
        var gold = hud.Column.Get(hud.Kind("Gold"))!;
        hud.Of("Gold").Add(3);
        var gain = LiveGains(gold)[0];
        // The pool is looked up by the label template; its unavailable count is the number of
        // labels currently handed out.
        var pool = ObjectPools.Get(hud.Gain);
        Assert.Equal(1, pool.UnavailableCount);
        hud.World.StepSeconds(0.1f);

        // Spent to zero while the "+3" is still sliding: the counter goes back to its pool.
        hud.Of("Gold").Remove(33);
        Assert.Equal(0, hud.Column.Count);
        Assert.Equal(0, pool.UnavailableCount);
        Assert.False(gain.SceneObject.ActiveSelf);
        hud.World.StepSeconds(1f);

        // The counter comes back with only its new gain: no label frozen mid-slide.
        hud.Of("Gold").Add(4);
        var again = hud.Column.Get(hud.Kind("Gold"))!;
        var gains = LiveGains(again);
        Assert.Single(gains);
        Assert.Equal(4, gains[0].Gain);
        Assert.Equal(1, pool.UnavailableCount);
        hud.World.StepSeconds(1f);
        Assert.Empty(LiveGains(again));
        Assert.Equal(0, pool.UnavailableCount);
    }

    /// <summary>
    /// For the left side the end of the path is mirrored, 40 to -40. The label needs its own path
    /// for that, so the shared one is checked both at the start and after the slide.
    /// </summary>
    [Theory]
    [InlineData(true, 40f)]
    [InlineData(false, -40f)]
    public void Gain_labels_drift_to_the_configured_side_without_touching_the_shared_path(bool right, float endX)
    {
        using var hud = Build(right);
        var gold = hud.Column.Get(hud.Kind("Gold"))!;

        hud.Of("Gold").Add(3);

        var gain = LiveGains(gold)[0];
        Assert.Equal(endX, gain.Path!.To.X);
        Assert.Equal(40f, Path.To.X);
        hud.World.StepSeconds(1f);
        Assert.Equal(40f, Path.To.X);
    }

    /// <summary>
    /// Gems can come only from the fixed element, as the column excludes it, while Gold has no
    /// fixed element and must come from the column.
    /// </summary>
    [Fact]
    public void The_specific_provider_prefers_fixed_elements_and_falls_back_to_the_column()
    {
        using var hud = Build();
        var fixedGems = HudElement.Create(hud.Kind("Gems"));
        var provider = SceneServices.Get<UI_SpecificResourceProvider>()!;
        provider._resources = hud.Column;

        Assert.Same(fixedGems, provider.Get(hud.Kind("Gems")));
        Assert.Same(hud.Column.Get(hud.Kind("Gold")), provider.Get(hud.Kind("Gold")));
        Assert.NotNull(provider.Get(hud.Kind("Gold"))!.Attraction);

        // Wood has a balance of zero, so neither source has an element for it. The result is null
        // with a logged warning and not an exception.
        Assert.Null(provider.Get(hud.Kind("Wood")));
        Assert.Contains(hud.World.Warnings(), w => w.Contains("Such UI_Resource Doesn't Exist In Dictionary. Returning Null. Should Fix.", StringComparison.Ordinal));
    }

    /// <summary>
    /// Gold and Wood are both listed, so their gains share one label, 2 + 3 = 5, regardless of
    /// kind. The 50 Gems are not listed and must not be added.
    /// </summary>
    [Fact]
    public void Above_the_head_gains_of_listed_kinds_are_summed_and_linger()
    {
        using var hud = Build();
        var canvas = HudKit.Canvas("Head");
        UIAboveHead? head = null;
        SceneObject.Build("AboveHead", root =>
        {
            head = root.AddComponent<UIAboveHead>();
            head._holder = RectTransform.Of(root);
            head._wait = root.AddComponent<WaitTime>();
            head._gain = HudKit.GainTemplate(0.25f);
            head._fromTo = Path;
            head._types = new[] { hud.Kind("Gold"), hud.Kind("Wood") };
        }, canvas.Transform);

        hud.Of("Gold").Add(2);
        hud.Of("Wood").Add(3);
        hud.Of("Gems").Add(50);

        var label = head!.OpenGain!;
        Assert.Equal(5, label.Gain);
        Assert.Single(head.GetComponentsInChildren<UI_ResourceGain>());

        // The slide takes 0.25 s; the label then waits 0.28 s before leaving.
        hud.World.StepSeconds(0.4f);
        Assert.True(label.SceneObject.ActiveSelf);
        // 0.4 + 0.25 = 0.65 s, past the 0.53 s that slide and wait take together.
        hud.World.StepSeconds(0.25f);
        Assert.False(label.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The curve rises to 1 at half time and falls back to 0, so a 0.2 s pulse goes from scale 1 to
    /// 2 and back.
    /// </summary>
    [Fact]
    public void The_gain_pulse_scales_the_element_and_rests_at_one()
    {
        using var world = new TestWorld();
        UI_ResourceGainAnimation? pulse = null;
        SceneObject.Build("Element", root =>
        {
            pulse = root.AddComponent<UI_ResourceGainAnimation>();
            pulse._percentage = root.AddComponent<PercentageAnimation>();
            pulse._setter = root.AddComponent<PercentageBasedTransformScaleSetter>();
            pulse._setter._transform = root.Transform;
            // Up and back down: the pulse ends where it rests.
            var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f)).SetLinearTangents();
            pulse._durationCurve = new DurationCurve(0.2f, curve);
            pulse._fromTo = new Vector3FromTo(Vector3.One, new Vector3(2f, 2f, 2f));
        });
        world.Step();
        Assert.Equal(Vector3.One, pulse!.Transform.LocalScale);

        pulse.Animate();
        // 0.09 s is 45% of the pulse, where the curve is at 0.9 and the scale near 1.9, close to
        // the peak at 0.1 s.
        world.StepSeconds(0.09f);
        Assert.True(pulse.Transform.LocalScale.X > 1.5f, $"mid-pulse scale {pulse.Transform.LocalScale.X}");
        world.StepSeconds(0.2f);
        Assert.Equal(1f, pulse.Transform.LocalScale.X, 4);

        // Animate on an inactive element must leave the animation stopped, since a counter can be
        // switched off while gains still arrive.
        pulse.SceneObject.SetActive(false);
        pulse.Animate();
        Assert.False(pulse._percentage!.Playing);
    }
}
