using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Anything that deals blows: the hero, a tower's gun.</summary>
public interface IHarvester
{
    Transform Transform { get; }
    Weapon? Weapon { get; }

    /// <summary>A kill by this harvester always drops resources.</summary>
    bool Drop { get; }

    bool IsMoving { get; }
    void FixedTick();
}
