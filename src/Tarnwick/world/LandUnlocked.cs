using System.Collections;
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The unlocked face of a land: shows its visuals, counts it on the land counter, grows its
/// pieces in one after another, and takes the objects standing on it under itself.
/// </summary>
public sealed class LandUnlocked : Behaviour
{
    private const float SearchHalfExtent = 2.5f;
    private const float PieceGap = 0.1f;
    private static Collider[] s_buffer = new Collider[64];

    internal SceneObject? _visuals;
    internal SceneObject? _holder;
    internal PercentageAnimation? _animation;
    internal ResourceType? _resourceType;
    internal DurationCurve? _durationCurve;
    internal Vector3FromTo? _scale;

    private readonly List<PercentageBasedTransformScaleSetter> _positions = new();
    private Action<float>? _set;
    private Routine? _popIn;
    private WaitForSeconds? _step;
    private int _index;

    /// <summary>The land is open. Written only here.</summary>
    public bool Unlocked { get; private set; }

    /// <summary>The pieces that grow in, in hierarchy order.</summary>
    public IReadOnlyList<PercentageBasedTransformScaleSetter> Pieces => _positions;

    /// <summary>The pop-in is running.</summary>
    public bool Animating => _popIn is { IsRunning: true };

    public void Initialize()
    {
        _animation?.Initialize(_durationCurve, null);
        _positions.Clear();
        SceneObject.GetComponentsInChildren(true, _positions);
        if (_animation != null)
        {
            _set ??= Set;
            _animation.OnPercentageUpdated.Add(_set);
        }
    }

    public void Lock()
    {
        Unlocked = false;
        _visuals?.SetActive(false);
    }

    public void UnlockInstantlyWithoutAdding()
    {
        Unlocked = true;
        _visuals?.SetActive(true);
    }

    public void UnlockInstantlyWithAdding()
    {
        SceneServices.Get<Resources>()?.Get(_resourceType)?.Add(1);
        Unlocked = true;
        _visuals?.SetActive(true);
    }

    public void Unlock()
    {
        UnlockInstantlyWithAdding();
        if (_popIn != null)
        {
            StopRoutine(_popIn);
            _popIn = null;
        }

        // A land that is not in the live scene (or inactive) opens without its animation.
        if (!IsActiveAndEnabled) return;

        // Every piece starts from its first scale, so one that waits its turn is not seen at
        // full size before it grows.
        if (_scale != null)
        {
            for (var i = 0; i < _positions.Count; i++)
            {
                _positions[i].Initialize(_scale);
                _positions[i].Set(0f);
            }
        }

        _popIn = StartRoutine(PopIn());
    }

    /// <summary>
    /// Collects the objects standing on this land (a <see cref="Placeable"/> with a collider in the
    /// land's box, within half a land horizontally), takes them under the holder, and returns
    /// their <typeparamref name="T"/> components.
    /// </summary>
    public List<T> InsertObjectAndSearch<T>() where T : class
    {
        var list = new List<T>();
        var center = Transform.Position;
        var count = Overlap.Box(center, new Vector3(SearchHalfExtent), ref s_buffer);
        for (var i = 0; i < count; i++)
        {
            var collider = s_buffer[i];
            if (collider == null || !collider.IsAlive) continue;
            var placeable = collider.SceneObject.GetComponent<Placeable>();
            if (placeable == null) continue;
            var p = placeable.Transform.Position;
            var dx = p.X - center.X;
            var dz = p.Z - center.Z;
            if (MathF.Sqrt(dx * dx + dz * dz) > SearchHalfExtent) continue;
            placeable.Place(_holder);
            var t = placeable.SceneObject.GetComponent<T>();
            if (t != null) list.Add(t);
        }

        Array.Clear(s_buffer);
        return list;
    }

    private IEnumerator PopIn()
    {
        _index = 0;
        var wait = (_durationCurve?.Duration ?? 0f) + PieceGap;
        _step ??= new WaitForSeconds(wait);
        _step.Seconds = wait;
        for (var i = 0; i < _positions.Count; i++)
        {
            _index = i;
            if (_scale != null) _positions[i].Initialize(_scale);
            _animation?.Animate();
            yield return _step;
        }

        _popIn = null;
    }

    private void Set(float percentage)
    {
        if ((uint)_index < (uint)_positions.Count) _positions[_index].Set(percentage);
    }

    // Switched off mid pop-in (the routine stops with it): no piece is left small or unseen.
    protected override void OnDisable()
    {
        if (_popIn == null) return;
        _popIn = null;
        if (_scale == null) return;
        for (var i = 0; i < _positions.Count; i++) _positions[i].Set(1f);
    }

    protected override void OnDestroy()
    {
        if (_animation != null && _set != null) _animation.OnPercentageUpdated.Remove(_set);
    }
}
