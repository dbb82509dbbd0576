using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// A caption that comes from the translation table. Recipes run before any object wakes, so the
/// text is looked up when this wakes, after the process-wide manager has, and again whenever the
/// player picks another language.
/// </summary>
public sealed class UI_LocalizedText : Behaviour
{
    internal string _key = "";

    private Action? _refresh;
    private Listeners? _listened;

    /// <summary>Sets the key and shows its text at once.</summary>
    public string Key
    {
        get => _key;
        set
        {
            _key = value ?? "";
            Refresh();
        }
    }

    protected override void Awake() => Refresh();

    protected override void OnEnable()
    {
        _refresh ??= Refresh;
        _listened = LocalizationManager.LanguageChanged;
        _listened?.Add(_refresh);
        // A language chosen while this was hidden.
        Refresh();
    }

    protected override void OnDisable()
    {
        _listened?.Remove(_refresh);
        _listened = null;
    }

    public void Refresh()
    {
        var text = SceneObject.GetComponent<Text>();
        if (text != null && _key.Length > 0) text.Value = LocalizationManager.Localized(_key);
    }
}
