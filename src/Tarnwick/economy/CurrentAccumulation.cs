using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// One counter of a store: what it holds of one kind, its capacity and yield (its own, recomputed
/// by the store every frame), and the stored key it is kept under.
/// </summary>
public sealed class CurrentAccumulation
{
    public const float PARTICLE_DELAY = 1.5f;
    public const float PARTICLE_SPEED = 35f;

    private readonly HarvesterDetector? _detector;
    private readonly ResourceParticleProvider? _provider;
    private readonly Transform? _visuals;
    private readonly IIntPersistence _persistence;
    private int _saved;

    public CurrentAccumulation(AccumulationResourceSettings settings, HarvesterDetector? detector, ResourceParticleProvider? provider, Transform? visuals, string key)
    {
        Settings = settings ?? new AccumulationResourceSettings();
        _detector = detector;
        _provider = provider;
        _visuals = visuals;
        Key = key ?? "";
        Amount = Settings.Amount;
        Max = Settings.Max;
        _persistence = new PreferencesIntPersistence(Key, 0);
        var stored = _persistence.Load();
        if (stored < 0)
        {
            StoredValues.Corrected(Key, stored.ToString(System.Globalization.CultureInfo.InvariantCulture), "an empty counter");
            stored = 0;
            _persistence.Save(0);
        }

        Current = stored;
        _saved = stored;
    }

    /// <summary>The authored entry: kind and auto-collect flag. Never written at run time.</summary>
    public AccumulationResourceSettings Settings { get; }

    /// <summary>The stored key of this counter.</summary>
    public string Key { get; }

    public int Current { get; set; }

    /// <summary>Added per production step.</summary>
    public int Amount { get; internal set; }

    /// <summary>Capacity; a counter stored over it keeps what it holds but stops growing.</summary>
    public int Max { get; internal set; }

    /// <summary>After a production step changed <see cref="Current"/>.</summary>
    public Listeners OnUpdated { get; } = new();

    /// <summary>After the counter was emptied into the balance.</summary>
    public Listeners OnClaimed { get; } = new();

    public bool IsFull() => Current >= Max;

    public void Accumulate()
    {
        if (Current >= Max) return;
        Current = Math.Clamp(Resource.SaturatingAdd(Current, Amount), 0, Math.Max(0, Max));
        OnUpdated.Raise();
    }

    public void Claim(IHarvester harvester) => Claim();

    public void Claim(Transform transform) => Claim();

    /// <summary>Empties the counter into the balance when it holds at least one yield; the other two forms do the same.</summary>
    public void Claim()
    {
        if (Current < Amount) return;
        var amount = Current;
        var kind = Settings.Resource;
        // Emptied and written in the same step as the balance grows: a restart never finds both the stock and its payment.
        Current = 0;
        Save();
        var balance = kind == null ? null : SceneServices.Get<Resources>()?.Get(kind);
        balance?.Add(amount);
        PlayParticle(kind);
        OnClaimed.Raise();
    }

    /// <summary>Writes <see cref="Current"/> under the counter's key when it differs from what is stored.</summary>
    public void Save()
    {
        if (Current == _saved) return;
        _persistence.Save(Current);
        _saved = Current;
    }

    private void PlayParticle(ResourceType? kind)
    {
        if (kind == null) return;
        var element = SceneServices.Get<UI_SpecificResourceProvider>()?.Get(kind);
        if (element == null) return;
        var template = _provider?.Get(kind);
        if (template == null) return;
        var particle = template.Get<Particle>(true);
        if (particle == null) return;
        var from = _visuals?.Position ?? _detector?.Transform.Position ?? element.Transform.Position;
        particle.Play(from, element.Attraction, PARTICLE_DELAY, PARTICLE_SPEED);
    }
}
