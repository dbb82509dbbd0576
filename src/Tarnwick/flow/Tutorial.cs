using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The first-time guide of a level that asks for one: it keeps the level's spawners off, shows its
/// three steps, and ends when its building opens, which it remembers under "FTUR_Tutorial". The
/// level wipe erases that flag, so only the levels whose file names a tutorial building carry one.
/// </summary>
public sealed class Tutorial : Behaviour
{
    public const string KILL_ZOMBIES_KEY = "tutorial-text-01";
    public const string SELL_ITEMS_KEY = "tutorial-text-02";
    public const string BUILD_A_BASE_KEY = "tutorial-text-03";

    internal SceneObject? _tutorialObject;
    internal SceneObject? _spawner;
    internal Initializable? _initializable;
    internal Text? _killZombiesText;
    internal Text? _sellItemsText;
    internal Text? _buildABaseText;

    private readonly PreferencesBoolPersistence _persistence = new(SaveKeys.FTUR_TUTORIAL, SaveKeys.FTUR_TUTORIAL_DEFAULT);
    private bool _completed;
    private bool _listening;
    private Action? _disable;

    /// <summary>The building whose opening ends the tutorial.</summary>
    public Initializable? Building => _initializable;

    /// <summary>The tutorial's building has opened, in this level or before a restart within it.</summary>
    public bool Completed => _completed;

    protected override void Awake()
    {
        _completed = _persistence.Load();
        if (_completed)
        {
            _spawner?.SetActive(true);
            _tutorialObject?.SetActive(false);
            return;
        }

        _spawner?.SetActive(false);
        if (_initializable == null)
        {
            // Nothing could ever end it: the level plays without its guide rather than without zombies.
            Debugger.Logger<WarningLogger>().Log("Tutorial Has No Building. Must Fix.", this);
            Disable();
            return;
        }

        _disable ??= Disable;
        _initializable.OnUnlocked.Add(_disable);
        _listening = true;
    }

    protected override void Start()
    {
        Localize(_killZombiesText, KILL_ZOMBIES_KEY);
        Localize(_sellItemsText, SELL_ITEMS_KEY);
        Localize(_buildABaseText, BUILD_A_BASE_KEY);
    }

    protected override void OnDestroy() => StopListening();

    /// <summary>The building has opened: the spawners start and the guide goes.</summary>
    public void Disable()
    {
        _completed = true;
        _persistence.Save(true);
        _spawner?.SetActive(true);
        _tutorialObject?.SetActive(false);
        StopListening();
    }

    private void StopListening()
    {
        if (!_listening) return;
        _listening = false;
        _initializable?.OnUnlocked.Remove(_disable);
    }

    private static void Localize(Text? text, string key)
    {
        if (text != null) text.Value = LocalizationManager.Localized(key);
    }
}
