using System.Numerics;

namespace Tarnwick.Platform;

/// <summary>
/// Bakes many still mesh renderers into one mesh with vertex colours, so a prop made of a dozen
/// primitives costs one draw. Only plain surfaces merge: a renderer with a texture, a translucent
/// or unlit material keeps drawing on its own.
/// </summary>
public static class MeshMerge
{
    /// <summary>
    /// One piece to bake: its mesh, its placement in the merged mesh's space and its colour. A part
    /// that is not <paramref name="Tinted"/> keeps its colour whatever colour the drawing renderer
    /// has: its corners carry alpha 0, which the lit shaders read as "untouched by the renderer's
    /// colour" (alpha 1, every other mesh's, multiplies it in).
    /// </summary>
    public readonly record struct Part(Mesh Mesh, Matrix4x4 Placement, Color Color, bool Tinted = true);

    /// <summary>Whether a renderer can be baked into a vertex-coloured mesh without changing its look.</summary>
    public static bool CanMerge(MeshRenderer r) =>
        r.Mesh != null && r.SharedMaterial is { Unlit: false } && !r.IsTransparent && r.EffectiveTexture == null;

    /// <summary>
    /// The parts in one flat-shaded mesh: corners moved by their placement, normals turned with it
    /// (and put right under a mirroring placement) and coloured by the part's colour times any
    /// vertex colour the part's mesh has. Unless <paramref name="keepEnclosed"/>, a triangle that
    /// lies wholly inside another part's box (a shin's top inside its trouser leg, the back of a
    /// patch on a shirt) is left out: no view can show it through a solid box, and every copy of a
    /// figure would send it. Keep them for translucent parts, which show what they enclose.
    /// </summary>
    public static Mesh Combine(string name, IReadOnlyList<Part> parts, bool keepEnclosed = false)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var boxes = keepEnclosed ? null : BoxesOf(parts);
        var vertexCount = 0;
        var indexCount = 0;
        for (var i = 0; i < parts.Count; i++)
        {
            vertexCount += parts[i].Mesh.Vertices.Length;
            indexCount += parts[i].Mesh.Triangles.Length;
        }

        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var colors = new Color[vertexCount];
        var triangles = new int[indexCount];
        var v = 0;
        var t = 0;
        for (var i = 0; i < parts.Count; i++)
        {
            var (mesh, m, color, tinted) = parts[i];
            Matrix4x4.Invert(m, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            var mirrored = m.GetDeterminant() < 0f;
            var src = mesh.Vertices;
            for (var k = 0; k < src.Length; k++)
            {
                vertices[v + k] = Vector3.Transform(src[k], m);
                var n = Vector3.TransformNormal(mesh.Normals[k], normalMatrix);
                normals[v + k] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
                var c = mesh.Colors != null ? mesh.Colors[k] * color : color;
                colors[v + k] = tinted ? c : new Color(c.R, c.G, c.B, 0f);
            }

            var tris = mesh.Triangles;
            for (var k = 0; k + 2 < tris.Length; k += 3)
            {
                if (boxes != null && Enclosed(boxes, i, vertices[v + tris[k]], vertices[v + tris[k + 1]], vertices[v + tris[k + 2]])) continue;
                // A mirroring placement turns the corner order round; swap two to keep fronts out.
                triangles[t] = v + tris[k];
                triangles[t + 1] = v + tris[mirrored ? k + 2 : k + 1];
                triangles[t + 2] = v + tris[mirrored ? k + 1 : k + 2];
                t += 3;
            }

            v += src.Length;
        }

        // The corners of dropped triangles stay: the bounds are those of every part.
        if (t < triangles.Length) Array.Resize(ref triangles, t);
        return new Mesh(name, PrimitiveKind.Custom, vertices, normals, triangles, null, colors);
    }

    // How far inside a box a corner must be to count as enclosed: a face on the box's own surface
    // (two boxes side by side, or one face laid on another) may still show, so it stays.
    private const float Inset = 1e-4f;

    // Each part's placement inverted, when the part is the unit box and its placement can be undone.
    private static Matrix4x4?[] BoxesOf(IReadOnlyList<Part> parts)
    {
        var boxes = new Matrix4x4?[parts.Count];
        for (var i = 0; i < parts.Count; i++)
        {
            if (parts[i].Mesh.Kind != PrimitiveKind.Box) continue;
            if (Matrix4x4.Invert(parts[i].Placement, out var inv)) boxes[i] = inv;
        }

        return boxes;
    }

    // A triangle inside a convex box has its three corners inside it.
    private static bool Enclosed(Matrix4x4?[] boxes, int own, Vector3 a, Vector3 b, Vector3 c)
    {
        for (var j = 0; j < boxes.Length; j++)
        {
            if (j == own || boxes[j] is not { } inv) continue;
            if (Inside(inv, a) && Inside(inv, b) && Inside(inv, c)) return true;
        }

        return false;
    }

    private static bool Inside(Matrix4x4 inv, Vector3 p)
    {
        var q = Vector3.Transform(p, inv);
        const float Half = 0.5f - Inset;
        return MathF.Abs(q.X) <= Half && MathF.Abs(q.Y) <= Half && MathF.Abs(q.Z) <= Half;
    }

    /// <summary>A placement as the renderer draws it: scale, then rotate, then move.</summary>
    public static Matrix4x4 PlacementOf(Transform t) =>
        Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);

    /// <summary>
    /// Collects the mergeable renderers under <paramref name="root"/> (inactive ones included, its
    /// own left out) as parts in the root's space, into <paramref name="parts"/>, and the renderers
    /// into <paramref name="merged"/>.
    /// </summary>
    public static void Collect(Transform root, List<Part> parts, List<MeshRenderer> merged)
    {
        Matrix4x4.Invert(PlacementOf(root), out var toRoot);
        var found = new List<MeshRenderer>();
        root.SceneObject.GetComponentsInChildren(true, found);
        foreach (var r in found)
        {
            if (r.SceneObject == root.SceneObject || !r.Enabled || !CanMerge(r)) continue;
            parts.Add(new Part(r.Mesh!, PlacementOf(r.Transform) * toRoot, r.EffectiveColor));
            merged.Add(r);
        }
    }

    /// <summary>
    /// Merges the still scenery under <paramref name="root"/>: the baked mesh (from
    /// <paramref name="cached"/> when given, for many copies of one prop) is drawn by a new renderer
    /// on the root with <paramref name="material"/> (white, so vertex colours show as they are),
    /// and the renderers it replaces are switched off. Returns the mesh, or null when nothing merged.
    /// </summary>
    public static Mesh? MergeChildren(Transform root, string name, Material material, Mesh? cached = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(material);
        var parts = new List<Part>();
        var merged = new List<MeshRenderer>();
        Collect(root, parts, merged);
        if (merged.Count == 0) return null;
        var mesh = cached ?? Combine(name, parts);
        foreach (var r in merged) r.Enabled = false;
        var renderer = root.SceneObject.GetComponent<MeshRenderer>() == null
            ? root.SceneObject.AddComponent<MeshRenderer>()
            : new SceneObject(name, root).AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return mesh;
    }
}
