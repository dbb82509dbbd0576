using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Shows a price tag for an acquirable and takes it away when the price is met.</summary>
public interface IAcquirableHolder
{
    UI_Acquirable? Buy { get; }
    void Set(IAcquirable acquirable, float size);
    void Tick();
}

/// <summary>The price-tag template of each resource kind.</summary>
public sealed class UI_AcquireProvider : ObjectProvider<ResourceType, UI_Acquirable>
{
}

/// <summary>The tag of a building phase's price.</summary>
public class UI_AcquirableHolder : IAcquirableHolder
{
    private readonly Transform? _holder;
    private readonly UI_Acquirable? _default;
    private readonly UI_AcquireProvider? _provider;
    private readonly ResourceType? _resource;
    private IAcquirable? _acquirable;
    private Action? _reset;

    public UI_AcquirableHolder(ResourceType? resource, Transform? holder, UI_AcquireProvider? provider, UI_Acquirable? @default)
    {
        _resource = resource;
        _holder = holder;
        _provider = provider;
        _default = @default;
    }

    public UI_Acquirable? Buy { get; private set; }

    public IAcquirable? Acquirable => _acquirable;

    public void Set(IAcquirable acquirable, float size)
    {
        if (acquirable == null) return;
        Buy ??= Take(acquirable.Type);
        _reset ??= Reset;
        _acquirable?.OnAcquired.Remove(_reset);
        _acquirable = acquirable;
        acquirable.OnAcquired.Add(_reset);
        Buy?.Initialize(acquirable, size);
        AfterSet();
    }

    public virtual void Tick()
    {
    }

    protected virtual void AfterSet()
    {
    }

    private UI_Acquirable? Take(AcquireType type)
    {
        UI_Acquirable? template;
        switch (type)
        {
            case AcquireType.Level:
                template = _default;
                break;
            case AcquireType.Resource:
                template = _provider?.Get(_resource);
                break;
            default:
                Debugger.Logger<WarningLogger>().Log("Returning Null In UI_AcquirableHolder. Must Fix.", null);
                return null;
        }

        if (template == null) return null;
        return _holder != null ? template.Get<UI_Acquirable>(_holder, true) : template.Get<UI_Acquirable>(true);
    }

    private void Reset()
    {
        if (Buy == null) return;
        var tag = Buy;
        Buy = null;
        if (tag.IsAlive) tag.Return(false, true);
    }
}

/// <summary>The tag of a locked land's price: shown only while a neighbouring land is open.</summary>
public sealed class UI_NearbyAcquirableHolder : UI_AcquirableHolder
{
    private readonly LandNeighbours _neighbours;

    public UI_NearbyAcquirableHolder(ResourceType? resource, Transform? holder, UI_AcquireProvider? provider, LandNeighbours? neighbours, UI_Acquirable? @default)
        : base(resource, holder, provider, @default)
    {
        _neighbours = neighbours ?? LandNeighbours.Empty;
    }

    public override void Tick() => Check();

    protected override void AfterSet() => Check();

    // A level tag the neighbours allow still waits for the hero's level; one they withhold stays
    // hidden whatever the level says, whichever of this and the tag's own update runs last.
    private void Check()
    {
        var tag = Buy;
        if (tag == null) return;
        tag.Withheld = !_neighbours.Available();
        tag.ApplyShown();
    }
}

/// <summary>A floating price tag: the remaining (or paid) amount, with a pop on every change.</summary>
public sealed class UI_Acquirable : Poolable
{
    internal UI_IntLabel? _label;
    internal SceneObject? _visuals;
    internal Transform? _icon;
    internal UI_BuyAnimation? _animation;
    internal bool _lookAt;
    internal bool _reverse;

    private IAcquirable? _acquirable;
    private Action<IAcquirable>? _refresh;
    private Character? _character;
    private DefaultCamera? _camera;

