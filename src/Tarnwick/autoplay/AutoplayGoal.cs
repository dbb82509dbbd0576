using System.Numerics;

namespace Tarnwick;

/// <summary>Where one goal sends the hero this frame.</summary>
public readonly struct AutoplayStep
{
    public AutoplayStep(Vector3 goal, bool standing)
    {
        Goal = goal;
        Standing = standing;
        Clicking = false;
        Click = default;
    }

    private AutoplayStep(Vector2 click)
    {
        Goal = default;
        Standing = true;
        Clicking = true;
        Click = click;
    }

    /// <summary>Stand where the hero is and tap a button of an open window at <paramref name="screen"/>.</summary>
    public static AutoplayStep Tap(Vector2 screen) => new(screen);

    /// <summary>The point to steer towards (it may lie beyond something solid the hero leans on).</summary>
    public Vector3 Goal { get; }

    /// <summary>The hero is where it should be and standing still is expected (paying, striking over a fence).</summary>
    public bool Standing { get; }

    /// <summary>The step is a tap on the screen, not a walk.</summary>
    public bool Clicking { get; }

    /// <summary>Where to tap, in screen pixels, when <see cref="Clicking"/>.</summary>
    public Vector2 Click { get; }
}

/// <summary>
/// One thing the bot may want to do: pay a price, fight, walk into the portal. The bot asks its
/// goals in order of <see cref="Priority"/>, lowest first, and follows the first that offers a
/// step; an <see cref="Engaged"/> goal is asked before all others, so a fight runs to its end.
/// A goal reads the game through the <see cref="AutoplaySight"/> and changes nothing; it must not
/// allocate in <see cref="Offer"/>, which runs every frame.
/// </summary>
public abstract class AutoplayGoal
{
    protected AutoplayGoal(string name, int priority)
    {
        Name = name;
        Priority = priority;
    }

    public string Name { get; }

    public int Priority { get; }

    /// <summary>The priority this frame; a goal may move ahead of others while it matters more.</summary>
    public virtual int PriorityNow(AutoplaySight sight) => Priority;

    /// <summary>It holds the hero until its work is done, ahead of goals that come first.</summary>
    public virtual bool Engaged => false;

    /// <summary>The step this goal wants now; false when it has nothing to do.</summary>
    public abstract bool Offer(AutoplaySight sight, out AutoplayStep step);

    /// <summary>A new map, or play stopped: forget what was aimed at.</summary>
    public virtual void Reset()
    {
    }
}

/// <summary>The nearest price the balance covers, held until paid.</summary>
public sealed class PriceGoal : AutoplayGoal
{
    public const int PRIORITY = 100;

    public PriceGoal() : base("price", PRIORITY)
    {
    }

    public override bool Offer(AutoplaySight sight, out AutoplayStep step)
    {
        var planner = sight.Planner;
        // The gold is kept for the tutorial's building once its land is open: lands bought first
        // could leave it unaffordable, with no zombie to earn more from.
        if ((sight.TutorialBuilding?.Land as Land) is { Available: true } || !planner.PlanPrice(sight.HeroPosition, out var goal))
        {
            step = default;
            return false;
        }

        // On the tag the price runs down with the hero standing still.
        var land = sight.LandAt(planner.Target);
        step = new AutoplayStep(goal, land?._lockedState?._detector?.Harvester != null);
        return true;
    }
}

/// <summary>Once nothing is left to pay, the open portal.</summary>
public sealed class PortalGoal : AutoplayGoal
{
    public const int PRIORITY = 200;

    public PortalGoal() : base("portal", PRIORITY)
    {
    }

    public override bool Offer(AutoplaySight sight, out AutoplayStep step)
    {
        if (!sight.Planner.PlanPortal(sight.HeroPosition, out var goal))
        {
            step = default;
            return false;
        }

        step = new AutoplayStep(goal, false);
        return true;
    }
}
