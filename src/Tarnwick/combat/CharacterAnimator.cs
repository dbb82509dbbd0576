/*
 * Passes each call on to one parameter of the wrapped Animator, addressed by the name constants,
 * which must match the controller's parameters exactly, case included. With no Animator set, the
 * calls do nothing.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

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
    /// <summary>
    /// A trigger stays set until a transition consumes it, so one left over could start the pose
    /// later.
    /// </summary>
    public void CancelLevelUpTrigger() => _animator?.ResetTrigger(LEVEL_UP_TRIGGER);
    public void SetMoving(bool value) => _animator?.SetBool(MOVING_NAME, value);
    public void SetMultiplier(float attackSpeedMultiplier) => _animator?.SetFloat(ATTACK_SPEED_MULTIPLIER_NAME, attackSpeedMultiplier);
}
