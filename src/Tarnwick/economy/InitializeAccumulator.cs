namespace Tarnwick;

/// <summary>Fills a tower's stock sign once the tower is unlocked.</summary>
public sealed class InitializeAccumulator : UnlockCompanion
{
    internal Gun? _gun;

    protected override void Unlocked() => _gun?.InitUI();
}
