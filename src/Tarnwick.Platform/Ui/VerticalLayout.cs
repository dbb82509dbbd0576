namespace Tarnwick.Platform;

public struct Padding
{
    public float Left;
    public float Right;
    public float Top;
    public float Bottom;

    public Padding(float left, float right, float top, float bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public static Padding All(float value) => new(value, value, value, value);
}

/// <summary>
/// Stacks the active children top to bottom inside its rectangle. Children are anchored to the
/// top-left corner and keep their own heights (unscaled: a child popping in does not push the
/// others); <see cref="ControlChildSize"/> also sets their widths to the inner width. The UI system
/// lays out every enabled layout at the start of the frame and again before it is drawn;
/// <see cref="Rebuild"/> does it at once.
/// </summary>
public sealed class VerticalLayout : Behaviour, ISlotItem
{
    private UiSystem? _system;

    public float Spacing { get; set; }
    public Padding Padding { get; set; }

    /// <summary>Where the stack sits: left/centre/right for each child, upper/middle/lower for the whole stack.</summary>
    public LayoutAlign ChildAlignment { get; set; } = LayoutAlign.UpperCenter;

    public bool ControlChildSize { get; set; }

    /// <summary>Height of the stacked children with spacing, as of the last layout.</summary>
    public float ContentHeight { get; private set; }

    int ISlotItem.SlotIndex { get; set; } = -1;

    public void Rebuild()
    {
        var rect = RectTransform.Of(SceneObject).Rect;
        var pad = Padding;
        var innerWidth = rect.Width - pad.Left - pad.Right;
        var innerHeight = rect.Height - pad.Top - pad.Bottom;
        var children = Transform.Children;

        var total = 0f;
        var count = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var rt = Child(children[i]);
            if (rt == null) continue;
            total += rt.SizeDelta.Y;
            count++;
        }

        if (count > 1) total += Spacing * (count - 1);
        ContentHeight = total;

        var column = (int)ChildAlignment % 3;
        var row = (int)ChildAlignment / 3;
        var y = pad.Top + row switch
        {
            0 => 0f,
            1 => (innerHeight - total) * 0.5f,
            _ => innerHeight - total,
        };

        for (var i = 0; i < children.Count; i++)
        {
            var rt = Child(children[i]);
            if (rt == null) continue;
            rt.AnchorMin = new(0f, 1f);
            rt.AnchorMax = new(0f, 1f);
            if (ControlChildSize && rt.SizeDelta.X != innerWidth) rt.SizeDelta = new(innerWidth, rt.SizeDelta.Y);
            var size = rt.SizeDelta;
            var x = pad.Left + column switch
            {
                0 => 0f,
                1 => (innerWidth - size.X) * 0.5f,
                _ => innerWidth - size.X,
            };
            rt.AnchoredPosition = new(x + rt.Pivot.X * size.X, -(y + (1f - rt.Pivot.Y) * size.Y));
            y += size.Y + Spacing;
        }
    }

    private static RectTransform? Child(Transform t)
    {
        var obj = t.SceneObject;
        return obj.ActiveSelf && !obj.IsDestroyed ? obj.GetComponent<RectTransform>() : null;
    }

    protected internal override void Awake() => _ = RectTransform.Of(SceneObject);

    protected internal override void OnEnable()
    {
        _system = SceneObject.Engine?.Ui;
        _system?.Register(this);
        Rebuild();
    }

    protected internal override void OnDisable()
    {
        _system?.Unregister(this);
        _system = null;
    }
}

public enum LayoutAlign
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}
