using System.Numerics;

namespace Tarnwick;

/// <summary>
/// When the nearest shown price is more than the balance holds, the bot earns it from the horde:
/// it picks the nearest live zombie standing at (or walking to) a fence it can walk up to, stands
/// on the land side of that fence facing it, close enough for the strike zone to reach over the
/// pickets, and leans there while the hero strikes, until the zombie falls and drops its resource.
/// A target not struck in time is skipped for a while, so the bot never waits on a zombie it
/// cannot reach.
/// </summary>
public sealed class FightGoal : AutoplayGoal
{
    public const int PRIORITY = 300;

    /// <summary>Ahead of the portal while a shown price is short by no more than <see cref="WORTH"/>.</summary>
    public const int SHORT_PRIORITY = 150;

    /// <summary>The largest shortfall worth fighting for before the portal is taken.</summary>
    public const int WORTH = 200;

    /// <summary>Seconds the bot waits at a fence for a zombie before it lets the portal have its turn.</summary>
    public const float WAIT_FOR = 30f;

    /// <summary>Seconds after such a wait in which fights no longer come before the portal.</summary>
    public const float REST_FOR = 45f;

    /// <summary>How far in front of the fence, on the land side, the hero takes its stand.</summary>
    public const float STAND = 0.8f;

    /// <summary>How far past the fence the hero leans, so it stays pressed to it and faces it.</summary>
    public const float LEAN = 1.5f;

    /// <summary>The stand is kept this far from the fence's ends, clear of the posts of the next cell.</summary>
    public const float MAX_ALONG = Land.SIZE / 2f - 0.6f;

    /// <summary>Closer than this to its stand (world units) the hero is in position.</summary>
    public const float IN_POSITION = 0.35f;

    /// <summary>Seconds a new target gets to take its first blow, the walk to it included.</summary>
    public const float FIRST_BLOW = 30f;

    /// <summary>Seconds the next blow may take before the target is given up.</summary>
    public const float NEXT_BLOW = 8f;

    /// <summary>Seconds a given-up zombie is left alone.</summary>
    public const float SKIP_FOR = 20f;

    // A target that cannot drop what is needed comes after every one that can, wherever it is.
    private const float WRONG_DROP = 10_000f;

    private const int SKIPS = 8;

    private readonly Zombie?[] _skipped = new Zombie?[SKIPS];
    private readonly double[] _skippedUntil = new double[SKIPS];
    private int _nextSkip;

    private Zombie? _target;
    private Fence? _fence;
    private int _landCell = -1;
    private int _lastHealth;
    private double _deadline;
    private bool _inPosition;
    private bool _urgent;
    private double _waitingSince = double.NaN;
    private double _restUntil;

    public FightGoal() : base("fight", PRIORITY)
    {
    }

    public override bool Engaged => _target != null;

    /// <summary>The zombie being fought, or null.</summary>
    public Zombie? Target => _target;

    /// <summary>Zombies the hero struck down while this goal held it.</summary>
    public int Kills { get; private set; }

    /// <summary>Targets given up because they were not struck in time.</summary>
    public int GivenUp { get; private set; }

    /// <summary>While a shown price is short by little, fights come before the portal.</summary>
    public override int PriorityNow(AutoplaySight sight)
    {
        _urgent = sight.Time >= _restUntil && sight.SmallestShortfall(out var lack, out _) && lack <= WORTH;
        return _urgent ? SHORT_PRIORITY : PRIORITY;
    }

    public override void Reset()
    {
        _waitingSince = double.NaN;
        _restUntil = 0;
        _urgent = false;
        _target = null;
        _fence = null;
        _landCell = -1;
        _inPosition = false;
        Array.Clear(_skipped);
    }

