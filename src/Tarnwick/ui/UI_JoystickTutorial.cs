using System.Globalization;
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The touch hint: gone at the first touch, or the first push of a gamepad's stick. Off a touch
/// screen it shows its keyboard face, which also tells the player that the arrow keys and WASD
/// steer once the first press has been made.
/// </summary>
public sealed class UI_JoystickTutorial : Behaviour
{
    internal SceneObject? _visuals;

    /// <summary>The face shown on touch screens; optional.</summary>
    internal SceneObject? _touch;

    /// <summary>The face shown elsewhere (mouse and keyboard); optional.</summary>
    internal SceneObject? _desktop;

    protected override void OnEnable() => ShowFace();

    protected override void Update()
    {
        if (Device.Pointer.Tapped || GamepadStick.Deflected)
        {
            _visuals?.SetActive(false);
            return;
        }

        ShowFace();
    }

    // The device type is read each frame (it costs nothing): a tablet with a mouse may switch.
    private void ShowFace()
    {
        var handheld = Engine.Current.Input.DeviceType == DeviceType.Handheld;
        if (_touch != null && _touch.ActiveSelf != handheld) _touch.SetActive(handheld);
        if (_desktop != null && _desktop.ActiveSelf == handheld) _desktop.SetActive(!handheld);
    }
}
