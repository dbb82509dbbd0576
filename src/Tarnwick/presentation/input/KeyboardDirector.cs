using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Owns the processor over one list of bindings; something calls <see cref="Tick"/> each frame.</summary>
public class KeyboardDirector : Behaviour
{
    internal KeyboardActions? _actions = null;
    protected KeyboardActionProcessor? _processor;

    protected override void Awake()
    {
        if (_actions == null)
            Debugger.Logger<WarningLogger>().Log("KeyboardDirector Has No Actions. Must Fix.", SceneObject);
        _processor = new KeyboardActionProcessor(_actions?.Get());
    }

    public void Tick() => _processor?.Process();
}
