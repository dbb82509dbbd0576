using System.Globalization;
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The experience gauge: "current/required" and a fill bar.</summary>
public sealed class UI_CurrentRequiredExperience : Behaviour
{
    internal Text? _text;
    internal Image? _image;
    internal Experience? _experience;

    private Action<Experience>? _update;

    protected override void Awake() => _experience ??= SceneServices.Get<Character>()?.Experience;

    protected override void OnEnable()
    {
        if (_experience == null) return;
        _update ??= UpdateGauge;
        UpdateGauge(_experience);
        _experience.OnUpdated.Add(_update);
    }

    protected override void OnDisable() => _experience?.OnUpdated.Remove(_update);

    private void UpdateGauge(Experience experience)
    {
        if (_text != null)
        {
            _text.Value = experience.Current.ToString(CultureInfo.InvariantCulture) + "/" + experience.Required.ToString(CultureInfo.InvariantCulture);
        }

        if (_image != null) _image.FillAmount = experience.GetPercentage();
    }
}
