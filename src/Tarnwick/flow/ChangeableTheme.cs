using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// On a map's environment pieces: gives the renderers that use the shared environment material
/// the level's theme texture, as a per-renderer override, so one material serves every level.
/// </summary>
public sealed class ChangeableTheme : Behaviour
{
    public const string ENVIRONMENT_MATERIAL = "Environment_01";

    private static readonly int MainTex = MaterialProperty.ToId("_MainTex");
    private static readonly int FirstShadeMap = MaterialProperty.ToId("_1st_ShadeMap");
    private static readonly int SecondShadeMap = MaterialProperty.ToId("_2st_ShadeMap");

    private Renderer[]? _renderers;
    private MaterialPropertyBlock? _propertyBlock;

    /// <summary>Raised after a theme was applied.</summary>
    public Listeners OnUpdated { get; } = new();

    protected override void Awake()
    {
        _renderers = SceneObject.GetComponentsInChildren<Renderer>(false);
        _propertyBlock = new MaterialPropertyBlock();
    }

    public void UpdateTheme(Theme? theme)
    {
        if (_renderers == null || _renderers.Length == 0 || theme == null) return;
        _propertyBlock ??= new MaterialPropertyBlock();
        _propertyBlock.SetTexture(MainTex, theme.Texture);
        _propertyBlock.SetTexture(FirstShadeMap, theme.Texture);
        _propertyBlock.SetTexture(SecondShadeMap, theme.Texture);
        for (var i = 0; i < _renderers.Length; i++)
        {
            var renderer = _renderers[i];
            if (renderer == null || !renderer.IsAlive) continue;
            if (renderer.SharedMaterial?.Name != ENVIRONMENT_MATERIAL) continue;
            renderer.SetPropertyBlock(_propertyBlock);
        }

        OnUpdated.Raise();
    }
}

/// <summary>A marker on map pieces; it carries nothing.</summary>
public sealed class BlinkMaterial : Behaviour
{
}
