using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// What the two paying phases of a building share: a price with its tag, ticked each frame, and
/// experience for a gold price when the price is met while the hero plays. A price found already
/// paid when the building is loaded (a zero price, or a phase whose change was cut short) moves
/// on at once and quietly: nothing is granted or played twice.
/// </summary>
public abstract class PayingPhaseState : SaveableStateBase
{
    private readonly ILand _land;
    private readonly AcquireSettings _settings;
    private readonly Transform? _holderTransform;
    private readonly UI_AcquireProvider? _provider;
    private readonly UI_Acquirable? _default;
    private readonly HarvesterDetector? _detector;
    private readonly ResourceParticleProvider? _particles;
    private readonly ResourceType? _gold;
    private readonly float _size;
    private readonly Action _transition;
    private Character? _character;

    private protected PayingPhaseState(ILand land, AcquireSettings? settings, Transform? holder, UI_AcquireProvider? provider, UI_Acquirable? @default,
        HarvesterDetector? detector, ResourceParticleProvider? particles, ResourceType? gold, float size)
    {
        _land = land;
        _settings = settings ?? new AcquireSettings();
        _holderTransform = holder;
        _provider = provider;
        _default = @default;
        _detector = detector;
        _particles = particles;
        _gold = gold;
        _size = size;
        _transition = Complete;
    }

    /// <summary>The building, whose loading makes every price found met quiet, down the whole chain of phases.</summary>
    internal Initializable? Owner { get; set; }

    public IAcquirable? Acquirable { get; private set; }

    public UI_AcquirableHolder? Holder { get; private set; }

    /// <summary>The price was found met on load: the phase is left without experience or effects.</summary>
    protected bool Quiet { get; private set; }

    /// <summary>The key of this phase's unpaid remainder.</summary>
    protected abstract string PriceKey(string landPath);

    protected Transform? DisplayHolder => _holderTransform;

    public override void Begin(bool starting)
    {
        Quiet = false;
        _character ??= SceneServices.Get<Character>();
        Entering();
        Holder = new UI_AcquirableHolder(_settings.Resource, _holderTransform, _provider, _default);
        Acquirable = SceneServices.Get<AcquirableFactory>()?.Get(_settings, _detector, _land, _particles, PriceKey(_land.Path));
        if (Acquirable == null) return;
        Holder.Set(Acquirable, _size);
        Acquirable.OnAcquired.Add(_transition);
        Listen(Acquirable);

        // A paid price never pays again and so would never be met.
        if (Acquirable is Acquirable { Current: <= 0 })
        {
            Quiet = starting || (Owner != null && Owner.Loading);
            Acquirable.Acquire();
        }
    }

    public override void Tick()
    {
        Acquirable?.Tick();
        Holder?.Tick();
    }

    public override void End()
    {
        var acquirable = Acquirable;
        if (acquirable == null) return;
        acquirable.OnAcquired.Remove(_transition);
        StopListening(acquirable);
        if (!Quiet && _settings.Type == AcquireType.Resource && _gold != null && ReferenceEquals(_settings.Resource, _gold))
        {
            _character?.Experience?.Increase(acquirable.Required, _holderTransform);
        }

        Ended();
    }

    /// <summary>Before the price is made.</summary>
    protected abstract void Entering();

    /// <summary>After the price is made and its tag set.</summary>
    protected virtual void Listen(IAcquirable acquirable)
    {
    }

    protected virtual void StopListening(IAcquirable acquirable)
    {
    }

    /// <summary>After experience is granted on the way out.</summary>
    protected virtual void Ended()
    {
    }

    /// <summary>The price is met: move the machine on.</summary>
    protected abstract void Complete();
}
