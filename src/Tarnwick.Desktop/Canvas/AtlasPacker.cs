namespace Tarnwick.Desktop;

/// <summary>
/// Places rectangles on a square page in shelves (rows as tall as their tallest item), with a
/// border round each. A full page doubles its side up to <see cref="MaxSize"/>: what was placed
/// keeps its pixel position, so growing only copies the old page into the corner of the new one.
/// Pure bookkeeping, so it can be checked without a window.
/// </summary>
internal sealed class AtlasPacker
{
    public const int MaxSize = 4096;

    private int _shelfX;
    private int _shelfY;
    private int _shelfHeight;

    public AtlasPacker(int size, int border)
    {
        if (size < 1 || size > MaxSize) throw new ArgumentOutOfRangeException(nameof(size));
        ArgumentOutOfRangeException.ThrowIfNegative(border);
        Size = size;
        Border = border;
    }

    /// <summary>The page's side in pixels.</summary>
    public int Size { get; private set; }

    /// <summary>Rows from the top that hold anything; the rest of the page is untouched.</summary>
    public int UsedHeight => Math.Min(Size, _shelfY + _shelfHeight);

    /// <summary>Free pixels kept on every side of an item.</summary>
    public int Border { get; }

    /// <summary>
    /// Finds room for a <paramref name="width"/> × <paramref name="height"/> item; <paramref name="x"/>,
    /// <paramref name="y"/> are where its pixels start (inside the border). <paramref name="grew"/>
    /// tells that the page had to grow first. False when it cannot fit even on the largest page.
    /// </summary>
    public bool TryPlace(int width, int height, out int x, out int y, out bool grew)
    {
        x = y = 0;
        grew = false;
        if (width < 1 || height < 1) return false;
        var w = width + Border * 2;
        var h = height + Border * 2;
        if (w > MaxSize || h > MaxSize) return false;
        while (!Fits(w, h))
        {
            if (Size >= MaxSize) return false;
            Size *= 2;
            grew = true;
        }

        if (_shelfX + w > Size)
        {
            _shelfY += _shelfHeight;
            _shelfX = 0;
            _shelfHeight = 0;
        }

        x = _shelfX + Border;
        y = _shelfY + Border;
        _shelfX += w;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return true;
    }

    /// <summary>Where the next item would go, to put a packer back as it was.</summary>
    public (int Size, int ShelfX, int ShelfY, int ShelfHeight) State => (Size, _shelfX, _shelfY, _shelfHeight);

    /// <summary>A packer as <see cref="State"/> described it, or null when those values could not have come from one.</summary>
    public static AtlasPacker? Restore(int size, int border, int shelfX, int shelfY, int shelfHeight)
    {
        if (size < 1 || size > MaxSize || border < 0) return null;
        if (shelfX < 0 || shelfX > size || shelfY < 0 || shelfHeight < 0 || shelfY + shelfHeight > size) return null;
        return new AtlasPacker(size, border) { _shelfX = shelfX, _shelfY = shelfY, _shelfHeight = shelfHeight };
    }

    private bool Fits(int w, int h)
    {
        if (w > Size) return false;
        if (_shelfX + w <= Size) return _shelfY + Math.Max(_shelfHeight, h) <= Size;
        return _shelfY + _shelfHeight + h <= Size;
    }
}
