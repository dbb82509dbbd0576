using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Turns the pointer (a floating joystick) and the keyboard axes into the hero's velocity and
/// facing. The speed is all or nothing: the hero stands or runs at <c>_speed</c>.
/// </summary>
public sealed class Movement
{
    private const float NORMALIZE_EPSILON = 1e-5f;
    private const float MOVING_EPSILON = 1e-10f;

    private bool _allow = true;
    private bool _should;
    // The keys steer once the first press has been made, except while a press that began on a
    // control is held: closing a window with its X leaves them steering.
    private bool _keys;
    private readonly Rigidbody? _rigidbody;
    private readonly CharacterAnimator? _animator;
    private readonly Transform _transform;
    private LevelBuilderState? _builder;
    private Vector2 _starting;
    private Vector2 _current;
    private readonly float _required;
    private readonly float _speed;
    private float _horizontal;
    private float _vertical;
    private UI_Joystick? _joystick;
    private bool _joystickLookedUp;

    public Movement(Transform transform, Rigidbody? rigidbody, CharacterAnimator? animator, float required, float speed)
    {
        _transform = transform;
        _rigidbody = rigidbody;
        _animator = animator;
        _required = required;
        _speed = speed;
        // The level cycle is looked up at the first placement: asking for it here would set it
        // up early, on the hero's demand, when the hero is made before it.
    }

    /// <summary>Movement is permitted at all. Turning it off also lets go of the joystick.</summary>
    public bool Allow
    {
        get => _allow;
        set
        {
            _allow = value;
            if (!value) RestartAndRelease();
        }
    }

    public bool IsGonnaMove => _rigidbody != null && _rigidbody.Velocity.LengthSquared() >= MOVING_EPSILON;

    public void Tick()
    {
        ReadKeys();
        if (!_allow) return;
        // A gamepad player starts by pushing the stick, as a finger starts by pressing: from then
        // on the stick and the keys steer.
        if (!_keys && GamepadStick.Deflected) _keys = true;

        var pointer = Device.Pointer;
        if (pointer.Tapped)
        {
            _should = !Engine.Current.Ui.IsPointerOverWidget();
            _keys = _should;
            if (!_should) return;
            _starting = _current = pointer.Position;
            Joystick()?.Tapped(new Vector3(_current.X, _current.Y, 0f));
        }

        if (pointer.Released) _keys = true;
        if (!_should) return;

        if (pointer.Released)
        {
            _starting = _current = pointer.Position;
            Joystick()?.Released();
            return;
        }

        if (!pointer.Holding) return;
        _current = pointer.Position;
        Joystick()?.Holding(new Vector3(_current.X, _current.Y, 0f));
    }

    public void FixedTick()
    {
        if (_rigidbody != null) _rigidbody.Velocity = Vector3.Zero;
        _animator?.SetSpeed(0f);
        if (!_allow) return;

        // Read here too: while the hero celebrates nobody calls Tick, and a key let go during a
        // land presentation must not keep steering until the presentation ends.
        ReadKeys();
        var keys = Normalized(new Vector3(_horizontal, 0f, _vertical));
        if (_keys && keys * _speed != Vector3.Zero) Run(keys);
        if (!_should) return;

        var offset = _current - _starting;
        if (offset.Length() < _required) return;
        var n = offset.Length() <= NORMALIZE_EPSILON ? Vector2.Zero : Vector2.Normalize(offset);
        // With no offset at all (a zero threshold) there is no direction to run in.
        if (n == Vector2.Zero) return;
        Run(new Vector3(n.X, 0f, n.Y));
    }

    public void RestartAndRelease()
    {
        _starting = _current = Device.Pointer.Position;
        Joystick()?.Released();
    }

    public void Restart()
    {
        _builder ??= Builder();
        var map = _builder?.Map;
        if (map == null)
        {
            Debugger.Logger<WarningLogger>().Log("No Map To Place The Character On. Must Fix.", _transform.SceneObject);
            return;
        }

        _transform.Position = map.GetStartingPosition();
    }

    private void ReadKeys()
    {
        var input = Engine.Current.Input;
        _horizontal = input.GetAxisRaw(InputState.HorizontalAxis);
        _vertical = input.GetAxisRaw(InputState.VerticalAxis);
    }

    private void Run(Vector3 direction)
    {
        _transform.Rotation = MathUtil.LookRotation(direction, Vector3.UnitY);
        _animator?.SetSpeed(_speed);
        if (_rigidbody != null) _rigidbody.Velocity = direction * _speed;
    }

    private static Vector3 Normalized(Vector3 v) => v.Length() <= NORMALIZE_EPSILON ? Vector3.Zero : Vector3.Normalize(v);

    private static LevelBuilderState? Builder() => SceneServices.Get<InGameStateManager>()?.State<LevelBuilderState>();

    // Looked up once, at the first use in play: a missing joystick must not cost a search every frame.
    private UI_Joystick? Joystick()
    {
        if (_joystickLookedUp) return _joystick;
        _joystickLookedUp = true;
        _joystick = SceneServices.Get<UI_Joystick>();
        return _joystick;
    }
}
