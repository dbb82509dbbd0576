using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The yield of a crop and its size: the settings' base amount times the resource's multiplier,
/// rounded up, split into portions, with the crop's scale between its smallest and largest for
/// the yields between <c>_gainMinMax</c>. It follows the multiplier as long as it lives. The hero
/// cuts it one portion at a time; after the last one it is harvested and grows back.
/// </summary>
public sealed class Harvestable : Behaviour
{
    // A multiplier raised in tenths carries float error (1 + 0.1 + 0.1 + 0.1 is a hair over 1.3):
    // the product is rounded to this many decimals before it is rounded up, so 10 × 1.3 gives 13.
    private const int YIELD_DECIMALS = 4;

    private const float PARTICLE_DELAY = 0.3f;
    private const float PARTICLE_SPEED = 35f;

    internal Vector2 _scaleMinMax = new(0.6f, 1.3f);
    internal Vector2 _gainMinMax = new(4f, 40f);

    /// <summary>Optional: the swarm that carries a cut portion to its counter.</summary>
    internal ResourceParticleProvider? _particles;

    private int[] _groups = Array.Empty<int>();
    private int _index;
    private HarvestSettings? _settings;
    private ResourceType? _resource;
    private HarvestAnimation? _animation;
    private IResource? _balance;
    private Action<float>? _follow;
    private bool _available;

    /// <summary>After the last portion is cut.</summary>
    public Listeners OnHarvested { get; } = new();

    /// <summary>The crop stands ready; becoming ready again it has every portion back.</summary>
    public bool Available
    {
        get => _available;
        set
        {
            _available = value;
            if (value) _index = 0;
        }
    }

    /// <summary>The yield now, before any portion is cut.</summary>
    public int Yield { get; private set; }

    /// <summary>The portions of the yield, in the order they are cut.</summary>
    public IReadOnlyList<int> Groups => _groups;

    /// <summary>The portions not cut yet.</summary>
    public int PortionsLeft => _available ? _groups.Length - _index : 0;

    public ResourceType? Resource => _resource;

    public void Initialize(ResourceType? type, HarvestAnimation? animation, HarvestSettings? settings)
    {
        Release();
        _resource = type;
        _animation = animation;
        _settings = settings;
        _balance = type == null ? null : SceneServices.Get<Resources>()?.Get(type);
        if (_balance == null)
        {
            Debugger.Logger<WarningLogger>().Log("Crop Resource Missing. Must Fix.", this);
            Apply(1f);
            return;
        }

        Apply(_balance.Multiplier);
        _follow ??= Apply;
        _balance.OnMultiplierUpdated.Add(_follow);
    }

    /// <summary>The yield of <paramref name="balance"/> with multiplier <paramref name="multiplier"/>: the product rounded up, without float drift.</summary>
    public static int YieldOf(int balance, float multiplier)
    {
        var product = Math.Round((double)balance * multiplier, YIELD_DECIMALS);
        var up = Math.Ceiling(product);
        if (double.IsNaN(up) || up <= 0d) return 0;
        return up >= int.MaxValue ? int.MaxValue : (int)up;
    }

    /// <summary>The crop's scale for a yield: between the smallest and the largest over the gains from min to max.</summary>
    public static float ScaleOf(int yield, Vector2 gainMinMax, Vector2 scaleMinMax)
    {
        var span = gainMinMax.Y - gainMinMax.X;
        var t = span == 0f ? 0f : Math.Clamp((yield - gainMinMax.X) / span, 0f, 1f);
        return scaleMinMax.X + (scaleMinMax.Y - scaleMinMax.X) * t;
    }

    /// <summary>
    /// Cuts the next portion: it goes to the balance (with a swarm from the crop to its counter
    /// when one is given) and the crop sinks a step; the last one harvests the crop. The amount
    /// cut, or 0 when the crop is not ready.
    /// </summary>
    public int Cut()
    {
        if (!_available || _index >= _groups.Length) return 0;
        var amount = _groups[_index++];
        if (amount > 0 && _balance != null)
        {
            _balance.Add(amount);
            Fly(amount);
        }

        if (_index < _groups.Length)
        {
            _animation?.Cut(_index);
            return amount;
        }

        _available = false;
        _animation?.Sink();
        OnHarvested.Raise();
        return amount;
    }

    private void Apply(float multiplier)
    {
        var settings = _settings;
        if (settings == null) return;
        Yield = YieldOf(settings.Balance, multiplier);
        var count = Math.Max(0, settings.Health);
        if (_groups.Length != count) _groups = new int[count];
        // As even as can be, the first (yield mod count) one larger: 10 in 4 is 3, 3, 2, 2.
        if (count > 0)
        {
            var share = Yield / count;
            var larger = Yield % count;
            for (var i = 0; i < count; i++) _groups[i] = share + (i < larger ? 1 : 0);
        }

        var s = ScaleOf(Yield, _gainMinMax, _scaleMinMax);
        Transform.LocalScale = new Vector3(s, s, s);
        _animation?.UpdateScale();
    }

    private void Fly(int amount)
    {
        if (_particles == null || _resource == null) return;
        var hud = SceneServices.Get<UI_SpecificResourceProvider>()?.Get(_resource);
        if (hud?.Attraction == null) return;
        _particles.Get(_resource)?.Get<Particle>(true)?.Play(Transform.Position, hud.Attraction, PARTICLE_DELAY, PARTICLE_SPEED);
    }

    private void Release()
    {
        if (_follow != null) _balance?.OnMultiplierUpdated.Remove(_follow);
        _balance = null;
    }

    // The balances outlive every map: a crop gone with its level must not be resized, nor kept alive, by them.
    protected override void OnDestroy() => Release();
}