    public Transform? Icon => _icon;
    public IAcquirable? Acquirable => _acquirable;
    public bool Shown => _visuals == null || _visuals.ActiveSelf;

    /// <summary>Kept out of sight by its holder (a locked land with no open neighbour); cleared on every <see cref="Initialize"/>.</summary>
    public bool Withheld { get; internal set; }

    public void Initialize(IAcquirable acquirable, float size)
    {
        Withheld = false;
        _refresh ??= Refresh;
        _acquirable?.OnUpdated.Remove(_refresh);
        _acquirable = acquirable;
        acquirable?.OnUpdated.Add(_refresh);
        Transform.LocalScale = new Vector3(size, size, size);
        if (acquirable != null) Refresh(acquirable);
    }

    public void Show() => _visuals?.SetActive(true);

    public void Hide() => _visuals?.SetActive(false);

    // Looked up when the tag comes out of its pool, not every frame: a missing service would
    // otherwise search the scene and log in every frame.
    protected internal override void OnEnable()
    {
        _character ??= SceneServices.Get<Character>();
        if (_lookAt) _camera ??= SceneServices.Get<DefaultCamera>();
    }

    protected internal override void Update()
    {
        if (_acquirable is { Type: AcquireType.Level }) ApplyShown();

        if (!_lookAt)
        {
            Transform.Rotation = Quaternion.Identity;
            return;
        }

        if (_camera == null || !_camera.IsAlive) return;
        var d = Transform.Position - _camera.Transform.Position;
        var direction = new Vector3(0f, d.Y, d.Z);
        if (direction.LengthSquared() < 1e-12f) return;
        Transform.Rotation = MathUtil.LookRotation(direction, Vector3.UnitY);
    }

    /// <summary>Hidden while withheld; otherwise a level price shows once the hero is within one level of it or past it, others show.</summary>
    internal void ApplyShown()
    {
        if (Withheld)
        {
            Hide();
            return;
        }

        if (_acquirable is { Type: AcquireType.Level } level)
        {
            var heroLevel = _character?.Experience?.Level ?? 0;
            var required = level.Required;
            if (Math.Abs(heroLevel - required) < 2 || heroLevel >= required) Show();
            else Hide();
            return;
        }

        Show();
    }

    protected internal override void OnDestroy()
    {
        _acquirable?.OnUpdated.Remove(_refresh);
        base.OnDestroy();
    }

    private void Refresh(IAcquirable acquirable)
    {
        var number = _reverse ? acquirable.Required - acquirable.Current : acquirable.Current;
        _label?.Set(number, acquirable.Required);
        _animation?.Animate();
    }
}

/// <summary>The pop of a price tag; a running pop is not restarted.</summary>
public sealed class UI_BuyAnimation : UI_ScalePulse
{
    public void Animate()
    {
        if (_percentage == null || _percentage.Playing || !SceneObject.ActiveInHierarchy) return;
        _percentage.Animate();
    }
}

/// <summary>
/// A scale pulse driven by a percentage animation: the setter is reset to full size when enabled
/// and follows the animation while it runs. Subclasses decide when a pulse may start.
/// </summary>
public abstract class UI_ScalePulse : Behaviour
{
    internal PercentageAnimation? _percentage;
    internal PercentageBasedTransformScaleSetter? _setter;
    internal DurationCurve? _durationCurve;
    internal Vector3FromTo? _fromTo;

    private Action<float>? _set;

    protected internal override void Awake()
    {
        _percentage?.Initialize(_durationCurve, null);
        _setter?.Initialize(_fromTo);
    }

    protected internal override void OnEnable()
    {
        _setter?.Set1();
        _set ??= Set;
        _percentage?.OnPercentageUpdated.Add(_set);
    }

    protected internal override void OnDisable() => _percentage?.OnPercentageUpdated.Remove(_set);

    private void Set(float p) => _setter?.Set(p);

    private protected UI_ScalePulse()
    {
    }
}
