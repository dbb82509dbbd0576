namespace Tarnwick;

/// <summary>Something standing on a land (a building) that the land sets up, begins and ticks.</summary>
public interface IInitializable
{
    void Initialize(ILand land);
    void Begin();
    void Tick();
}
