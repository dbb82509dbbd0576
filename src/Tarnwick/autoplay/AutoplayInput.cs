using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Plays the game by itself through the pointer, as a player would: it presses on the playing
/// surface and drags from the press point towards where the hero should go, so the floating
/// joystick steers. Where to go comes from its goals, asked in order of priority: the nearest
/// price it can pay, then the open portal, then, when it is short for a price, a fight with the
/// horde over a fence. It reads the game only to decide; everything it does to the game goes
/// through input.
/// </summary>
public sealed class AutoplayInput : IInputBackend
{
    /// <summary>How far from the press point the pointer is dragged, in pixels.</summary>
    public const float DRAG = 90f;

    /// <summary>Closer than this to a goal (world units) the hero is told to stand.</summary>
    public const float ARRIVED = 0.15f;

    // Frames without progress after which the bot lets go and presses again (the joystick may have
    // been recentred under a held pointer, e.g. after a land presentation).
    private const int StuckFrames = 20;

    private readonly AutoplaySight _sight = new();
    private readonly AutoplayGoal[] _goals;
    private readonly int[] _priorities;
    private readonly bool[] _asked;
    private int _tap;
    private Vector2 _tapAt;
    private AutoplayGoal? _current;
    private Vector2 _anchor;
    private Vector2 _pointer;
    private bool _down;
    private bool _lift;
    private int _still;
    private Vector3 _lastHero;
    private bool _standing;
    private bool _fingerDown;
    private int _reportWait;
    private bool _reportSeen;

    // Frames the bot looks at the report before it presses on.
    private const int REPORT_READ_FRAMES = 45;

    // Frames the bot gives the report's button to take a press before it presses again.
    private const int REPORT_WAIT_FRAMES = 30;

    /// <summary>A bot with the standard goals: prices of lands and buildings, tower stocks, the exchanger, the blacksmith, crops, the shop, fights, the portal.</summary>
    public AutoplayInput(DeviceType device = DeviceType.Desktop)
        : this(device, new PriceGoal(), new BuildingGoal(), new TowerStockGoal(), new ExchangeGoal(), new BlacksmithGoal(), new CropGoal(), new ShopGoal(), new PortalGoal(), new FightGoal())
    {
    }

    /// <summary>A bot with the given goals; they are asked lowest <see cref="AutoplayGoal.Priority"/> first.</summary>
    public AutoplayInput(DeviceType device, params AutoplayGoal[] goals)
    {
        DeviceType = device;
        _goals = (AutoplayGoal[])goals.Clone();
        _priorities = new int[_goals.Length];
        _asked = new bool[_goals.Length];
        // Stable: goals of equal priority keep the order they were given in.
        for (var i = 1; i < _goals.Length; i++)
        {
            var goal = _goals[i];
            var j = i - 1;
            while (j >= 0 && _goals[j].Priority > goal.Priority)
            {
                _goals[j + 1] = _goals[j];
                j--;
            }

            _goals[j + 1] = goal;
        }
    }

    public DeviceType DeviceType { get; }

    /// <summary>The planner's picture of the current map (for tests and tools).</summary>
    public AutoplayPlanner Planner => _sight.Planner;

    /// <summary>What the bot saw in its last frame of play.</summary>
    public AutoplaySight Sight => _sight;

    /// <summary>The goals in the order they are asked.</summary>
    public IReadOnlyList<AutoplayGoal> Goals => _goals;

    /// <summary>The goal followed in the last frame, or null when the bot stood idle.</summary>
    public AutoplayGoal? Current => _current;

    /// <summary>The first goal of the given kind, or null.</summary>
    public T? Find<T>() where T : AutoplayGoal
    {
        for (var i = 0; i < _goals.Length; i++)
        {
            if (_goals[i] is T goal) return goal;
        }

        return null;
    }

    /// <summary>Where the hero was last sent, or null when the bot stands still.</summary>
    public Vector3? Goal { get; private set; }

    public bool PointerDown => _down;

    public void Sample(InputSnapshot into)
    {
        into.DeviceType = DeviceType;
        Decide(Engine.CurrentOrNull);
        into.MousePosition = _pointer;
        if (DeviceType == DeviceType.Handheld)
        {
            Touch(into);
        }
        else
        {
            into.MouseButtons[0] = _down;
        }
    }

    // One finger, landing, moving and lifting like a real one.
    private void Touch(InputSnapshot into)
    {
        TouchPhase phase;
        if (_down && !_fingerDown)
        {
            _fingerDown = true;
            phase = TouchPhase.Began;
        }
        else if (_down)
        {
            phase = TouchPhase.Moved;
        }
        else if (_fingerDown)
        {
            _fingerDown = false;
            phase = TouchPhase.Ended;
        }
        else
        {
            return;
        }

        into.Touches.Add(new Touch { FingerId = 0, Position = _pointer, Phase = phase });
    }

