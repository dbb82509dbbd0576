/*
 * Feeds an Experience's current and required amounts to a slider label. Awake settles the source
 * and the label, then OnEnable draws once and listens until OnDisable.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The experience gauge: "current/required" and a fill bar, shown by the kit's slider label.</summary>
public sealed class UI_CurrentRequiredExperience : Behaviour
{
    internal Text? _text;
    internal Image? _image;
    internal Experience? _experience;
    internal UI_SliderIntLabel? _label;

    private Action<Experience>? _update;

    protected override void Awake()
    {
        _experience ??= SceneServices.Get<Character>()?.Experience;
        // A label assigned beforehand keeps its own text and image; only one added here is wired
        // to this component's fields.
        if (_label != null) return;
        _label = SceneObject.AddComponent<UI_SliderIntLabel>();
        _label._text = _text;
        _label._image = _image;
    }

    protected override void OnEnable()
    {
        if (_experience == null) return;
        _update ??= UpdateGauge;
        // Drawn before listening, since changes made while this was disabled were not heard.
        UpdateGauge(_experience);
        _experience.OnUpdated.Add(_update);
    }

    protected override void OnDisable() => _experience?.OnUpdated.Remove(_update);

    private void UpdateGauge(Experience experience) => _label?.Set(experience.Current, experience.Required);
}
