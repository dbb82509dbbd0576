using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The hero: the one figure the player steers. Owns the movement, the weapon, the experience
/// counter and the harvester, and switches between running about and the celebration pose.
/// </summary>
public sealed class Character : SceneService
{
    private const float PARTICLE_DELAY = 1.3f;
    private const float PARTICLE_SPEED = 30f;

    internal Rigidbody? _rigidbody = null;
    internal HarvestHit? _hit = null;
    internal CharacterAnimator? _animator = null;
    internal UI_LevelUp? _levelUp = null;
    internal ResourceType? _gold = null;
    internal Audio? _audio = null;
    internal Particle? _particle = null;
    internal float _requiredJoystickMoveDistance = 5f;
    internal float _speed = 4f;
    internal int[] _levelRequirements = Array.Empty<int>();
    internal int _increaseRequired = 15;
    internal UpgradeSettings? _damage = null;
    internal UpgradeSettings? _rate = null;
    internal float _distance = 0f;
    internal float _radius = 0f;

    private SaveManager? _save;
    private UI_ExperienceTarget? _UI;

    public Movement? Movement { get; private set; }
    public Experience? Experience { get; private set; }
    public Weapon? Weapon { get; private set; }
    public IHarvester? Harvester { get; private set; }
    public IStateMachine? States { get; private set; }

    protected override void Initialization()
    {
        _save = SceneServices.Get<SaveManager>();
        _UI = SceneServices.Get<UI_ExperienceTarget>();

        Movement = new Movement(Transform, _rigidbody, _animator, _requiredJoystickMoveDistance, _speed);
        Experience = new Experience(Transform, _levelRequirements, _increaseRequired);
        Weapon = new Weapon(SceneObject, _damage, _rate, _gold, SaveKeys.CHARACTER_WEAPON, Texts.Get("weapon-shop-text"));
        Weapon.OnIncreased.Add(Experience.Increase);

        var harvester = new Harvester(_animator, Weapon, Transform, _rigidbody, _distance, _radius, true);
        Harvester = harvester;
        _hit?.Initialize(harvester);

        _levelUp?.Initialize(Experience);

        var moving = new CharacterMovementState(Movement, _animator);
        var celebrating = new CharacterLevelUpState(_animator);
        States = new StateMachine(new IState[] { moving, celebrating }, moving);

        _save?.OnDeleted.Add(RestartStats);
    }

    /// <summary>Puts the hero on the level's starting land.</summary>
    public void Restart() => Movement?.Restart();

    protected internal override void OnEnable()
    {
        if (Experience == null) return;
        Experience.OnLevelUpdated.Add(PlaySound);
        Experience.OnGained.Add(PlayParticle);
    }

    protected internal override void OnDisable()
    {
        if (Experience == null) return;
        Experience.OnLevelUpdated.Remove(PlaySound);
        Experience.OnGained.Remove(PlayParticle);
    }

    protected internal override void Start() => States?.Begin();

    protected internal override void Update() => States?.Tick();

    protected internal override void FixedUpdate()
    {
        Harvester?.FixedTick();
        Movement?.FixedTick();
    }

    protected internal override void OnDestroy()
    {
        _save?.OnDeleted.Remove(RestartStats);
        Weapon?.Dispose();
    }

    private void RestartStats()
    {
        Experience?.Load();
        Weapon?.Load();
    }

    private void PlaySound(int level) => _audio?.Get<Audio>(true)?.Play();

    private void PlayParticle(Transform? from)
    {
        if (_particle == null) return;
        var target = _UI?.Target;
        if (target == null) return;
        var particle = _particle.Get<Particle>(true);
        if (particle == null) return;
        var start = from != null && !from.SceneObject.IsDestroyed ? from.Position : Transform.Position;
        particle.Play(start, target.Transform, PARTICLE_DELAY, PARTICLE_SPEED);
    }

    // Localisation is not wired in yet; the one text the hero needs is kept here until it is.
    private static class Texts
    {
        public static string Get(string key) => key == "weapon-shop-text" ? "Weapon" : key;
    }
}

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
        _builder = Builder();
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
        var input = Engine.Current.Input;
        _horizontal = input.GetAxisRaw(InputState.HorizontalAxis);
        _vertical = input.GetAxisRaw(InputState.VerticalAxis);
        if (!_allow) return;

        var pointer = Device.Pointer;
        if (pointer.Tapped)
        {
            _should = !Engine.Current.Ui.IsPointerOverWidget();
            if (!_should) return;
            _starting = _current = pointer.Position;
            Joystick()?.Tapped(new Vector3(_current.X, _current.Y, 0f));
        }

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
        if (!_allow || !_should) return;

        var keys = Normalized(new Vector3(_horizontal, 0f, _vertical));
        if (keys * _speed != Vector3.Zero) Run(keys);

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
        // The level cycle may have been set up after the hero; look again if it was missing.
        _builder ??= Builder();
        var map = _builder?.Map;
        if (map == null)
        {
            Debugger.Logger<WarningLogger>().Log("No Map To Place The Character On. Must Fix.", _transform.SceneObject);
            return;
        }

        _transform.Position = map.GetStartingPosition();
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

/// <summary>The hero's animation parameters, by the names its controller uses.</summary>
public sealed class CharacterAnimator : Behaviour
{
    public const string SPEED_NAME = "Speed";
    public const string ATTACK_NAME = "attack";
    public const string LEVEL_UP_TRIGGER = "victory";
    public const string MOVING_NAME = "moving";
    public const string ATTACK_SPEED_MULTIPLIER_NAME = "Attack_Speed_Multiplier";

    internal Animator? _animator = null;

    public void SetSpeed(float speed) => _animator?.SetFloat(SPEED_NAME, speed);
    public void Attack(bool attack) => _animator?.SetBool(ATTACK_NAME, attack);
    public void SetLevelUp() => _animator?.SetTrigger(LEVEL_UP_TRIGGER);
    public void CancelLevelUpTrigger() => _animator?.ResetTrigger(LEVEL_UP_TRIGGER);
    public void SetMoving(bool value) => _animator?.SetBool(MOVING_NAME, value);
    public void SetMultiplier(float attackSpeedMultiplier) => _animator?.SetFloat(ATTACK_SPEED_MULTIPLIER_NAME, attackSpeedMultiplier);
}

/// <summary>The normal state: the pointer and keyboard steer the hero.</summary>
public sealed class CharacterMovementState : StateBase
{
    private readonly Movement? _movement;
    private readonly CharacterAnimator? _animator;

    public CharacterMovementState(Movement? movement, CharacterAnimator? animator)
    {
        _movement = movement;
        _animator = animator;
    }

    public override void Begin(bool starting) => _animator?.SetMoving(true);

    public override void Tick() => _movement?.Tick();

    public override void End()
    {
        _animator?.SetMoving(false);
        _movement?.RestartAndRelease();
    }
}

/// <summary>The celebration pose, held while bought lands are presented.</summary>
public sealed class CharacterLevelUpState : StateBase
{
    private readonly CharacterAnimator? _animator;

    public CharacterLevelUpState(CharacterAnimator? animator) => _animator = animator;

    public override void Begin(bool starting) => _animator?.SetLevelUp();

    public override void End() => _animator?.CancelLevelUpTrigger();
}
