/*
 * Keeps the column in step with the balances in Resources, which Awake looks up. While enabled it
 * listens for updates, and each one goes through Single, which adds an element or gives it back.
 * Enabling also runs the current list through Multiple, so changes missed while disabled are
 * caught up. The dictionary records which kinds are on show.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The column of resource counters: one element per kind with a positive balance.</summary>
public sealed class UI_Resources : Behaviour
{
    internal RectTransform? _holder;
    internal DiscludeResources? _discludes;
    internal UI_ResourceProvider? _provider;

    /// <summary>
    /// Kinds are matched by instance: two equal but separate ResourceType objects would count as
    /// two kinds.
    /// </summary>
    private readonly Dictionary<ResourceType, UI_Resource> _dictionary = new(ReferenceEqualityComparer.Instance);
    private Resources? _resources;
    private Action<IResource>? _single;

    /// <summary>How many elements the column shows.</summary>
    public int Count => _dictionary.Count;

    protected override void Awake() => _resources = SceneServices.Get<Resources>();

    // Balances go on changing while the column is hidden: it catches up each time it shows.
    protected override void OnEnable()
    {
        _single ??= Single;
        _resources?.OnUpdated.Add(_single);
        if (_resources != null) Multiple(_resources.Current);
    }

    protected override void OnDisable() => _resources?.OnUpdated.Remove(_single);

    public UI_Resource? Get(ResourceType? type)
    {
        if (type != null && _dictionary.TryGetValue(type, out var element)) return element;
        Debugger.Logger<WarningLogger>().Log("Such UI_Resource Doesn't Exist In Dictionary. Returning Null. Should Fix.", SceneObject);
        return null;
    }

    public void Multiple(IReadOnlyList<IResource> resources)
    {
        for (var i = 0; i < resources.Count; i++) Single(resources[i]);
    }

    /// <summary>
    /// Acts only when a balance crosses zero: 0 to 5 adds an element, 5 to 3 changes nothing here,
    /// 3 to 0 gives it back.
    /// </summary>
    public void Single(IResource resource)
    {
        if (resource == null) return;
        var type = resource.Get();
        if (type == null || (_discludes != null && _discludes.Discluded(type))) return;
        if (_dictionary.TryGetValue(type, out var shown))
        {
            if (resource.Balance > 0) return;
            // Once the kind is forgotten, its next positive balance takes an element from the
            // template again.
            _dictionary.Remove(type);
            shown.Return(false, true);
            return;
        }

        if (resource.Balance <= 0) return;
        var template = _provider?.Get(type);
        if (template == null)
        {
            Debugger.Logger<WarningLogger>().Log("No UI_Resource Template For " + type.Name + ". Should Fix.", SceneObject);
            return;
        }

        var element = _holder != null
            ? template.Get<UI_Resource>(_holder.Transform, true, true)
            : template.Get<UI_Resource>(true);
        // A kind that got no element is not recorded, so its next update tries again.
        if (element != null) _dictionary.Add(type, element);
    }
}
