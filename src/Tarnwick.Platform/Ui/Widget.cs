namespace Tarnwick.Platform;

/// <summary>
/// Something the window draws in a canvas: a coloured, optionally pictured rectangle or a text.
/// Raycast targets are what the pointer hits; enabled widgets register with the UI system so a
/// hit test never walks the scene.
/// </summary>
public abstract class Widget : Behaviour, ISlotItem
{
    private RectTransform? _rect;
    private UiSystem? _system;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer hits this widget (and it blocks what lies behind).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => _rect is { IsDestroyed: false } r ? r : _rect = RectTransform.Of(SceneObject);

    /// <summary>The top-most canvas this widget is drawn in, or null.</summary>
    public Canvas? Canvas => Canvas.FindRoot(SceneObject);

    /// <summary>The colour's alpha times the alpha of every enabled canvas group above.</summary>
    public float EffectiveAlpha => Color.A * CanvasGroup.AlphaOf(SceneObject);

    int ISlotItem.SlotIndex { get; set; } = -1;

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
}
