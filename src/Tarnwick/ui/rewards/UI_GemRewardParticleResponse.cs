using System.Collections;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Sits on a chest widget: when its gems are revealed they burst out, and after a short wait they
/// are pulled into the screen's attractor, each absorption at an even index chiming.
/// </summary>
public sealed class UI_GemRewardParticleResponse : Behaviour
{
    internal UI_GemReward? _reward;
    internal UI_GemSwarm? _particle;
    internal WaitTime? _waitTime;
    internal Audio? _audio;
    internal float _waitAmount = 0.5f;

    private UI_Attractor? _attractor;
    private Routine? _routine;
    private Flight? _flight;
    private Action? _play;
    private Action? _attract;
    private Action<UI_Rewards>? _insert;

    // Made with the widget, so its first chest in play makes nothing.
    protected override void Awake()
    {
        _play = Play;
        _insert = InsertAttractor;
        _attract = Attract;
        _flight = new Flight(this);
    }

    protected override void OnEnable()
    {
        _reward?.OnRewardDisplayed.Add(_play);
        _reward?.OnPrepared.Add(_insert);
        // The routine is made when the widget first comes out (its pool warming it) and ends at
        // once; every flight rewinds it.
        if (_routine != null || _flight == null) return;
        _flight.Idle();
        _routine = StartRoutine(_flight);
    }

    protected override void OnDisable()
    {
        _reward?.OnRewardDisplayed.Remove(_play);
        _reward?.OnPrepared.Remove(_insert);
        if (_routine is { IsRunning: true }) StopRoutine(_routine);
        _particle?.Attract(null);
    }

    private void InsertAttractor(UI_Rewards rewards)
    {
        _attractor = rewards.Attractor;
        _particle ??= rewards.Swarm;
    }

    private void Play()
    {
        if (_particle == null) return;
        _particle.Burst(RectTransform.Of(SceneObject));
        if (_waitTime != null) _waitTime.Begin(_waitAmount, _attract);
        else Attract();
    }

    private void Attract()
    {
        if (_routine is { IsRunning: true }) StopRoutine(_routine);
        _flight!.Rewind();
        // The routine of the last flight is rewound when it can be, so a flight makes nothing.
        if (_routine is { Reusable: true } && TryRestartRoutine(_routine)) return;
        _routine = StartRoutine(_flight);
    }

    private void Absorbed(int index)
    {
        if (index % 2 == 0) _audio?.Get<Audio>(true)?.Play();
    }

    // Pulls the gems in each frame; ends one step after none is left.
    private sealed class Flight : IEnumerator
    {
        private readonly UI_GemRewardParticleResponse _owner;
        private readonly Action<int> _absorbed;
        private bool _first;
        private bool _emptied;

        public Flight(UI_GemRewardParticleResponse owner)
        {
            _owner = owner;
            _absorbed = owner.Absorbed;
        }

        public object? Current => null;

        public void Rewind()
        {
            _first = true;
            _emptied = false;
        }

        /// <summary>Ends at its first step.</summary>
        public void Idle()
        {
            _first = false;
            _emptied = true;
        }

        public bool MoveNext()
        {
            var swarm = _owner._particle;
            if (swarm == null || _emptied) return false;
            if (_first)
            {
                swarm.Attract(_owner._attractor?.Field);
                _first = false;
            }

            _emptied = swarm.Step(Engine.Current.Time.DeltaTime, _absorbed) == 0;
            return true;
        }

        public void Reset() => Rewind();
    }
}
