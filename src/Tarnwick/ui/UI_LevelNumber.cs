using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Which level is being played ("Level 3"), in the player's language. Only the number changes
/// between levels, so the words before it are read once and the number written beside them.
/// </summary>
public sealed class UI_LevelNumber : Behaviour
{
    public const string KEY = "level-number-text";

    internal Text? _text;

    private LevelManager? _levels;
    private string? _prefix;
    private int _shown = -1;

    protected override void Awake()
    {
        var format = LocalizationManager.Localized(KEY);
        var at = format.IndexOf("{0}", StringComparison.Ordinal);
        // A row without the number's place still shows the number, after its words.
        _prefix = at >= 0 ? format[..at] : format + " ";
    }

    protected override void Update()
    {
        _levels ??= SceneServices.Get<LevelManager>();
        var number = _levels?.LevelNumber?.Current ?? 0;
        if (number == _shown || _text == null) return;
        _shown = number;
        _text.SetNumber(_prefix, number);
    }
}
