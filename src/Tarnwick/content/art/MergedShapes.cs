using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The boxes of an animated figure, baked per pivot: every plain lit box on a pivot becomes one
/// mesh with its colour in the corners, so a zombie draws as a handful of instances instead of one
/// per box, which is what a crowd of them costs on the software renderer. The baked mesh is drawn
/// with the tinted material (the skin): its boxes take the renderer's colour, so a per-renderer
/// colour override (the skin's flash on a hit) reaches them alone, while the other boxes' corners
/// say they keep their own. Unlit, translucent and textured boxes get a baked mesh of their own on
/// each pivot and keep their material. The meshes are shared by every copy built for the same
/// owner, so a crowd still batches into a few draws.
/// </summary>
public sealed class MergedShapes
{
    // Per owner, so the meshes of an owner nobody holds any more go with it.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, Dictionary<(string Pivot, Material? Material), Mesh>> s_baked = new();

    private readonly object _owner;
    private readonly Material? _tinted;
    private readonly List<Group> _groups = new();

    /// <param name="owner">What makes the geometry the same from one copy to the next (a kind's look).</param>
    /// <param name="tinted">
    /// The lit material the baked meshes are drawn with, whose boxes follow the renderer's colour;
    /// without one, a white material draws them and every box keeps its colour.
    /// </param>
    public MergedShapes(object owner, Material? tinted = null)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (tinted != null && KeepsOwnMaterial(tinted)) throw new ArgumentException($"'{tinted.Name}' is not a plain lit material.", nameof(tinted));
        _owner = owner;
        _tinted = tinted;
    }

    /// <summary>The white lit material baked meshes are drawn with when no tinted one is given.</summary>
    public static Material Baked => Palette.Get("Figure_Baked", "#ffffff");

    /// <summary>A box (or any mesh) placed on <paramref name="pivot"/> as a child with this local placement would be.</summary>
    public void Add(Transform pivot, Mesh mesh, Material material, Vector3 position, Vector3 scale, Vector3 euler = default)
    {
        ArgumentNullException.ThrowIfNull(pivot);
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        var placement = Matrix4x4.CreateScale(scale)
            * Matrix4x4.CreateFromQuaternion(euler == Vector3.Zero ? Quaternion.Identity : MathUtil.FromEuler(euler))
            * Matrix4x4.CreateTranslation(position);
        var own = KeepsOwnMaterial(material) ? material : null;
        var part = own != null || ReferenceEquals(material, _tinted)
            ? new MeshMerge.Part(mesh, placement, Color.White)
            : new MeshMerge.Part(mesh, placement, material.Color, Tinted: false);
        foreach (var g in _groups)
        {
            if (g.Pivot != pivot || !ReferenceEquals(g.Material, own)) continue;
            g.Parts.Add(part);
            return;
        }

        _groups.Add(new Group(pivot, own, new List<MeshMerge.Part> { part }));
    }

    /// <summary>Puts one renderer per baked mesh on a child of its pivot; returns the renderers.</summary>
    public List<MeshRenderer> Bake()
    {
        var renderers = new List<MeshRenderer>(_groups.Count);
        foreach (var (pivot, own, parts) in _groups)
        {
            var material = own ?? _tinted ?? Baked;
            var name = pivot.SceneObject.Name + " " + material.Name;
            var renderer = new SceneObject(name, pivot).AddComponent<MeshRenderer>();
            renderer.Mesh = MeshFor(pivot.SceneObject.Name, own, name, parts);
            renderer.SharedMaterial = material;
            renderers.Add(renderer);
        }

        _groups.Clear();
        return renderers;
    }

    private static bool KeepsOwnMaterial(Material m) => m.Unlit || m.Transparent || m.MainTexture != null;

    private Mesh MeshFor(string pivot, Material? own, string name, List<MeshMerge.Part> parts)
    {
        var baked = s_baked.GetValue(_owner, static _ => new Dictionary<(string, Material?), Mesh>());
        lock (baked)
        {
            if (baked.TryGetValue((pivot, own), out var known)) return known;
            // A translucent material shows what its boxes enclose; every other one hides it.
            var merged = MeshMerge.Combine(name, parts, keepEnclosed: own?.Transparent == true);
            // A material of its own gives the whole colour: its corners need none.
            var mesh = own == null ? merged : new Mesh(name, PrimitiveKind.Custom, merged.Vertices, merged.Normals, merged.Triangles);
            baked[(pivot, own)] = mesh;
            return mesh;
        }
    }

    private readonly record struct Group(Transform Pivot, Material? Material, List<MeshMerge.Part> Parts);
}
