using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Reads the primary mouse button and the mouse position.</summary>
public sealed class MousePointerDevice : IPointerDevice
{
    /// <summary>The primary mouse button's key code; the platform reads it as mouse button 0.</summary>
    public const int Key = 323;

    private const int BUTTON = 0;

    public bool Tapped => Engine.Current.Input.GetMouseButtonDown(BUTTON);

    public bool Holding => Engine.Current.Input.GetMouseButton(BUTTON);

    public bool Released => Engine.Current.Input.GetMouseButtonUp(BUTTON);

    public Vector2 Position => Engine.Current.Input.MousePosition;
}
