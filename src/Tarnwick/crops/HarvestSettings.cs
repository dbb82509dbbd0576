namespace Tarnwick;

/// <summary>What a crop stands for: its yield before the resource's multiplier, the portions it is cut in, and how long it takes to grow back.</summary>
public sealed class HarvestSettings
{
    public int Balance { get; init; }
    public int Health { get; init; }
    public float Duration { get; init; }
}
