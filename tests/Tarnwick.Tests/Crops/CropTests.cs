/*
 * Exercises harvestable crops at three levels: the arithmetic that turns a base balance and a
 * multiplier into a yield and a size, the reaction of a built crop to a multiplier change, and the
 * full cycle of cutting and growing back. The arithmetic tests call Harvestable directly. The
 * others open an EconomyWorld, create the resource balances before the crop, because a crop
 * subscribes to its balance, and then step the world by hand. The cutting test also brings in a
 * hero body and follows the gains through the balance's OnAdded event.
 */
using System.Numerics;
using Tarnwick.Platform;
using Tarnwick.Tests.Combat;
using Tarnwick.Tests.Economy;

namespace Tarnwick.Tests.Crops;

public class CropTests
{
    /// <summary>
    /// Ten units over a Health of 4 split into portions of 3, 3, 2 and 2; the growth test relies on
    /// both that split and the two-second Duration.
    /// </summary>
    private static readonly HarvestSettings Wheat = new() { Balance = 10, Health = 4, Duration = 2f };

    // Built as a map builds it, so the parts wake once the recipe has set them.
    private static Harvest Crop(Vector3 at, ResourceType kind, HarvestSettings? settings = null)
    {
        Harvest? crop = null;
        // The callback fills the captured variable before Build returns, which is what lets the
        // method hand it back as non-null. Omitted settings fall back to Wheat.
        SceneObject.Build("Field", root => crop = CropRecipe.Build(root.Transform, at, kind, settings ?? Wheat, null));
        return crop!;
    }

    /// <summary>
    /// 7 times 1.5 is 10.5 and gives 11, while an exact product such as 10 stays as it is. A
    /// product beyond the int range is held at int.MaxValue instead of wrapping.
    /// </summary>
    [Theory]
    [InlineData(7, 1.5f, 11)]
    [InlineData(10, 1f, 10)]
    [InlineData(0, 2f, 0)]
    [InlineData(int.MaxValue, 2f, int.MaxValue)]
    public void The_yield_is_the_base_times_the_multiplier_rounded_up(int balance, float multiplier, int expected) =>
        Assert.Equal(expected, Harvestable.YieldOf(balance, multiplier));

    /// <summary>
    /// Plain rounding up would turn the tiny float excess over 13 into 14, so YieldOf has to
    /// tolerate that error while still raising real fractions such as 10.5.
    /// </summary>
    [Fact]
    public void Three_tenths_bought_one_at_a_time_give_thirteen_from_ten_not_fourteen()
    {
        var m = 1f;
        for (var i = 0; i < 3; i++) m += ResourceMultiplierUpgrade.MULTIPLIER_INCREASE;
        Assert.True(10f * m > 13f, "the sum of the tenths is a hair over 1.3, which is what the rule must absorb");
        Assert.Equal(13, Harvestable.YieldOf(10, m));
    }

    /// <summary>
    /// Yields outside the gain bounds are clamped: 1 scales like 4, and 400 like 40. In between the
    /// scale is linear: 22 lies halfway from 4 to 40, giving 0.7 + 0.5 * 0.65 = 1.025.
    /// </summary>
    [Theory]
    [InlineData(4, 0.7f)]
    [InlineData(1, 0.7f)]
    [InlineData(40, 1.35f)]
    [InlineData(400, 1.35f)]
    [InlineData(22, 1.025f)]
    public void The_scale_runs_from_the_smallest_to_the_largest_over_the_gains(int yield, float scale) =>
        Assert.Equal(scale, Harvestable.ScaleOf(yield, CropRecipe.GainMinMax, CropRecipe.ScaleMinMax), 4);

    /// <summary>
    /// With equal bounds the position between them would be a division by zero, so the minimum
    /// scale is the defined answer, even for a yield of 30 above both.
    /// </summary>
    [Fact]
    public void Equal_gain_bounds_give_the_smallest_scale() =>
        Assert.Equal(0.5f, Harvestable.ScaleOf(30, new Vector2(10f, 10f), new Vector2(0.5f, 2f)));

    [Fact]
    public void A_crop_splits_its_yield_into_portions_and_resizes_whenever_the_multiplier_changes()
    {
        using var w = new EconomyWorld();
        var wood = w.Kind("Wood");
        var resources = w.Resources();
        var crop = Crop(Vector3.Zero, wood, new HarvestSettings { Balance = 7, Health = 3, Duration = 1f });
        var other = Crop(new Vector3(5f, 0f, 0f), wood, new HarvestSettings { Balance = 30, Health = 2, Duration = 1f });
        var plants = crop.Harvestable!;
        // Health gives the number of portions, and the remainder goes to the earliest ones: 7 over
        // 3 is 3, 2, 2.
        Assert.Equal(new[] { 3, 2, 2 }, plants.Groups);
        var before = (plants.Transform.LocalScale.X, other.Harvestable!.Transform.LocalScale.X);

        // One change on the shared balance must reach both crops: 7 becomes 11 and 30 becomes 45.
        resources.Get(wood)!.Multiplier = 1.5f;
        Assert.Equal(11, plants.Yield);
        Assert.Equal(new[] { 4, 4, 3 }, plants.Groups);
        Assert.Equal(45, other.Harvestable.Yield);
        Assert.True(plants.Transform.LocalScale.X > before.Item1);
        Assert.True(other.Harvestable.Transform.LocalScale.X > before.Item2);
        Assert.Equal(Harvestable.ScaleOf(11, CropRecipe.GainMinMax, CropRecipe.ScaleMinMax), plants.Transform.LocalScale.Y);
    }

