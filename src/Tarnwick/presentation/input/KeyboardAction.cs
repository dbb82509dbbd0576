using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>One binding of a key to an effect, for development builds.</summary>
public abstract class KeyboardAction
{
    public KeyCode Key;

    /// <summary>The key went down in this frame.</summary>
    public bool Should() => Engine.Current.Input.GetKeyDown(Key);

    public abstract void Execute();
}

public sealed class KeyboardDecreaseTimeScaleAction : KeyboardAction
{
    public float Amount = 0.2f;

    public override void Execute() => TimeScaler.Decrease(Amount);
}

public sealed class KeyboardIncreaseTimeScaleAction : KeyboardAction
{
    public float Amount = 0.2f;

    public override void Execute() => TimeScaler.Increase(Amount);
}

public sealed class KeyboardEventAction : KeyboardAction
{
    /// <summary>The callbacks bound to this key, called in the order they were added.</summary>
    public readonly Listeners Event = new();

    public override void Execute() => Event.Raise();
}
