using System.Numerics;

namespace Tarnwick.Platform;

/// <summary>
/// Simple stretches the picture over the rectangle; Filled shows part of it (<see cref="Image.FillAmount"/>);
/// Sliced keeps the picture's corners (<see cref="Image.Border"/>) at their size and stretches only
/// the edges and the middle, so rounded ends stay round at any width.
/// </summary>
public enum ImageType { Simple, Filled, Sliced }

/// <summary>Horizontal fills from the left, vertical from the bottom, radial clockwise from the top.</summary>
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A rectangle of colour, tinted picture on top when <see cref="Sprite"/> is set.</summary>
public sealed class Image : Widget
{
    private float _fillAmount = 1f;

    /// <summary>The picture, stretched over the rectangle; null draws plain colour.</summary>
    public Texture? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>How much of a filled image shows, 0 to 1 (NaN reads as 0).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// The corners of a sliced picture in its own pixels: X left, Y bottom, Z right, W top.
    /// Negative values read as 0 and a border is capped at the picture's size.
    /// </summary>
    public Vector4 Border { get; set; }

    /// <summary>
    /// How big one border pixel draws, in the rectangle's own units (so corners grow with the
    /// rectangle's scale and the canvas, never with its width or height). Not positive reads as 1.
    /// </summary>
    public float BorderScale { get; set; } = 1f;

    /// <summary>Keep the picture's aspect, fitted and centred inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>
    /// The part of <paramref name="full"/> a linear fill covers. Simple images and radial fills
    /// return <paramref name="full"/> (the drawer cuts the radial sector itself).
    /// </summary>
    public Rect FilledPart(Rect full)
    {
        if (Type != ImageType.Filled) return full;
        return FillMethod switch
        {
            FillMethod.Horizontal => new Rect(full.X, full.Y, full.Width * _fillAmount, full.Height),
            FillMethod.Vertical => new Rect(full.X, full.Y, full.Width, full.Height * _fillAmount),
            _ => full,
        };
    }

    /// <summary>Where the picture goes inside <paramref name="full"/>, keeping its aspect when asked.</summary>
    public Rect PictureRect(Rect full)
    {
        if (!PreserveAspect || Sprite == null || full.Width <= 0f || full.Height <= 0f) return full;
        var aspect = Sprite.Width / (float)Sprite.Height;
        var w = full.Width;
        var h = w / aspect;
        if (h > full.Height)
        {
            h = full.Height;
            w = h * aspect;
        }

        return new Rect(full.X + (full.Width - w) * 0.5f, full.Y + (full.Height - h) * 0.5f, w, h);
    }
}
