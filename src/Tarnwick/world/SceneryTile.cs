using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// A scenery tile dropped by the map into a cell without a land: it shows one of its prepared
/// looks, picked from where it stands, so the border does not repeat itself.
/// </summary>
public sealed class SceneryTile : Behaviour
{
    internal SceneObject[] _variants = Array.Empty<SceneObject>();

    /// <summary>How many of the first variants are low enough to stand between the camera and the lands.</summary>
    internal int _low = 1;

    /// <summary>Tiles nearer the camera than this (world z) take only low looks; maps put their first row at z = 0.</summary>
    internal float _frontZ = -1f;

    protected override void Start()
    {
        if (_variants.Length == 0) return;
        var p = Transform.Position;
        var hash = Hash((int)MathF.Round(p.X), (int)MathF.Round(p.Z));
        var choices = p.Z < _frontZ ? Math.Clamp(_low, 1, _variants.Length) : _variants.Length;
        var pick = hash % (uint)choices;
        for (var i = 0; i < _variants.Length; i++) _variants[i]?.SetActive(i == pick);
    }

    internal static uint Hash(int x, int z)
    {
        unchecked
        {
            var h = (uint)(x * 73856093) ^ (uint)(z * 19349663);
            h ^= h >> 13;
            h *= 0x5bd1e995;
            return h ^ (h >> 15);
        }
    }
}
