using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Rides above and behind its target at a fixed offset, without turning: on the hero normally,
/// gliding to a land while the unlock queue presents it, and gliding back afterwards. A shake
/// (<see cref="ShakePlayer"/> on the same object) is laid over the place it chose, each frame anew.
/// While a window is open over the lower part of the screen, it eases down along its own up axis
/// (no nearer, no farther), so the hero and what is around it show in the free part above the window.
/// </summary>
public sealed class DefaultCamera : SceneService
{
    private const float ArrivalDistance = 0.05f;

    internal Camera? _camera;
    internal Followable? _followable;
    internal Vector3 _direction = new(0f, 0f, -1f);
    internal float _vertical = 10f;
    internal float _forward = 8f;
    internal float _unlockVertical = 12f;
    internal float _unlockForward = 10f;
    internal float _smoothFollow = 1f;
    internal float _playerSmoothFollow = 3f;
    internal ShakePlayer? _shake;
    /// <summary>How far down its up axis the camera stands while a window is open, and how fast it gets there (units a second).</summary>
    internal float _windowLift = 9f;
    internal float _liftSpeed = 25f;

    private Followable? _current;
    private CameraState _state;
    private Action? _onCompleted;
    // The shake shown last frame: where the camera stood without it, and where it was put (locally).
    private bool _shaken;
    private Vector3 _rest;
    private Vector3 _shown;
    private float _lift;
    private WindowsManager? _windows;
    private bool _windowsSought;

    /// <summary>How far down the camera stands now for an open window (0 with none).</summary>
    public float Lift => _lift;

    /// <summary>The camera component, for screen and world conversions.</summary>
    public Camera? Camera => _camera;

    public CameraState State => _state;

    /// <summary>The target followed now.</summary>
    public Followable? Current => _current;

    protected override void Initialization()
    {
        _camera ??= GetComponent<Camera>();
        _shake ??= GetComponent<ShakePlayer>();
        _current = _followable;
        _state = CameraState.InstaFollowPlayer;
        if (_followable == null) Debugger.Logger<WarningLogger>().Log("Followable Is Not Assign In Default Camera. Must Fix.", this);
    }

    protected override void Start() => PlaceInstantly();

    protected override void LateUpdate()
    {
        Unshake();
        if (_current == null || !_current.IsAlive) _current = _followable;
        var lift = WindowOpen() ? _windowLift : 0f;
        _lift = MathUtil.MoveTowards(_lift, lift, _liftSpeed * Engine.Current.Time.UnscaledDeltaTime);
        switch (_state)
        {
            case CameraState.InstaFollowPlayer:
                PlaceInstantly();
                break;
            case CameraState.SmoothFollowPlayer:
                GlideToPlayer();
                break;
            case CameraState.SmoothFollowLand:
                GlideToLand();
                break;
        }

        Shake();
    }

    // Back to where the follow put it, unless something else has moved the camera since.
    private void Unshake()
    {
        if (!_shaken) return;
        _shaken = false;
        var moved = Moved;
        if (moved.LocalPosition == _shown) moved.Position = _rest;
    }

    private void Shake()
    {
        if (_shake == null || !_shake.Shaking) return;
        var moved = Moved;
        _rest = moved.Position;
        moved.Position = _rest + _shake.Offset(moved.Right, moved.Up);
        _shown = moved.LocalPosition;
        _shaken = true;
    }

    public void FollowLand(Followable? land, Action? onCompleted)
    {
        _onCompleted = onCompleted;
        _current = land;
        _state = CameraState.SmoothFollowLand;
    }

    public void FollowPlayerSmooth()
    {
        _current = _followable;
        _state = CameraState.SmoothFollowPlayer;
    }

    public void FollowPlayerInsta()
    {
        _current = _followable;
        _state = CameraState.InstaFollowPlayer;
    }

