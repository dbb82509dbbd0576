using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// A trigger volume that notices the hero walking in and out and holds the hero's harvester
/// meanwhile. Everything else that passes through is ignored.
/// </summary>
public sealed class HarvesterDetector : Behaviour
{
    private const float NORMALIZE_EPSILON = 1e-5f;

    public IHarvester? Harvester { get; private set; }
    public Listeners<IHarvester> OnDetected { get; } = new();
    public Listeners OnLeft { get; } = new();

    /// <summary>The point <paramref name="distance"/> from the hero towards <paramref name="target"/>.</summary>
    public Vector3 GetClosestPosition(Transform target, float distance)
    {
        if (Harvester == null) return Transform.Position;
        var position = Harvester.Transform.Position;
        var difference = target.Position - position;
        if (difference.Length() <= NORMALIZE_EPSILON) return position;
        return position + Vector3.Normalize(difference) * distance;
    }

    public bool IsCloseEnough(float distance) =>
        Harvester != null && Vector3.Distance(Transform.Position, Harvester.Transform.Position) <= distance;

    public bool IsFarEnoughFrom(Transform target, float maxDistance) =>
        Harvester == null || Vector3.Distance(target.Position, Harvester.Transform.Position) >= maxDistance;

    protected override void OnTriggerEnter(Collider other)
    {
        var character = other?.SceneObject.GetComponent<Character>();
        if (character == null) return;
        Harvester = character.Harvester;
        if (Harvester != null) OnDetected.Raise(Harvester);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other?.SceneObject.GetComponent<Character>() == null) return;
        Harvester = null;
        OnLeft.Raise();
    }
}
