using System.Collections;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Pops a list of screen elements in order, one every <c>_duration</c> seconds of game time: all
/// are switched off first, then each that should pop is switched on and popped. Elements may be
/// put in for a while (<see cref="AddAt"/>) and taken out again (<see cref="RemoveAdded"/>).
/// </summary>
public sealed class UI_ScalePopupInOrder : Behaviour
{
    public const float DEFAULT_DURATION = 0.32f;

    internal RectScalePopup[] _popups = Array.Empty<RectScalePopup>();
    internal float _duration = DEFAULT_DURATION;
    internal Vector3AnimationSettings? _settings;

    private readonly List<RectScalePopup> _list = new();
    private readonly List<RectScalePopup> _added = new();
    private bool _filled;
    private Routine? _routine;
    private Sequence? _sequence;

    /// <summary>The pop-ups in play order.</summary>
    public IReadOnlyList<RectScalePopup> List
    {
        get
        {
            Fill();
            return _list;
        }
    }

    /// <summary>The sequence is under way.</summary>
    public bool Running => _routine is { IsRunning: true };

    protected override void Awake() => Fill();

    /// <summary>Puts <paramref name="popups"/> into the order from <paramref name="index"/> on; past the end they go last.</summary>
    public void AddAt(int index, IReadOnlyList<RectScalePopup> popups)
    {
        ArgumentNullException.ThrowIfNull(popups);
        Fill();
        var at = Math.Clamp(index, 0, _list.Count);
        for (var k = 0; k < popups.Count; k++)
        {
            _list.Insert(at + k, popups[k]);
            _added.Add(popups[k]);
        }
    }

    /// <summary>Takes out every pop-up <see cref="AddAt"/> put in.</summary>
    public void RemoveAdded()
    {
        for (var i = 0; i < _added.Count; i++) _list.Remove(_added[i]);
        _added.Clear();
    }

    public void Begin(Action? onCompleted)
    {
        Fill();
        if (_routine is { IsRunning: true }) StopRoutine(_routine);
        if (!IsActiveAndEnabled)
        {
            Debugger.Logger<WarningLogger>().Log("Scale Popup Sequence Can't Run On An Inactive Object. Should Fix.", SceneObject);
            return;
        }

        _sequence ??= new Sequence(this);
        _sequence.Set(onCompleted);
        if (_routine == null || !TryRestartRoutine(_routine)) _routine = StartRoutine(_sequence);
    }

    private void Fill()
    {
        if (_filled) return;
        _filled = true;
        _list.AddRange(_popups);
    }

    private sealed class Sequence : IEnumerator
    {
        private readonly UI_ScalePopupInOrder _owner;
        private readonly WaitForSeconds _wait = new(DEFAULT_DURATION);
        private Action? _onCompleted;
        private int _index;
        private bool _started;

        public Sequence(UI_ScalePopupInOrder owner) => _owner = owner;

        public object? Current { get; private set; }

        public void Set(Action? onCompleted)
        {
            _onCompleted = onCompleted;
            Reset();
        }

        public void Reset()
        {
            _index = 0;
            _started = false;
            Current = null;
        }

        public bool MoveNext()
        {
            var list = _owner._list;
            if (!_started)
            {
                _started = true;
                for (var i = 0; i < list.Count; i++) list[i]?.SceneObject.SetActive(false);
            }

            if (_index >= list.Count)
            {
                var done = _onCompleted;
                _onCompleted = null;
                Current = null;
                done?.Invoke();
                return false;
            }

            var popup = list[_index++];
            if (popup != null && popup.ShouldPop)
            {
                popup.SceneObject.SetActive(true);
                if (_owner._settings != null) popup.Begin(_owner._settings, null);
            }

            _wait.Seconds = _owner._duration;
            Current = _wait;
            return true;
        }
    }
}
