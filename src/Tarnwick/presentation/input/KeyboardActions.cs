/*
 * Lets a KeyboardDirector take its bindings from a component: each subclass stores one concrete
 * kind of KeyboardAction, and Get hands out that very array, not a copy.
 */
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>A list of key bindings kept on a scene object.</summary>
public abstract class KeyboardActions : Behaviour
{
    public abstract KeyboardAction[] Get();
}

public sealed class KeyboardDecreaseTimeScaleActions : KeyboardActions
{
    internal KeyboardDecreaseTimeScaleAction[] _actions = Array.Empty<KeyboardDecreaseTimeScaleAction>();

    /// <summary>
    /// Array covariance allows this return, but storing another kind of action in the result throws
    /// ArrayTypeMismatchException.
    /// </summary>
    public override KeyboardAction[] Get() => _actions;
}

public sealed class KeyboardIncreaseTimeScaleActions : KeyboardActions
{
    internal KeyboardIncreaseTimeScaleAction[] _actions = Array.Empty<KeyboardIncreaseTimeScaleAction>();

    public override KeyboardAction[] Get() => _actions;
}

public sealed class KeyboardEventActions : KeyboardActions
{
    internal KeyboardEventAction[] _actions = Array.Empty<KeyboardEventAction>();

    public override KeyboardAction[] Get() => _actions;
}
