using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Sends every pooled swarm clone on one flight when the game starts, far below the map, towards
/// a point it never reaches, then takes the point away: each clone sizes its buffers and goes
/// back to its pool without a sound, so the first real flights build nothing.
/// </summary>
public sealed class PoolWarmer : Behaviour
{
    private static readonly System.Numerics.Vector3 s_far = new(0f, -200f, 0f);

    internal (Particle Template, int Count)[] _swarms = Array.Empty<(Particle, int)>();
    private SceneObject? _target;
    private int _frames;

    /// <summary>
    /// Lists of interfaces make their equality comparer at their first search, once a process:
    /// a gun's first zombie in range and the first window an anvil opens did so in play.
    /// </summary>
    public static void WarmSearches()
    {
        _ = EqualityComparer<IHarvestable>.Default;
        _ = EqualityComparer<IWindow>.Default;
    }

    protected override void Start()
    {
        _target = new SceneObject("Pool Warmer Target", Transform);
        _target.Transform.Position = s_far + new System.Numerics.Vector3(0f, -100f, 0f);
        var taken = new List<Particle>();
        foreach (var (template, count) in _swarms)
        {
            for (var i = 0; i < count; i++)
            {
                var clone = template.Get<Particle>(true);
                if (clone == null) continue;
                taken.Add(clone);
                clone.Play(s_far, _target.Transform, 0f, 0f);
            }
        }
    }

    protected override void Update()
    {
        // Two frames: one for the flight to begin, one for it to see its target gone.
        if (++_frames == 2 && _target != null) SceneObject.Destroy(_target);
        if (_frames > 4) SceneObject.Destroy(SceneObject);
    }
}
