using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The gems that burst out of an opened chest and are pulled into the attractor: a fixed set of
/// small pictures moved on the screen canvas, with no allocation while they fly.
/// </summary>
public sealed class UI_GemSwarm : Behaviour
{
    /// <summary>Canvas units within which a gem is absorbed by the attractor.</summary>
    public const float ABSORB_DISTANCE = 38f;

    internal RectTransform? _layer;
    internal Image[] _gems = Array.Empty<Image>();
    internal float _burstSpeed = 900f;
    internal float _pull = 5200f;
    internal float _drag = 2.6f;
    internal float _lifetime = 4f;

    private Vector2[] _position = Array.Empty<Vector2>();
    private Vector2[] _velocity = Array.Empty<Vector2>();
    private float[] _life = Array.Empty<float>();
    private RectTransform? _target;

    /// <summary>Gems in flight.</summary>
    public int Live
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _life.Length; i++)
            {
                if (_life[i] > 0f) n++;
            }

            return n;
        }
    }

    protected override void Awake()
    {
        _position = new Vector2[_gems.Length];
        _velocity = new Vector2[_gems.Length];
        _life = new float[_gems.Length];
        for (var i = 0; i < _gems.Length; i++) _gems[i].SceneObject.SetActive(false);
    }

    /// <summary>Takes every gem off the screen.</summary>
    public void Clear()
    {
        for (var i = 0; i < _life.Length; i++) Kill(i);
        _target = null;
    }

    /// <summary>Throws every gem out from where <paramref name="from"/> shows.</summary>
    public void Burst(RectTransform from)
    {
        if (_layer == null || !_layer.ScreenToLocal(from.ScreenPosition, out var centre)) return;
        var random = Engine.Current.Random;
        for (var i = 0; i < _gems.Length; i++)
        {
            var angle = random.Range(0f, MathF.Tau);
            var speed = _burstSpeed * random.Range(0.45f, 1f);
            _position[i] = centre;
            _velocity[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
            _life[i] = _lifetime;
            _gems[i].SceneObject.SetActive(true);
            _gems[i].RectTransform.AnchoredPosition = centre;
        }
    }

    /// <summary>From now on the gems are pulled towards <paramref name="target"/>.</summary>
    public void Attract(RectTransform? target) => _target = target;

    /// <summary>
    /// Moves the gems one frame. <paramref name="absorbed"/> is called with the index of each gem
    /// the attractor takes. Returns the number still flying.
    /// </summary>
    public int Step(float dt, Action<int>? absorbed)
    {
        var hasTarget = false;
        var goal = Vector2.Zero;
        if (_target != null && _layer != null && _layer.ScreenToLocal(_target.ScreenPosition, out goal)) hasTarget = true;
        var live = 0;
        for (var i = 0; i < _gems.Length; i++)
        {
            if (_life[i] <= 0f) continue;
            if (hasTarget)
            {
                var to = goal - _position[i];
                var distance = to.Length();
                if (distance <= ABSORB_DISTANCE)
                {
                    Kill(i);
                    absorbed?.Invoke(i);
                    continue;
                }

                _velocity[i] += to / distance * (_pull * dt);
            }

            _velocity[i] *= MathF.Max(0f, 1f - _drag * dt);
            _position[i] += _velocity[i] * dt;
            _life[i] -= dt;
            if (_life[i] <= 0f)
            {
                Kill(i);
                continue;
            }

            _gems[i].RectTransform.AnchoredPosition = _position[i];
            live++;
        }

        return live;
    }

    /// <summary>The place of gem <paramref name="index"/> on the layer, for tests.</summary>
    internal Vector2 PositionOf(int index) => _position[index];

    internal void Place(int index, Vector2 position)
    {
        _position[index] = position;
        _velocity[index] = Vector2.Zero;
        _life[index] = _lifetime;
        _gems[index].SceneObject.SetActive(true);
    }

    private void Kill(int i)
    {
        _life[i] = 0f;
        _gems[i].SceneObject.SetActive(false);
    }
}
