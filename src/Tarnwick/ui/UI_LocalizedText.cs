using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// A caption that comes from the translation table. Recipes run before any object wakes, so the
/// text is looked up when this wakes, after the process-wide manager has.
/// </summary>
public sealed class UI_LocalizedText : Behaviour
{
    internal string _key = "";

    protected override void Awake()
    {
        var text = SceneObject.GetComponent<Text>();
        if (text != null) text.Value = LocalizationManager.Localized(_key);
    }
}
