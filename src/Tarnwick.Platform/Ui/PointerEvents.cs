using System.Numerics;

namespace Tarnwick.Platform;

/// <summary>What a pointer handler is told. One instance is reused for every event.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels, bottom-left origin.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>-1 for the mouse, the finger id for a touch.</summary>
    public int PointerId { get; set; } = -1;

    /// <summary>The widget object under the pointer now, or null.</summary>
    public SceneObject? Hovered { get; set; }

    /// <summary>The object that received the current press, or null.</summary>
    public SceneObject? Pressed { get; set; }

    /// <summary>True when the pointer is over <paramref name="obj"/> or one of its descendants.</summary>
    public bool IsOver(SceneObject obj)
    {
        for (var t = Hovered?.Transform; t != null; t = t.Parent)
        {
            if (ReferenceEquals(t.SceneObject, obj)) return true;
        }

        return false;
    }
}

/// <summary>The pointer went down over this object (or a descendant with no handler of its own).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData e);
}

/// <summary>The press that went down on this object ended, wherever the pointer is now.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData e);
}

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData e);
}

/// <summary>The pointer left this object and all of its descendants (or a touch lifted).</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData e);
}

/// <summary>The held pointer moved after pressing on this object.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData e);
}