    private void Decide(Engine? engine)
    {
        if (_lift)
        {
            // One frame up, so the next press is a fresh tap.
            _lift = false;
            Release();
            return;
        }

        if (engine != null && ReportShown(out var at))
        {
            // A player reads the panel before pressing on.
            if (!_reportSeen)
            {
                _reportSeen = true;
                _reportWait = REPORT_READ_FRAMES;
            }

            // The level is done: the report's continue button, pressed as a player would.
            Goal = null;
            _current = null;
            if (_tap > 0)
            {
                Tapping();
                // A press counts after the button's release animation: the next is not made
                // before then, as it would cancel this one.
                if (_tap == 0) _reportWait = REPORT_WAIT_FRAMES;
            }
            else if (_reportWait > 0)
            {
                _reportWait--;
            }
            else
            {
                _tapAt = at;
                _tap = 1;
                Release();
            }

            return;
        }

        _reportSeen = false;
        if (engine == null || !Playable(out var hero, out var map))
        {
            _tap = 0;
            Idle();
            return;
        }

        if (_tap > 0)
        {
            Tapping();
            return;
        }

        _sight.See(hero, map, engine.Time.Time);
        if (!Choose(out var step))
        {
            Idle();
            return;
        }

        if (step.Clicking)
        {
            // Let go of the joystick first, then a press and release on the button.
            _tapAt = step.Click;
            _tap = 1;
            Goal = null;
            Release();
            return;
        }

        var position = _sight.HeroPosition;
        var goal = step.Goal;
        _standing = step.Standing;
        Goal = goal;
        var debug = engine.Debug;
        if (debug.Enabled) ShowGoal(debug, position, goal);
        var delta = goal - position;
        var flat = new Vector2(delta.X, delta.Z);
        if (flat.Length() < ARRIVED)
        {
            Release();
            return;
        }

        var screen = engine.Screen;
        if (!_down)
        {
            // Low in the middle of the screen: clear of the HUD at the top, and below the hero, so
            // the joystick does not hide it.
            // With the upgrade or the shop window open its card covers the low middle: press above it.
            var window = _sight.Window;
            var shop = _sight.ShopWindow;
            var high = (window != null && window.IsAlive && window.IsOpen) || (shop != null && shop.IsAlive && shop.IsOpen);
            _anchor = new Vector2(screen.Width * 0.5f, screen.Height * (high ? 0.73f : 0.16f));
            _pointer = _anchor;
            _down = true;
            _still = 0;
            _lastHero = position;
            return;
        }

        _pointer = _anchor + Vector2.Normalize(flat) * DRAG;
        var moved = Vector3.DistanceSquared(position, _lastHero) > 1e-6f;
        _lastHero = position;
        _still = moved || _standing ? 0 : _still + 1;
        if (_still >= StuckFrames)
        {
            _still = 0;
            _lift = true;
        }
    }

    private static readonly Color s_goalColour = new(1f, 0.3f, 1f);

    // A line from the hero to where it is sent, and a post there with the goal's name.
    private void ShowGoal(DebugDraw debug, Vector3 hero, Vector3 goal)
    {
        debug.Line(hero, goal, s_goalColour);
        debug.Ring(goal, 0.45f, s_goalColour);
        var top = goal + Vector3.UnitY * 1.5f;
        debug.Line(goal, top, s_goalColour);
        if (_current != null) debug.Text(top, _current.Name, s_goalColour);
    }

    private void Release() => _down = false;

    // A tap as a finger makes it: down on the button, a twitch, up.
    private void Tapping()
    {
        switch (_tap)
        {
            case 1:
                _pointer = _tapAt;
                _down = true;
                _tap = 2;
                break;
            case 2:
                _pointer = _tapAt + new Vector2(2f, 0f);
                _tap = 3;
                break;
            default:
                Release();
                _tap = 0;
                break;
        }
    }

    private void Idle()
    {
        Goal = null;
        _current = null;
        _standing = false;
        Release();
    }

    // An engaged goal first (a fight runs until its zombie falls), then the goals in order of their
    // priority this frame (equal ones in their given order).
    private bool Choose(out AutoplayStep step)
    {
        for (var i = 0; i < _goals.Length; i++)
        {
            var held = _goals[i];
            if (!held.Engaged || !held.Offer(_sight, out step)) continue;
            _current = held;
            return true;
        }

        for (var i = 0; i < _goals.Length; i++)
        {
            _priorities[i] = _goals[i].PriorityNow(_sight);
            _asked[i] = false;
        }

        for (var n = 0; n < _goals.Length; n++)
        {
            var next = -1;
            for (var i = 0; i < _goals.Length; i++)
            {
                if (!_asked[i] && (next < 0 || _priorities[i] < _priorities[next])) next = i;
            }

            _asked[next] = true;
            if (!_goals[next].Offer(_sight, out step)) continue;
            _current = _goals[next];
            return true;
        }

        step = default;
        _current = null;
        return false;
    }

    // The level report waits for its continue button; where that button is on the screen.
    private static bool ReportShown(out Vector2 at)
    {
        at = default;
        var button = UI_Report.Shown?.ContinueButton;
        if (button == null || !button.IsActiveAndEnabled) return false;
        var rect = button.GetComponent<RectTransform>();
        if (rect == null) return false;
        at = rect.ScreenPosition;
        return true;
    }

    // The hero can be steered now: a level is being played and the hero is in its moving state.
    private bool Playable(out Character hero, out Map map)
    {
        hero = null!;
        map = null!;
        var manager = SceneServices.Get<InGameStateManager>();
        if (manager?.Machine?.Current is not PlayingState) return Forget();
        var character = SceneServices.Get<Character>();
        if (character?.Movement == null || !character.Movement.Allow) return false;
        if (character.States?.Current is not CharacterMovementState) return false;
        var built = manager.State<LevelBuilderState>()?.Map;
        if (built == null || !built.IsAlive) return Forget();
        if (!ReferenceEquals(built, _sight.Map)) Forget();
        hero = character;
        map = built;
        return true;
    }

    // Out of play: every goal lets go of what it aimed at.
    private bool Forget()
    {
        if (_sight.Map == null) return false;
        _sight.Forget();
        for (var i = 0; i < _goals.Length; i++) _goals[i].Reset();
        return false;
    }
}
