namespace Tarnwick.Platform;

/// <summary>
/// Draws something with shared materials and optional per-renderer overrides. Registers itself
/// with the engine's <see cref="RenderWorld"/> while enabled, so the window never walks the scene.
/// Subclasses that override OnEnable/OnDisable must call the base.
/// </summary>
public abstract class Renderer : Behaviour, ISlotItem
{
    private static readonly Material[] s_noMaterials = Array.Empty<Material>();

    private Material[] _materials = s_noMaterials;
    private MaterialPropertyBlock? _block;
    private RenderWorld? _world;

    int ISlotItem.SlotIndex { get; set; } = -1;

    /// <summary>The first shared material; setting it replaces the first slot (or makes one).</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (value == null)
            {
                _materials = s_noMaterials;
                return;
            }

            if (_materials.Length == 0) _materials = new[] { value };
            else _materials[0] = value;
        }
    }

    /// <summary>Every shared material. Materials are shared: changing one changes every renderer using it.</summary>
    public Material[] SharedMaterials
    {
        get => _materials;
        set => _materials = value ?? s_noMaterials;
    }

    public bool CastShadows { get; set; } = true;

    /// <summary>Copies the block's values into this renderer; null clears the overrides.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block == null || block.IsEmpty)
        {
            _block?.Clear();
            return;
        }

        (_block ??= new MaterialPropertyBlock()).CopyFrom(block);
    }

    /// <summary>
    /// Makes the renderer's own override block now, empty, so the first override set later (a hit
    /// flash on a pooled figure) allocates nothing.
    /// </summary>
    public void ReservePropertyBlock() => _block ??= new MaterialPropertyBlock();

    /// <summary>Fills <paramref name="into"/> with this renderer's overrides (empty when it has none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock into)
    {
        if (_block == null) into.Clear();
        else into.CopyFrom(_block);
    }

    public bool HasPropertyBlock => _block is { IsEmpty: false };

    /// <summary>Main colour after overrides: the block's, else the shared material's, else white.</summary>
    public Color EffectiveColor
    {
        get
        {
            if (_block != null && _block.TryGetMainColor(out var c)) return c;
            return SharedMaterial?.Color ?? Color.White;
        }
    }

    /// <summary>Main texture after overrides: the block's, else the shared material's.</summary>
    public Texture? EffectiveTexture
    {
        get
        {
            if (_block != null && _block.TryGetMainTexture(out var t)) return t;
            return SharedMaterial?.MainTexture;
        }
    }

    /// <summary>A named colour after overrides.</summary>
    public Color GetEffectiveColor(string property)
    {
        if (_block != null && _block.TryGetColor(property, out var c)) return c;
        return SharedMaterial?.GetColor(property) ?? Color.White;
    }

    /// <summary>A named texture after overrides.</summary>
    public Texture? GetEffectiveTexture(string property)
    {
        if (_block != null && _block.TryGetTexture(property, out var t)) return t;
        return SharedMaterial?.GetTexture(property);
    }

    public bool IsTransparent => SharedMaterial?.Transparent == true || EffectiveColor.A < 0.999f;

    protected internal override void OnEnable()
    {
        _world = SceneObject.Engine?.Rendering;
        _world?.Add(this);
    }

    protected internal override void OnDisable()
    {
        _world?.Remove(this);
        _world = null;
    }
}

/// <summary>Draws a mesh with the object's world placement.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    /// <summary>World-space box around the mesh, from the mesh bounds and the transform.</summary>
    public Bounds WorldBounds
    {
        get
        {
            if (Mesh == null) return new Bounds(Transform.Position, System.Numerics.Vector3.Zero);
            return Mesh.Bounds.Transformed(Transform.Position, Transform.Rotation, Transform.LossyScale);
        }
    }
}
