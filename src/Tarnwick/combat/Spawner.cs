using System.Collections;
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Puts zombies into the level: after a starting delay and then at random intervals it takes one
/// from a pool and sets it down on a short line across its position, facing its forward
/// direction. The line is cut into lanes, one a zombie it may keep in play, and each zombie takes
/// a free lane, so zombies walking to the same fence stop side by side rather than in one spot. It
/// keeps at most <c>_limit</c> of its zombies in play and picks the kind by the hero's level. Its
/// clock runs only while the level is being played.
/// </summary>
public sealed class Spawner : Behaviour
{
    internal float _startingDelay = 1f;
    internal float _side = 2f;
    internal int _limit = 5;
    internal Vector2 _rate = new(1f, 3f);
    internal SpawnerSettings?[] _settings = Array.Empty<SpawnerSettings?>();

    /// <summary>Lanes on the line at most; beyond that zombies also share lanes.</summary>
    internal const int MaxLanes = 16;

    // How much of its lane's width a zombie may stray from the lane's middle, either way.
    private const float LaneJitter = 0.25f;

    private int _current;
    private Routine? _routine;
    private readonly Action _decrement;
    // A lane is taken while a zombie set down in it is in play; each lane has its own report of
    // the zombie's return, made once, so placing allocates nothing.
    private bool[] _lanes = Array.Empty<bool>();
    private Action[] _laneReturns = Array.Empty<Action>();
    private Character? _hero;

    private readonly SpawnLoop _loop;

    // Made with the spawner, while its map is built, so the first zombie of a level allocates nothing.
    public Spawner()
    {
        _decrement = Decrement;
        _loop = new SpawnLoop(this);
    }

    /// <summary>Zombies this spawner placed that are still in play.</summary>
    public int Current => _current;

    // The loop is rewound rather than made again, so spawners switched on mid-level (when the
    // tutorial's building opens) allocate nothing.
    // The lanes are made with the map, not at the first zombie, which comes mid-level.
    protected override void Awake()
    {
        var count = Math.Clamp(_limit, 1, MaxLanes);
        if (_lanes.Length != count) MakeLanes(count);
    }

    protected override void OnEnable()
    {
        if (_routine is { IsRunning: true }) StopRoutine(_routine);
        _loop.Reset();
        if (_routine == null || !TryRestartRoutine(_routine)) _routine = StartRoutine(_loop);
    }

    protected override void OnDisable()
    {
        StopRoutine(_routine);
    }

    protected override void Update()
    {
        var debug = Engine.Debug;
        if (debug.Enabled) ShowRange(debug);
    }

    private static readonly Color s_rangeColour = new(1f, 0.35f, 0.35f);

    // The line zombies are set down on, and the way they set off.
    private void ShowRange(DebugDraw debug)
    {
        var at = Transform.Position;
        var right = Transform.Right * _side;
        var forward = Transform.Forward;
        debug.Line(at - right, at + right, s_rangeColour);
        debug.Line(at - right - forward * 0.3f, at - right + forward * 0.3f, s_rangeColour);
        debug.Line(at + right - forward * 0.3f, at + right + forward * 0.3f, s_rangeColour);
        var tip = at + forward * 2f;
        debug.Line(at, tip, s_rangeColour);
        debug.Line(tip, tip - forward * 0.5f + Transform.Right * 0.35f, s_rangeColour);
        debug.Line(tip, tip - forward * 0.5f - Transform.Right * 0.35f, s_rangeColour);
    }

    // The count is not reset here: every zombie placed reports its return exactly once, so the
    // count stays true across a restart even while earlier zombies are still out. The loop waits
    // the starting delay, then a random interval between attempts, counting only played time.
    private sealed class SpawnLoop : IEnumerator
    {
        private readonly Spawner _owner;
        private int _step;
        private float _elapsed;
        private float _interval;

        public SpawnLoop(Spawner owner) => _owner = owner;

