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
        if (!tag.IsAlive) return;
        tag.Release();
        tag.Return(false, true);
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
