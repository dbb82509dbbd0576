/*
 * Lets a caller close a window without knowing its concrete type.
 */
using Tarnwick.Platform;

namespace Tarnwick;

public interface IWindow
{
    void Close();
}
