using System.Globalization;
using System.Numerics;

namespace Tarnwick;

/// <summary>
/// A price paid a unit at a time while the hero stands in its detector, faster the longer the
/// hero stays. The amount still to pay is stored after every payment.
/// </summary>
public sealed class Acquirable : IAcquirable
{
    public const float EVERY = 0.05f;
    /// <summary>
    /// Taken off the interval after each unit: starting from 0.05 s, the 74th payment of one stay
    /// leaves 0.0056 s, which is under LUMP_AT and triggers the lump.
    /// </summary>
    public const float INCREASE_BY = 0.0006f;

    // Once the interval is this short the rest is paid in one lump.
    private const float LUMP_AT = 0.006f;
    private const float SHORTEST = 0.005f;
    private const float PARTICLE_DELAY = 0.05f;
    private const float PARTICLE_SPEED = 70f;

    private readonly HarvesterDetector? _detector;
    private readonly ResourceParticleProvider? _provider;
    private readonly IIntPersistence _persistence;
    private readonly ResourceType? _kind;
    private float _timer;
    private float _every;

    public Acquirable(AcquireType type, ResourceType? resource, HarvesterDetector? detector, int required, ILand? land, ResourceParticleProvider? provider, string path)
    {
        _provider = provider;
        _detector = detector;
        Land = land;
        Type = type;
        Required = required;
        _kind = resource;
        Resource = SceneServices.Get<Resources>()?.Get(resource);
        _every = EVERY;
        _timer = 0f;
        _persistence = new PreferencesIntPersistence(path ?? "", required);
        Current = StoredRemainder(path ?? "", required);
    }

    public IResource? Resource { get; }
    public AcquireType Type { get; }
    public ILand? Land { get; }
    public bool Paused { get; set; }
    public int Current { get; private set; }
    public int Required { get; }
    public Listeners<IAcquirable> OnUpdated { get; } = new();
    public Listeners OnAcquired { get; } = new();

    public float Percentage
    {
        get
        {
            // A zero price reports 0 rather than dividing by zero. Otherwise 200 required with 150
            // left gives 0.25.
            if (Required == 0) return 0f;
            return Math.Clamp((Required - (float)Current) / Required, 0f, 1f);
        }
    }

    public void Tick()
    {
        if (Paused) return;
        if (_detector == null || _detector.Harvester == null)
        {
            _every = EVERY;
            return;
        }

        var resource = Resource;
        if (resource == null || resource.Balance <= 0 || Current <= 0) return;

        _timer += Tarnwick.Platform.Engine.Current.Time.DeltaTime;
        if (_timer < _every) return;

        // The counter is looked up before the unit goes: the last unit of a balance takes the
        // counter off the HUD, and its swarm still starts there.
        var counter = (Current - 1) % 4 == 0 ? Counter() : null;
        resource.Remove(1);
        Current--;
        _persistence.Save(Current);
        if (counter != null) PlayParticle(counter);
        OnUpdated.Raise(this);
        if (Current <= 0)
        {
            OnAcquired.Raise();
            return;
        }

        _every -= INCREASE_BY;
        if (_every < SHORTEST) _every = SHORTEST;
        if (_every <= LUMP_AT && resource.Balance >= 1)
        {
            var amount = Math.Min(resource.Balance, Current);
            resource.Remove(amount);
            Current -= amount;
            _persistence.Save(Current);
            OnUpdated.Raise(this);
        }

        if (Current > 0)
        {
            _timer = 0f;
            return;
        }

        OnAcquired.Raise();
    }

    public void Acquire() => OnAcquired.Raise();

    // What is left to pay lies between nothing and the whole price; anything else came from a
    // damaged store. It is corrected once, here, and written back.
    private int StoredRemainder(string key, int required)
    {
        var stored = _persistence.Load();
        if (!Tarnwick.Platform.Engine.Current.Prefs.HasKey(key)) return stored;
        var safe = Math.Clamp(stored, 0, Math.Max(required, 0));
        if (safe == stored) return stored;
        StoredValues.Corrected(key, stored.ToString(CultureInfo.InvariantCulture), safe.ToString(CultureInfo.InvariantCulture) + (safe == 0 ? " (paid)" : " (the price)"));
        _persistence.Save(safe);
        return safe;
    }

    private UI_Resource? Counter() => _kind == null || _provider == null ? null : SceneServices.Get<UI_SpecificResourceProvider>()?.Get(_kind);

    private void PlayParticle(UI_Resource hud)
    {
        if (_kind == null || _provider == null) return;
        var target = Land?.Followable;
        var template = _provider.Get(_kind);
        if (template == null || target == null || hud.Attraction == null) return;
        var particle = template.Get<Particle>(true);
        if (particle == null) return;
        Vector3 from = hud.Attraction.Position;
        particle.Play(from, target.Transform, PARTICLE_DELAY, PARTICLE_SPEED);
    }
}
