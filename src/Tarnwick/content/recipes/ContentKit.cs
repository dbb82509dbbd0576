using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Everything the recipes share within one game: the resource kinds as loaded, the starting
/// balances, and the templates (sounds, swarms, price tags) that lands, the hero and the HUD
/// point at. Made once when the game boots; templates live as long as the engine's pools.
/// </summary>
public sealed class ContentKit
{
    public const string RESOURCES_FOLDER = "ResourcesData";

    private ContentKit(IReadOnlyList<ResourceType> loaded, IReadOnlyList<ResourceType> kinds, ResourceType gold, ResourceType meat, ResourceType crystal, ResourceType land,
        BalanceProvider starting, SoundKit sounds)
    {
        Loaded = loaded;
        Kinds = kinds;
        Gold = gold;
        Meat = meat;
        Crystal = crystal;
        Land = land;
        Starting = starting;
        Sounds = sounds;
        Payments = ParticleRecipes.PerResource(kinds, "Payment", 3, 0.28f, sounds.Payment);
        Drops = ParticleRecipes.PerResource(kinds, "Drop", 5, 0.3f, sounds.Coin);
        ExperienceSwarm = ParticleRecipes.Swarm("Experience", Color.FromHex("#b98cff"), 5, 0.26f, sounds.Experience);
        Tags = PriceTagRecipes.Build(kinds, land);
        Zombies = ZombieRecipe.Build(this);
    }

    /// <summary>The zombie kinds that spawners send, and their death sounds.</summary>
    public ZombieKit Zombies { get; }

    /// <summary>Clones of each zombie kind made while the game loads: more than the shipped levels keep alive at once.</summary>
    public const int ZOMBIE_PREWARM = 12;

    /// <summary>The most clones of a kind made while loading, however large a level's horde: a file may ask for thousands.</summary>
    public const int ZOMBIE_PREWARM_MOST = 320;

    /// <summary>Clones of each counter's and stock line's "+N" label made while the game loads.</summary>
    public const int GAIN_PREWARM = 6;

    /// <summary>Every resource kind, in the asset folder's order.</summary>
    public IReadOnlyList<ResourceType> Kinds { get; }

    /// <summary>The kinds read from the asset folder: the only ones the resources service holds a balance for.</summary>
    public IReadOnlyList<ResourceType> Loaded { get; }

    public ResourceType Gold { get; }
    public ResourceType Meat { get; }
    public ResourceType Crystal { get; }

    /// <summary>The kind that counts the lands opened in the level.</summary>
    public ResourceType Land { get; }

    public BalanceProvider Starting { get; }
    public SoundKit Sounds { get; }

    /// <summary>Swarms flying from a counter to a price tag as it is paid.</summary>
    public ResourceParticleProvider Payments { get; }

    /// <summary>Swarms flying from the world to a counter.</summary>
    public ResourceParticleProvider Drops { get; }

    public Particle ExperienceSwarm { get; }
    public PriceTagKit Tags { get; }

