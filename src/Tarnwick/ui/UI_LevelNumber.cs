using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Which level is being played ("Level 3"), in the player's language. Only the number changes
/// between levels, so the words before it are read once per language and the number written
/// beside them. The stored number moves on at the portal; the label keeps the finished level's
/// number over its report and shows the next one once that level is played.
/// </summary>
public sealed class UI_LevelNumber : Behaviour
{
    public const string KEY = "level-number-text";

    internal Text? _text;

    private LevelManager? _levels;
    private string? _prefix;
    private int _shown = -1;
    private Action? _relabel;
    private Listeners? _listened;

    protected override void Awake() => ReadWords();

    protected override void OnEnable()
    {
        _relabel ??= Relabel;
        _listened = LocalizationManager.LanguageChanged;
        _listened?.Add(_relabel);
        Relabel();
    }

    protected override void OnDisable()
    {
        _listened?.Remove(_relabel);
        _listened = null;
    }

    protected override void Update()
    {
        if (_shown >= 0 && !LevelPlay.IsPlaying) return;
        _levels ??= SceneServices.Get<LevelManager>();
        var number = _levels?.LevelNumber?.Current ?? 0;
        if (number == _shown || _text == null) return;
        _shown = number;
        _text.SetNumber(_prefix, number);
    }

    private void ReadWords()
    {
        var format = LocalizationManager.Localized(KEY);
        var at = format.IndexOf("{0}", StringComparison.Ordinal);
        // A row without the number's place still shows the number, after its words.
        _prefix = at >= 0 ? format[..at] : format + " ";
    }

    private void Relabel()
    {
        ReadWords();
        if (_shown >= 0) _text?.SetNumber(_prefix, _shown);
    }
}
