using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Batters the damageable thing ahead once a second until nothing is ahead any more.</summary>
public sealed class ZombieAttackState : StateBase
{
    public const float RATE = 1.0f;

    private readonly Checker<IDamageable> _checker;
    private readonly ZombieAnimator? _animator;
    private float _timer;

    public ZombieAttackState(ZombieAnimator? animator, Checker<IDamageable> checker)
    {
        _animator = animator;
        _checker = checker;
    }

    public override void Begin(bool starting)
    {
        // Starting from zero makes the first blow land a full RATE after entry, not on contact.
        _timer = 0f;
        _animator?.Attack(true);
    }

    public override void Tick()
    {
        // The fence ahead stays until it changes; the checker casts again only then.
        if (!_checker.Recheck())
        {
            Next<ZombieWalkState>();
            return;
        }

        _timer += Engine.Current.Time.DeltaTime;
        if (_timer < RATE) return;
        _checker.Component?.Damage();
        _timer = 0f;
    }

    public override void End() => _animator?.Attack(false);
}
