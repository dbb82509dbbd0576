using System.Numerics;

namespace Tarnwick.Platform;

/// <summary>
/// A particle effect: emits particles from a shape over time and in bursts, moves them each frame
/// update (gravity, listed force fields) and removes them when their lifetime runs out. The
/// particle array is sized once (at awake, play or the first emit) from <see cref="MaxParticles"/>;
/// a steady frame allocates nothing.
/// </summary>
public sealed class ParticleSystem : Behaviour, ISlotItem
{
    public const float Gravity = 9.81f;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private bool _emitting;
    private bool _paused;
    private float _time;
    private double _rateClock;
    private long _rateEmitted;
    private float _rateUsed;
    private float[] _burstNext = Array.Empty<float>();
    private int[] _burstDone = Array.Empty<int>();
    private readonly List<ParticleForceField> _influences = new(4);
    private System.Random? _random;
    private int _seed;
    private bool _seedSet;

    int ISlotItem.SlotIndex { get; set; } = -1;

    // ---- settings ----

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Starts a new cycle when one ends instead of stopping emission.</summary>
    public bool Looping { get; set; } = true;

    public FloatRange StartLifetime { get; set; } = 5f;
    public FloatRange StartSpeed { get; set; } = 5f;
    public FloatRange StartSize { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Bursts within each cycle.</summary>
    public List<ParticleBurst> Bursts { get; } = new();

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float ShapeRadius { get; set; } = 1f;

    /// <summary>Half-angle of the cone's spread, in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    public int MaxParticles { get; set; } = 1000;

    /// <summary>Largest drawn particle as a fraction of the view's height; the window clamps to it.</summary>
    public float MaxParticleSize { get; set; } = 0.5f;

    /// <summary>Multiple of world gravity (9.81 down) applied to particles.</summary>
    public float GravityModifier { get; set; }

    /// <summary>When set, a particle's colour runs from start colour × <see cref="ColorOverLifetimeStart"/> to × <see cref="ColorOverLifetimeEnd"/>.</summary>
    public bool UseColorOverLifetime { get; set; }

    public Color ColorOverLifetimeStart { get; set; } = Color.White;
    public Color ColorOverLifetimeEnd { get; set; } = Color.White;

    /// <summary>Multiplies the start size over the particle's life (time 0..1); null keeps it.</summary>
    public AnimationCurve? SizeOverLifetime { get; set; }

    /// <summary>Plays when the system is enabled (each time, so pooled clones replay).</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Simulate on real time instead of game time.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Seed of this system's random stream; set to repeat a given look.</summary>
    public int RandomSeed
    {
        get => _seed;
        set
        {
            _seed = value;
            _seedSet = true;
            _random = new System.Random(value);
        }
    }

    public ParticleSystem AddBurst(float time, int count, int cycles = 1, float interval = 0f)
    {
        Bursts.Add(new ParticleBurst(time, count, cycles, interval));
        return this;
    }

    // ---- state ----

    /// <summary>True while it emits or any particle is alive.</summary>
    public bool IsPlaying => !_paused && (_emitting || _count > 0);

    public bool IsEmitting => _emitting;
    public bool IsPaused => _paused;
    public int ParticleCount => _count;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time => _time;

    /// <summary>The live particles, for drawing; valid until the next change.</summary>
    public ReadOnlySpan<Particle> LiveParticles => _particles.AsSpan(0, _count);

    public IReadOnlyList<ParticleForceField> Influences => _influences;

    /// <summary>Starts a new emission cycle (bursts at time 0 fire at once). Does nothing while emitting; resumes when paused.</summary>
    public void Play()
    {
        WakeUpdates();
        if (_paused)
        {
            _paused = false;
            return;
        }

        if (_emitting) return;
        EnsureBuffer();
        _emitting = true;
        _time = 0f;
        _rateClock = 0.0;
        _rateEmitted = 0;
        _rateUsed = EmissionRate;
        ResetBursts();
        FireBursts(0f);
    }

    /// <summary>Clears every particle and plays from the start, even while emitting.</summary>
    public void Restart()
    {
        Stop(clear: true);
        Play();
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        _paused = false;
        if (clear) _count = 0;
    }

    /// <summary>Freezes emission and simulation until <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (_emitting || _count > 0) _paused = true;
    }

    /// <summary>Removes every live particle; emission carries on.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits particles now from the shape, whether or not the system plays.</summary>
    public void Emit(int count)
    {
        WakeUpdates();
        EnsureBuffer();
        for (var i = 0; i < count && _count < _particles.Length; i++) EmitOne(default, false);
    }

    public void Emit(EmitParams parameters, int count = 1)
    {
        WakeUpdates();
        EnsureBuffer();
        for (var i = 0; i < count && _count < _particles.Length; i++) EmitOne(parameters, true);
    }

