using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>One pooled icon of a row of icons: lit or unlit.</summary>
public abstract class UI_Icon : Poolable
{
    public abstract void Activate();
    public abstract void Deactivate();
}

/// <summary>An icon with two faces: one object shown while lit, the other while unlit.</summary>
public sealed class UI_ObjectDisableEnableIcon : UI_Icon
{
    internal SceneObject? _activated;
    internal SceneObject? _deactivated;

    public bool Lit => _activated != null && _activated.ActiveSelf;

    public override void Activate() => Show(true);

    public override void Deactivate() => Show(false);

    private void Show(bool lit)
    {
        _activated?.SetActive(lit);
        _deactivated?.SetActive(!lit);
    }
}
