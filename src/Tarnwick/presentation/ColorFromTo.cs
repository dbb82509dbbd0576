/*
 * Holds a pair of colours and blends them by a percentage for the colour setters; left at its
 * defaults, it yields white throughout.
 */
using System.Collections;
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Two colours an animation moves between.</summary>
public sealed class ColorFromTo
{
    internal Color _from = Color.White;
    internal Color _to = Color.White;

    public ColorFromTo()
    {
    }

    public ColorFromTo(Color from, Color to)
    {
        _from = from;
        _to = to;
    }

    public Color From => _from;
    public Color To => _to;

    public Color Lerp(float percentage)
    {
        // Animations can hand on values beyond 1. Fading alpha from 1 to 0, 0.25 gives 0.75, while
        // 1.2 counts as 1 and gives 0.
        var p = Math.Clamp(percentage, 0f, 1f);
        return new Color(
            _from.R + (_to.R - _from.R) * p,
            _from.G + (_to.G - _from.G) * p,
            _from.B + (_to.B - _from.B) * p,
            _from.A + (_to.A - _from.A) * p);
    }
}
