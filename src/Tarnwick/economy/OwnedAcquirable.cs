/*
 * Meets a price by watching a resource's balance without taking anything from it. The constructor
 * copies the balance and subscribes; later changes go through Check to Follow until StopListening
 * unsubscribes.
 */
using System.Numerics;

namespace Tarnwick;

/// <summary>A threshold on a balance that is never spent (the count of lands opened in the level).</summary>
public sealed class OwnedAcquirable : ThresholdAcquirable
{
    private readonly Action<IResource> _check;
    private bool _listening;

    public OwnedAcquirable(AcquireType type, ResourceType? resource, int required, ILand? land)
        : base(type, required, land)
    {
        _check = Check;
        Resource = SceneServices.Get<Resources>()?.Get(resource);
        if (Resource == null) return;
        Current = Resource.Balance;
        Resource.OnUpdated.Add(_check);
        _listening = true;
        // A balance of 3 against a Required of 3 is met here, without waiting for an update.
        if (Current >= Required) Complete();
    }

    public IResource? Resource { get; }

    private void Check(IResource resource) => Follow(resource.Balance);

    private protected override void StopListening()
    {
        if (!_listening) return;
        _listening = false;
        Resource?.OnUpdated.Remove(_check);
    }
}
