using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Switches on something a building does once the building is unlocked. Enabled after the building
/// already announced it (a companion under an object shown late, or re-enabled), it switches on at
/// once rather than wait for an announcement that will not come again.
/// </summary>
public abstract class UnlockCompanion : Behaviour
{
    internal Initializable? _initializable;

    private Action? _handler;
    private Initializable? _listened;

    protected override void OnEnable()
    {
        _handler ??= Unlocked;
        _listened = _initializable;
        if (_listened == null) return;
        _listened.OnUnlocked.Add(_handler);
        if (_listened.Unlocked) Unlocked();
    }

    protected override void OnDisable()
    {
        if (_listened != null && _handler != null) _listened.OnUnlocked.Remove(_handler);
        _listened = null;
    }

    /// <summary>The building is unlocked (now, or on load).</summary>
    protected abstract void Unlocked();
}
