/*
 * Builds the hero's parts in Initialization, then drives them: Start begins the state machine,
 * Update ticks it, and FixedUpdate ticks the harvester and the movement. Events join the parts, so
 * a weapon increase feeds experience, and experience in turn triggers the sound and the particle.
 * Those two effects are subscribed only while the component is enabled, whereas the save-deletion
 * listener stays until destruction.
 */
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

    /// <summary>
    /// Order matters here: the weapon's listener needs Experience, the harvester needs the weapon,
    /// and the hit volume and the states need the objects made before them.
    /// </summary>
    protected override void Initialization()
    {
        _save = SceneServices.Get<SaveManager>();
        _UI = SceneServices.Get<UI_ExperienceTarget>();

        Movement = new Movement(Transform, _rigidbody, _animator, _requiredJoystickMoveDistance, _speed);
        Experience = new Experience(Transform, _levelRequirements, _increaseRequired);
        Weapon = new Weapon(SceneObject, _damage, _rate, _gold, SaveKeys.CHARACTER_WEAPON, "weapon-shop-text") { TitleKey = "weapon-shop-text" };
        Weapon.OnIncreased.Add(Experience.Increase);

        var harvester = new Harvester(_animator, Weapon, Transform, _rigidbody, _distance, _radius, true);
        Harvester = harvester;
        // The hit volume gets the same harvester that drives the attack animation, so a blow is
        // dealt in the name of the hero's own weapon.
        _hit?.Initialize(harvester);

        _levelUp?.Initialize(Experience);

        var moving = new CharacterMovementState(Movement, _animator);
        var celebrating = new CharacterLevelUpState(_animator);
        States = new StateMachine(new IState[] { moving, celebrating }, moving);

        _save?.OnDeleted.Add(RestartStats);
    }

    /// <summary>Puts the hero on the level's starting land.</summary>
    public void Restart() => Movement?.Restart();

    protected override void OnEnable()
    {
        // Experience is null until Initialization has run, and until then there is nothing to
        // subscribe to.
        if (Experience == null) return;
        Experience.OnLevelUpdated.Add(PlaySound);
        Experience.OnGained.Add(PlayParticle);
    }

    protected override void OnDisable()
    {
        if (Experience == null) return;
        Experience.OnLevelUpdated.Remove(PlaySound);
        Experience.OnGained.Remove(PlayParticle);
    }

    protected override void Start() => States?.Begin();

    protected override void Update() => States?.Tick();

    protected override void FixedUpdate()
    {
        // The harvester goes first, so it looks for targets from the hero's position and facing
        // before this step's movement tick.
        Harvester?.FixedTick();
        Movement?.FixedTick();
    }

    protected override void OnDestroy()
    {
        // Without this, a later save deletion would still call into the destroyed hero.
        _save?.OnDeleted.Remove(RestartStats);
        Weapon?.Dispose();
    }

    /// <summary>
    /// Runs when the save is deleted: both counters load again, so they don't keep values from
    /// before the deletion.
    /// </summary>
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
        // The source may be gone by the time its experience arrives; with a null or destroyed
        // source the particle starts at the hero instead.
        var start = from != null && !from.SceneObject.IsDestroyed ? from.Position : Transform.Position;
        particle.Play(start, target.Transform, PARTICLE_DELAY, PARTICLE_SPEED);
    }
}