    public override bool Offer(AutoplaySight sight, out AutoplayStep step)
    {
        step = default;
        if (_target != null && !Keep(sight))
        {
            // Done with this one (the drop may pay a price now): the other goals have their say first.
            Let();
            return false;
        }

        if (_target == null)
        {
            // Fought for the price closest to being paid, whichever is nearest: what the hero
            // passes must not switch the kind it fights for.
            if (!sight.SmallestShortfall(out _, out var need)) return false;
            if (!Choose(sight, need)) return Wait(sight, out step);
        }

        _waitingSince = double.NaN;

        if (Approach(sight, out step)) return true;

        // The way to it closed (a presentation moved the hero, the land changed): try another next frame.
        Skip(sight.Time);
        Let();
        return false;
    }

    // Short by little and no zombie at a fence: stand at the nearest fence the hero can walk up to
    // until one comes, for a while.
    private bool Wait(AutoplaySight sight, out AutoplayStep step)
    {
        step = default;
        if (!_urgent) return false;
        if (double.IsNaN(_waitingSince)) _waitingSince = sight.Time;
        if (sight.Time - _waitingSince > WAIT_FOR)
        {
            _waitingSince = double.NaN;
            _restUntil = sight.Time + REST_FOR;
            return false;
        }

        var planner = sight.Planner;
        Fence? best = null;
        var bestCell = -1;
        var bestSteps = int.MaxValue;
        var fences = sight.Fences;
        for (var i = 0; i < fences.Count; i++)
        {
            var fence = fences[i];
            if (!fence.IsAlive) continue;
            var cell = LandCell(planner, fence);
            var steps = planner.Steps(cell);
            if (steps < 0 || steps >= bestSteps) continue;
            best = fence;
            bestCell = cell;
            bestSteps = steps;
        }

        if (best == null) return false;
        var hero = sight.HeroPosition;
        var line = best.Transform.Position;
        var stand = new Vector3(line.X, hero.Y, line.Z) + Flat(best.Transform.Forward) * STAND;
        if (!planner.PlanTo(hero, bestCell, stand, out var goal)) return false;
        var there = Vector2.Distance(new Vector2(hero.X, hero.Z), new Vector2(stand.X, stand.Z)) <= IN_POSITION;
        step = new AutoplayStep(goal, there);
        return true;
    }

    // The target is still worth fighting: alive in the same life, struck lately enough.
    private bool Keep(AutoplaySight sight)
    {
        var zombie = _target!;
        var health = zombie.Health.Current;
        if (!zombie.IsAlive || !zombie.Harvestable || health > _lastHealth)
        {
            if (zombie.IsAlive && health <= 0 && zombie.DamagedByPlayer) Kills++;
            return false;
        }

        if (health < _lastHealth)
        {
            _lastHealth = health;
            _deadline = sight.Time + NEXT_BLOW;
        }

        if (sight.Time <= _deadline) return true;
        GivenUp++;
        Skip(sight.Time);
        return false;
    }

    private void Let()
    {
        _target = null;
        _fence = null;
        _landCell = -1;
        _inPosition = false;
    }

    private void Skip(double now)
    {
        if (_target == null) return;
        _skipped[_nextSkip] = _target;
        _skippedUntil[_nextSkip] = now + SKIP_FOR;
        _nextSkip = (_nextSkip + 1) % SKIPS;
    }

    private bool Skipped(Zombie zombie, double now)
    {
        for (var i = 0; i < SKIPS; i++)
        {
            if (ReferenceEquals(_skipped[i], zombie) && _skippedUntil[i] > now) return true;
        }

        return false;
    }

    // The nearest zombie, by the walk to its fence, that stands or walks at a fence with open land behind.
    private bool Choose(AutoplaySight sight, ResourceType? need)
    {
        var planner = sight.Planner;
        var live = Zombie.Live;
        var best = -1f;
        for (var i = 0; i < live.Count; i++)
        {
            var zombie = live[i];
            if (!zombie.Harvestable || Skipped(zombie, sight.Time)) continue;
            var fence = FenceAhead(zombie, sight.Fences, out var ahead);
            if (fence == null) continue;
            var cell = LandCell(planner, fence);
            var steps = planner.Steps(cell);
            if (steps < 0) continue;
            // A zombie that cannot drop the kind lacked only comes into it when none that can is in reach:
            // striking it pays nothing towards that price.
            var cost = steps * Land.SIZE + ahead + (Drops(zombie, need) ? 0f : WRONG_DROP);
            if (best >= 0f && cost >= best) continue;
            best = cost;
            _target = zombie;
            _fence = fence;
            _landCell = cell;
        }

        if (_target == null) return false;
        _lastHealth = _target.Health.Current;
        _deadline = sight.Time + FIRST_BLOW;
        _inPosition = false;
        return true;
    }

