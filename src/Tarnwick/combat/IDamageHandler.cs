namespace Tarnwick;

/// <summary>A receiver of blows with the same shape as <see cref="IDamageable"/>; kept for content that names it.</summary>
public interface IDamageHandler
{
    void Damage();
}
