/*
 * Pins the results of the small extension helpers for numbers, vectors, directions, collections
 * and cameras, and of the Mover component, edge cases included. The pure helpers are called
 * directly. Random picks, cameras and movers run inside a TestWorld, which supplies the seeded
 * random generator, the scene and the frame time. Mover tests have to step the world once before
 * moving, since the distance and the turn are scaled by the time of the last frame.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Core;

public class NumberHelperTests
{
    /// <summary>
    /// Each share is number / count, and the first number % count shares get one more: 10 over 3 is
    /// 3 with 1 left, so 4, 3, 3. With 2 over 5 the quotient is 0 and only the first two get 1. For
    /// -7 over 3 each share is the quotient cut toward zero, -2. A count of zero or less gives an
    /// empty array, not an exception.
    /// </summary>
    [Theory]
    [InlineData(10, 3, new[] { 4, 3, 3 })]
    [InlineData(2, 5, new[] { 1, 1, 0, 0, 0 })]
    [InlineData(-7, 3, new[] { -2, -2, -2 })]
    [InlineData(9, 3, new[] { 3, 3, 3 })]
    [InlineData(5, 0, new int[0])]
    [InlineData(5, -2, new int[0])]
    public void Split_shares_a_number_with_the_remainder_going_to_the_first(int number, int count, int[] expected)
    {
        Assert.Equal(expected, number.Split(count));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void Only_1_is_true(int value, bool expected)
    {
        Assert.Equal(expected, value.ToBoolean());
        // The way back is checked from the expected bool, so 2 becomes false and then 0: the round
        // trip does not restore the number.
        Assert.Equal(expected ? 1 : 0, expected.ToInt());
    }

    [Fact]
    public void GetDirection_scales_the_unit_direction_by_the_angle()
    {
        // The angle is both the heading in degrees and the length: 90 degrees points along Z, and
        // the unit vector is then multiplied by 90. X and Z come from trigonometry and are
        // compared to three decimals, while Y is exactly 0.
        var v = 90f.GetDirection();
        Assert.Equal(0f, v.X, 3);
        Assert.Equal(0f, v.Y);
        Assert.Equal(90f, v.Z, 3);
    }
}

public class VectorHelperTests
{
    [Fact]
    public void Direction_is_a_unit_vector_or_zero_for_coinciding_points()
    {
        // The direction runs from the receiver to the argument. Points about a millionth apart
        // still count as coinciding and give zero instead of a division by a tiny length; (3, 4)
        // has length 5, hence (0.6, 0.8).
        Assert.Equal(Vector2.Zero, new Vector2(3, 4).Direction(new Vector2(3, 4)));
        Assert.Equal(Vector3.Zero, new Vector3(1, 2, 3).Direction(new Vector3(1, 2, 3.000001f)));
        Assert.Equal(new Vector2(0.6f, 0.8f), Vector2.Zero.Direction(new Vector2(3, 4)));
        Assert.Equal(new Vector3(0, 0, -1), new Vector3(0, 0, 5).Direction(Vector3.Zero));
    }

    [Fact]
    public void Rounding_takes_halves_to_even_and_floor_and_ceiling_go_down_and_up()
    {
        // Halves go to the even neighbour: 0.5 to 0, 1.5 to 2, 2.5 to 2 and -2.5 to -2.
        Assert.Equal(new Vector2(0, 2), new Vector2(0.5f, 1.5f).RoundToInt());
        Assert.Equal(new Vector3(2, -2, 3), new Vector3(2.5f, -2.5f, 2.6f).RoundToInt());
        Assert.Equal(new Vector3(-1, 0, 1), new Vector3(-0.2f, 0.2f, 1f).FloorToInt());
        Assert.Equal(new Vector2(0, 1), new Vector2(-0.2f, 0.2f).CeilToInt());
    }

    [Fact]
    public void Clamp_With_Lerp_and_TopDown()
    {
        Assert.Equal(new Vector2(0, 1), new Vector2(-3, 4).Clamp01());
        Assert.Equal(new Vector3(-1, 0, 2), new Vector3(-3, 0, 9).Clamp(-1, 2));
        Assert.Equal(new Vector3(1, 9, 3), new Vector3(1, 2, 3).With(y: 9));
        // A Vector2 has no Z, so the z argument is accepted and has no effect.
        Assert.Equal(new Vector2(5, 2), new Vector2(1, 2).With(x: 5, z: 7));
        // The two bounds are blended and the receiver's own components do not matter: halfway from
        // 2 to 6 is 4 whatever the vector held. The next line shows that a fraction of 3 is held
        // at 1, giving 6.
        Assert.Equal(new Vector3(4, 4, 4), new Vector3(9, 9, 9).Lerp(2, 6, 0.5f));
        Assert.Equal(new Vector3(6, 6, 6), Vector3.Zero.Lerp(2, 6, 3f));
        // The flat Y becomes the depth Z, and the height is 0.
        Assert.Equal(new Vector3(1, 0, 2), new Vector2(1, 2).ToTopDown());
    }

    [Fact]
    public void A_random_value_stays_within_the_bounds()
    {
        using var world = new TestWorld();
        // X is the lower bound and Y the upper one; equal bounds, as in the last line, give that
        // value itself.
        var range = new Vector2(2, 3);
        for (var i = 0; i < 200; i++)
        {
            var value = range.Random();
            Assert.InRange(value, 2f, 3f);
        }

        Assert.Equal(4f, new Vector2(4, 4).Random());
    }
}

public class DirectionHelperTests
{
    /// <summary>
    /// The larger absolute component picks the axis and its sign picks the side. At (1, 1) neither
    /// is larger, so the vertical axis wins and gives Up; (0, 0) is a tie as well, and a vertical 0
    /// counts as Down.
    /// </summary>
    [Theory]
    [InlineData(1, 1, Direction.Up)]
    [InlineData(-1, -1, Direction.Down)]
    [InlineData(0, 0, Direction.Down)]
    [InlineData(2, 1, Direction.Right)]
    [InlineData(-2, 1, Direction.Left)]
    [InlineData(1, -2, Direction.Down)]
    [InlineData(0, 3, Direction.Up)]
    public void The_dominant_axis_decides_and_ties_go_vertical(float x, float y, Direction expected)
    {
        Assert.Equal(expected, DirectionHelper.GetDirection(new Vector2(x, y)));
        // The two-point form works on the difference of the points, so a shift of (5, 5) must not
        // change the answer.
        Assert.Equal(expected, DirectionHelper.GetDirection(new Vector2(5, 5), new Vector2(5 + x, 5 + y)));
    }

    [Fact]
    public void Zero_goes_left_and_down()
    {
        Assert.Equal(Direction.Left, DirectionHelper.GetHorizontalDirection(0));
        Assert.Equal(Direction.Right, DirectionHelper.GetHorizontalDirection(0.1f));
        Assert.Equal(Direction.Down, DirectionHelper.GetVerticalDirection(0));
        Assert.Equal(Direction.Up, DirectionHelper.GetVerticalDirection(0.1f));
    }

    /// <summary>
    /// The last row is a value outside the enum, which gets the same axis as Left.
    /// </summary>
    [Theory]
    [InlineData(Direction.Up, 0, 1, 0)]
    [InlineData(Direction.Down, 0, -1, 0)]
    [InlineData(Direction.Right, 1, 0, 0)]
    [InlineData(Direction.Left, -1, 0, 0)]
    [InlineData(Direction.Forward, 0, 0, 1)]
    [InlineData(Direction.Back, 0, 0, -1)]
    [InlineData((Direction)42, -1, 0, 0)]
    public void Each_direction_has_its_axis(Direction direction, float x, float y, float z)
    {
        Assert.Equal(new Vector3(x, y, z), DirectionHelper.GetVector(direction));
    }
}

public class CollectionHelperTests
{
    [Fact]
    public void First_Last_and_Random_pick_elements_and_Random_reaches_every_index()
    {
        using var world = new TestWorld();
        var array = new[] { 'a', 'b', 'c', 'd' };
        var list = new List<char>(array);
        Assert.Equal('a', array.First());
        Assert.Equal('d', list.Last());

        var seen = new HashSet<char>();
        for (var i = 0; i < 400; i++)
        {
            seen.Add(array.Random());
            seen.Add(list.Random());
        }

        Assert.Equal(array, seen.OrderBy(c => c));
    }

    [Fact]
    public void The_same_seed_draws_the_same_elements()
    {
        var drawn = new List<int>[2];
        for (var run = 0; run < 2; run++)
        {
            // Each run has its own world, disposed at the end of the pass, so the second run
            // starts the sequence for seed 7 from its beginning.
            using var world = new TestWorld(seed: 7);
            var items = Enumerable.Range(0, 50).ToArray();
            drawn[run] = new List<int>();
            for (var i = 0; i < 20; i++) drawn[run].Add(items.Random());
        }

        Assert.Equal(drawn[0], drawn[1]);
    }

    [Fact]
    public void An_empty_collection_has_nothing_to_pick()
    {
        using var world = new TestWorld(dev: true);

        // Picking from an empty collection returns the default of the element type, null for a
        // string and 0 for an int, and logs one warning per call instead of throwing.
        Assert.Null(Array.Empty<string>().Random());
        Assert.Equal(0, new List<int>().First());
        Assert.Equal(2, world.Warnings().Count);
    }

    [Fact]
    public void Shuffle_reorders_in_place_keeping_every_element_and_leaves_the_game_sequence_alone()
    {
        using var world = new TestWorld(seed: 3);
        // A separate generator with the world's seed tells what the world's first draw will be. If
        // Shuffle drew from the world's generator, the draw after the ten shuffles would come from
        // further along the sequence.
        var expectedDraw = new GameRandom(3).Range(0, 1000);
        var array = Enumerable.Range(0, 20).ToArray();
        var list = Enumerable.Range(0, 20).ToList();
        var orders = new HashSet<string>();
        for (var i = 0; i < 5; i++)
        {
            array.Shuffle();
            list.Shuffle();
            orders.Add(string.Join(",", array));
        }

        Assert.Equal(Enumerable.Range(0, 20), array.OrderBy(x => x));
        Assert.Equal(Enumerable.Range(0, 20), list.OrderBy(x => x));
        // The array is shuffled again from its last order each time, so more than one distinct
        // order proves that elements really move.
        Assert.True(orders.Count > 1);
        Assert.Equal(expectedDraw, world.Engine.Random.Range(0, 1000));

        // Zero and one element are the sizes with nothing to swap, and must pass without an index
        // error.
        var empty = Array.Empty<int>();
        empty.Shuffle();
        var single = new List<int> { 9 };
        single.Shuffle();
        Assert.Equal(9, single[0]);
    }
}

public class CameraExtensionsTests
{
    private static Camera MakeCamera(TestWorld world)
    {
        var camera = world.Add<Camera>("camera");
        camera.Transform.Position = new Vector3(0, 5, -10);
        return camera;
    }

    [Fact]
    public void Screen_positions_come_from_the_pixel_size()
    {
        using var world = new TestWorld();
        var camera = MakeCamera(world);

        // Pixel positions start at the bottom of the screen, so the bottom centre has Y 0. Z is 0
        // in both, leaving the depth to be added later.
        Assert.Equal(new Vector3(camera.PixelWidth * 0.5f, camera.PixelHeight * 0.5f, 0), camera.GetCenterScreenPosition());
        Assert.Equal(new Vector3(camera.PixelWidth * 0.5f, 0, 0), camera.GetBottomCenterScreenPosition());
        Assert.Equal(camera.NearClip + 2f, camera.GetNearPlane(2f));
    }

    [Fact]
    public void The_screen_centre_lies_straight_ahead()
    {
        using var world = new TestWorld();
        var camera = MakeCamera(world);
        var centre = camera.GetCenterScreenPosition();

        var point = camera.CalculateScreenToWorldPositionWithOffset(centre, 1.7f);
        // The offset is counted from the near plane, not from the camera, so 1.7 means a depth of
        // NearClip + 1.7.
        var expected = camera.Transform.Position + camera.Transform.Forward * (camera.NearClip + 1.7f);
        Assert.True(Vector3.Distance(expected, point) < 1e-3f, $"{point}");

        var farDirection = camera.GetDirectionFarPlane(centre);
        Assert.True(Vector3.Distance(camera.Transform.Forward, farDirection) < 1e-3f, $"{farDirection}");
        Assert.True(Vector3.Distance(camera.Transform.Forward, camera.GetScreenToWorldRay(centre).Direction) < 1e-3f);
        Assert.Equal(camera.ScreenToWorldPoint(new Vector3(1, 2, 3)), camera.CalculateScreenToWorldPosition(new Vector3(1, 2, 3)));
    }

    [Fact]
    public void The_visible_size_at_a_depth_follows_the_field_of_view_and_aspect()
    {
        using var world = new TestWorld();
        var camera = MakeCamera(world);

        var size = camera.CalculateSizeWithOffset(9.7f);

        var depth = camera.NearClip + 9.7f;
        // The field of view is the full vertical angle in degrees, so half of it gives half the
        // height at this depth. The width follows from the height times the pixel aspect.
        var height = 2f * depth * MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        Assert.Equal(height, size.Y, 2);
        Assert.Equal(height * camera.PixelWidth / camera.PixelHeight, size.X, 2);
    }
}

public class MoverTests
{
    [Fact]
    public void MoveAndRotate_steps_by_frame_time_and_turns_the_forward_axis_away_from_the_point()
    {
        using var world = new TestWorld();
        var mover = world.Add<Mover>();
        world.Step();
        var dt = world.Time.DeltaTime;

        // The turning speed of 1000 is high enough to finish the turn in one frame, so the final
        // heading can be checked. The point lies at +X, yet the forward axis ends at -X.
        mover.MoveAndRotate(new Vector3(10, 0, 0), 6f, 1000f);

        Assert.True(Vector3.Distance(new Vector3(6f * dt, 0, 0), mover.Transform.Position) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(-1, 0, 0), mover.Transform.Forward) < 1e-3f, $"{mover.Transform.Forward}");
    }

    [Fact]
    public void A_step_that_would_pass_the_point_lands_on_it_and_keeps_the_heading()
    {
        using var world = new TestWorld();
        var mover = world.Add<Mover>();
        // A slanted starting heading, so that both a turn and a reset to the default rotation
        // would show up.
        mover.Transform.Rotation = MathUtil.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        var heading = mover.Transform.Forward;
        world.Step();

        // At speed 1000 one frame covers more than the 0.1 to go, so the position is set to the
        // point exactly and the turn is left out.
        mover.MoveAndRotate(new Vector3(0.1f, 0, 0), 1000f, 5f);

        Assert.Equal(new Vector3(0.1f, 0, 0), mover.Transform.Position);
        Assert.True(Vector3.Distance(heading, mover.Transform.Forward) < 1e-5f);
    }

    [Fact]
    public void Rotate_turns_by_at_most_frame_time_times_speed_radians()
    {
        using var world = new TestWorld();
        var mover = world.Add<Mover>();
        world.Step();
        var step = world.Time.DeltaTime * 3f;

        // Here the vector is the heading to turn toward, so forward moves to +X, whereas
        // MoveAndRotate turns it away from its point.
        mover.Rotate(new Vector3(1, 0, 0), 3f);

        // Rounding can push the dot product of two unit vectors slightly past 1, where Acos gives
        // NaN, hence the clamp.
        var turned = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitZ, mover.Transform.Forward), -1f, 1f));
        Assert.Equal(step, turned, 3);
        Assert.True(mover.Transform.Forward.X > 0);
    }
}