    private static bool Drops(Zombie zombie, ResourceType? need)
    {
        if (need == null) return true;
        var types = zombie._randomType;
        for (var i = 0; i < types.Length; i++)
        {
            if (ReferenceEquals(types[i], need)) return true;
        }

        return false;
    }

    /// <summary>
    /// The fence a zombie stands at or walks towards: across its way, ahead of it, facing the same
    /// way it walks (a fence faces the land it keeps). <paramref name="ahead"/> is how far it still has to go.
    /// </summary>
    public static Fence? FenceAhead(Zombie zombie, IReadOnlyList<Fence> fences, out float ahead)
    {
        ahead = 0f;
        var position = zombie.Transform.Position;
        var forward = Flat(zombie.Transform.Forward);
        Fence? found = null;
        for (var i = 0; i < fences.Count; i++)
        {
            var fence = fences[i];
            if (!fence.IsAlive) continue;
            var facing = Flat(fence.Transform.Forward);
            if (Vector3.Dot(facing, forward) < 0.7f) continue;
            var d = Flat(fence.Transform.Position - position);
            var along = Vector3.Dot(d, facing);
            if (along < -0.2f) continue;
            var across = d - facing * along;
            if (across.Length() > Land.SIZE / 2f) continue;
            if (found != null && along >= ahead) continue;
            found = fence;
            ahead = along;
        }

        return found;
    }

    // The grid cell of the land a fence keeps, or -1 when no open land of the grid lies there.
    private static int LandCell(AutoplayPlanner planner, Fence fence)
    {
        var facing = Flat(fence.Transform.Forward);
        var middle = fence.Transform.Position + facing * (Land.SIZE / 2f + FenceRecipe.INSET);
        var cell = planner.CellAt(middle);
        if (cell < 0 || planner.Kind(cell) != AutoplayCell.Open) return -1;
        var centre = planner.Centre(cell);
        return Vector2.Distance(new Vector2(centre.X, centre.Z), new Vector2(middle.X, middle.Z)) < 1f ? cell : -1;
    }

    // To the fence's land, to the stand across from the zombie, then lean on the fence.
    private bool Approach(AutoplaySight sight, out AutoplayStep step)
    {
        step = default;
        var fence = _fence!;
        if (!fence.IsAlive) return false;
        var facing = Flat(fence.Transform.Forward);
        var line = fence.Transform.Position;
        var offset = Flat(_target!.Transform.Position - line);
        var along = offset - facing * Vector3.Dot(offset, facing);
        var length = along.Length();
        if (length > MAX_ALONG) along *= MAX_ALONG / length;
        var spot = line + along;
        var hero = sight.HeroPosition;
        var stand = new Vector3(spot.X, hero.Y, spot.Z) + facing * STAND;

        var planner = sight.Planner;
        var distance = Vector2.Distance(new Vector2(hero.X, hero.Z), new Vector2(stand.X, stand.Z));
        var inCell = planner.CellAt(hero) == _landCell;
        if (_inPosition && (!inCell || distance > IN_POSITION * 3f)) _inPosition = false;
        if (!_inPosition && inCell && distance <= IN_POSITION) _inPosition = true;
        if (_inPosition)
        {
            step = new AutoplayStep(new Vector3(spot.X, hero.Y, spot.Z) - facing * LEAN, true);
            return true;
        }

        if (!planner.PlanTo(hero, _landCell, stand, out var goal)) return false;
        step = new AutoplayStep(goal, false);
        return true;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