    private bool WindowOpen()
    {
        // Looked up once: a scene without windows (a test rig) would otherwise be searched every frame.
        if (!_windowsSought)
        {
            _windowsSought = true;
            _windows = SceneServices.Get<WindowsManager>();
        }

        if (_windows == null) return false;
        var list = _windows.Windows;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].IsOpen) return true;
        }

        return false;
    }

    private Transform Moved => _camera != null ? _camera.Transform : Transform;

    private bool TryOffsetPoint(float forward, float vertical, out Vector3 point)
    {
        if (_current == null || !_current.IsAlive)
        {
            point = default;
            return false;
        }

        // The lift is for the hero: a land presented while a window is open is framed as usual.
        var lift = ReferenceEquals(_current, _followable) ? _lift : 0f;
        point = _current.Transform.Position + _direction * (forward + lift) + new Vector3(0f, vertical, 0f);
        return true;
    }

    private void PlaceInstantly()
    {
        if (TryOffsetPoint(_forward, _vertical, out var goal)) Moved.Position = goal;
    }

    private void GlideToPlayer()
    {
        if (!TryOffsetPoint(_forward, _vertical, out var goal)) return;
        if (!Glide(goal, _playerSmoothFollow)) return;
        _current = _followable;
        _state = CameraState.InstaFollowPlayer;
    }

    private void GlideToLand()
    {
        if (!TryOffsetPoint(_unlockForward, _unlockVertical, out var goal)) return;
        if (!Glide(goal, _smoothFollow)) return;
        // The callback is cleared before it runs, so it fires once although the state stays on the
        // land, and a FollowLand made inside it keeps its own new callback.
        var done = _onCompleted;
        _onCompleted = null;
        done?.Invoke();
    }

    // Moves straight towards the goal at a constant speed; true once within the arrival distance.
    private bool Glide(Vector3 goal, float speed)
    {
        var moved = Moved;
        // A negative speed counts as zero; at speed 3 a frame of 0.02 s moves at most 0.06 units.
        var step = MathF.Max(0f, speed) * Engine.Current.Time.DeltaTime;
        var position = MathUtil.MoveTowards(moved.Position, goal, step);
        moved.Position = position;
        return Vector3.Distance(position, goal) <= ArrivalDistance;
    }

    /// <summary>
    /// A critically damped step from <paramref name="current"/> towards <paramref name="target"/>,
    /// axis by axis on Euler angles, each turning the short way round.
    /// </summary>
    public static Quaternion SmoothDampQuaternion(Quaternion current, Quaternion target, ref Vector3 velocity, float smoothTime)
    {
        var c = MathUtil.ToEuler(current);
        var t = MathUtil.ToEuler(target);
        // With no engine running the time step is zero, and SmoothDamp then returns each angle
        // unchanged.
        var dt = Engine.CurrentOrNull?.Time.DeltaTime ?? 0f;
        // Each target is rewritten as current plus the short turn, so it may lie outside 0 to 360.
        var x = SmoothDamp(c.X, c.X + ShortestDelta(c.X, t.X), ref velocity.X, smoothTime, dt);
        var y = SmoothDamp(c.Y, c.Y + ShortestDelta(c.Y, t.Y), ref velocity.Y, smoothTime, dt);
        var z = SmoothDamp(c.Z, c.Z + ShortestDelta(c.Z, t.Z), ref velocity.Z, smoothTime, dt);
        return MathUtil.FromEuler(x, y, z);
    }

    private static float ShortestDelta(float from, float to)
    {
        // The remainder keeps its sign, so negatives are lifted by 360 first: 350 to 10 gives
        // -340, then 20; 10 to 350 gives 340, then -20.
        var d = (to - from) % 360f;
        if (d < 0f) d += 360f;
        return d > 180f ? d - 360f : d;
    }

    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        if (dt <= 0f) return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        // Approximates e^-x with a polynomial: smoothTime 0.5 and dt 0.1 give omega 4, x 0.4 and
        // exp about 0.670.
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // Never overshoot the target.
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = 0f;
        }

        return output;
    }
}
