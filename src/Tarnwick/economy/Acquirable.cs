using System.Numerics;

namespace Tarnwick;

/// <summary>
/// A price paid a unit at a time while the hero stands in its detector, faster the longer the
/// hero stays. The amount still to pay is stored after every payment.
/// </summary>
public sealed class Acquirable : IAcquirable
{
    public const float EVERY = 0.05f;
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
        Current = _persistence.Load();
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

        resource.Remove(1);
        Current--;
        _persistence.Save(Current);
        if (Current % 4 == 0) PlayParticle();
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

    private void PlayParticle()
    {
        if (_kind == null || _provider == null) return;
        var hud = SceneServices.Get<UI_SpecificResourceProvider>()?.Get(_kind);
        if (hud == null) return;
        var target = Land?.Followable;
        var template = _provider.Get(_kind);
        if (template == null || target == null || hud.Attraction == null) return;
        var particle = template.Get<Particle>(true);
        if (particle == null) return;
        Vector3 from = hud.Attraction.Position;
        particle.Play(from, target.Transform, PARTICLE_DELAY, PARTICLE_SPEED);
    }
}

/// <summary>
/// The two threshold prices: they follow a live value and complete only by going to the unlock
/// queue, which later calls <see cref="Acquire"/>. They never spend anything.
/// </summary>
public abstract class ThresholdAcquirable : IAcquirable
{
    private protected ThresholdAcquirable(AcquireType type, int required, ILand? land)
    {
        Type = type;
        Required = required;
        Land = land;
    }

    public AcquireType Type { get; }
    public ILand? Land { get; }
    public bool Paused { get; set; }
    public int Current { get; private protected set; }
    public int Required { get; }
    public float Percentage => Required == 0 ? 0f : Math.Clamp(Current / (float)Required, 0f, 1f);
    public Listeners<IAcquirable> OnUpdated { get; } = new();
    public Listeners OnAcquired { get; } = new();

    public void Tick()
    {
    }

    public void Acquire() => OnAcquired.Raise();

    /// <summary>The watched value changed.</summary>
    private protected void Follow(int value)
    {
        // A threshold whose land went with its map must not reach the next level's queue.
        if (Land is Tarnwick.Platform.Component c && !c.IsAlive)
        {
            StopListening();
            return;
        }

        Current = value;
        OnUpdated.Raise(this);
        if (Current >= Required) Complete();
    }

    private protected void Complete()
    {
        StopListening();
        SceneServices.Get<LandUnlockedQueue>()?.Add(this);
    }

    private protected abstract void StopListening();
}

/// <summary>A threshold on a balance that is never spent (the count of lands opened in the level).</summary>
public sealed class OwnedAcquirable : ThresholdAcquirable
{
    private readonly Action<IResource> _check;
    private bool _listening;

    public OwnedAcquirable(AcquireType type, ResourceType? resource, int required, ILand? land)
        : base(type, required, land)
    {
        _check = Check;
        Resource = SceneServices.Get<Resources>()?.Get(resource);
        if (Resource == null) return;
        Current = Resource.Balance;
        Resource.OnUpdated.Add(_check);
        _listening = true;
        if (Current >= Required) Complete();
    }

    public IResource? Resource { get; }

    private void Check(IResource resource) => Follow(resource.Balance);

    private protected override void StopListening()
    {
        if (!_listening) return;
        _listening = false;
        Resource?.OnUpdated.Remove(_check);
    }
}

/// <summary>A threshold on the hero's experience level.</summary>
public sealed class LevelAcquirable : ThresholdAcquirable
{
    private readonly Action<Experience> _check;
    private Experience? _experience;

    // Without a land nothing is set up, not even the type and level asked for.
    public LevelAcquirable(AcquireType type, int required, ILand? land)
        : base(land == null ? default : type, land == null ? 0 : required, land)
    {
        _check = Check;
        if (land == null) return;
        _experience = SceneServices.Get<Character>()?.Experience;
        if (_experience == null)
        {
            Debugger.Logger<WarningLogger>().Log("Experience Doesn't Exist. Level Price Can't Be Met. Must Fix.", land);
            return;
        }

        Current = _experience.Level;
        _experience.OnUpdated.Add(_check);
        if (Current >= Required) Complete();
    }

    private void Check(Experience experience) => Follow(experience.Level);

    private protected override void StopListening()
    {
        _experience?.OnUpdated.Remove(_check);
        _experience = null;
    }
}

/// <summary>Builds the right price for authored settings.</summary>
public sealed class AcquirableFactory : SceneService
{
    /// <summary>The kind whose prices are thresholds rather than payments: the land counter.</summary>
    internal ResourceType? _type;

    public IAcquirable? Get(AcquireSettings? settings, HarvesterDetector? detector, ILand? land, ResourceParticleProvider? provider, string path)
    {
        if (settings != null)
        {
            switch (settings.Type)
            {
                case AcquireType.Level:
                    return new LevelAcquirable(settings.Type, settings.Required, land);
                case AcquireType.Resource when settings.Resource != null && ReferenceEquals(settings.Resource, _type):
                    return new OwnedAcquirable(settings.Type, settings.Resource, settings.Required, land);
                case AcquireType.Resource:
                    return new Acquirable(settings.Type, settings.Resource, detector, settings.Required, land, provider, path);
            }
        }

        Debugger.Logger<DebugLogger>().Log("Returning IAcquirable Null. Must Fix.", this);
        return null;
    }

    protected override void Initialization()
    {
    }
}