    /// <summary>Copies live particles into <paramref name="buffer"/>; returns how many were copied.</summary>
    public int GetParticles(Particle[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var n = Math.Min(buffer.Length, _count);
        Array.Copy(_particles, buffer, n);
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="count"/> of <paramref name="buffer"/>; those with no lifetime left are dropped.</summary>
    public void SetParticles(Particle[] buffer, int count)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        WakeUpdates();
        EnsureBuffer();
        count = Math.Clamp(count, 0, Math.Min(buffer.Length, _particles.Length));
        var write = 0;
        for (var i = 0; i < count; i++)
        {
            if (buffer[i].RemainingLifetime > 0f) _particles[write++] = buffer[i];
        }

        _count = write;
    }

    /// <summary>Lets a force field act on this system's particles.</summary>
    public void AddInfluence(ParticleForceField field)
    {
        ArgumentNullException.ThrowIfNull(field);
        if (!_influences.Contains(field)) _influences.Add(field);
    }

    public void RemoveInfluence(ParticleForceField field) => _influences.Remove(field);

    public void ClearInfluences() => _influences.Clear();

    /// <summary>A simulation-space position in world coordinates.</summary>
    public Vector3 ToWorld(Vector3 position) =>
        SimulationSpace == ParticleSimulationSpace.World ? position : Transform.TransformPoint(position);

    /// <summary>A world position in this system's simulation space.</summary>
    public Vector3 FromWorld(Vector3 world) =>
        SimulationSpace == ParticleSimulationSpace.World ? world : Transform.InverseTransformPoint(world);

    // ---- lifecycle ----

    protected internal override void Awake()
    {
        EnsureRandom();
        EnsureBuffer();
        // The burst counters too, so a clone's first play in a fight makes nothing.
        ResetBursts();
    }

    protected internal override void OnEnable()
    {
        (SceneObject.Engine ?? Engine.Current).Particles.Add(this);
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => (SceneObject.Engine ?? Engine.CurrentOrNull)?.Particles.Remove(this);

    protected internal override void OnDestroy() => (SceneObject.Engine ?? Engine.CurrentOrNull)?.Particles.Remove(this);

    protected internal override void Update()
    {
        var time = (SceneObject.Engine ?? Engine.Current).Time;
        Advance(UseUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
        // Nothing alive and nothing to emit (a hit burst between blows): out of the frame's
        // updates until played, emitted into or unpaused.
        if (_paused || (_count == 0 && !_emitting)) SleepUpdates();
    }

    /// <summary>Moves the effect on by <paramref name="deltaSeconds"/>: ages and moves particles, then emits.</summary>
    public void Advance(float deltaSeconds)
    {
        if (_paused || !(deltaSeconds > 0f)) return;
        var dt = deltaSeconds;
        if (_count > 0) Simulate(dt);
        if (_emitting) EmitOver(dt);
    }

    private void Simulate(float dt)
    {
        var local = SimulationSpace == ParticleSimulationSpace.Local;
        var gravity = new Vector3(0f, -Gravity * GravityModifier, 0f);
        Quaternion toLocal = Quaternion.Identity;
        if (local)
        {
            toLocal = Quaternion.Inverse(Transform.Rotation);
            if (GravityModifier != 0f) gravity = Vector3.Transform(gravity, toLocal);
        }

        // Fields that are gone or switched off are skipped, not forgotten.
        var fieldCount = _influences.Count;
        var anyField = false;
        for (var f = 0; f < fieldCount; f++) anyField |= _influences[f].IsActiveAndEnabled;

        var size = SizeOverLifetime;
        var colour = UseColorOverLifetime;
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.RemainingLifetime -= dt;
            if (!(p.RemainingLifetime > 0f))
            {
                _particles[i] = _particles[--_count];
                continue;
            }

            p.Velocity += gravity * dt;
            if (anyField)
            {
                var world = local ? Transform.TransformPoint(p.Position) : p.Position;
                for (var f = 0; f < fieldCount; f++)
                {
                    var field = _influences[f];
                    if (!field.IsActiveAndEnabled) continue;
                    if (!field.Affect(world, dt, out var accel, out var factor)) continue;
                    if (local) accel = Vector3.Transform(accel, toLocal);
                    p.Velocity = (p.Velocity + accel * dt) * factor;
                }
            }

            p.Position += p.Velocity * dt;
            var age = p.Age01;
            p.CurrentSize = size == null ? p.StartSize : p.StartSize * size.Evaluate(age);
            p.CurrentColor = colour ? p.StartColor * Color.Lerp(ColorOverLifetimeStart, ColorOverLifetimeEnd, age) : p.StartColor;
            i++;
        }
    }

    private void EmitOver(float dt)
    {
        var duration = Duration > 1e-4f ? Duration : 1e-4f;
        var end = _time + dt;
        EmitByRate(dt, !Looping && end >= duration, duration);

        // A bounded number of wraps, in case a tiny cycle meets a long frame.
        for (var wraps = 0; wraps < 8; wraps++)
        {
            FireBursts(MathF.Min(end, duration));
            if (end < duration) break;
            if (!Looping)
            {
                _emitting = false;
                end = duration;
                break;
            }

            end -= duration;
            ResetBursts();
            if (end <= 0f)
            {
                FireBursts(0f);
                break;
            }
        }

        _time = Looping ? end % duration : MathF.Min(end, duration);
    }

    // Counts from the emitting time since play, so a rate of 10 over one second gives exactly 10
    // however the frames fall.
    private void EmitByRate(float dt, bool cycleEnds, float duration)
    {
        var rate = EmissionRate;
        if (!(rate > 0f)) return;
        if (rate != _rateUsed)
        {
            _rateUsed = rate;
            _rateClock = 0.0;
            _rateEmitted = 0;
        }

        _rateClock = cycleEnds ? duration : _rateClock + dt;
        var due = (long)Math.Floor(rate * _rateClock) - _rateEmitted;
        if (due <= 0) return;
        _rateEmitted += due;
        for (long i = 0; i < due && _count < _particles.Length; i++) EmitOne(default, false);
    }

    private void ResetBursts()
    {
        var n = Bursts.Count;
        if (_burstNext.Length != n)
        {
            _burstNext = new float[n];
            _burstDone = new int[n];
        }

        for (var i = 0; i < n; i++)
        {
            _burstNext[i] = Bursts[i].Time;
            _burstDone[i] = 0;
        }
    }

    private void FireBursts(float upTo)
    {
        if (_burstNext.Length != Bursts.Count) ResetBursts();
        for (var i = 0; i < _burstNext.Length; i++)
        {
            var b = Bursts[i];
            var cycles = b.Cycles <= 0 ? int.MaxValue : b.Cycles;
            while (_burstDone[i] < cycles && _burstNext[i] <= upTo)
            {
                for (var k = 0; k < b.Count && _count < _particles.Length; k++) EmitOne(default, false);
                _burstDone[i]++;
                if (!(b.Interval > 0f))
                {
                    _burstDone[i] = cycles;
                    break;
                }

                _burstNext[i] += MathF.Max(b.Interval, 1e-3f);
            }
        }
    }

    private void EmitOne(in EmitParams ov, bool useOverrides)
    {
        var rnd = EnsureRandom();
        SampleShape(rnd, out var position, out var direction);
        var speed = StartSpeed.At(rnd.NextSingle());
        var life = StartLifetime.At(rnd.NextSingle());
        var size = StartSize.At(rnd.NextSingle());
        var colour = StartColor;
        var world = SimulationSpace == ParticleSimulationSpace.World;
        var velocity = direction * speed;
        if (world)
        {
            position = Transform.TransformPoint(position);
            velocity = Transform.TransformDirection(velocity);
        }

        if (useOverrides)
        {
            if (ov.Position is { } pos) position = pos;
            if (ov.Velocity is { } vel) velocity = vel;
            if (ov.StartLifetime is { } l) life = l;
            if (ov.StartSize is { } s) size = s;
            if (ov.StartColor is { } c) colour = c;
        }

        if (!(life > 0f)) return;
        var curve = SizeOverLifetime;
        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            RemainingLifetime = life,
            StartLifetime = life,
            StartSize = size,
            StartColor = colour,
            CurrentSize = curve == null ? size : size * curve.Evaluate(0f),
            CurrentColor = UseColorOverLifetime ? colour * ColorOverLifetimeStart : colour,
        };
    }

    private void SampleShape(System.Random rnd, out Vector3 position, out Vector3 direction)
    {
        switch (Shape)
        {
            case ParticleShape.Point:
                position = Vector3.Zero;
                direction = RandomUnit(rnd);
                break;
            case ParticleShape.Sphere:
                {
                    var dir = RandomUnit(rnd);
                    // Cube root spreads points evenly through the ball's volume.
                    var r = ShapeRadius * MathF.Cbrt(rnd.NextSingle());
                    position = dir * r;
                    direction = dir;
                    break;
                }
            default:
                {
                    var angle = rnd.NextSingle() * MathF.Tau;
                    var rr = MathF.Sqrt(rnd.NextSingle());
                    var dx = MathF.Cos(angle) * rr;
                    var dy = MathF.Sin(angle) * rr;
                    position = new Vector3(dx * ShapeRadius, dy * ShapeRadius, 0f);
                    var spread = MathF.Tan(Math.Clamp(ConeAngle, 0f, 89f) * MathUtil.Deg2Rad);
                    direction = Vector3.Normalize(new Vector3(dx * spread, dy * spread, 1f));
                    break;
                }
        }
    }

    private static Vector3 RandomUnit(System.Random rnd)
    {
        var z = rnd.NextSingle() * 2f - 1f;
        var a = rnd.NextSingle() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private System.Random EnsureRandom()
    {
        if (_random != null) return _random;
        if (!_seedSet)
        {
            var engine = SceneObject?.Engine ?? Engine.CurrentOrNull;
            _seed = engine == null ? 0 : engine.Particles.NextSeed(engine.Random.Seed);
            _seedSet = true;
        }

        _random = new System.Random(_seed);
        return _random;
    }

    private void EnsureBuffer()
    {
        var max = Math.Max(0, MaxParticles);
        if (_particles.Length == max) return;
        var next = new Particle[max];
        _count = Math.Min(_count, max);
        Array.Copy(_particles, next, _count);
        _particles = next;
    }
}
