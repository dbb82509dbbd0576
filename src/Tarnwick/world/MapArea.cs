using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Makes the physics grid's cells over the map as it is built, so play does not make them later.</summary>
public sealed class MapArea : Behaviour
{
    internal Bounds _bounds;

    protected override void Awake() => Engine.Current.Physics.ReserveArea(_bounds);
}
