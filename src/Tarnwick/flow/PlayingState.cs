/*
 * Runs the level between its building and its report. Begin frees the hero's movement and listens
 * to the shared portal event; Tick then advances the builder's map each frame. When a portal
 * raises the event, Transition asks the state machine for ReportState, and End undoes what Begin
 * set up. Set must have supplied the machine first, or the portal leads nowhere.
 */
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The level is played: the lands tick every frame until a portal reports the hero.</summary>
public sealed class PlayingState : StateBase
{
    private const float _playEventEvery = 10f;

    private readonly LevelBuilderState _builder;
    private readonly UI_Fader? _fader;
    private readonly GTMIntegration? _googleTagManager;
    private readonly Action _transition;
    private IStateMachine? _states;
    private float _stopwatchForEvent;

    public PlayingState(LevelBuilderState builder)
    {
        _builder = builder;
        _fader = SceneServices.Get<UI_Fader>();
        _googleTagManager = Engine.Current.Scene.FindObjectOfType<GTMIntegration>(true);
        // One stored delegate, so that End removes the very listener Begin added.
        _transition = Transition;
    }

    public override void Set(IStateMachine states)
    {
        base.Set(states);
        _states = states;
    }

    public override void Begin(bool starting)
    {
        SetMovement(true);
        Portal.OnEntered.Add(_transition);
        RaiseOnBegin();
        _fader?.FadeOut(null);
        _stopwatchForEvent = 0f;
        _googleTagManager?.SendLevelStartEvent();
    }

    public override void Tick()
    {
        var map = _builder.Map;
        if (map != null && map.IsAlive) map.Tick();
        _stopwatchForEvent += Engine.Current.Time.DeltaTime;
        if (_stopwatchForEvent >= _playEventEvery)
        {
            // Restarts from zero, dropping any overshoot: a frame that reaches 10.02 loses the
            // 0.02.
            _stopwatchForEvent = 0f;
            _googleTagManager?.SendLevelCompletionEvent();
        }
    }

    private void Transition() => _states?.Set(typeof(ReportState));

    public override void End()
    {
        Portal.OnEntered.Remove(_transition);
        SetMovement(false);
        RaiseOnEnd();
    }

    internal static void SetMovement(bool allow)
    {
        // The hero is looked up on each call, not cached, and without one the call does nothing.
        var movement = SceneServices.Get<Character>()?.Movement;
        if (movement != null) movement.Allow = allow;
    }
}
