using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>One counter of the HUD: the balance, the point particles fly to, and floating "+N" gains.</summary>
public sealed class UI_Resource : Poolable
{
    /// <summary>
    /// Runs from a label's first gain and is not extended by merges: gains of 5 at 0, 3 at 0.1 and
    /// 2 at 0.2 give one label reading 8 and a new one reading 2.
    /// </summary>
    private const float MERGE_WINDOW = 0.16f;

    internal ResourceType? _type;
    internal UI_DefaultIntLabel? _label;
    internal Transform? _attraction;
    internal UI_ResourceGainAnimation? _animation;
    internal WaitTime? _wait;
    internal UI_ResourceGain? _gain;
    internal RectTransform? _holder;
    internal Vector3FromTo? _fromTo;
    internal bool _defaultRight = true;

    private Vector3FromTo _useFromTo = new();
    private bool _right;
    private IResource? _resource;
    private UI_ResourceGain? _gainObj;
    private Action<IResource>? _balance;
    private Action<int>? _gained;
    private Action? _closeMerge;

    public Listeners OnGained { get; } = new();

    public Transform? Attraction => _attraction;
    public ResourceType? Type => _type;

    /// <summary>The gain label still taking merges, if any.</summary>
    public UI_ResourceGain? OpenGain => _gainObj;

    protected override void Awake()
    {
        _useFromTo = _fromTo?.Copy() ?? new Vector3FromTo();
        _resource = Lookup();
        _right = _defaultRight;
    }

    protected override void OnEnable()
    {
        // A fixed element whose kind is set after creation still finds its resource.
        _resource ??= Lookup();
        if (_resource == null) return;
        _balance ??= UpdateBalance;
        _gained ??= Gained;
        // Made with the listener, so the first gain in play makes nothing.
        _closeMerge ??= CloseMerge;
        UpdateBalance(_resource);
        _resource.OnUpdated.Add(_balance);
        _resource.OnAdded.Add(_gained);
    }

    protected override void OnDisable()
    {
        if (_resource != null)
        {
            _resource.OnUpdated.Remove(_balance);
            _resource.OnAdded.Remove(_gained);
        }

        // The merge window died with the object's routines.
        _gainObj = null;
    }

    public void Play() => _animation?.Animate();

    /// <summary>
    /// Null while the type or the Resources service is missing; OnEnable then subscribes to nothing
    /// and tries again next time.
    /// </summary>
    private IResource? Lookup() => _type == null ? null : SceneServices.Get<Resources>()?.Get(_type);

    private void UpdateBalance(IResource resource) => _label?.Set(resource.Balance, 0);

    private void Gained(int amount)
    {
        // A label that has already gone back to its pool no longer takes merges.
        if (_gainObj != null && !_gainObj.SceneObject.ActiveInHierarchy) _gainObj = null;
        if (_gainObj == null)
        {
            var gain = Take(_gain, _holder);
            if (gain != null)
            {
                _gainObj = gain;
                gain.Reset();
                gain.Set(amount, _right, _useFromTo);
                _wait?.Begin(MERGE_WINDOW, _closeMerge);
            }
        }
        else
        {
            _gainObj.Add(amount);
        }

        OnGained.Raise();
    }

    /// <summary>
    /// Ends merging only; the label goes on sliding and returns to its pool by itself.
    /// </summary>
    private void CloseMerge() => _gainObj = null;

    internal static UI_ResourceGain? Take(UI_ResourceGain? template, RectTransform? holder)
    {
        if (template == null) return null;
        return holder != null
            ? template.Get<UI_ResourceGain>(holder.Transform, true, true)
            : template.Get<UI_ResourceGain>(true);
    }
}
