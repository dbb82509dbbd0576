using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The settings panel's language: each press (or left and right) moves through every language of
/// the table, applied at once; the label names the language in itself.
/// </summary>
public sealed class UI_LanguageChoice : Behaviour
{
    internal UI_Button? _button;
    internal Text? _name;

    private Action? _next;

    protected override void OnEnable()
    {
        _next ??= Next;
        _button?.OnPressed.Add(_next);
        Show();
    }

    protected override void OnDisable() => _button?.OnPressed.Remove(_next);

    private void Next() => Step(1);

    /// <summary>Moves <paramref name="by"/> languages along the table's order, round and round.</summary>
    public void Step(int by)
    {
        var manager = LocalizationManager.Instance;
        if (manager == null) return;
        var languages = manager.Languages;
        if (languages.Count == 0) return;
        var at = 0;
        for (var i = 0; i < languages.Count; i++)
        {
            if (languages[i] == manager.CurrentLanguage) at = i;
        }

        var next = ((at + by) % languages.Count + languages.Count) % languages.Count;
        manager.SetLanguage(languages[next]);
        Show();
    }

    private void Show()
    {
        var manager = LocalizationManager.Instance;
        if (_name != null && manager != null) _name.Value = manager.LanguageName(manager.CurrentLanguage);
    }
}
