using System.Numerics;

namespace Tarnwick.Platform;

/// <summary>
/// Routes the one pointer to the widgets of screen canvases. The pointer is mouse button 0 on the
/// desktop and the first touch on a handheld. Each frame, right after input is sampled, the
/// top-most raycast target under the pointer is found (higher canvas sort order first, then the
/// canvas enabled later, then later in the hierarchy: children over parents, later siblings over
/// earlier ones) and the handlers on it, or on its nearest ancestor that has one, are told:
/// <list type="bullet">
/// <item>enter and exit as the hovered object changes (objects that still contain the pointer
/// are not told; a lifted finger exits everything);</item>
/// <item>down to the press target, the nearest object with a down or up handler;</item>
/// <item>up to that same press target when the press ends, wherever the pointer is then;</item>
/// <item>drag to the nearest drag handler while the pressed pointer moves.</item>
/// </list>
/// Canvases, widgets and layouts register themselves while enabled, so nothing walks the scene.
/// </summary>
public sealed class UiSystem
{
    private readonly Engine _engine;
    // Sort order first; canvases of one order in the order they were enabled.
    private static readonly Comparison<Canvas> s_drawOrder = static (a, b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.EnableOrder.CompareTo(b.EnableOrder);

    private readonly SlotList<Canvas> _canvases = new();
    private readonly SlotList<Widget> _widgets = new(256);
    private readonly SlotList<VerticalLayout> _layouts = new();
    private long _canvasesEnabled;
    private readonly PointerEventData _data = new();
    private bool _orderDirty;
    private Widget? _hit;
    private SceneObject? _hovered;
    private SceneObject? _pressed;
    private SceneObject? _dragging;
    private bool _present;
    private int _pointerId = -1;
    private Vector2 _position;

    internal UiSystem(Engine engine)
    {
        _engine = engine;
        engine.BeforeEndOfFrame += Layout;
    }

    /// <summary>Enabled canvases in draw order: sort order, then the order they were enabled in. Nested canvases are listed too; draw roots only.</summary>
    public SlotList<Canvas> Canvases
    {
        get
        {
            EnsureOrder();
            return _canvases;
        }
    }

    /// <summary>The top-most raycast target under the pointer this frame, or null.</summary>
    public Widget? HoveredWidget => _hit;

    /// <summary>The object holding the current press, or null.</summary>
    public SceneObject? PressedObject => _pressed;

    /// <summary>The pointer's position this frame, in screen pixels.</summary>
    public Vector2 PointerPosition => _position;

    /// <summary>
    /// Whether the pointer lies over any raycast target of a screen canvas this frame.
    /// -1 asks about the pointer whatever it is; otherwise the id must be the pointer's
    /// (-1 for the mouse, the finger id of the first touch).
    /// </summary>
    public bool IsPointerOverWidget(int pointerId = -1) =>
        _present && _hit != null && (pointerId == -1 || pointerId == _pointerId);

    /// <summary>The top-most raycast target of a screen canvas at a screen point, or null.</summary>
    public Widget? Raycast(Vector2 screenPoint)
    {
        Widget? best = null;
        Canvas? bestRoot = null;
        foreach (var w in _widgets)
        {
            if (!w.RaycastTarget || !w.IsActiveAndEnabled) continue;
            var root = Canvas.FindRoot(w.SceneObject);
            if (root == null || root.RenderMode != RenderMode.ScreenSpace || !root.IsActiveAndEnabled) continue;
            if (!w.RectTransform.ScreenRect.Contains(screenPoint)) continue;
            if (!CanvasGroup.BlocksRaycastsAt(w.SceneObject)) continue;
            if (best == null || IsAbove(w, root, best, bestRoot!))
            {
                best = w;
                bestRoot = root;
            }
        }

        return best;
    }

    /// <summary>Lays out every enabled vertical layout. Runs at the start of the frame and before it is drawn.</summary>
    public void Layout()
    {
        foreach (var l in _layouts)
        {
            if (l.IsActiveAndEnabled) l.Rebuild();
        }
    }

    /// <summary>One frame of pointer routing; the engine calls it right after sampling input.</summary>
    public void Tick()
    {
        Layout();
        var input = _engine.Input;
        var handheld = input.DeviceType == DeviceType.Handheld;
        bool down = false, held = false, up = false, present;
        var pos = _position;
        var id = _pointerId;
        if (handheld)
        {
            present = input.TouchCount > 0;
            if (present)
            {
                var t = input.GetTouch(0);
                pos = t.Position;
                id = t.FingerId;
                down = t.Phase == TouchPhase.Began;
                held = t.Phase is TouchPhase.Moved or TouchPhase.Stationary;
                up = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            }
        }
        else
        {
            present = true;
            pos = input.MousePosition;
            id = -1;
            down = input.GetMouseButtonDown(0);
            up = input.GetMouseButtonUp(0);
            held = !down && input.GetMouseButton(0);
        }

        var delta = _present && present ? pos - _position : Vector2.Zero;
        _present = present;
        _position = pos;
        _pointerId = id;
        _data.Position = pos;
        _data.Delta = delta;
        _data.PointerId = id;

        _hit = present ? Raycast(pos) : null;
        SetHovered(_hit?.SceneObject);

        if (down)
        {
            if (_pressed != null) Release(); // a press whose end was never seen
            _data.PressPosition = pos;
            _pressed = FindTarget(_hovered, Kind.Press);
            _dragging = FindTarget(_hovered, Kind.Drag);
            _data.Pressed = _pressed;
            if (_pressed != null) Send(_pressed, Kind.Down);
        }
        else if (held && _dragging != null && delta != Vector2.Zero)
        {
            Send(_dragging, Kind.Drag);
        }

        if (up || (handheld && !present && _pressed != null)) Release();
        if (handheld && (up || !present)) SetHovered(null);
    }

    private void Release()
    {
        var pressed = _pressed;
        _pressed = null;
        _dragging = null;
        if (pressed != null) Send(pressed, Kind.Up);
        _data.Pressed = null;
    }

    private void SetHovered(SceneObject? next)
    {
        var prev = _hovered;
        if (ReferenceEquals(prev, next)) return;
        _hovered = next;
        _data.Hovered = next;
        for (var t = prev?.Transform; t != null; t = t.Parent)
        {
            if (next != null && IsAncestorOrSelf(t, next.Transform)) break;
            Send(t.SceneObject, Kind.Exit);
        }

        for (var t = next?.Transform; t != null; t = t.Parent)
        {
            if (prev != null && IsAncestorOrSelf(t, prev.Transform)) break;
            Send(t.SceneObject, Kind.Enter);
        }
    }

    private static bool IsAncestorOrSelf(Transform ancestor, Transform t)
    {
        for (var x = t; x != null; x = x.Parent)
        {
            if (ReferenceEquals(x, ancestor)) return true;
        }

        return false;
    }

    private enum Kind { Down, Up, Enter, Exit, Drag, Press }

    private static SceneObject? FindTarget(SceneObject? start, Kind kind)
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!Live(c)) continue;
                var match = kind == Kind.Drag ? c is IDragHandler : c is IPointerDownHandler or IPointerUpHandler;
                if (match) return t.SceneObject;
            }
        }

        return null;
    }

    private static bool Live(Component c) =>
        !c.IsDestroyed && (c is Behaviour b ? b.IsActiveAndEnabled : c.SceneObject.ActiveInHierarchy);

    private void Send(SceneObject obj, Kind kind)
    {
        if (obj.IsDestroyed) return;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!Live(c)) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Down when c is IPointerDownHandler h: h.OnPointerDown(_data); break;
                    case Kind.Up when c is IPointerUpHandler h: h.OnPointerUp(_data); break;
                    case Kind.Enter when c is IPointerEnterHandler h: h.OnPointerEnter(_data); break;
                    case Kind.Exit when c is IPointerExitHandler h: h.OnPointerExit(_data); break;
                    case Kind.Drag when c is IDragHandler h: h.OnDrag(_data); break;
                }
            }
            catch (Exception ex) when (ex is not CallbackException)
            {
                _engine.ReportCallbackException(ex, c, "Pointer " + kind);
            }
        }
    }

    // ---- ordering ----

    private bool IsAbove(Widget a, Canvas rootA, Widget b, Canvas rootB)
    {
        if (rootA.SortOrder != rootB.SortOrder) return rootA.SortOrder > rootB.SortOrder;
        if (!ReferenceEquals(rootA, rootB))
        {
            EnsureOrder();
            return rootA.DrawIndex > rootB.DrawIndex;
        }

        return DrawnAfter(a.Transform, b.Transform);
    }

    /// <summary>Depth-first order in one tree: descendants after their ancestors, later siblings after earlier ones.</summary>
    private static bool DrawnAfter(Transform a, Transform b)
    {
        if (ReferenceEquals(a, b)) return false;
        var da = Depth(a);
        var db = Depth(b);
        var ta = a;
        var tb = b;
        while (da > db)
        {
            ta = ta.Parent!;
            da--;
        }

        while (db > da)
        {
            tb = tb.Parent!;
            db--;
        }

        if (ReferenceEquals(ta, tb)) return Depth(a) > Depth(b); // one holds the other
        while (!ReferenceEquals(ta.Parent, tb.Parent))
        {
            ta = ta.Parent!;
            tb = tb.Parent!;
        }

        return ta.Parent != null && ta.GetSiblingIndex() > tb.GetSiblingIndex();
    }

    private static int Depth(Transform t)
    {
        var d = 0;
        for (var x = t.Parent; x != null; x = x.Parent) d++;
        return d;
    }

    // ---- registries ----

    internal void Register(Canvas c)
    {
        if (!_canvases.Add(c)) return;
        c.EnableOrder = ++_canvasesEnabled;
        _orderDirty = true;
    }

    internal void Unregister(Canvas c)
    {
        if (!_canvases.Remove(c)) return;
        c.DrawIndex = -1;
        _orderDirty = true;
    }

    internal void CanvasOrderChanged() => _orderDirty = true;

    private void EnsureOrder()
    {
        // A walk over the canvases (the window drawing them) keeps the order it started with.
        if (!_orderDirty || _canvases.IsWalking) return;
        _orderDirty = false;
        _canvases.Sort(s_drawOrder);
        for (var i = 0; i < _canvases.Count; i++) _canvases[i].DrawIndex = i;
    }

    internal void Register(Widget w) => _widgets.Add(w);

    internal void Unregister(Widget w)
    {
        if (!_widgets.Remove(w)) return;
        if (ReferenceEquals(_hit, w)) _hit = null;
    }

    internal void Register(VerticalLayout l) => _layouts.Add(l);

    internal void Unregister(VerticalLayout l) => _layouts.Remove(l);
}
