using System.Collections;
using System.Numerics;
using Tarnwick.Platform;
using EffectParticle = Tarnwick.Platform.Particle;

namespace Tarnwick;

/// <summary>Keeps an effect's particles the same apparent size on tall and wide screens.</summary>
public sealed class ParticleScaleWithAspect : Behaviour
{
    public const float MIN = 0.065f;
    public const float MAX = 0.1f;

    internal ParticleSystem? _renderer = null;
    // Width over height: at 6:13 the particles are largest, at 3:4 smallest, and in between
    // they follow the aspect.
    public float TallAspect = 0.46153846f;
    public float WideAspect = 0.75f;

    private DefaultCamera? _camera;
    private bool _lookedUp;

    protected override void LateUpdate()
    {
        if (_renderer == null) return;
        if (!_lookedUp)
        {
            _camera = SceneServices.Get<DefaultCamera>();
            _lookedUp = true;
        }

        var camera = _camera?.Camera;
        if (camera == null) return;
        _renderer.MaxParticleSize = SizeFor(camera.Aspect);
    }

    /// <summary>The largest particle size, as a fraction of the view, for a screen of this aspect.</summary>
    public float SizeFor(float aspect)
    {
        var t = TallAspect == WideAspect ? 0f : Math.Clamp((aspect - TallAspect) / (WideAspect - TallAspect), 0f, 1f);
        return MAX + (MIN - MAX) * t;
    }
}
