/*
 * Shows resource balances and floats the amounts gained. UI_Resources listens to Resources and
 * takes a UI_Resource from its template when a kind's balance is above zero, returning it once the
 * balance no longer is. Each UI_Resource then follows its own IResource: updates set its counter,
 * while additions go to a UI_ResourceGain label. UIAboveHead floats additions in the same way for
 * chosen kinds, without a counter. Both keep a reference to the open label and add further amounts
 * to it until the merge window closes or the label goes inactive. The label itself is moved by its
 * PercentageAnimation and goes back to its pool without help from either.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The element template of each resource kind in the HUD column.</summary>
public sealed class UI_ResourceProvider : ObjectProvider<ResourceType, UI_Resource>
{
}

/// <summary>The column of resource counters: one element per kind with a positive balance.</summary>
public sealed class UI_Resources : Behaviour
{
    internal RectTransform? _holder;
    internal DiscludeResources? _discludes;
    internal UI_ResourceProvider? _provider;

    /// <summary>
    /// Keys are compared by identity, so a kind is found only through the same ResourceType object.
    /// </summary>
    private readonly Dictionary<ResourceType, UI_Resource> _dictionary = new(ReferenceEqualityComparer.Instance);
    private Resources? _resources;
    private Action<IResource>? _single;

    /// <summary>How many elements the column shows.</summary>
    public int Count => _dictionary.Count;

    protected internal override void Awake()
    {
        _resources = SceneServices.Get<Resources>();
        // The current list fills the column at once, without waiting for the first update.
        if (_resources != null) Multiple(_resources.Current);
    }

    protected internal override void OnEnable()
    {
        // The delegate is created once and reused, so OnDisable removes the same instance that was
        // added here.
        _single ??= Single;
        _resources?.OnUpdated.Add(_single);
    }

    protected internal override void OnDisable() => _resources?.OnUpdated.Remove(_single);

    public UI_Resource? Get(ResourceType? type)
    {
        if (type != null && _dictionary.TryGetValue(type, out var element)) return element;
        Debugger.Logger<WarningLogger>().Log("Such UI_Resource Doesn't Exist In Dictionary. Returning Null. Should Fix.", SceneObject);
        return null;
    }

    /// <summary>
    /// Kinds missing from the list keep their elements, since an element goes only when its own
    /// resource is passed in without a positive balance.
    /// </summary>
    public void Multiple(IReadOnlyList<IResource> resources)
    {
        for (var i = 0; i < resources.Count; i++) Single(resources[i]);
    }

    /// <summary>
    /// Only the step across zero matters here. With balances of 5, 3 and 0 in turn, the first call
    /// adds an element, the second leaves it alone because the element updates its own number, and
    /// the third returns it to the pool.
    /// </summary>
    public void Single(IResource resource)
    {
        if (resource == null) return;
        var type = resource.Get();
        if (type == null || (_discludes != null && _discludes.Discluded(type))) return;
        if (_dictionary.TryGetValue(type, out var shown))
        {
            if (resource.Balance > 0) return;
            // The entry goes before the element does, so Get cannot hand out a returned element
            // and the next positive balance takes a fresh one.
            _dictionary.Remove(type);
            shown.Return(false, true);
            return;
        }

        if (resource.Balance <= 0) return;
        var template = _provider?.Get(type);
        if (template == null)
        {
            // Nothing is stored for such a kind, so the warning comes again with each update that
            // has a positive balance.
            Debugger.Logger<WarningLogger>().Log("No UI_Resource Template For " + type.Name + ". Should Fix.", SceneObject);
            return;
        }

        var element = _holder != null
            ? template.Get<UI_Resource>(_holder.Transform, true, true)
            : template.Get<UI_Resource>(true);
        if (element != null) _dictionary.Add(type, element);
    }
}

/// <summary>Finds the HUD element of a resource kind: fixed elements first, then the column.</summary>
public sealed class UI_SpecificResourceProvider : SceneService
{
    internal UI_Resources? _resources;
    internal UI_Resource[] _discludes = Array.Empty<UI_Resource>();

    protected override void Initialization()
    {
    }

    /// <summary>
    /// A fixed element is found whatever its balance, while the column knows only kinds it
    /// currently shows. A null type matches no fixed element and falls through to the column, which
    /// logs it and returns null.
    /// </summary>
    public UI_Resource? Get(ResourceType? type)
    {
        var fixedOnes = _discludes;
        for (var i = 0; i < fixedOnes.Length; i++)
        {
            var element = fixedOnes[i];
            if (element != null && type != null && ReferenceEquals(element.Type, type)) return element;
        }

        if (_resources != null) return _resources.Get(type);
        Debugger.Logger<WarningLogger>().Log("Such UI_Resource Doesn't Exist In Dictionary. Returning Null. Should Fix.", SceneObject);
        return null;
    }
}

/// <summary>One counter of the HUD: the balance, the point particles fly to, and floating "+N" gains.</summary>
public sealed class UI_Resource : Poolable
{
    /// <summary>
    /// Counted by _wait from a label's first amount; merged amounts do not extend it.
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

    protected internal override void Awake()
    {
        // A copy is used because UI_ResourceGain.Set rewrites the end of the path it is given, and
        // the authored path should keep its values.
        _useFromTo = _fromTo?.Copy() ?? new Vector3FromTo();
        _resource = Lookup();
        _right = _defaultRight;
    }

    protected internal override void OnEnable()
    {
        // A fixed element whose kind is set after creation still finds its resource.
        _resource ??= Lookup();
        if (_resource == null) return;
        _balance ??= UpdateBalance;
        _gained ??= Gained;
        // The balance may have changed while nothing was subscribed, so the label is set directly
        // before listening starts.
        UpdateBalance(_resource);
        _resource.OnUpdated.Add(_balance);
        _resource.OnAdded.Add(_gained);
    }

    protected internal override void OnDisable()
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

    private IResource? Lookup() => _type == null ? null : SceneServices.Get<Resources>()?.Get(_type);

    private void UpdateBalance(IResource resource) => _label?.Set(resource.Balance, 0);

    /// <summary>
    /// Gains of 3 and 4 within one window show as a single label of 7, and a gain of 2 after it has
    /// closed takes a new label. Without a template no label floats, but OnGained is still raised.
    /// </summary>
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
                // If the label has no PercentageAnimation, this call completes at once and gives
                // the label back. The reference is then dropped by the end of the window or by the
                // active check at the next gain.
                gain.Set(amount, _right, _useFromTo);
                _closeMerge ??= CloseMerge;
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
    /// Only the reference is dropped; the label keeps sliding with the sum it has reached.
    /// </summary>
    private void CloseMerge() => _gainObj = null;

    /// <summary>
    /// UIAboveHead uses this too. A missing template gives null, so callers must check the result.
    /// </summary>
    internal static UI_ResourceGain? Take(UI_ResourceGain? template, RectTransform? holder)
    {
        if (template == null) return null;
        return holder != null
            ? template.Get<UI_ResourceGain>(holder.Transform, true, true)
            : template.Get<UI_ResourceGain>(true);
    }
}

/// <summary>A floating "+N" label that slides along a path and goes back to its pool.</summary>
public sealed class UI_ResourceGain : Poolable
{
    /// <summary>
    /// The pause between the end of the slide and the return to the pool, used only by the Set
    /// overload that takes no side.
    /// </summary>
    private const float LINGER = 0.28f;

    internal UI_DefaultIntLabel? _label;
    internal PercentageAnimation? _percentage;
    internal PercentageBasedTransformPositionSetter? _setter;
    internal WaitTime? _wait;
    internal DurationCurve? _durationCurve;

    private Vector3FromTo? _fromTo;
    private int _gain;
    private Action<float>? _set;
    private Action? _giveBack;
    private Action? _linger;

    public int Gain => _gain;
    public Vector3FromTo? Path => _fromTo;

    protected internal override void OnEnable()
    {
        _set ??= SetPercentage;
        _percentage?.OnPercentageUpdated.Add(_set);
    }

    protected internal override void OnDisable()
    {
        // Stopped here so that an animation begun in one use does not run on into the next.
        _percentage?.Stop();
        _percentage?.OnPercentageUpdated.Remove(_set);
    }

    /// <summary>Makes the label fill its anchor area exactly.</summary>
    public void Reset()
    {
        var rect = _label != null ? _label.SceneObject.GetComponent<RectTransform>() : SceneObject.GetComponent<RectTransform>();
        if (rect == null) return;
        // Zero offsets put the edges of the rectangle on its anchors, whatever offsets it had
        // before.
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
    }

    /// <summary>Slides along <paramref name="fromTo"/>, its end turned to the asked side, then goes back to the pool.</summary>
    public void Set(int gain, bool right, Vector3FromTo fromTo)
    {
        var to = fromTo.To;
        // Only the size of the authored X counts: an end at -40 becomes 40 for the right side and
        // stays -40 for the left.
        var x = MathF.Abs(to.X);
        fromTo.To = new Vector3(right ? x : -x, to.Y, to.Z);
        _giveBack ??= GiveBack;
        Begin(gain, fromTo, _giveBack);
    }

    /// <summary>Slides along <paramref name="fromTo"/> as given and lingers a moment at the end.</summary>
    public void Set(int gain, Vector3FromTo fromTo)
    {
        _linger ??= Linger;
        Begin(gain, fromTo, _linger);
    }

    /// <summary>
    /// The slide is not restarted, so a merged amount shares whatever time the first one has left.
    /// </summary>
    public void Add(int gain)
    {
        _gain += gain;
        _label?.Set(_gain, 0);
    }

    private void Begin(int gain, Vector3FromTo fromTo, Action onCompleted)
    {
        _fromTo = fromTo;
        _setter?.Initialize(fromTo);
        _gain = gain;
        _label?.Set(gain, 0);
        // With no animation there is no later callback, so completion runs now and the label does
        // not stay out of its pool.
        if (_percentage == null)
        {
            onCompleted();
            return;
        }

        _percentage.Initialize(_durationCurve, onCompleted);
        _percentage.Animate();
    }

    private void SetPercentage(float p) => _setter?.Set(p);

    private void Linger()
    {
        _giveBack ??= GiveBack;
        // Lingering needs an active _wait to call back; without one the label is returned
        // immediately.
        if (_wait != null && _wait.IsActiveAndEnabled) _wait.Begin(LINGER, _giveBack);
        else GiveBack();
    }

    private void GiveBack()
    {
        // An inactive label counts as already returned, so a late callback does not return it
        // twice.
        if (SceneObject.ActiveSelf) Return(false, true);
    }
}

/// <summary>A scale pulse of a HUD element.</summary>
public sealed class UI_ResourceGainAnimation : UI_ScalePulse
{
    public void Animate()
    {
        // A pulse asked for while the element is hidden is skipped, not kept for later.
        if (SceneObject.ActiveInHierarchy) _percentage?.Animate();
    }
}

/// <summary>Floats the "+N" of chosen resource kinds above the hero, summed within a short window.</summary>
public sealed class UIAboveHead : Behaviour
{
    private const float MERGE_WINDOW = 0.16f;

    internal RectTransform? _holder;
    internal WaitTime? _wait;
    internal UI_ResourceGain? _gain;
    internal Vector3FromTo? _fromTo;
    internal ResourceType[] _types = Array.Empty<ResourceType>();

    private Vector3FromTo _useFromTo = new();
    private UI_ResourceGain? _gainObj;
    /// <summary>
    /// Holds the resources that were really subscribed to, so OnDisable can undo exactly those
    /// without asking Resources again.
    /// </summary>
    private readonly List<IResource> _subscribed = new();
    private Action<int>? _gained;
    private Action? _closeMerge;

    public UI_ResourceGain? OpenGain => _gainObj;

    protected internal override void Awake() => _useFromTo = _fromTo?.Copy() ?? new Vector3FromTo();

    protected internal override void OnEnable()
    {
        var resources = SceneServices.Get<Resources>();
        if (resources == null) return;
        _gained ??= Gained;
        for (var i = 0; i < _types.Length; i++)
        {
            var resource = resources.Get(_types[i]);
            if (resource == null) continue;
            resource.OnAdded.Add(_gained);
            _subscribed.Add(resource);
        }
    }

    protected internal override void OnDisable()
    {
        for (var i = 0; i < _subscribed.Count; i++) _subscribed[i].OnAdded.Remove(_gained);
        _subscribed.Clear();
        _gainObj = null;
    }

    /// <summary>
    /// The chosen kinds share one label, so 2 of one kind and 3 of another within the same window
    /// show as 5.
    /// </summary>
    private void Gained(int amount)
    {
        if (_gainObj != null && !_gainObj.SceneObject.ActiveInHierarchy) _gainObj = null;
        if (_gainObj != null)
        {
            _gainObj.Add(amount);
            return;
        }

        var gain = UI_Resource.Take(_gain, _holder);
        // Without a label the amount is not shown and no window is opened.
        if (gain == null) return;
        _gainObj = gain;
        gain.Reset();
        gain.Set(amount, _useFromTo);
        _closeMerge ??= CloseMerge;
        _wait?.Begin(MERGE_WINDOW, _closeMerge);
    }

    private void CloseMerge() => _gainObj = null;
}
