/*
 * Places a joystick base at the touch point and keeps its knob within the base's radius. Tapped
 * has to come before Holding, which measures from the position the base got there. Released only
 * hides the base, so the next Tapped places both parts afresh.
 */
using System.Globalization;
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The floating joystick: the base appears where the finger lands and the knob follows the finger
/// within the base's rim. Works in the canvas's screen pixels.
/// </summary>
public sealed class UI_Joystick : SceneService
{
    internal RectTransform? _main;
    internal Transform? _middle;
    internal Canvas? _canvas;

    private RectTransform? _knob;

    public bool Shown => _main != null && _main.SceneObject.ActiveSelf;

    protected override void Initialization()
    {
    }

    public void Tapped(Vector3 position)
    {
        if (_main == null) return;
        _main.SceneObject.SetActive(true);
        var point = new Vector2(position.X, position.Y);
        _main.ScreenPosition = point;
        var knob = Knob();
        if (knob != null) knob.ScreenPosition = point;
    }

    public void Holding(Vector3 position)
    {
        if (_main == null) return;
        var knob = Knob();
        if (knob == null) return;
        var centre = _main.ScreenPosition;
        var offset = new Vector2(position.X, position.Y) - centre;
        var reach = _main.GetWorldRect().Width * 0.5f;
        var length = offset.Length();
        // Past the rim the offset shrinks to the radius but keeps its direction: with reach 50,
        // (60, 80) has length 100 and becomes (30, 40).
        if (length > reach && length > 0f) offset *= reach / length;
        knob.ScreenPosition = centre + offset;
    }

    public void Released() => _main?.SceneObject.SetActive(false);

    private RectTransform? Knob()
    {
        // The cached knob is looked up again once it has been destroyed.
        if (_knob is { IsDestroyed: false }) return _knob;
        return _knob = _middle?.SceneObject.GetComponent<RectTransform>();
    }
}
