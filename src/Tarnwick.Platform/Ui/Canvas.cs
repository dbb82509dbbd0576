using System.Numerics;

namespace Tarnwick.Platform;

public enum RenderMode { ScreenSpace, WorldSpace }

/// <summary>
/// The root of a widget tree. A screen canvas covers the playfield: its canvas units are screen
/// pixels divided by <see cref="ScaleFactor"/>, the smaller of width/reference-width and
/// height/reference-height, so the whole reference area always fits (on a taller phone the extra
/// room is vertical and anchors share it out). A world canvas hangs in the world at its
/// transform: its size is its rectangle's <see cref="RectTransform.SizeDelta"/>, centred on its
/// pivot, and one canvas unit is <see cref="WorldScale"/> world units (times the transform's own
/// scale). Only the top-most canvas of a tree counts; a canvas below another is a plain rectangle.
/// </summary>
public sealed class Canvas : Behaviour, ISlotItem
{
    private RectTransform? _rect;
    private RenderMode _renderMode = RenderMode.ScreenSpace;
    private int _sortOrder;
    private UiSystem? _system;

    public RenderMode RenderMode
    {
        get => _renderMode;
        set
        {
            if (_renderMode == value) return;
            _renderMode = value;
            _system?.CanvasOrderChanged();
        }
    }

    /// <summary>Higher draws later and is hit first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            _system?.CanvasOrderChanged();
        }
    }

    /// <summary>The layout size screen canvases are authored for (portrait).</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    /// <summary>World units per canvas unit for world canvases.</summary>
    public float WorldScale { get; set; } = 0.01f;

    /// <summary>How far in front of the camera a screen canvas sits when its points are taken into the world.</summary>
    public float PlaneDistance { get; set; } = 10f;

    /// <summary>The camera that views the canvas; when unset, the main camera.</summary>
    public Camera? WorldCamera { get; set; }

    public RectTransform RectTransform => _rect is { IsDestroyed: false } r ? r : _rect = RectTransform.Of(SceneObject);

    /// <summary>Position in the draw order among enabled canvases (0 first); -1 when not registered.</summary>
    public int DrawIndex { get; internal set; } = -1;

    int ISlotItem.SlotIndex { get; set; } = -1;

    /// <summary>When the canvas was last registered; canvases of one sort order draw in this order.</summary>
    internal long EnableOrder { get; set; }

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRoot => ReferenceEquals(FindRoot(SceneObject), this);

    /// <summary>Screen pixels per canvas unit: the fit scale for screen canvases, 1 for world canvases.</summary>
    public float ScaleFactor
    {
        get
        {
            if (_renderMode == RenderMode.WorldSpace) return 1f;
            var screen = ScreenSize(SceneObject);
            var rx = ReferenceResolution.X > 0f ? screen.X / ReferenceResolution.X : float.PositiveInfinity;
            var ry = ReferenceResolution.Y > 0f ? screen.Y / ReferenceResolution.Y : float.PositiveInfinity;
            var s = MathF.Min(rx, ry);
            return s > 0f && float.IsFinite(s) ? s : 1f;
        }
    }

    /// <summary>The canvas's size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            if (_renderMode == RenderMode.ScreenSpace) return ScreenSize(SceneObject) / ScaleFactor;
            var rt = SceneObject.GetComponent<RectTransform>();
            return rt?.SizeDelta ?? ReferenceResolution;
        }
    }

    /// <summary>
    /// A screen point taken into the world, <see cref="PlaneDistance"/> in front of the camera
    /// (where the canvas conceptually sits). Without a camera: (x, y, 0).
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector2 screenPoint)
    {
        var cam = WorldCamera is { IsDestroyed: false } c ? c : SceneObject.Engine?.Rendering.MainCamera;
        return cam == null
            ? new Vector3(screenPoint, 0f)
            : cam.ScreenToWorldPoint(new Vector3(screenPoint, PlaneDistance));
    }

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void OnEnable()
    {
        _system = SceneObject.Engine?.Ui;
        _system?.Register(this);
    }

    protected internal override void OnDisable()
    {
        _system?.Unregister(this);
        _system = null;
    }

    /// <summary>The top-most canvas at or above <paramref name="obj"/>, or null.</summary>
    public static Canvas? FindRoot(SceneObject obj)
    {
        Canvas? root = null;
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c != null) root = c;
        }

        return root;
    }

    internal static Vector2 ScreenSize(SceneObject obj)
    {
        var screen = (obj.Engine ?? Engine.CurrentOrNull)?.Screen;
        return screen == null ? new Vector2(540f, 960f) : new Vector2(MathF.Max(screen.Width, 1), MathF.Max(screen.Height, 1));
    }
}
