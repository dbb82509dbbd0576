/*
 * Listens to the chosen resources while enabled and shows their gains on labels under the holder.
 * The first gain opens a label and starts a timer; gains of whichever listened kind that arrive
 * before it ends go to that same label, so 3 then 2 makes one +5. When the timer ends the label is
 * let go, not hidden.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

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
    private readonly List<IResource> _subscribed = new();
    private Action<int>? _gained;
    private Action? _closeMerge;

    public UI_ResourceGain? OpenGain => _gainObj;

    protected override void Awake() => _useFromTo = _fromTo?.Copy() ?? new Vector3FromTo();

    protected override void OnEnable()
    {
        var resources = SceneServices.Get<Resources>();
        if (resources == null) return;
        _gained ??= Gained;
        // Made with the listener, so the first gain in play makes nothing.
        _closeMerge ??= CloseMerge;
        for (var i = 0; i < _types.Length; i++)
        {
            var resource = resources.Get(_types[i]);
            if (resource == null) continue;
            resource.OnAdded.Add(_gained);
            // Remembered so OnDisable removes the listener from exactly these resources, without
            // another service lookup.
            _subscribed.Add(resource);
        }
    }

    protected override void OnDisable()
    {
        for (var i = 0; i < _subscribed.Count; i++) _subscribed[i].OnAdded.Remove(_gained);
        _subscribed.Clear();
        _gainObj = null;
    }

    private void Gained(int amount)
    {
        // An inactive label can't show an added amount, so this gain opens a new one.
        if (_gainObj != null && !_gainObj.SceneObject.ActiveInHierarchy) _gainObj = null;
        if (_gainObj != null)
        {
            _gainObj.Add(amount);
            return;
        }

        var gain = UI_Resource.Take(_gain, _holder);
        if (gain == null) return;
        _gainObj = gain;
        gain.Reset();
        gain.Set(amount, _useFromTo);
        // Reached only for a new label, so later gains don't extend the window.
        _wait?.Begin(MERGE_WINDOW, _closeMerge);
    }

    private void CloseMerge() => _gainObj = null;
}
