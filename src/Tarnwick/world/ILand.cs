using System.Numerics;

namespace Tarnwick;

/// <summary>One square cell of the map, locked behind a price until bought.</summary>
public interface ILand
{
    LandNeighbours Neighbours { get; }

    /// <summary>The hero starts on this land.</summary>
    bool StartingLand { get; }

    /// <summary>Prefix of every save key of the land and of its buildings.</summary>
    string Path { get; }

    /// <summary>Where the camera flies when the land is presented; null when the land has none.</summary>
    Followable? Followable { get; }

    void Initialize(int index);
    void Begin();
    void Tick();

    /// <summary>Open from the start and never locked.</summary>
    bool UnlockedInstantly { get; }

    /// <summary>Open now.</summary>
    bool Available { get; }

    Vector3 GetPositionWithOffsetY(float offsetY);
}