        public object? Current => null;

        public void Reset()
        {
            _step = 0;
            _elapsed = 0f;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    _elapsed = 0f;
                    _step = 1;
                    return true;
                case 1:
                    _elapsed += PlayedTime();
                    if (_elapsed < _owner._startingDelay) return true;
                    return NextInterval();
                default:
                    _elapsed += PlayedTime();
                    if (_elapsed < _interval) return true;
                    _owner.Attempt();
                    return NextInterval();
            }
        }

        private bool NextInterval()
        {
            _interval = Engine.Current.Random.Range(_owner._rate.X, _owner._rate.Y);
            _elapsed = 0f;
            _step = 2;
            return true;
        }
    }

    private static float PlayedTime() => LevelPlay.IsPlaying ? Engine.Current.Time.DeltaTime : 0f;

    /// <summary>One spawn attempt; a zombie counts only once it is placed.</summary>
    internal void Attempt()
    {
        if (_current >= _limit) return;

        var template = Choose(HeroLevel())?.Spawnable;
        if (template == null)
        {
            Debugger.Logger<WarningLogger>().Log("Spawner Has No Zombie For The Hero's Level. Must Fix.", SceneObject);
            return;
        }

        // Without a built map there is no level to put it in.
        if (LevelPlay.Map == null) return;

        var spawnable = template.Get<Spawnable>(false);
        if (spawnable == null) return;

        var lane = TakeLane();
        float offset;
        Action gone;
        if (lane < 0)
        {
            offset = Engine.Current.Random.Range(-_side, _side);
            gone = _decrement;
        }
        else
        {
            var width = 2f * _side / _lanes.Length;
            offset = -_side + (lane + 0.5f) * width + Engine.Current.Random.Range(-LaneJitter, LaneJitter) * width;
            gone = _laneReturns[lane];
        }

        // Counted before it wakes, so a zombie that leaves play at once is taken off again.
        _current = Math.Max(0, _current) + 1;
        spawnable.Spawn(Transform.Position + Transform.Right * offset, Transform.Forward, gone);
        spawnable.SceneObject.SetActive(true);
    }

    /// <summary>The row nearest the end of the table whose level the hero has reached.</summary>
    internal SpawnerSettings? Choose(int level)
    {
        var settings = _settings;
        if (settings == null) return null;
        for (var i = settings.Length - 1; i >= 0; i--)
        {
            var row = settings[i];
            if (row != null && row.Level <= level) return row;
        }

        return null;
    }

    private int HeroLevel()
    {
        if (_hero == null || !_hero.IsAlive) _hero = SceneServices.Get<Character>();
        return _hero?.Experience?.Level ?? 0;
    }

    private void Decrement() => _current = Math.Max(0, _current - 1);

    // A free lane picked at random, taken; -1 when every lane is taken.
    private int TakeLane()
    {
        var count = Math.Clamp(_limit, 1, MaxLanes);
        if (_lanes.Length != count) MakeLanes(count);
        var free = 0;
        for (var i = 0; i < _lanes.Length; i++)
        {
            if (!_lanes[i]) free++;
        }

        if (free == 0) return -1;
        var pick = Engine.Current.Random.Range(0, free);
        for (var i = 0; i < _lanes.Length; i++)
        {
            if (_lanes[i]) continue;
            if (pick-- > 0) continue;
            _lanes[i] = true;
            return i;
        }

        return -1;
    }

    // Made when the limit is first seen or changes; zombies already out on the old lanes still
    // report their return, and free nothing on the new ones.
    private void MakeLanes(int count)
    {
        var lanes = new bool[count];
        var returns = new Action[count];
        for (var i = 0; i < count; i++)
        {
            var lane = i;
            returns[i] = () =>
            {
                if (ReferenceEquals(_lanes, lanes)) lanes[lane] = false;
                Decrement();
            };
        }

        _lanes = lanes;
        _laneReturns = returns;
    }
}
