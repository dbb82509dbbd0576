using System.Numerics;

namespace Tarnwick.Desktop;

/// <summary>The portrait playfield inside a window of any shape: 9:16, centred, bars on the long sides.</summary>
public readonly record struct Playfield(int X, int Y, int Width, int Height)
{
    public const float Aspect = 9f / 16f;

    public static Playfield Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int w, h;
        if (windowWidth > windowHeight * Aspect)
        {
            h = windowHeight;
            w = Math.Max(1, (int)MathF.Round(h * Aspect));
        }
        else
        {
            w = windowWidth;
            h = Math.Max(1, (int)MathF.Round(w / Aspect));
            if (h > windowHeight) h = windowHeight;
        }

        return new Playfield((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>The playfield as a GL viewport (origin bottom-left) in a framebuffer of <paramref name="windowHeight"/> rows.</summary>
    public Playfield GlViewport(int windowHeight) => this with { Y = windowHeight - Y - Height };

    /// <summary>Window pixels (top-left origin, Y down) to playfield pixels (bottom-left origin, Y up).</summary>
    public Vector2 FromWindow(Vector2 window) => new(window.X - X, Y + Height - window.Y);
}
