using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Watches the keys as they are spent on the board: when none is left the key row goes and the
/// Next button comes. Also keeps whether the board's advert was seen, reset by every new board.
/// </summary>
public sealed class UI_KeyUsedProcessor : Behaviour
{
    public const string ADD_SEEN_NAME = SaveKeys.CHEST_AD_SEEN;

    internal Audio? _adSeenSound;

    private SceneObject? _keys;
    private UI_Button? _nextButton;
    private Rewards? _rewards;
    private bool _adSeen;
    private Action? _reset;
    private LastingValue? _lasting;
    private SaveManager? _save;

    public bool AdSeen => _adSeen;

    public void Initialize(SceneObject? keys, UI_Button? next, UI_Button? ad, UI_Button? no, Rewards? rewards)
    {
        _keys = keys;
        _nextButton = next;
        _rewards = rewards;
        _adSeen = StoredValues.ReadInt(ADD_SEEN_NAME, 0) == 1;
        _reset ??= Reset;
        _rewards?.OnInitialized.Add(_reset);
        // The flag is the board's: it outlives the level wipe with it.
        _lasting ??= new LastingValue(restore: () => Engine.Current.Prefs.SetInt(ADD_SEEN_NAME, _adSeen.ToInt()));
        _save = SceneServices.Get<SaveManager>();
        _save?.Keep(_lasting);
    }

    protected override void OnDestroy()
    {
        _rewards?.OnInitialized.Remove(_reset);
        _save?.Release(_lasting);
    }

    private void Reset()
    {
        _adSeen = false;
        Engine.Current.Prefs.SetInt(ADD_SEEN_NAME, 0);
    }

    /// <summary>After every key spent on a chest.</summary>
    public void Handle()
    {
        if (Wallet.Get<Keys>().Amount > 0) return;
        ShowNext(true);
    }

    /// <summary>Hides the keys row and shows the Next button.</summary>
    public void ShowNext(bool sound)
    {
        if (sound) _adSeenSound?.Get<Audio>(true)?.Play();
        _keys?.SetActive(false);
        _nextButton?.SceneObject.SetActive(true);
    }
}

/// <summary>Where the board's gems fly to.</summary>
public sealed class UI_Attractor : Behaviour
{
    internal RectTransform? _field;

    /// <summary>The point the gems are pulled to.</summary>
    public RectTransform? Field => _field;
}
