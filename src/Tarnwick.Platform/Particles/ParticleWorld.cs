namespace Tarnwick.Platform;

/// <summary>The particle systems that are active in the scene, for the window to draw.</summary>
public sealed class ParticleWorld
{
    private readonly List<ParticleSystem> _systems = new();
    private int _created;

    /// <summary>Live systems in no particular order.</summary>
    public IReadOnlyList<ParticleSystem> Systems => _systems;

    public int Count => _systems.Count;

    /// <summary>Particles alive across every listed system.</summary>
    public int TotalParticles
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _systems.Count; i++) n += _systems[i].ParticleCount;
            return n;
        }
    }

    internal void Add(ParticleSystem system)
    {
        if (system.WorldIndex >= 0) return;
        system.WorldIndex = _systems.Count;
        _systems.Add(system);
    }

    internal void Remove(ParticleSystem system)
    {
        var i = system.WorldIndex;
        if (i < 0 || i >= _systems.Count || _systems[i] != system) return;
        var last = _systems.Count - 1;
        if (i != last)
        {
            _systems[i] = _systems[last];
            _systems[i].WorldIndex = i;
        }

        _systems.RemoveAt(last);
        system.WorldIndex = -1;
    }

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
