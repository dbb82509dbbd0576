/*
 * Fills the shop list with pooled entries and empties it again. Add clears the old list, then
 * takes, places and initializes an entry for each upgrade that has a template. Clear gives back
 * what _content holds.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The list of the shop window: one pooled entry per upgrade, stacked from the top.</summary>
public sealed class UI_UpgradesHolder : Behaviour
{
    internal UI_UpgradeProvider? _provider;

    /// <summary>Canvas units from the top of one entry to the next.</summary>
    internal float _step = 200f;

    private readonly List<UI_Upgrade> _content = new(8);

    public IReadOnlyList<UI_Upgrade> Content => _content;

    public void Add(IReadOnlyList<Upgrade> upgrades)
    {
        if (_content.Count > 0) Clear();
        for (var i = 0; i < upgrades.Count; i++)
        {
            var upgrade = upgrades[i];
            var template = _provider?.For(upgrade);
            if (template == null)
            {
                Debugger.Logger<WarningLogger>().Log("Upgrade Has No Entry Template. Must Fix.", this);
                continue;
            }

            var entry = template.Get<UI_Upgrade>(Transform, true, true);
            if (entry == null) continue;
            var rect = RectTransform.Of(entry.SceneObject);
            // Placed by entries listed, not by loop index, so a skipped upgrade leaves no gap:
            // with a step of 200 the third entry sits at -400.
            rect.AnchoredPosition = new Vector2(0f, -_step * _content.Count);
            entry.Initialize(upgrade);
            _content.Add(entry);
        }
    }

    public void Clear()
    {
        for (var i = 0; i < _content.Count; i++)
        {
            // An entry no longer alive is dropped from the list without being returned.
            if (_content[i].IsAlive) _content[i].Return(false, true);
        }

        _content.Clear();
    }
}
