using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Shared materials, one per name, and small helpers the recipes use to put primitive shapes
/// together. Materials are shared by every renderer that uses them, as data assets are, and by
/// every engine of the process: a material is complete when it is handed out and nothing changes
/// it afterwards (per-renderer overrides carry what differs).
/// </summary>
public static class Palette
{
    /// <summary>The material the level themes retexture (through per-renderer overrides).</summary>
    public const string ENVIRONMENT = "Environment_01";

    private static readonly object s_lock = new();
    private static readonly Dictionary<string, Material> s_materials = new(StringComparer.Ordinal);

    /// <summary>The shared material of this name, made with the colour on first use.</summary>
    public static Material Get(string name, string hex, bool unlit = false, bool transparent = false) =>
        Get(name, Color.FromHex(hex), unlit, transparent);

    public static Material Get(string name, Color color, bool unlit = false, bool transparent = false, Texture? texture = null)
    {
        lock (s_lock)
        {
            if (s_materials.TryGetValue(name, out var known)) return known;
            var m = new Material(name, color) { Unlit = unlit, Transparent = transparent, MainTexture = texture };
            s_materials[name] = m;
            return m;
        }
    }

    /// <summary>White, textured with the first theme until a level gives its own.</summary>
    public static Material Environment
    {
        get
        {
            lock (s_lock)
            {
                if (s_materials.TryGetValue(ENVIRONMENT, out var known)) return known;
                var m = new Material(ENVIRONMENT, Color.White) { MainTexture = ThemeTextures.Get(ThemeTextures.MEADOW) };
                s_materials[ENVIRONMENT] = m;
                return m;
            }
        }
    }

    /// <summary>A child object drawing a primitive, placed in its parent's space.</summary>
    public static SceneObject Shape(Transform parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, Vector3 euler = default)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        if (euler != Vector3.Zero) obj.Transform.LocalEulerAngles = euler;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return obj;
    }

    /// <summary>An empty child used as a pivot.</summary>
    public static SceneObject Pivot(Transform parent, string name, Vector3 position, Vector3 euler = default)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = position;
        if (euler != Vector3.Zero) obj.Transform.LocalEulerAngles = euler;
        return obj;
    }
}
