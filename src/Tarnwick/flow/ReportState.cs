namespace Tarnwick;

/// <summary>
/// The level is complete: advance the number, wipe the level's progress, then, once the report is
/// continued, cover the view and build again. With no report panel listening it continues at once.
/// </summary>
public sealed class ReportState : StateBase
{
    private readonly UI_Fader? _fader;
    private readonly LevelManager? _manager;
    private readonly SaveManager? _save;
    private readonly Audio? _audio;
    private readonly Action _next;
    private IStateMachine? _states;
    private int _panels;

    /// <summary>True while a report panel waits for its continue button before the next level.</summary>
    public bool WaitsForContinue => _panels > 0;

    /// <summary>A report panel that shows the report and continues it itself (from its button) says so while it is enabled.</summary>
    public void AddPanel() => _panels++;

    public void RemovePanel()
    {
        if (_panels > 0) _panels--;
    }

    public ReportState(Audio? audio)
    {
        _audio = audio;
        _fader = SceneServices.Get<UI_Fader>();
        _manager = SceneServices.Get<LevelManager>();
        _save = SceneServices.Get<SaveManager>();
        _next = Next;
    }

    public override void Set(IStateMachine states)
    {
        base.Set(states);
        _states = states;
    }

    public override void Begin(bool starting)
    {
        _audio?.Get<Audio>(true)?.Play();
        // Nothing of the finished level may write to the store once it is wiped.
        SceneServices.Get<LandUnlockedQueue>()?.Cancel();
        _manager?.Increment();
        PlayingState.SetMovement(false);
        RaiseOnBegin();
        // The wipe and every write-back happen inside this call, in this frame: the store commits
        // them together at the frame's end, so a crash keeps either the old level or the new one.
        _save?.Clear();
        if (!WaitsForContinue) Continue();
    }

    /// <summary>Starts the covering fade that leads to the next level.</summary>
    public void Continue()
    {
        if (_fader != null) _fader.FadeIn(_next);
        else Next();
    }

    private void Next()
    {
        // A fade started after the report ended must not build another level.
        if (_states == null || !ReferenceEquals(_states.Current, this)) return;
        _states.Set(typeof(LevelBuilderState));
    }

    public override void End() => RaiseOnEnd();
}
