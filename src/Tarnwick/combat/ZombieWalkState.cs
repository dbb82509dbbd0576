using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Walks straight ahead over unlocked land, broken by pauses when asked. Bumping into something
/// damageable starts the attack; ground that is not unlocked land sends the zombie back to its pool.
/// </summary>
public sealed class ZombieWalkState : StateBase
{
    private readonly Checker<IDamageable> _damageableChecker;
    private readonly Checker<LandUnlocked> _landChecker;
    private readonly Transform _transform;
    private readonly ZombieAnimator? _animator;
    private readonly Zombie _zombie;
    private readonly float _speed;
    private readonly bool _pause;
    private readonly Vector2 _every;
    private readonly Vector2 _duration;
    private bool _paused;

    // The pause cycle is timed here rather than on a timer component: it then costs nothing per
    // phase and stands still with the zombie while the level is not being played.
    private float _phaseLeft;

    public ZombieWalkState(Transform transform, float speed, ZombieAnimator? animator, Checker<IDamageable> damageableChecker,
        Checker<LandUnlocked> landChecker, Zombie zombie, bool pause, Vector2 every, Vector2 duration)
    {
        _transform = transform;
        _speed = speed;
        _animator = animator;
        _damageableChecker = damageableChecker;
        _landChecker = landChecker;
        _zombie = zombie;
        _pause = pause;
        _every = every;
        _duration = duration;
    }

    /// <summary>The walk is in a pause phase.</summary>
    public bool Paused => _paused;

    public override void Begin(bool starting)
    {
        _paused = false;
        _animator?.SetSpeed(1f);
        _zombie.Harvestable = true;
        if (_pause) WalkPhase();
    }

    public override void Tick()
    {
        if (_pause)
        {
            _phaseLeft -= Engine.Current.Time.DeltaTime;
            if (_phaseLeft <= 0f)
            {
                if (_paused) WalkPhase();
                else PausePhase();
            }
        }

        if (_paused) return;

        if (!_landChecker.Check() || _landChecker.Component is not { Unlocked: true })
        {
            _zombie.Return();
            return;
        }

        if (_damageableChecker.Check())
        {
            Next<ZombieAttackState>();
            return;
        }

        _transform.Position += _transform.Forward * (_speed * Engine.Current.Time.DeltaTime);
    }

    public override void End()
    {
        _paused = false;
        _animator?.SetSpeed(0f);
    }

    private void WalkPhase()
    {
        _animator?.SetSpeed(1f);
        _paused = false;
        _phaseLeft = Engine.Current.Random.Range(_every.X, _every.Y);
    }

    private void PausePhase()
    {
        _animator?.SetSpeed(0f);
        _paused = true;
        _phaseLeft = Engine.Current.Random.Range(_duration.X, _duration.Y);
    }
}
