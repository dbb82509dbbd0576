/*
 * Builds the lines of a sign from AccumulationSettings. Add takes a UI_Accumulation for each entry
 * that has a template, fits it to its anchors, writes its text and records it, and Clear returns
 * the recorded lines. The text is written once, so a later change to the settings shows only after
 * the lines are built again.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The settings-line template of each produced kind.</summary>
public sealed class UI_AccumulationProvider : ObjectProvider<ResourceType, UI_Accumulation>
{
}

/// <summary>A sign that lists what a store produces, from its settings alone.</summary>
public sealed class UI_AccumulationHolder : Behaviour
{
    internal UI_AccumulationProvider? _provider;

    private readonly List<UI_Accumulation> _accumulations = new();

    public IReadOnlyList<UI_Accumulation> Lines => _accumulations;

    /// <summary>
    /// Lines already shown stay, so a caller that wants to replace them calls Clear first. Null
    /// settings or entries add nothing.
    /// </summary>
    public void Add(AccumulationSettings settings)
    {
        var entries = settings?.ResourceSettings;
        if (entries == null) return;
        for (var i = 0; i < entries.Length; i++)
        {
            var entry = entries[i];
            if (entry == null) continue;
            var template = _provider?.Get(entry.Resource);
            if (template == null)
            {
                Debugger.Logger<WarningLogger>().Log("No Accumulation Line For " + (entry.Resource?.Name ?? "an empty kind") + ". Must Fix.", this);
                continue;
            }

            var line = template.Get<UI_Accumulation>(Transform, true, true);
            if (line == null) continue;
            line.Reset();
            line.Initialize(entry, settings!.Rate);
            _accumulations.Add(line);
        }
    }

    public void Clear()
    {
        for (var i = 0; i < _accumulations.Count; i++)
        {
            var line = _accumulations[i];
            if (line != null && !line.IsDestroyed) line.Return(false, true);
        }

        // Forgetting the returned lines keeps a second Clear from returning them again.
        _accumulations.Clear();
    }
}

/// <summary>One produced kind as authored: its capacity, or for a delivered kind its yield per interval.</summary>
public sealed class UI_Accumulation : Poolable
{
    internal Text? _text;

    public string Shown => _text?.Value ?? "";

    public void Initialize(AccumulationResourceSettings entry, float every)
    {
        if (_text == null || entry == null) return;
        // For an Amount of 5, a Max of 50 and an interval of 10, an AutoCollect entry is written
        // from 5 and 10, another from 50 alone.
        _text.Value = entry.AutoCollect ? IntervalText.Of(entry.Amount, every) : NumberText.Of(entry.Max);
    }

    public void Reset()
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null) return;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
    }
}
