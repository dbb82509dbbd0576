using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

public static class RectExtensions
{
    /// <summary>
    /// The rectangle's bottom-left corner and size in the space of its world corners (screen pixels
    /// for screen canvases, world units for world canvases), scales of the canvas included.
    /// </summary>
    public static Rect GetWorldRect(this RectTransform rt)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        var bottomLeft = corners[0];
        var width = Vector3.Distance(corners[0], corners[3]);
        var height = Vector3.Distance(corners[0], corners[1]);
        return new Rect(bottomLeft.X, bottomLeft.Y, width, height);
    }
}
