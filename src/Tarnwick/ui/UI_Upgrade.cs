namespace Tarnwick;

/// <summary>One entry of the shop window, taken from its pool for an upgrade while the window is open.</summary>
public abstract class UI_Upgrade : Poolable
{
    public abstract void Initialize(Upgrade upgrade);
}
