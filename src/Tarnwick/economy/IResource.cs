namespace Tarnwick;

/// <summary>The balance of one resource kind. <see cref="Add"/>, <see cref="Remove"/> and the <see cref="Balance"/> setter are the only ways it changes.</summary>
public interface IResource
{
    ResourceType Get();

    /// <summary>After every balance change, with this balance object.</summary>
    Listeners<IResource> OnUpdated { get; }

    /// <summary>After every <see cref="Add"/>, with the amount as given.</summary>
    Listeners<int> OnAdded { get; }

    /// <summary>After every multiplier change, with the clamped multiplier.</summary>
    Listeners<float> OnMultiplierUpdated { get; }

    int Balance { get; set; }

    /// <summary>Carried for the harvest code; the balance itself never applies it.</summary>
    float Multiplier { get; set; }

    void Add(int amount);
    void Remove(int amount);
}