    /// <summary>The grow-in of one piece of an opened land.</summary>
    public DurationCurve PopIn { get; } = new(0.28f, new AnimationCurve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(0.7f, 1.12f), new Keyframe(1f, 1f)));

    public Vector3FromTo PopScale { get; } = new(Vector3.Zero, Vector3.One);

    /// <summary>The multipliers the shops sell, one for each different offer, for the life of this game.</summary>
    public UpgradeLibrary Upgrades { get; } = new();

    // Made by their recipes on first use and kept here, so they live and go with this game's kit.
    internal TowerBullet? BulletTemplate { get; set; }
    internal UI_CurrentAccumulationProvider? StockLines { get; set; }

    /// <summary>
    /// Loads the kinds and the starting balances. A kind file that cannot be read is left out (the
    /// resources service then hands out the same, shorter list). A kind the content needs but the
    /// folder lacks is made in memory, so the scene still builds; it has no balance, and levels
    /// priced in it are rejected. All of this is one warning naming the files and kinds.
    /// </summary>
    public static ContentKit Load(Engine engine)
    {
        var log = engine.Log;
        var skipped = new List<AssetException>();
        var loaded = new List<ResourceType>();
        try
        {
            loaded.AddRange(engine.Assets.LoadAll<ResourceType>(RESOURCES_FOLDER, skipped));
        }
        catch (AssetException ex)
        {
            skipped.Add(ex);
        }

        var kinds = new List<ResourceType>(loaded);
        var missing = new List<string>();
        var gold = Require(kinds, ContentNames.GOLD, missing);
        var meat = Require(kinds, ContentNames.MEAT, missing);
        var crystal = Require(kinds, ContentNames.CRYSTAL, missing);
        var land = Require(kinds, ContentNames.LAND, missing);
        if (skipped.Count > 0 || missing.Count > 0) log.Warning(KindsReport(skipped, missing));
        var starting = StartingBalances.Load(engine.Assets, kinds, log);
        return new ContentKit(loaded, kinds, gold, meat, crystal, land, starting, SoundKit.Build());
    }

    private static string KindsReport(List<AssetException> skipped, List<string> missing)
    {
        var names = new List<string>(missing.Count);
        foreach (var name in missing) names.Add("\"" + name + "\"");
        var lack = missing.Count == 1
            ? $"the resource kind {names[0]} is not loaded, so it has no balance and levels priced in it are rejected."
            : $"the resource kinds {string.Join(", ", names)} are not loaded, so they have no balance and levels priced in them are rejected.";
        if (skipped.Count == 0) return $"assets/{RESOURCES_FOLDER} lacks a kind the game needs: " + lack;

        var text = new System.Text.StringBuilder();
        foreach (var ex in skipped) text.Append(ex.Message).Append(' ');
        text.Append(skipped.Count == 1 ? "That file is left out; " : "Those files are left out; ");
        text.Append(missing.Count == 0 ? "every resource kind the game needs is still loaded." : lack);
        return text.ToString();
    }

    /// <summary>
    /// Makes the clones of the often-used templates while the game loads (sounds up to their
    /// voices, a few of each swarm), so play does not build them on the way. The swarms are also
    /// sent on one silent flight each by a <see cref="PoolWarmer"/>, which sizes their buffers.
    /// </summary>
    public void Prewarm()
    {
        // All taken at once and only then given back: play may have them all out together, and
        // the engine's lists of live behaviours should already be that long.
        var taken = new List<Poolable>();
        var sounds = new[] { Sounds.Unlock, Sounds.Payment, Sounds.Coin, Sounds.LevelUp, Sounds.LevelEnd, Sounds.Hit, Sounds.Experience };
        foreach (var sound in sounds) Take(sound, SoundKit.VOICES, taken);

        // Enough price tags for the largest map, all shown at once, so neither the pools nor the
        // widget registry grow in play.
        foreach (var group in Tags.Provider.Groups) Take(group.Value, ReferenceEquals(group.Key, Gold) ? LevelRules.MaxColumns * 3 : 6, taken);
        Take(Tags.Level, 6, taken);
        foreach (var death in Zombies.Deaths) Take(death, SoundKit.VOICES, taken);
        var zombiesFrom = taken.Count;
        // A level whose horde is larger than the usual warm-up gets its horde made now (up to a
        // stress level's), or its pools would grow clone by clone through the fight.
        foreach (var zombie in Zombies.Templates) Take(zombie, Math.Min(zombie.Limit, Math.Clamp(Zombies.HordeOf(zombie), ZOMBIE_PREWARM, ZOMBIE_PREWARM_MOST)), taken);
        // A figure binds its clips to its parts on its first pose: done here, not on its first walk.
        for (var i = zombiesFrom; i < taken.Count; i++) taken[i].GetComponentInChildren<Animator>()?.Evaluate(0f);
        // Tower bullets and stock signs, so the first shots and the first finished tower build nothing.
        BuildingRecipe.Prewarm(this, taken);
        // The counters' "+N" labels: a fight at the fences pops several of each at once.
        var counters = Engine.Current.Scene.FindObjectsOfType<UI_Resource>(includeInactive: true);
        var labelsFrom = taken.Count;
        var labelsEnd = new int[counters.Count];
        for (var c = 0; c < counters.Count; c++)
        {
            Take(counters[c]._gain, GAIN_PREWARM, taken);
            labelsEnd[c] = taken.Count;
        }

        foreach (var clone in taken)
        {
            if (clone is UI_ResourceGain gain) gain.WarmUp();
        }

        // Each counter's labels visit its holder once, so the holder's child list has their room
        // before the first drop of that kind puts one there.
        for (var c = 0; c < counters.Count; c++)
        {
            var holder = counters[c]._holder?.Transform;
            for (var i = c == 0 ? labelsFrom : labelsEnd[c - 1]; holder != null && i < labelsEnd[c]; i++) taken[i].Transform.SetParent(holder, true);
        }

        foreach (var clone in taken) clone.Return(false, true);

        // The weapon window opens once while loading, so its rows and buttons make their lists
        // now rather than when the hero first walks into a blacksmith.
        var window = Engine.Current.Scene.FindObjectOfType<UI_Blacksmith>(includeInactive: true);
        var hero = SceneServices.Get<Character>();
        if (window != null && window.IsAlive && hero?.Weapon != null && !window.IsOpen)
        {
            window.Open(hero.Weapon);
            window.Close();
        }

        // And the shop window's rows, so the first visit to a shop builds nothing.
        Engine.Current.Scene.FindObjectOfType<UI_Upgrades>(includeInactive: true)?.WarmUp(LevelRules.MaxShopUpgrades);

        // Drops in flight at once grow with the zombies dying at once, so with the largest horde.
        var horde = 0;
        foreach (var zombie in Zombies.Templates) horde = Math.Max(horde, Zombies.HordeOf(zombie));
        var drops = Math.Max(4, horde / 4);
        var swarms = new List<(Particle, int)>();
        foreach (var kind in Kinds)
        {
            if (Payments.Get(kind) is { } payment) swarms.Add((payment, 10));
            if (Drops.Get(kind) is { } drop) swarms.Add((drop, drops));
        }

        swarms.Add((ExperienceSwarm, 10));
        var warmer = new SceneObject("Pool Warmer").AddComponent<PoolWarmer>();
        warmer._swarms = swarms.ToArray();
        PoolWarmer.WarmSearches();
    }

    // Taken active, so each clone wakes and enables once here.
    private static void Take(Poolable? template, int count, List<Poolable> into)
    {
        if (template == null) return;
        for (var i = 0; i < count; i++)
        {
            var clone = template.Get<Poolable>(true);
            if (clone != null) into.Add(clone);
        }
    }

    /// <summary>The names a level file may price in: the kinds that were loaded, and no stand-in.</summary>
    public LevelRules Rules()
    {
        var names = new string[Loaded.Count];
        for (var i = 0; i < names.Length; i++) names[i] = Loaded[i].Name;
        var drops = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var kind in Zombies.Kinds) drops[kind.Name] = kind.Drops;
        return new LevelRules(names, Land.Name, ThemeTextures.Names, Zombies.Names, drops);
    }

    public ResourceType? Find(string? name) => StartingBalances.Find(Kinds, name);

    private static ResourceType Require(List<ResourceType> kinds, string name, List<string> missing)
    {
        var found = StartingBalances.Find(kinds, name);
        if (found != null) return found;
        missing.Add(name);
        var made = new ResourceType(name);
        kinds.Add(made);
        return made;
    }
}
