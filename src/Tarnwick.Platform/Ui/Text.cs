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
    private string? _numberText;
    private int _number;

    public Text() => RaycastTarget = false;

    public string Value
    {
        get => _value;
        set => _value = value ?? string.Empty;
    }

    /// <summary>Height of a line's letters in canvas units.</summary>
    public float FontSize { get; set; } = 36f;

    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;
    public bool Bold { get; set; }

    /// <summary>Shows a whole number; the text is only formatted again when the number changes.</summary>
    public void SetNumber(int number)
    {
        if (_numberText != null && number == _number && ReferenceEquals(_value, _numberText)) return;
        _number = number;
        _numberText = NumberText.Of(number);
        _value = _numberText;
    }

    /// <summary>The approximate size of the text at its font size, in canvas units.</summary>
    public Vector2 PreferredSize => FontMetrics.Measure(_value, FontSize, Bold);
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
