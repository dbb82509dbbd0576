namespace Tarnwick.Platform;

public enum ImageType { Simple, Filled }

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
