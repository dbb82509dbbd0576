/*
 * Checks what the signs over production buildings display, by stepping real components and reading
 * back their text. The exchanger test runs on a building rig and the stock tests on a tower rig;
 * both rigs own a world, do the buying and step the frames. The settings-line theory needs no
 * building, so it wires a holder, a provider and a pooled line template by hand in a bare test
 * world. Each rig or world is disposed when its test ends, so no state passes from one test to the
 * next.
 */
using System.Numerics;
using Tarnwick.Platform;
using Tarnwick.Tests.Economy;

namespace Tarnwick.Tests.Ui;

/// <summary>The signs over production buildings: the exchanger's ratio and what a store produces.</summary>
public sealed class AccumulationDisplayTests
{
    [Fact]
    public void The_exchanger_sign_is_hidden_until_unlock_then_shows_its_ratio_facing_the_camera()
    {
        using var rig = new BuildingRig(gold: 100, wood: 0);
        var camera = new SceneObject("Camera");
        camera.Transform.Position = new Vector3(3f, 10f, -8f);
        camera.AddComponent<DefaultCamera>();
        var b = rig.Build(new BuildingSetup { First = BuildingRig.LevelPrice(1), Second = rig.GoldPrice(20), Exchanger = true });
        // The sign component and its two texts are attached by hand to the object the building
        // already holds for its exchanger, and this happens while that object is still inactive.
        var signObject = b.Exchanger!._UI!;
        var sign = signObject.AddComponent<UI_Exchanger>();
        sign._required = new SceneObject("Required", signObject.Transform).AddComponent<Text>();
        sign._gain = new SceneObject("Gain", signObject.Transform).AddComponent<Text>();
        Assert.False(signObject.ActiveSelf);

        rig.StandOn(b);
        rig.FramesUntil(b, () => b.State == SaveKeys.STAGES_UNLOCKED);
        // These frames run after the state has changed, so the sign has settled before its
        // direction is measured.
        rig.Frames(b, 20);

        Assert.True(signObject.ActiveInHierarchy);
        Assert.Equal("10", sign.RequiredShown);
        Assert.Equal("1", sign.GainShown);
        // The body has risen into place; the sideways offset of the camera is ignored.
        var d = sign.Transform.Position - camera.Transform.Position;
        // The camera stands at x = 3, which would turn the sign sideways if it counted. Zeroing X
        // before normalising leaves the direction from camera to sign in the YZ plane.
        var expected = Vector3.Normalize(new Vector3(0f, d.Y, d.Z));
        Assert.True(Vector3.Distance(expected, sign.Transform.Forward) < 1e-4f, $"forward {sign.Transform.Forward}");
    }

    /// <summary>
    /// Without auto-collect the line shows Max alone, here 10, and ignores rate and amount. With it
    /// the line shows amount over interval, and a whole interval prints without decimals: 2f gives
    /// "1/2s".
    /// </summary>
    [Theory]
    [InlineData(false, 1.5f, 10, 1, "10")]
    [InlineData(true, 1.5f, 10, 2, "2/1.5s")]
    [InlineData(true, 2f, 10, 1, "1/2s")]
    public void A_settings_line_shows_the_capacity_or_the_yield_per_interval(bool auto, float rate, int max, int amount, string expected)
    {
        using var world = new TestWorld();
        var gold = new ResourceType("Gold");
        var template = SceneObject.CreateTemplate("Line", root =>
        {
            RectTransform.Of(root);
            root.AddComponent<UI_Accumulation>()._text = root.AddComponent<Text>();
        }).GetComponent<UI_Accumulation>()!;
        var holder = new SceneObject("Sign").AddComponent<UI_AccumulationHolder>();
        holder._provider = new UI_AccumulationProvider { _groups = new[] { new ObjectGroup<ResourceType, UI_Accumulation>(gold, template) } };
        var settings = new AccumulationSettings(rate, new AccumulationResourceSettings { Resource = gold, AutoCollect = auto, Max = max, Amount = amount });

        holder.Add(settings);
        Assert.Equal(expected, holder.Lines[0].Shown);

        holder.Clear();
        Assert.Empty(holder.Lines);
        // An empty line list would not prove the clone was returned, so the template's pool must
        // also count none in use.
        Assert.Equal(0, ObjectPools.Get(template).UnavailableCount);
    }

    [Fact]
    public void A_line_reads_its_own_counter_not_the_entry_that_towers_share()
    {
        using var rig = new TowerRig(gold: 2000);
        var small = rig.Build(stockRate: 0.5f);
        rig.Buy(small);
        // The same authored entry on a second sign of a tower with a stock upgrade bought.
        small.Gun.Weapon!.IncreaseDamage();
        small.Gun.Weapon.IncreaseDamage();
        rig.Frames(small, 1);

        // The authored entry keeps its Max of 10 while this tower's own counter has grown to 38. A
        // line reading the shared entry would end in "/10".
        Assert.Equal(10, small.Gun._settings!.ResourceSettings[0]!.Max);
        Assert.Equal(38, small.Stock.Accumulations[0].Max);
        Assert.EndsWith("/38", small.Shown()[0]);
    }

    [Fact]
    public void Steady_frames_with_the_tower_sign_counting_up_and_emptied_allocate_nothing()
    {
        using var rig = new TowerRig(gold: 500);
        var t = rig.Build(stockRate: 0.1f);
        rig.Buy(t);
        var gold = rig.Rig.GoldBalance;

        void Cycle()
        {
            // The stock fills to 10 in about a second of frames and is emptied into the balance.
            rig.Frames(t, 20);
            // Each claim moves 10 into the balance, so the five measured cycles add 50. No frame
            // follows the last claim, so the sign must already read "0/10" by then.
            t.Stock.Accumulations[0].Claim();
        }

        // Walked through once, so every pool on the way (pops, particles) has its clones.
        rig.Frames(t, 20);
        rig.WalkThrough(t);
        for (var i = 0; i < 6; i++) Cycle();
        var before = gold.Balance;
        var start = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 5; i++) Cycle();
        // Taken before the assertions, because they and the list of shown texts allocate on this
        // thread too.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - start;

        Assert.Equal(before + 50, gold.Balance);
        Assert.Equal(new[] { "0/10" }, t.Shown());
        Assert.Equal(0, allocated);
    }
}
