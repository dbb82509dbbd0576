using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The lands around one land, found once by probing the eight cells about it.</summary>
public sealed class LandNeighbours
{
    private static readonly Vector3 s_probeHalfExtents = new(1f, 1f, 1f);
    private static readonly EngineLocal<ProbeHits> s_hits = new(static _ => new ProbeHits(32));

    private readonly List<ILand> _neighbours = new();
    private readonly Transform? _transform;
    private readonly Vector3[] _positions = new Vector3[8];

    /// <summary>Neighbours of nothing: no land around, never available.</summary>
    public static LandNeighbours Empty { get; } = new();

    private LandNeighbours()
    {
    }

    /// <summary>Probes at once around <paramref name="transform"/>'s world position.</summary>
    public LandNeighbours(Transform transform)
    {
        _transform = transform;
        const float s = Land.SIZE;
        var p = transform.Position;
        _positions[0] = p + new Vector3(0, 0, s);
        _positions[1] = p + new Vector3(0, 0, -s);
        _positions[2] = p + new Vector3(s, 0, 0);
        _positions[3] = p + new Vector3(-s, 0, 0);
        _positions[4] = p + new Vector3(-s, 0, s);
        _positions[5] = p + new Vector3(s, 0, s);
        _positions[6] = p + new Vector3(-s, 0, -s);
        _positions[7] = p + new Vector3(s, 0, -s);
        var hits = s_hits.Current;
        for (var i = 0; i < _positions.Length; i++)
        {
            var count = hits.Box(_positions[i], s_probeHalfExtents);
            var land = Overlap.FirstLand(hits.Hits, count);
            if (land != null) _neighbours.Add(land);
        }

        hits.Clear();
    }

    /// <summary>The lands found, in probe order.</summary>
    public IReadOnlyList<ILand> Lands => _neighbours;

    /// <summary>At least one neighbour is open.</summary>
    public bool Available()
    {
        for (var i = 0; i < _neighbours.Count; i++)
        {
            if (_neighbours[i].Available) return true;
        }

        return false;
    }

    /// <summary>An open neighbour's position raised by <paramref name="positionY"/>, or this land's own at that height.</summary>
    public Vector3 GetRandomPosition(float positionY)
    {
        if (!Available())
        {
            var own = _transform?.Position ?? Vector3.Zero;
            return new Vector3(own.X, positionY, own.Z);
        }

        while (true)
        {
            var land = _neighbours.Random();
            if (land != null && land.Available) return land.GetPositionWithOffsetY(positionY);
        }
    }
}
