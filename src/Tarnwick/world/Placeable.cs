using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Marks an object standing on a land; the land collects it and takes it under itself.</summary>
public sealed class Placeable : Behaviour
{
    /// <summary>Re-parents this object under <paramref name="parent"/>, keeping its world placement.</summary>
    public void Place(Transform? parent) => Transform.SetParent(parent, true);

    public void Place(SceneObject? parent) => Place(parent?.Transform);
}
