using System.Numerics;

namespace Tarnwick.Platform;

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/>, set by pressing or dragging along its
/// rectangle from left (min) to right (max). Optional <see cref="Fill"/> and <see cref="Handle"/>
/// rectangles follow the value through their horizontal anchors.
/// </summary>
public sealed class Slider : Behaviour, IPointerDownHandler, IDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;

    public float Min
    {
        get => _min;
        set { _min = value; Value = _value; }
    }

    public float Max
    {
        get => _max;
        set { _max = value; Value = _value; }
    }

    /// <summary>Clamped between <see cref="Min"/> and <see cref="Max"/> (a reversed range reads as Min).</summary>
    public float Value
    {
        get => _value;
        set
        {
            var v = Clamp(value);
            if (v == _value) return;
            SetValueWithoutNotify(v);
            OnValueChanged?.Invoke(_value);
        }
    }

    /// <summary>0 at <see cref="Min"/>, 1 at <see cref="Max"/>.</summary>
    public float NormalizedValue
    {
        get => _max > _min ? (_value - _min) / (_max - _min) : 0f;
        set => Value = _min + (_max - _min) * (float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f));
    }

    public event Action<float>? OnValueChanged;

    public bool Interactable { get; set; } = true;
    public RectTransform? Fill { get; set; }
    public RectTransform? Handle { get; set; }

    public void SetValueWithoutNotify(float value)
    {
        _value = Clamp(value);
        var t = NormalizedValue;
        if (Fill != null)
        {
            Fill.AnchorMin = new Vector2(0f, Fill.AnchorMin.Y);
            Fill.AnchorMax = new Vector2(t, Fill.AnchorMax.Y);
        }

        if (Handle != null)
        {
            Handle.AnchorMin = new Vector2(t, Handle.AnchorMin.Y);
            Handle.AnchorMax = new Vector2(t, Handle.AnchorMax.Y);
        }
    }

    private float Clamp(float v)
    {
        if (float.IsNaN(v)) v = _min;
        return _max > _min ? Math.Clamp(v, _min, _max) : _min;
    }

    public void OnPointerDown(PointerEventData e) => Follow(e);
    public void OnDrag(PointerEventData e) => Follow(e);

    private void Follow(PointerEventData e)
    {
        if (!Interactable || !CanvasGroup.IsInteractable(SceneObject)) return;
        var rt = RectTransform.Of(SceneObject);
        if (!rt.ScreenToLocal(e.Position, out var local)) return;
        var r = rt.Rect;
        if (r.Width <= 0f) return;
        NormalizedValue = (local.X - r.XMin) / r.Width;
    }
}
