/*
 * Steers the hero through Movement on each Tick, with the moving animation switched on in Begin
 * and off in End.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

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
        // Makes the drag's start and current points equal, so Movement.FixedTick finds no offset
        // left to run on.
        _movement?.RestartAndRelease();
    }
}
