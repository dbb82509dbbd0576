namespace Tarnwick;

/// <summary>
/// Every skin of the "Skins" asset folder, set up from the store when the scene starts. The hero
/// wears at most one: <see cref="Wear"/> takes the others off. The flags outlive the level wipe.
/// </summary>
public sealed class Skins : SceneService
{
    public const string FOLDER = "Skins";

    internal string _folder = FOLDER;

    private LastingValue? _lasting;
    private SaveManager? _save;

    public ResourcesDatabase<HeroSkin>? Database { get; private set; }

    /// <summary>The skins in file-name order.</summary>
    public HeroSkin[] All => Database?.Data ?? Array.Empty<HeroSkin>();

    /// <summary>After a skin was bought, worn or taken off.</summary>
    public Listeners OnChanged { get; } = new();

    /// <summary>The skin the hero wears: the first equipped one, or none for the plain look.</summary>
    public HeroSkin? Worn
    {
        get
        {
            var all = All;
            for (var i = 0; i < all.Length; i++)
            {
                if (all[i].Equiped) return all[i];
            }

            return null;
        }
    }

    protected override void Initialization()
    {
        Database = new ResourcesDatabase<HeroSkin>(_folder);
        Init();
        _lasting = new LastingValue(restore: Save);
        _save = SceneServices.Get<SaveManager>();
        _save?.Keep(_lasting);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _save?.Release(_lasting);
    }

    public void Init()
    {
        var all = All;
        for (var i = 0; i < all.Length; i++) all[i].Initialize();
    }

    public void Save()
    {
        var all = All;
        for (var i = 0; i < all.Length; i++) all[i].Save();
    }

    public void Load()
    {
        var all = All;
        for (var i = 0; i < all.Length; i++) all[i].Load();
    }

    /// <summary>Buys <paramref name="skin"/> when the gems allow; true when it is now unlocked.</summary>
    public bool Buy(Skin skin)
    {
        if (!skin.Unlockable()) return false;
        skin.Unlock();
        OnChanged.Raise();
        return skin.Unlocked;
    }

    /// <summary>Puts <paramref name="skin"/> on and every other skin off; none means the plain look.</summary>
    public void Wear(Skin? skin)
    {
        if (skin != null && !skin.Unlocked) return;
        var all = All;
        for (var i = 0; i < all.Length; i++)
        {
            if (!ReferenceEquals(all[i], skin)) all[i].Unequip();
        }

        if (skin is { Equiped: false }) skin.Equip();
        OnChanged.Raise();
    }
}
