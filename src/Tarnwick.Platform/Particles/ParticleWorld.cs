namespace Tarnwick.Platform;

/// <summary>The particle systems that are active in the scene, for the window to draw.</summary>
public sealed class ParticleWorld
{
    private readonly SlotList<ParticleSystem> _systems = new(64);
    private int _created;

    /// <summary>Live systems in no particular order.</summary>
    public SlotList<ParticleSystem> Systems => _systems;

    public int Count => _systems.Count;

    /// <summary>Particles alive across every listed system.</summary>
    public int TotalParticles
    {
        get
        {
            var n = 0;
            foreach (var s in _systems) n += s.ParticleCount;
            return n;
        }
    }

    internal void Add(ParticleSystem system) => _systems.Add(system);

    internal void Remove(ParticleSystem system) => _systems.Remove(system);

    /// <summary>
    /// Each system draws from its own stream, seeded from the engine's seed and its creation order,
    /// so effects repeat run to run without taking numbers from the game's own random stream.
    /// </summary>
    internal int NextSeed(int engineSeed)
    {
        var n = ++_created;
        unchecked
        {
            var h = (uint)engineSeed;
            h ^= (uint)n * 0x9E3779B9u;
            h ^= h >> 16;
            h *= 0x85EBCA6Bu;
            h ^= h >> 13;
            return (int)h;
        }
    }
}
