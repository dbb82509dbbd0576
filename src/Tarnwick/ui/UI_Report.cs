using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The level report: shown with its sound when a level is complete, it names the level and what
/// was earned in it, and its button leads on to the next level. Steps may wait in between (a
/// rewards screen when the player has keys): <see cref="AddStep"/>.
/// </summary>
public sealed class UI_Report : Behaviour
{
    /// <summary>A step between the report's continue and the next level; it calls <c>next</c> when it is done.</summary>
    public delegate bool Step(Action next);


    private static readonly EngineInstance<UI_Report> s_shown = new();

    internal SceneObject? _visuals;
    internal UI_Button? _button;
    internal Audio? _audio;
    internal ReportState? _state;
    internal Text? _level;

    /// <summary>One row per resource kind: what it earned this level.</summary>
    internal UI_ReportRow[] _rows = Array.Empty<UI_ReportRow>();

    private readonly List<Step> _steps = new();
    private Action? _show;
    private Action? _hide;
    private Action? _continue;
    private Action? _next;
    private Action? _playingBegan;
    private Action<int>[] _earners = Array.Empty<Action<int>>();
    private int[] _earned = Array.Empty<int>();
    private PlayingState? _playing;
    private int _stepAt;

    /// <summary>The panel that shows now in the running engine, or null.</summary>
    public static UI_Report? Shown
    {
        get
        {
            var shown = s_shown.Current;
            return shown != null && shown.IsAlive && shown.IsShown ? shown : null;
        }
    }

    public bool IsShown => _visuals != null && _visuals.ActiveSelf;

    public UI_Button? ContinueButton => _button;

    /// <summary>What each row's kind earned in the level just played (or being played).</summary>
    public int Earned(int row) => (uint)row < (uint)_earned.Length ? _earned[row] : 0;

    /// <summary>
    /// Adds a step run after the continue button and before the next level. A step that returns
    /// true has taken over and calls <c>next</c> when it is done; false lets the report go on.
    /// </summary>
    public void AddStep(Step step)
    {
        if (step != null && !_steps.Contains(step)) _steps.Add(step);
    }

    public void RemoveStep(Step step) => _steps.Remove(step);

    protected override void Awake()
    {
        var manager = SceneServices.Get<InGameStateManager>();
        _state ??= manager?.State<ReportState>();
        _playing = manager?.State<PlayingState>();
        _earned = new int[_rows.Length];
        _earners = new Action<int>[_rows.Length];
        for (var i = 0; i < _rows.Length; i++)
        {
            var row = i;
            _earners[i] = amount => _earned[row] += amount;
        }

        _visuals?.SetActive(false);
    }

    protected override void OnEnable()
    {
        _show ??= Show;
        _hide ??= Hide;
        _continue ??= Continue;
        _playingBegan ??= ResetEarned;
        if (_state != null)
        {
            _state.OnBegin += _show;
            _state.OnEnd += _hide;
            _state.AddPanel();
        }

        if (_playing != null) _playing.OnBegin += _playingBegan;
        _button?.OnPressed.Add(_continue);
        var resources = SceneServices.Get<Resources>();
        for (var i = 0; i < _rows.Length; i++)
        {
            if (resources?.Get(_rows[i]._kind) is ResourceBalance balance) balance.OnAdded.Add(_earners[i]);
        }
    }

    protected override void OnDisable()
    {
        if (_state != null)
        {
            _state.OnBegin -= _show;
            _state.OnEnd -= _hide;
            _state.RemovePanel();
        }

        if (_playing != null) _playing.OnBegin -= _playingBegan;
        _button?.OnPressed.Remove(_continue);
        var resources = SceneServices.Get<Resources>();
        for (var i = 0; i < _rows.Length; i++)
        {
            if (resources?.Get(_rows[i]._kind) is ResourceBalance balance) balance.OnAdded.Remove(_earners[i]);
        }
    }

    private void ResetEarned() => Array.Clear(_earned);

    public void Show()
    {
        // The number has advanced already: the level completed is the one before it.
        var number = SceneServices.Get<LevelManager>()?.LevelNumber.Current - 1 ?? 0;
        if (_level != null) _level.Value = LevelTitle(LocalizationManager.Localized(UI_LevelNumber.KEY), Math.Max(1, number));
        _stepAt = 0;
        Engine.Current.Log.Info("Level " + number.ToString(System.Globalization.CultureInfo.InvariantCulture) + " complete: the report shows.");
        s_shown.Set(this);
        _visuals?.SetActive(true);
        // Shown first, so the amounts can count up.
        for (var i = 0; i < _rows.Length; i++) _rows[i].Show(_earned[i]);
        _audio?.Get<Audio>(true)?.Play();
    }

    /// <summary>The table's "Level {0}" with the number in its place (after the words when the row has no place).</summary>
    internal static string LevelTitle(string format, int number)
    {
        var at = format.IndexOf("{0}", StringComparison.Ordinal);
        var shown = NumberText.Of(number);
        return at >= 0 ? string.Concat(format.AsSpan(0, at), shown, format.AsSpan(at + 3)) : format + " " + shown;
    }

    public void Hide() => _visuals?.SetActive(false);

    /// <summary>The continue button: the steps in turn, then the next level.</summary>
    public void Continue()
    {
        if (!IsShown) return;
        _next ??= RunSteps;
        Hide();
        _stepAt = 0;
        RunSteps();
    }

    private void RunSteps()
    {
        while (_stepAt < _steps.Count)
        {
            var step = _steps[_stepAt++];
            if (step(_next!)) return;
        }

        _state?.Continue();
    }
}
