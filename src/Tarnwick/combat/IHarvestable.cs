using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Anything that can be struck (a zombie).</summary>
public interface IHarvestable
{
    Transform Transform { get; }

    /// <summary>It can be struck now.</summary>
    bool Harvestable { get; }

    void Harvest(IHarvester harvester, bool isPlayer);
}
