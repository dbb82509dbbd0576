/*
 * Gives callers one on/off switch over scene objects, whether the implementation holds a single
 * object or an array. Both forms set the active flag directly and remember no earlier state, so
 * repeating a call is harmless.
 */
using System.Collections;
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Switches scene objects on and off.</summary>
public abstract class Activator : Behaviour
{
    public abstract void Activate();
    public abstract void Deactivate();
}

public sealed class MultipleObjectActivator : Activator
{
    internal SceneObject[] _objects = Array.Empty<SceneObject>();

    public override void Activate()
    {
        // Empty slots are skipped, so a gap in the array does not keep later objects from
        // switching.
        for (var i = 0; i < _objects.Length; i++) _objects[i]?.SetActive(true);
    }

    public override void Deactivate()
    {
        for (var i = 0; i < _objects.Length; i++) _objects[i]?.SetActive(false);
    }
}

public sealed class SingleObjectActivator : Activator
{
    internal SceneObject? _object;

    public override void Activate() => _object?.SetActive(true);

    public override void Deactivate() => _object?.SetActive(false);
}
