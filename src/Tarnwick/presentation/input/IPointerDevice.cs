using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The one pointer the game plays with: a finger on handhelds, the primary mouse button elsewhere.</summary>
public interface IPointerDevice
{
    /// <summary>Went down in this frame.</summary>
    bool Tapped { get; }

    /// <summary>Down and held in this frame.</summary>
    bool Holding { get; }

    /// <summary>Went up (or was cancelled) in this frame.</summary>
    bool Released { get; }

    /// <summary>Screen pixels, origin at the bottom-left.</summary>
    Vector2 Position { get; }
}
