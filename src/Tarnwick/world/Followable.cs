using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Marks a point the camera can follow; its world position is the target.</summary>
public sealed class Followable : Behaviour
{
}
