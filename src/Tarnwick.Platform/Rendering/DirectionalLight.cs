using System.Numerics;

namespace Tarnwick.Platform;

/// <summary>Sun-like light shining along the object's forward; the window lights with the first enabled one.</summary>
public sealed class DirectionalLight : Behaviour
{
    private RenderWorld? _world;

    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>Light that reaches every surface regardless of direction.</summary>
    public Color Ambient { get; set; } = new(0.45f, 0.47f, 0.52f);

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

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
