/*
 * Shows the visuals on a tap, moves them while the pointer is held and hides them on release, all
 * polled in Update. On other device types Update returns early, so they stay hidden as Awake left
 * them.
 */
using System.Globalization;
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>A finger cursor under the touch, on handheld devices only.</summary>
public sealed class UI_Cursor : Behaviour
{
    internal SceneObject? _visuals;
    internal Canvas? _canvas;

    protected override void Awake() => _visuals?.SetActive(false);

    protected override void Update()
    {
        if (Engine.Current.Input.DeviceType != DeviceType.Handheld) return;
        var pointer = Device.Pointer;
        if (pointer.Tapped)
        {
            _visuals?.SetActive(true);
            // Placed in the same frame it appears, not where the last touch ended.
            Move();
        }
        else if (pointer.Holding)
        {
            Move();
        }
        else if (pointer.Released)
        {
            _visuals?.SetActive(false);
        }
    }

    private void Move()
    {
        var rect = _visuals?.GetComponent<RectTransform>() ?? SceneObject.GetComponent<RectTransform>();
        if (rect == null) return;
        rect.ScreenPosition = Engine.Current.Input.MousePosition;
    }
}
