using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>A level's colour theme: the one texture its environment pieces take on.</summary>
public sealed class Theme
{
    internal Texture? _texture;

    public Theme()
    {
    }

    public Theme(Texture? texture) => _texture = texture;

    public Texture? Texture => _texture;
}
