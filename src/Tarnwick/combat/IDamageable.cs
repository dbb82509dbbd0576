namespace Tarnwick;

/// <summary>Something a zombie batters when it bumps into it (a fence).</summary>
public interface IDamageable
{
    /// <summary>Takes one blow.</summary>
    void Damage();
}
