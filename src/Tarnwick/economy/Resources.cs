namespace Tarnwick;

/// <summary>Owns one balance object per resource kind for the whole run.</summary>
public sealed class Resources : SceneService
{
    internal BalanceProvider? _starting;
    internal ResourceType? _land;
    internal string _folder = "ResourcesData";

    private readonly List<IResource> _current = new();
    private readonly Dictionary<ResourceType, IResource> _dictionary = new(ReferenceEqualityComparer.Instance);
    private ResourcesDatabase<ResourceType>? _database;
    private Action<IResource>? _forward;

    /// <summary>Any balance of any kind changed, with the balance object that changed.</summary>
    public Listeners<IResource> OnUpdated { get; } = new();

    /// <summary>Every balance object, in the order the asset folder returned the kinds.</summary>
    public IReadOnlyList<IResource> Current => _current;

    public IResource? Get(ResourceType? type)
    {
        if (type != null && _dictionary.TryGetValue(type, out var resource)) return resource;
        Debugger.Logger<WarningLogger>().Log("Resource Doesn't Exist. Returning Null. Must Fix.", this);
        return null;
    }

    protected override void Initialization()
    {
        _current.Clear();
        _dictionary.Clear();
        _forward ??= Forward;
        _database = new ResourcesDatabase<ResourceType>(_folder);
        var kinds = _database.Data;
        for (var i = 0; i < kinds.Length; i++)
        {
            var kind = kinds[i];
            if (kind == null) continue;
            if (_dictionary.ContainsKey(kind))
            {
                Debugger.Logger<WarningLogger>().Log("Resource Already Exists. Not Adding To Dictionary. Must Fix.", this);
                continue;
            }

            IResource resource = ReferenceEquals(kind, _land) ? new OwnedResource(kind) : new Resource(kind, _starting);
            resource.OnUpdated.Add(_forward);
            _dictionary.Add(kind, resource);
            _current.Add(resource);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        for (var i = 0; i < _current.Count; i++)
        {
            var resource = _current[i];
            resource.OnUpdated.Remove(_forward);
            // Balance objects of a scene that is gone must not answer the next scene's level wipe.
            if (resource is ResourceBalance balance) balance.Release();
        }
    }

    private void Forward(IResource resource) => OnUpdated.Raise(resource);
}
