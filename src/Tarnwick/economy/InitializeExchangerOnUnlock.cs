namespace Tarnwick;

/// <summary>Starts a building's exchanger when the building is unlocked.</summary>
public sealed class InitializeExchangerOnUnlock : UnlockCompanion
{
    internal Exchanger? _exchanger;

    protected override void Unlocked() => _exchanger?.Initialize();
}
