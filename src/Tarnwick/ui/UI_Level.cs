/*
 * Writes the level of an Experience into a text, once on enable and again on each update it
 * raises. An Experience assigned before Awake is kept; otherwise the character's is used, and with
 * neither nothing is shown.
 */
using System.Globalization;
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The hero's level number.</summary>
public sealed class UI_Level : Behaviour
{
    internal Text? _text;
    internal Experience? _experience;

    private Action<Experience>? _update;

    protected override void Awake() => _experience ??= SceneServices.Get<Character>()?.Experience;

    protected override void OnEnable()
    {
        if (_experience == null) return;
        _update ??= UpdateLevel;
        UpdateLevel(_experience);
        _experience.OnUpdated.Add(_update);
    }

    protected override void OnDisable() => _experience?.OnUpdated.Remove(_update);

    private void UpdateLevel(Experience experience) => _text?.SetNumber(experience.Level);
}
