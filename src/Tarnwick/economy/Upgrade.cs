namespace Tarnwick;

/// <summary>Something the upgrade shop sells. The shop window asks <see cref="CanBuy"/> before it calls <see cref="Buy"/>.</summary>
public abstract class Upgrade
{
    /// <summary>Makes the purchase.</summary>
    public abstract void Buy();

    /// <summary>The purchase is affordable now.</summary>
    public abstract bool CanBuy();
}
