using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The celebration pose, held while bought lands are presented.</summary>
public sealed class CharacterLevelUpState : StateBase
{
    private readonly CharacterAnimator? _animator;

    public CharacterLevelUpState(CharacterAnimator? animator) => _animator = animator;

    public override void Begin(bool starting) => _animator?.SetLevelUp();

    public override void End() => _animator?.CancelLevelUpTrigger();
}
