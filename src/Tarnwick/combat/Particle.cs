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
    private Routine? _last;
    private Flight? _flight;
    private Vector3 _from;
    private Transform? _to;
    private float _delay;
    private float _speed;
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

        // The pull's buffer is made with the first flight, not when the pull begins a moment later.
        if (_particle != null) EnsureBuffer(_particle);

        // The last flight object and its body are rewound for the next flight when they are done.
        _from = from;
        _to = to;
        _delay = delay;
        _speed = speed;
        var body = _flight;
        var run = _last;
        if (body == null || run == null || !TryRestartRoutine(run))
        {
            body = new Flight(this);
            run = StartRoutine(body);
        }

        _flight = body;
        _last = run;
        _routine = run;
    }

    private void Stop()
    {
        if (_routine == null) return;
        StopRoutine(_routine);
        _routine = null;
    }

    // A pooled swarm outlives the map it flew to: the target is let go, or it would keep that map alive.
    protected override void OnDisable()
    {
        _routine = null;
        _to = null;
        _flight?.Forget();
    }

    /// <summary>
    /// One flight as a rewindable body: burst at the start, wait the delay, then pull every
    /// particle to the target a frame at a time until none is left or the target is gone.
    /// </summary>
    private sealed class Flight : IEnumerator
    {
        private const int BURST = 0, DELAYED = 1, FLYING = 2, FLOWN = 3, DONE = 4;

        private readonly Particle _owner;
        private Vector3 _from;
        private Transform? _to;
        private float _delay;
        private float _speed;
        private int _state;
        private bool _arrived;
        private int _count;

        public Flight(Particle owner)
        {
            _owner = owner;
            Reset();
        }

        public object? Current { get; private set; }

        public void Reset()
        {
            _from = _owner._from;
            _to = _owner._to;
            _delay = _owner._delay;
            _speed = _owner._speed;
            _state = BURST;
            _arrived = false;
            _count = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            var owner = _owner;
            switch (_state)
            {
                case BURST:
                    owner.Transform.Position = _from;
                    // A replay must burst afresh at the new start, even while the old burst still emits.
                    owner._particle?.Restart();
                    owner._wait.Seconds = _delay;
                    _state = DELAYED;
                    Current = owner._wait;
                    return true;
                case DELAYED:
                    Current = null;
                    if (Gone(_to) || owner._particle == null) return End();
                    return Fly();
                case FLOWN:
                    if (_count == 0) return End();
                    return Fly();
                default:
                    return false;
            }
        }

        private bool Fly()
        {
            var owner = _owner;
            if (Gone(_to)) return End();
            var effect = owner._particle!;
            owner.EnsureBuffer(effect);
            var buffer = owner._buffer;
            var n = effect.GetParticles(buffer);
            var target = effect.FromWorld(_to!.Position);
            var step = _speed * Engine.Current.Time.DeltaTime;
            _state = FLYING;
            for (var i = 0; i < n; i++)
            {
                ref var p = ref buffer[i];
                p.Position = MoveTowards(p.Position, target, step);
                if (Vector3.Distance(p.Position, target) > ARRIVAL_DISTANCE) continue;
                if (!_arrived)
                {
                    _arrived = true;
                    owner._audio?.Get<Audio>(true)?.Play();
                }

                p.RemainingLifetime = 0f;
            }

            effect.SetParticles(buffer, n);
            _count = n;
            _state = FLOWN;
            return true;
        }

        public void Forget() => _to = null;

        private bool End()
        {
            _state = DONE;
            _to = null;
            _owner.Finish();
            return false;
        }
    }

    private void Finish()
    {
        _routine = null;
        _to = null;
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
