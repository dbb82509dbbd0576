using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Box probes of the world map, into buffers that grow when a probe fills them.</summary>
internal static class Overlap
{
    private const int MaxBuffer = 4096;

    /// <summary>Colliders of every layer, triggers included, overlapping an axis-aligned box.</summary>
    public static int Box(Vector3 center, Vector3 halfExtents, ref Collider[] buffer)
    {
        var physics = Engine.Current.Physics;
        while (true)
        {
            var count = physics.OverlapBox(center, halfExtents, Quaternion.Identity, buffer);
            // A full buffer may have dropped hits; probes run at level build only, so growing is cheap.
            if (count < buffer.Length || buffer.Length >= MaxBuffer) return Math.Min(count, buffer.Length);
            Array.Resize(ref buffer, buffer.Length * 2);
        }
    }

    /// <summary>The land of the first collider (in query order) whose object carries one, or null.</summary>
    public static ILand? FirstLand(Collider[] buffer, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var collider = buffer[i];
            if (collider == null || !collider.IsAlive) continue;
            var land = collider.SceneObject.GetComponent<ILand>();
            if (land != null) return land;
        }

        return null;
    }
}

/// <summary>
/// A probe's hit buffer, grown when a probe fills it and reused after. Each engine keeps its own
/// (in an engine local), so probes of two engines never write into one buffer.
/// </summary>
internal sealed class ProbeHits
{
    private Collider[] _hits;

    public ProbeHits(int capacity) => _hits = new Collider[capacity];

    /// <summary>The hits of the last probe (only the count it returned are meaningful).</summary>
    public Collider[] Hits => _hits;

    /// <summary>Colliders of every layer, triggers included, overlapping an axis-aligned box; returns their count.</summary>
    public int Box(Vector3 center, Vector3 halfExtents) => Overlap.Box(center, halfExtents, ref _hits);

    /// <summary>Lets go of the colliders of the last probe.</summary>
    public void Clear() => Array.Clear(_hits);
}
