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

/// <summary>A list of key bindings kept on a scene object.</summary>
public abstract class KeyboardActions : Behaviour
{
    public abstract KeyboardAction[] Get();
}

public sealed class KeyboardDecreaseTimeScaleActions : KeyboardActions
{
    internal KeyboardDecreaseTimeScaleAction[] _actions = Array.Empty<KeyboardDecreaseTimeScaleAction>();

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

/// <summary>Runs every binding whose key went down this frame. Keeps the array it was given, not a copy.</summary>
public sealed class KeyboardActionProcessor
{
    private readonly KeyboardAction[] _actions;

    public KeyboardActionProcessor(KeyboardAction[]? actions) => _actions = actions ?? Array.Empty<KeyboardAction>();

    public void Process()
    {
        var actions = _actions;
        for (var i = 0; i < actions.Length; i++)
        {
            var action = actions[i];
            if (action != null && action.Should()) action.Execute();
        }
    }
}

/// <summary>Owns the processor over one list of bindings; something calls <see cref="Tick"/> each frame.</summary>
public class KeyboardDirector : Behaviour
{
    internal KeyboardActions? _actions = null;
    protected KeyboardActionProcessor? _processor;

    protected internal override void Awake()
    {
        if (_actions == null)
            Debugger.Logger<WarningLogger>().Log("KeyboardDirector Has No Actions. Must Fix.", SceneObject);
        _processor = new KeyboardActionProcessor(_actions?.Get());
    }

    public void Tick() => _processor?.Process();
}
