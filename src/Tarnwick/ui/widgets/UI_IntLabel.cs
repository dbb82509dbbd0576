using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Shows a whole number, perhaps against a maximum.</summary>
public abstract class UI_IntLabel : Behaviour
{
    public abstract void Set(int number, int max);
}

/// <summary>Plain text: the number with a prefix, number/max, or the max alone.</summary>
public sealed class UI_DefaultIntLabel : UI_IntLabel
{
    internal Text? _text;
    internal string _extra = "";
    internal bool _showTotal;
    internal bool _showMaxOnly;

    // The text is only formatted again when what it shows changes.
    private bool _shown;
    private int _number;
    private int _max;

    public override void Set(int number, int max)
    {
        if (_text == null) return;
        if (_shown && number == _number && max == _max) return;
        _shown = true;
        _number = number;
        _max = max;
        if (_showMaxOnly) _text.SetNumber(max);
        else if (_showTotal) _text.SetFraction(number, max);
        else _text.SetNumber(_extra, number);
    }
}

/// <summary>A fill bar of number ÷ max with the text number/max.</summary>
public sealed class UI_SliderIntLabel : UI_IntLabel
{
    internal Image? _image;
    internal Text? _text;

    private bool _shown;
    private int _number;
    private int _max;

    public override void Set(int number, int max)
    {
        if (_image != null) _image.FillAmount = max == 0 ? 0f : Math.Clamp(number / (float)max, 0f, 1f);
        if (_text == null || (_shown && number == _number && max == _max)) return;
        _shown = true;
        _number = number;
        _max = max;
        _text.SetFraction(number, max);
    }
}
