using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// A crop: a patch of plants that stands for an amount of one resource. It grows into view on
/// its first frame and stands ready; while the hero stands in it during play, it is cut one
/// portion every <see cref="CUT_TIME"/> seconds, and once cut to the last it grows back over its
/// settings' duration.
/// </summary>
public sealed class Harvest : Behaviour
{
    public const float CUT_TIME = 0.25f;

    internal Harvestable? _harvestable;
    internal HarvestAnimation? _animation;
    internal ResourceType? _resource;
    internal HarvestSettings? _data;

    /// <summary>The volume that notices the hero.</summary>
    internal HarvesterDetector? _detector;

    private StateMachine? _states;
    private DurationProgression? _progression;
    private LevelPlayState? _play;
    private float _timer;
    private bool _begun;

    public IStateMachine? States => _states;
    public Harvestable? Harvestable => _harvestable;
    public HarvestSettings? Data => _data;

    protected override void Awake()
    {
        _play = LevelPlay.Of(SceneObject.Engine ?? Engine.Current);
        if (_harvestable == null || _animation == null || _data == null)
        {
            Debugger.Logger<WarningLogger>().Log("Crop Is Missing A Part. Must Fix.", this);
            return;
        }

        _progression = new DurationProgression(_data.Duration);
        _animation.Initialize(_data.Health);
        _harvestable.Initialize(_resource, _animation, _data);
        var growing = new HarvestGrowingState(_progression);
        var finished = new HarvestFinishedState(_harvestable, _animation);
        _states = new StateMachine(new IState[] { growing, finished }, finished);
    }

    // Hidden mid-pop (its land is locked while the map is set up), it pops again when shown.
    protected override void OnEnable()
    {
        if (_begun && _states?.Current is HarvestFinishedState) _animation?.Grow();
    }

    protected override void Update()
    {
        if (_states == null) return;
        if (!_begun)
        {
            _begun = true;
            _states.Begin();
        }

        _states.Tick();
        Cutting();
    }

    private void Cutting()
    {
        var harvestable = _harvestable!;
        if (_detector?.Harvester == null || !harvestable.Available || _play is not { IsPlaying: true })
        {
            // The first cut comes as soon as the hero steps in.
            _timer = CUT_TIME;
            return;
        }

        _timer += Engine.Time.DeltaTime;
        if (_timer < CUT_TIME) return;
        _timer = 0f;
        harvestable.Cut();
    }
}
