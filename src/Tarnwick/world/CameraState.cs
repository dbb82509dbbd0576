/*
 * Selects which movement DefaultCamera.LateUpdate applies to the camera.
 */
namespace Tarnwick;

public enum CameraState
{
    InstaFollowPlayer = 0,
    SmoothFollowPlayer = 1,
    SmoothFollowLand = 2,
}
