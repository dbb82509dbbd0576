using System.Text.Json.Serialization;

namespace Tarnwick;

/// <summary>One kind of countable resource (gold and the others). Kinds compare by identity; the name only forms the store key.</summary>
public sealed class ResourceType
{
    [JsonInclude] internal string _name = "";

    public ResourceType()
    {
    }

    public ResourceType(string name) => _name = name ?? "";

    public string Name => _name;

    public override string ToString() => _name;
}

/// <summary>Starting balance per resource kind; a kind without a row starts at 0.</summary>
public sealed class BalanceProvider : ObjectProvider<ResourceType, int>
{
}

/// <summary>Resource kinds the HUD column leaves out.</summary>
public sealed class DiscludeResources
{
    internal ResourceType[] _resources = Array.Empty<ResourceType>();

    public bool Discluded(ResourceType type)
    {
        var list = _resources;
        if (list == null) return false;
        for (var i = 0; i < list.Length; i++)
        {
            if (ReferenceEquals(list[i], type)) return true;
        }

        return false;
    }
}
