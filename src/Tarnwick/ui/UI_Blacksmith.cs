using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The weapon upgrade window: opens for the weapon a blacksmith announces and closes when the hero
/// walks out, on its close button, or with every other window.
/// </summary>
public sealed class UI_Blacksmith : Behaviour, IWindow
{
    internal SceneObject? _visuals;
    internal UI_WeaponDamageUpgrade? _damageUpgrade;
    internal UI_WeaponRateUpgrade? _rateUpgrade;
    internal UI_Button? _close;

    /// <summary>Optional: shows the title of the weapon the window is open for.</summary>
    internal Text? _title;

    private Action<Weapon>? _open;
    private Action? _closeAction;

    /// <summary>The weapon the window is open for; none while it is closed.</summary>
    public Weapon? Weapon { get; private set; }

    public bool IsOpen => _visuals != null && _visuals.ActiveSelf;

    protected override void OnEnable()
    {
        _open ??= Open;
        _closeAction ??= Close;
        Blacksmith.OnOpened.Add(_open);
        Blacksmith.OnClosed.Add(_closeAction);
        _close?.OnPressed.Add(_closeAction);
    }

    protected override void OnDisable()
    {
        Blacksmith.OnOpened.Remove(_open);
        Blacksmith.OnClosed.Remove(_closeAction);
        _close?.OnPressed.Remove(_closeAction);
    }

    public void Open(Weapon weapon)
    {
        SceneServices.Get<WindowsManager>()?.Add(this);
        Weapon = weapon;
        if (_title != null) _title.Value = weapon.Title;
        _rateUpgrade?.Initialize(weapon);
        _damageUpgrade?.Initialize(weapon);
        _visuals?.SetActive(true);
    }

    // The window lives as long as the scene and a tower's weapon only as long as its map: a
    // closed window lets go of it, or it would keep that whole map alive after its level.
    public void Close()
    {
        _visuals?.SetActive(false);
        Weapon = null;
        _rateUpgrade?.Release();
        _damageUpgrade?.Release();
    }
}
