using System.Globalization;
using System.Numerics;

namespace Tarnwick.Platform;

public enum TextAlign
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A label. Labels are not raycast targets unless asked, so numbers over the playfield do not
/// swallow presses meant for it.
/// </summary>
public sealed class Text : Widget
{
    private string _value = string.Empty;
    // A number outside the shared strings (a prefix, or past 9999) is written into this buffer and
    // drawn from it; the string is only made if someone reads Value.
    private char[]? _chars;
    private int _charCount;
    private bool _inChars;
    private bool _numberShown;
    private string _prefix = string.Empty;
    private string _suffix = string.Empty;
    private int _number;

    public Text() => RaycastTarget = false;

    public string Value
    {
        get
        {
            if (_inChars)
            {
                _value = new string(_chars!, 0, _charCount);
                _inChars = false;
            }

            return _value;
        }
        set
        {
            _value = value ?? string.Empty;
            _inChars = false;
            _numberShown = false;
        }
    }

    /// <summary>What is shown, without making a string of it: what the window draws.</summary>
    public ReadOnlySpan<char> Chars => _inChars ? _chars.AsSpan(0, _charCount) : _value.AsSpan();

    /// <summary>Height of a line's letters in canvas units.</summary>
    public float FontSize { get; set; } = 36f;

    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;
    public bool Bold { get; set; }

    /// <summary>
    /// The text is drawn smaller when its widest line would run past its rectangle's width, so a
    /// longer translation stays inside its box. Off for a label meant to spill out (a free caption
    /// with no width of its own).
    /// </summary>
    public bool ShrinkToFit { get; set; } = true;

    /// <summary>Shows a whole number; the text is only formatted again when the number changes.</summary>
    public void SetNumber(int number) => SetNumber(string.Empty, number);

    /// <summary>
    /// Shows <paramref name="prefix"/> followed by a whole number ("+25"). Formatted again only when
    /// either changes, and never into a new string: a balance past the shared strings or a gain
    /// counting up makes nothing.
    /// </summary>
    public void SetNumber(string? prefix, int number) => SetNumber(prefix, number, string.Empty);

    /// <summary>Shows a whole number between <paramref name="prefix"/> and <paramref name="suffix"/> ("3 s"), the same way.</summary>
    public void SetNumber(string? prefix, int number, string? suffix)
    {
        prefix ??= string.Empty;
        suffix ??= string.Empty;
        if (_numberShown && number == _number && string.Equals(prefix, _prefix, StringComparison.Ordinal) && string.Equals(suffix, _suffix, StringComparison.Ordinal)) return;
        _numberShown = true;
        _number = number;
        _prefix = prefix;
        _suffix = suffix;
        if (prefix.Length == 0 && suffix.Length == 0 && (uint)number < NumberText.CACHED)
        {
            _value = NumberText.Of(number);
            _inChars = false;
            return;
        }

        // 11 characters hold any int.
        var need = prefix.Length + 11 + suffix.Length;
        if (_chars == null || _chars.Length < need) _chars = new char[Math.Max(need, 16)];
        prefix.CopyTo(_chars);
        number.TryFormat(_chars.AsSpan(prefix.Length), out var written, default, CultureInfo.InvariantCulture);
        suffix.CopyTo(_chars.AsSpan(prefix.Length + written));
        _charCount = prefix.Length + written + suffix.Length;
        _inChars = true;
    }

    /// <summary>
    /// Shows "number/max" (a gauge's "12/50"), written into the text's own buffer: a gauge moving on
    /// makes no string.
    /// </summary>
    public void SetFraction(int number, int max)
    {
        _numberShown = false;
        // Two ints of 11 characters each and the slash.
        if (_chars == null || _chars.Length < 23) _chars = new char[Math.Max(_chars?.Length ?? 0, 23)];
        number.TryFormat(_chars, out var first, default, CultureInfo.InvariantCulture);
        _chars[first] = '/';
        max.TryFormat(_chars.AsSpan(first + 1), out var second, default, CultureInfo.InvariantCulture);
        _charCount = first + 1 + second;
        _inChars = true;
    }

    /// <summary>The approximate size of the text at its font size, in canvas units.</summary>
    public Vector2 PreferredSize => FontMetrics.Measure(Chars, FontSize, Bold);
}

/// <summary>
/// The decimal text of a whole number. Those a counter shows every frame (0 to 9999) are made once,
/// all together, so a price counting down or a balance counting up never formats a string.
/// </summary>
public static class NumberText
{
    public const int CACHED = 10000;

    private static string[]? s_cache;

    public static string Of(int number)
    {
        if ((uint)number >= CACHED) return number.ToString(CultureInfo.InvariantCulture);
        var cache = s_cache ??= Build();
        return cache[number];
    }

    private static string[] Build()
    {
        var cache = new string[CACHED];
        for (var i = 0; i < cache.Length; i++) cache[i] = i.ToString(CultureInfo.InvariantCulture);
        return cache;
    }
}
