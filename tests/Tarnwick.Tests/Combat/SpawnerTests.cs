/*
 * Checks how a spawner keeps a stretch of ground filled with pooled zombies: when it attempts,
 * which table row it picks, where it sets zombies down and how it counts those that go back. A
 * test sets up a spawner, steps the simulated world by seconds, then compares the spawner's own
 * count with the pool's, with the live total or with the zombies found in the scene. The count
 * falls at the moment a zombie is returned, while refilling needs world time. Step lengths are
 * picked around the starting delay plus whole intervals, so changing the helper's defaults shifts
 * what several tests expect.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Combat;

public sealed class SpawnerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a test starts with its own
    /// rig and Dispose takes it down afterwards.
    /// </summary>
    private readonly HordeRig _rig = new(lands: 4, fade: 3f);

    public void Dispose() => _rig.Dispose();

    private TestWorld World => _rig.World;

    // Standing zombies, so nothing leaves play unless a test sends it back.
    private Zombie Idle(string name = "Idle") => _rig.Template(z => z._idle = true, name);

    /// <summary>
    /// Equal bounds in rate make the interval fixed, so attempts fall at the delay plus whole
    /// intervals: with the defaults the first comes at 0.5 + 0.2 = 0.7 s and the fifth at 1.5 s.
    /// side is half the line's length.
    /// </summary>
    private Spawner Spawner(Zombie template, int limit = 5, float delay = 0.5f, Vector2? rate = null, float side = 2f) =>
        HordeRig.Spawner(_rig.LandCentre(1), s =>
        {
            s._startingDelay = delay;
            s._rate = rate ?? new Vector2(0.2f, 0.2f);
            s._limit = limit;
            s._side = side;
            s._settings = new SpawnerSettings?[] { new(template.GetComponent<Spawnable>(), 0) };
        });

    [Fact]
    public void A_spawner_keeps_at_most_its_limit_in_play_and_sends_another_once_one_goes_back()
    {
        var template = Idle();
        var spawner = Spawner(template, limit: 5);
        // The limit is reached after about 1.5 s; the rest of the time holds a dozen more
        // intervals in which a sixth zombie would show up.
        World.StepSeconds(4f);
        var pool = HordeRig.PoolOf(template);
        Assert.Equal(5, pool.UnavailableCount);
        Assert.Equal(5, spawner.Current);
        Assert.Equal(5, Zombie.LiveCount);

        FirstInPlay(template).Return();
        Assert.Equal(4, spawner.Current);
        World.StepSeconds(0.5f);
        Assert.Equal(5, spawner.Current);
        Assert.Equal(5, pool.UnavailableCount);
    }

    [Fact]
    public void A_spawners_first_zombie_allocates_nothing_once_the_pool_has_one_spare()
    {
        var template = Idle();
        // Another spawner warms the pool and the spawn path; the zombie it placed goes back.
        Spawner(template, limit: 2);
        World.StepSeconds(2f);
        // Two go back, so one stays spare even if the first spawner, still switched on, takes one
        // out again before the measurement.
        FirstInPlay(template).Return();
        FirstInPlay(template).Return();
        World.Step();

        // Switched on mid-level, as the tutorial does, far from its first interval.
        var spawner = Spawner(template, limit: 3, delay: 100f);
        World.Step();
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Called directly, so the measured bytes belong to the attempt and not to a world step.
        // With a delay of 100 s the spawner's own timer cannot have produced the count of 1.
        spawner.Attempt();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(1, spawner.Current);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_first_attempt_comes_after_the_starting_delay_and_one_interval()
    {
        var spawner = Spawner(Idle(), delay: 1f, rate: new Vector2(0.5f, 0.5f));
        // The attempt is due at 1 + 0.5 = 1.5 s; looking at 1.4 s and 1.6 s brackets it.
        World.StepSeconds(1.4f);
        Assert.Equal(0, spawner.Current);
        World.StepSeconds(0.2f);
        Assert.Equal(1, spawner.Current);
    }

    [Theory]
    [InlineData(4, "A")]
    [InlineData(5, "B")]
    [InlineData(9, "B")]
    public void The_qualifying_row_nearest_the_end_of_the_table_wins(int level, string expected)
    {
        var a = Idle("A").GetComponent<Spawnable>();
        var b = Idle("B").GetComponent<Spawnable>();
        // The number in a row is the lowest level it serves. At level 4 only A qualifies; at 5 and
        // 9 both do and the later row, B, wins. With the rows reversed A is last and wins at all
        // three levels, which shows that position decides and not the higher threshold. Level 0 is
        // below both, so the choice is null.
        var ordered = HordeRig.Spawner(Vector3.Zero, s => s._settings = new SpawnerSettings?[] { new(a, 1), new(b, 5) });
        var reversed = HordeRig.Spawner(Vector3.Zero, s => s._settings = new SpawnerSettings?[] { new(b, 5), new(a, 1) });

        Assert.Equal(expected, ordered.Choose(level)!.Spawnable!.Name);
        Assert.Same(a, reversed.Choose(level)!.Spawnable);
        Assert.Null(ordered.Choose(0));
    }

    [Fact]
    public void Zombies_are_set_down_on_a_line_across_the_spawner_facing_its_forward_direction()
    {
        var template = Idle();
        var spawner = Spawner(template, limit: 30, side: 1.5f);
        // Turned to face +X: the line then runs along Z.
        spawner.Transform.Rotation = MathUtil.LookRotation(Vector3.UnitX, Vector3.UnitY);
        var centre = spawner.Transform.Position;
        // Thirty zombies at 0.2 s apart are out by 0.5 + 30 x 0.2 = 6.5 s.
        World.StepSeconds(7f);

        var placed = InPlay(template);
        Assert.Equal(30, placed.Count);
        var spread = 0f;
        foreach (var zombie in placed)
        {
            var offset = zombie.Transform.Position - centre;
            Assert.Equal(0f, offset.X, 4);
            Assert.InRange(offset.Z, -1.5f, 1.5f);
            spread = MathF.Max(spread, MathF.Abs(offset.Z));
            Assert.True(Vector3.Distance(Vector3.UnitX, zombie.Transform.Forward) < 1e-4f);
        }

        // Thirty zombies piled on the centre would pass the range check above, so at least one
        // must stand in the outer half of the line.
        Assert.True(spread > 0.75f);
    }

    [Theory]
    [InlineData(2, 1.5f)]
    [InlineData(3, 1.5f)]
    [InlineData(4, 2f)]
    public void Zombies_in_play_together_stand_apart_on_the_line_however_often_they_come_and_go(int limit, float side)
    {
        var template = Idle();
        var spawner = Spawner(template, limit: limit, side: side);
        var centre = spawner.Transform.Position;
        // Half a lane's width at least between any two, the lanes' middles less their give.
        var apart = 2f * side / limit * 0.5f - 1e-3f;
        // For limit 2 and side 1.5 a lane is 3 / 2 = 1.5 wide, so the smallest gap may not fall
        // below 0.75 less 0.001; the other two cases ask for 0.5 less 0.001.
        var closest = float.MaxValue;
        for (var round = 0; round < 40; round++)
        {
            // Long enough to fill the line from empty in the first round: for limit 4 the last
            // zombie comes at 0.5 + 4 x 0.2 = 1.3 s and the step is 1.6 s.
            World.StepSeconds(0.6f + 0.25f * limit);
            var placed = InPlay(template);
            Assert.Equal(limit, placed.Count);
            for (var i = 0; i < placed.Count; i++)
            {
                for (var j = i + 1; j < placed.Count; j++)
                {
                    closest = MathF.Min(closest, MathF.Abs(placed[i].Transform.Position.X - placed[j].Transform.Position.X));
                }
            }

            Assert.All(placed, z => Assert.InRange(z.Transform.Position.X - centre.X, -side, side));
            // One or two go back and others take their place, as at a fence where the hero strikes.
            placed[Math.Min(round % limit, placed.Count - 1)].Return();
            // The index wraps at the limit and, with a limit of at least 2, differs from the one
            // just returned.
            if (round % 3 == 0) placed[(round + 1) % limit].Return();
        }

        Assert.True(closest >= apart, $"two zombies in play stood {closest:F2} apart on the line, less than {apart:F2}");
    }

    [Fact]
    public void With_time_stopped_nothing_is_spawned()
    {
        var spawner = Spawner(Idle());
        World.Time.TimeScale = 0f;
        World.StepSeconds(3f);
        Assert.Equal(0, spawner.Current);
        World.Time.TimeScale = 1f;
        // The stopped seconds count for nothing, so a full 0.7 s of running time is needed before
        // the first zombie.
        World.StepSeconds(1f);
        Assert.True(spawner.Current > 0);
    }

    [Fact]
    public void A_table_without_a_zombie_for_the_level_counts_nothing_and_a_mended_table_fills_to_the_limit()
    {
        var template = Idle();
        var spawner = HordeRig.Spawner(_rig.LandCentre(1), s =>
        {
            s._startingDelay = 0.1f;
            s._rate = new Vector2(0.2f, 0.2f);
            s._limit = 3;
            s._settings = new SpawnerSettings?[] { new(null, 0), new(template.GetComponent<Spawnable>(), 50) };
        });
        // About nine attempts fall in these 2 s. If a fruitless one were counted, the limit of 3
        // would be used up and the mended table could send nothing.
        World.StepSeconds(2f);
        Assert.Equal(0, spawner.Current);
        Assert.Equal(0, Zombie.LiveCount);

        // Swapped on the running spawner, so the table has to be read afresh at an attempt and not
        // kept from the start.
        spawner._settings = new SpawnerSettings?[] { new(template.GetComponent<Spawnable>(), 0) };
        World.StepSeconds(2f);
        Assert.Equal(3, spawner.Current);
        Assert.Equal(3, Zombie.LiveCount);
    }

    [Fact]
    public void Each_spawn_is_reported_gone_once_however_often_its_object_is_switched_off()
    {
        var template = Idle();
        var spawner = Spawner(template, limit: 2);
        World.StepSeconds(2f);
        Assert.Equal(2, spawner.Current);

        var zombie = FirstInPlay(template);
        zombie.Return();
        Assert.Equal(1, spawner.Current);
        // Something else switches the pooled object on and off again: no second report.
        zombie.SceneObject.SetActive(true);
        zombie.SceneObject.SetActive(false);
        Assert.Equal(1, spawner.Current);
    }

    [Fact]
    public void A_restarted_spawner_still_counts_the_zombies_it_sent_earlier()
    {
        var template = Idle();
        var spawner = Spawner(template, limit: 3);
        World.StepSeconds(2f);
        Assert.Equal(3, spawner.Current);

        spawner.Enabled = false;
        spawner.Enabled = true;
        // Had the restart cleared the count, three more zombies would come out in this time and
        // the live total would reach 6.
        World.StepSeconds(3f);
        Assert.Equal(3, spawner.Current);
        Assert.Equal(3, Zombie.LiveCount);

        FirstInPlay(template).Return();
        Assert.Equal(2, spawner.Current);
    }

    [Fact]
    public void A_spawner_waits_while_the_level_is_not_being_played()
    {
        var spawner = Spawner(Idle(), delay: 0.5f, rate: new Vector2(0.5f, 0.5f));
        // Past the delay but short of the first attempt at 1 s, so the spawner is caught with an
        // attempt pending when play stops.
        World.StepSeconds(0.6f);
        _rig.Report();
        World.StepSeconds(2f);
        Assert.IsType<ReportState>(_rig.Cycle.Current);
        Assert.Equal(0, spawner.Current);
        Assert.Equal(0, Zombie.LiveCount);
    }

    [Fact]
    public void Spawned_zombies_walk_and_the_level_build_can_send_them_all_back()
    {
        var template = _rig.Template(z => z._moveSpeed = 0.5f);
        var spawner = Spawner(template, limit: 4);
        World.StepSeconds(2f);
        Assert.Equal(4, spawner.Current);
        var zombie = FirstInPlay(template);
        var z = zombie.Transform.Position.Z;
        World.StepSeconds(0.5f);
        Assert.True(zombie.Transform.Position.Z > z);

        // Sent back from outside the spawner, the zombies still have to report to it, or its count
        // would stay at 4.
        Zombie.ReturnAll();
        Assert.Equal(0, spawner.Current);
        Assert.Equal(0, HordeRig.PoolOf(template).UnavailableCount);
    }

    [Fact]
    public void With_the_debug_view_on_a_spawner_shows_the_line_it_sets_zombies_down_on_and_the_way_they_go()
    {
        var spawner = Spawner(Idle(), side: 1.5f);
        spawner.Transform.Rotation = MathUtil.LookRotation(Vector3.UnitX, Vector3.UnitY);
        var debug = World.Engine.Debug;
        World.Step();
        Assert.Equal(0, debug.Count);

        debug.Enabled = true;
        World.Step();
        var lines = debug.Shapes.ToArray().Where(s => s.Kind == DebugShapeKind.Line).ToArray();
        var at = spawner.Transform.Position;
        // Facing +X, the line runs along Z, either way round.
        var side = 1.5f * Vector3.UnitZ;
        Assert.Contains(lines, s => (Near(s.A, at - side) && Near(s.B, at + side)) || (Near(s.A, at + side) && Near(s.B, at - side)));
        // The second line starts at the spawner and reaches 2 units along its forward direction.
        Assert.Contains(lines, s => Near(s.A, at) && Near(s.B, at + 2f * Vector3.UnitX));
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

    /// <summary>
    /// Collects the active clones of one template by comparing their source object. It searches the
    /// scene of Engine.Current, so the rig's engine must be the current one.
    /// </summary>
    private static List<Zombie> InPlay(Zombie template)
    {
        var list = new List<Zombie>();
        foreach (var zombie in Engine.Current.Scene.FindObjectsOfType<Zombie>(false))
        {
            if (zombie.SceneObject.Source == template.SceneObject) list.Add(zombie);
        }

        return list;
    }

    /// <summary>
    /// Throws when no clone is in play, so a test must step long enough for a spawn first.
    /// </summary>
    private static Zombie FirstInPlay(Zombie template) => InPlay(template)[0];
}