    [Fact]
    public void A_destroyed_crop_stops_listening_to_its_balance()
    {
        using var w = new EconomyWorld();
        var wood = w.Kind("Wood");
        var balance = w.Resources().Get(wood)!;
        // Other listeners may already be registered, so the test compares against this count and
        // not against zero.
        var listening = balance.OnMultiplierUpdated.Count;
        var crop = Crop(Vector3.Zero, wood);
        Assert.Equal(listening + 1, balance.OnMultiplierUpdated.Count);

        // Destroying the parent takes the crop with it; the count is checked after a step has let
        // the destruction run.
        SceneObject.Destroy(crop.SceneObject.Transform.Parent!.SceneObject);
        w.World.Step();
        Assert.Equal(listening, balance.OnMultiplierUpdated.Count);
        // Changing the multiplier once the crop is gone must pass without an exception.
        balance.Multiplier = 2f;
    }

    [Fact]
    public void A_crop_starts_sunk_and_pops_into_view_on_its_first_frame()
    {
        using var w = new EconomyWorld();
        var wood = w.Kind("Wood");
        // The return value is not needed, but the balances have to exist before the crop that
        // listens to them.
        w.Resources();
        var crop = Crop(Vector3.Zero, wood);
        var plants = crop.Harvestable!;
        var animation = crop.GetComponentInChildren<HarvestAnimation>()!;
        var model = crop.GetComponentInChildren<TransformScalePopup>()!;
        Assert.Equal(animation.End, plants.Transform.LocalPosition);
        // The sunk position must lie deeper than 60 percent of the plant height, so that the
        // plants start well below the ground.
        Assert.True(animation.End.Y < -CropRecipe.PLANT_HEIGHT * 0.6f);
        Assert.False(plants.Available);

        w.World.Step();
        Assert.True(plants.Available);
        Assert.Equal(Vector3.Zero, plants.Transform.LocalPosition);
        Assert.True(model.Popping);
        w.World.StepSeconds(1f);
        Assert.Equal(Vector3.One, model.Transform.LocalScale);
        Assert.IsType<HarvestFinishedState>(crop.States!.Current);
    }

    [Fact]
    public void The_hero_standing_in_a_crop_cuts_it_portion_by_portion_and_it_grows_back()
    {
        using var w = new EconomyWorld();
        var wood = w.Kind("Wood");
        var balance = w.Resources().Get(wood)!;
        CombatRigs.Playing(w.World);
        var crop = Crop(Vector3.Zero, wood);
        var plants = crop.Harvestable!;
        var animation = crop.GetComponentInChildren<HarvestAnimation>()!;
        var hero = HeroBody.Create(HeroBody.Away).SceneObject;
        w.World.StepSeconds(1f, 0.02f);
        Assert.Equal(0, balance.Balance);

        var gains = new List<int>();
        balance.OnAdded.Add(gains.Add);
        var depths = new List<float>();
        hero.Transform.Position = Vector3.Zero;
        // At most 80 frames of 0.02 seconds, or 1.6 seconds; the loop ends early once the last
        // portion is cut and the crop is no longer available.
        for (var i = 0; i < 80 && plants.Available; i++)
        {
            w.World.Step(0.02f);
            // Notes the plants' height after the frame that brought a gain, so depths can be
            // compared cut by cut.
            if (depths.Count < gains.Count) depths.Add(plants.Transform.LocalPosition.Y);
        }

        // 10 in four portions, the larger first; each cut sinks the plants a step.
        Assert.Equal(new[] { 3, 3, 2, 2 }, gains);
        Assert.Equal(10, balance.Balance);
        Assert.IsType<HarvestGrowingState>(crop.States!.Current);
        for (var i = 1; i < depths.Count; i++) Assert.True(depths[i] <= depths[i - 1]);
        w.World.StepSeconds(0.5f, 0.02f);
        Assert.Equal(animation.End.Y, plants.Transform.LocalPosition.Y, 3);

        // Nothing to cut while it grows back, even with the hero standing in it.
        w.World.StepSeconds(1f, 0.02f);
        Assert.Equal(10, balance.Balance);
        HeroBody.MoveTo(w.World, hero, HeroBody.Away);
        // The earlier 0.5 and 1 second waits stayed within the two-second Duration; this further
        // second passes it, so the crop is whole again with its four portions.
        w.World.StepSeconds(1f, 0.02f);
        Assert.IsType<HarvestFinishedState>(crop.States.Current);
        Assert.True(plants.Available);
        Assert.Equal(4, plants.PortionsLeft);
        Assert.Equal(0f, plants.Transform.LocalPosition.Y);
    }
}
