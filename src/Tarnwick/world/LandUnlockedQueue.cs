namespace Tarnwick;

/// <summary>
/// Stages openings that happen without the hero paying on the spot: the hero celebrates, the
/// camera flies to each land in turn, the land opens, and the camera returns to the hero.
/// </summary>
public sealed class LandUnlockedQueue : SceneService
{
    internal WaitTime? _wait;
    internal float _waitBeforeBegin = 1.5f;
    internal float _waitAfterUnlock = 1.2f;

    private readonly Queue<IAcquirable> _acquirable = new();
    private DefaultCamera? _camera;
    private Character? _character;
    private IAcquirable? _current;
    private Action? _goTo;
    private Action? _acquire;
    private Action? _check;
    private bool _running;

    /// <summary>Entries waiting to be shown (the one being shown is not counted).</summary>
    public int Count => _acquirable.Count;

    /// <summary>A round is under way.</summary>
    public bool Running => _running;

    protected override void Initialization()
    {
        _wait ??= GetComponent<WaitTime>();
        _camera = SceneServices.Get<DefaultCamera>();
        _character = SceneServices.Get<Character>();
        _goTo = GoTo;
        _acquire = Acquire;
        _check = Check;
    }

    public void Add(IAcquirable? acquirable)
    {
        if (acquirable?.Land?.Followable == null || _acquirable.Contains(acquirable)) return;
        _acquirable.Enqueue(acquirable);
        // One round at a time: an entry added while a round runs is shown in that round.
        if (!_running) Begin();
    }

    private void Begin()
    {
        _running = true;
        _character?.States?.Set(typeof(CharacterLevelUpState));
        SceneServices.Get<WindowsManager>()?.CloseAll();
        Wait(_waitBeforeBegin, _goTo);
    }

    /// <summary>
    /// The level ended: drop what is still to be shown, so no land of the finished map opens (and
    /// stores its state) after the level wipe, and give the hero its movement state back.
    /// </summary>
    public void Cancel()
    {
        _acquirable.Clear();
        _current = null;
        _wait?.Stop();
        if (!_running) return;
        _running = false;
        _character?.States?.Set(typeof(CharacterMovementState));
    }

    private void GoTo()
    {
        _current = _acquirable.Dequeue();
        if (_camera == null)
        {
            Acquire();
            return;
        }

        _camera.FollowLand(_current.Land?.Followable, _acquire);
    }

    private void Acquire()
    {
        // A camera flight that was under way when the round was cancelled arrives here late.
        if (!_running) return;
        _current?.Acquire();
        Wait(_waitAfterUnlock, _check);
    }

    private void Check()
    {
        if (_acquirable.Count > 0)
        {
            GoTo();
            return;
        }

        _current = null;
        _running = false;
        _camera?.FollowPlayerSmooth();
        _character?.States?.Set(typeof(CharacterMovementState));
    }

    private void Wait(float seconds, Action? then)
    {
        if (_wait != null) _wait.Begin(seconds, then);
        else then?.Invoke();
    }
}
