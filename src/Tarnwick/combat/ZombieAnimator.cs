using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The zombie's animation parameters, by the names its controller uses.</summary>
public sealed class ZombieAnimator : Behaviour
{
    public const string SPEED_NAME = "Speed";
    public const string ATTACK_NAME = "attack";
    public const string HEALTH_NAME = "hp";
    public const string DIE_NAME = "Die";

    internal Animator? _animator = null;

    /// <summary>1 while walking, 0 while standing.</summary>
    public void SetSpeed(float speed) => _animator?.SetFloat(SPEED_NAME, speed);

    public void Attack(bool attack) => _animator?.SetBool(ATTACK_NAME, attack);

    /// <summary>Writes the health; at 0 or less the death clip is triggered too.</summary>
    public void SetHp(int health)
    {
        if (_animator == null) return;
        _animator.SetInteger(HEALTH_NAME, health);
        if (health <= 0) _animator.SetTrigger(DIE_NAME);
    }
}
