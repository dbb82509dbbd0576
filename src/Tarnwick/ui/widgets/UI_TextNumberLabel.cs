using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>A number label in plain text: a prefix and the amount rounded to a whole number.</summary>
public sealed class UI_TextNumberLabel : UI_NumberLabel
{
    internal Text? _text;
    internal string _prefix = "";

    private int _shown = int.MinValue;

    protected override void UpdateLabel(float amount)
    {
        if (_text == null || float.IsNaN(amount)) return;
        var whole = (int)MathF.Round(Math.Clamp(amount, int.MinValue, int.MaxValue));
        // Formatted again only when the whole number changes, so a count costs one text a step.
        if (whole == _shown) return;
        _shown = whole;
        _text.SetNumber(_prefix, whole);
    }
}
