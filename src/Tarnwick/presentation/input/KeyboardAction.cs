using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>One binding of a key to an effect, for development builds.</summary>
public abstract class KeyboardAction
{
    public KeyCode Key;

    /// <summary>The key went down in this frame.</summary>
    public bool Should() => Engine.Current.Input.GetKeyDown(Key);

    public abstract void Execute();

    // The speed keys say where they left the pace: they are for development, and nothing else shows it.
    private protected static void TellSpeed()
    {
        var scale = TimeScaleOwner.RunningScale.ToString("0.0##", System.Globalization.CultureInfo.InvariantCulture);
        Engine.Current.Log.Info(TimeScaleOwner.Stopped ? $"Game speed {scale}x once time runs again." : $"Game speed {scale}x.");
    }
}

public sealed class KeyboardDecreaseTimeScaleAction : KeyboardAction
{
    public float Amount = 0.2f;

    public override void Execute()
    {
        TimeScaler.Decrease(Amount);
        TellSpeed();
    }
}

public sealed class KeyboardIncreaseTimeScaleAction : KeyboardAction
{
    public float Amount = 0.2f;

    public override void Execute()
    {
        TimeScaler.Increase(Amount);
        TellSpeed();
    }
}

public sealed class KeyboardEventAction : KeyboardAction
{
    /// <summary>The callbacks bound to this key, called in the order they were added.</summary>
    public readonly Listeners Event = new();

    public override void Execute() => Event.Raise();
}
