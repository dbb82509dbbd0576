using System.Collections;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>A keyboard key bound to a sound.</summary>
public sealed class AudioKeyGroup
{
    public KeyCode Key;
    public Audio? Audio;
}
