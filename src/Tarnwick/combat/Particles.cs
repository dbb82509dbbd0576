using System.Collections;
using System.Numerics;
using Tarnwick.Platform;
using EffectParticle = Tarnwick.Platform.Particle;

namespace Tarnwick;

/// <summary>
/// A pooled swarm: it bursts at a start point, drifts for a moment, then every particle is pulled
/// straight to a target. The first arrival plays a sound; when no particle is left the object goes
/// back to its pool.
/// </summary>
public sealed class Particle : Poolable
{
    private const float ARRIVAL_DISTANCE = 0.05f;

    internal ParticleSystem? _particle = null;
    internal Audio? _audio = null;
    private Routine? _routine;
    private EffectParticle[] _buffer = Array.Empty<EffectParticle>();
    private readonly WaitForSeconds _wait = new(0f);

    /// <summary>Flies from <paramref name="from"/> to wherever <paramref name="to"/> is each frame. Playing again restarts the flight.</summary>
    public void Play(Vector3 from, Transform? to, float delay, float speed)
    {
        Stop();
        if (!IsActiveAndEnabled)
        {
            Debugger.Logger<WarningLogger>().Log("Particle Played While Inactive. Take It Active From Its Pool. Must Fix.", SceneObject);
            return;
        }

        _routine = StartRoutine(Flight(from, to, delay, speed));
    }

    private void Stop()
    {
        if (_routine == null) return;
        StopRoutine(_routine);
        _routine = null;
    }

    protected internal override void OnDisable() => _routine = null;

    private IEnumerator Flight(Vector3 from, Transform? to, float delay, float speed)
    {
        Transform.Position = from;
        // A replay must burst afresh at the new start, even while the old burst still emits.
        _particle?.Restart();

        _wait.Seconds = delay;
        yield return _wait;

        if (Gone(to) || _particle == null)
        {
            Finish();
            yield break;
        }

        var arrived = false;
        while (true)
        {
            if (Gone(to))
            {
                Finish();
                yield break;
            }

            var effect = _particle;
            EnsureBuffer(effect);
            var n = effect.GetParticles(_buffer);
            var target = effect.FromWorld(to!.Position);
            var step = speed * Engine.Current.Time.DeltaTime;
            for (var i = 0; i < n; i++)
            {
                ref var p = ref _buffer[i];
                p.Position = MoveTowards(p.Position, target, step);
                if (Vector3.Distance(p.Position, target) > ARRIVAL_DISTANCE) continue;
                if (!arrived)
                {
                    arrived = true;
                    _audio?.Get<Audio>(true)?.Play();
                }

                p.RemainingLifetime = 0f;
            }

            effect.SetParticles(_buffer, n);
            yield return null;

            if (n == 0)
            {
                Finish();
                yield break;
            }
        }
    }

    private void Finish()
    {
        _routine = null;
        Return();
    }

    private static bool Gone(Transform? target) => target == null || target.SceneObject.IsDestroyed;

    private void EnsureBuffer(ParticleSystem effect)
    {
        var size = Math.Max(1, effect.MaxParticles);
        if (_buffer.Length < size) _buffer = new EffectParticle[size];
    }

    private static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxStep)
    {
        var difference = target - current;
        var distance = difference.Length();
        if (distance <= maxStep || distance == 0f) return target;
        return current + difference / distance * maxStep;
    }
}

/// <summary>Which particle template flies for which resource kind.</summary>
public sealed class ResourceParticleProvider : ObjectProvider<ResourceType, Particle>
{
}

/// <summary>Keeps an effect's particles the same apparent size on tall and wide screens.</summary>
public sealed class ParticleScaleWithAspect : Behaviour
{
    public const float MIN = 0.065f;
    public const float MAX = 0.1f;

    internal ParticleSystem? _renderer = null;
    public float IPhoneX = 0.46153846f;
    public float IPad = 0.75f;

    private DefaultCamera? _camera;
    private bool _lookedUp;

    protected internal override void LateUpdate()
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
        var t = IPhoneX == IPad ? 0f : Math.Clamp((aspect - IPhoneX) / (IPad - IPhoneX), 0f, 1f);
        return MAX + (MIN - MAX) * t;
    }
}
