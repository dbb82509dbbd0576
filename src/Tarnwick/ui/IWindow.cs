using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>A screen window that the windows manager, Escape and the pad's B can close.</summary>
public interface IWindow
{
    void Close();

    /// <summary>True while the window shows; a window that cannot tell counts as open while registered.</summary>
    bool IsOpen => true;
}
