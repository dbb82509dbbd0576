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
    private static readonly EngineLocal<ProbeHits> s_hits = new(static _ => new ProbeHits(64));

    internal SceneObject? _visuals;
    internal SceneObject? _holder;
    internal PercentageAnimation? _animation;
    internal ResourceType? _resourceType;
    internal DurationCurve? _durationCurve;
    internal Vector3FromTo? _scale;

    private readonly List<PercentageBasedTransformScaleSetter> _positions = new();
    private Action<float>? _set;
    private bool _popping;
    private float _pieceLeft;
    private int _index;

    /// <summary>The land is open. Written only here.</summary>
    public bool Unlocked { get; private set; }

    /// <summary>The pieces that grow in, in hierarchy order.</summary>
    public IReadOnlyList<PercentageBasedTransformScaleSetter> Pieces => _positions;

    /// <summary>The pop-in is running.</summary>
    public bool Animating => _popping;

    public void Initialize()
    {
        _animation?.Initialize(_durationCurve, null);
        // One pop-in run made and stopped now (with no piece to grow), so the first land to open
        // in play restarts it in place instead of making it then.
        if (_animation != null && !_popping && _durationCurve != null && _animation.IsActiveAndEnabled)
        {
            _index = -1;
            _animation.Animate();
            _animation.Stop();
        }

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
        _popping = false;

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

        // Driven by the frame updates rather than a routine: a land opens mid-level, and a
        // routine made then would be the frame's only allocation.
        _popping = true;
        _index = -1;
        NextPiece();
        WakeUpdates();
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
        var hits = s_hits.Current;
        var count = hits.Box(center, new Vector3(SearchHalfExtent));
        for (var i = 0; i < count; i++)
        {
            var collider = hits.Hits[i];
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

        hits.Clear();
        return list;
    }

    protected override void Start()
    {
        if (!_popping) SleepUpdates();
    }

    protected override void Update()
    {
        if (!_popping)
        {
            SleepUpdates();
            return;
        }

        _pieceLeft -= Engine.Time.DeltaTime;
        if (_pieceLeft <= 0f) NextPiece();
    }

    // Each piece grows over the curve's duration and a short gap before the next; the last one's
    // wait ends the pop-in.
    private void NextPiece()
    {
        if (_index + 1 >= _positions.Count)
        {
            _popping = false;
            SleepUpdates();
            return;
        }

        _index++;
        if (_scale != null) _positions[_index].Initialize(_scale);
        _animation?.Animate();
        _pieceLeft = (_durationCurve?.Duration ?? 0f) + PieceGap;
    }

    private void Set(float percentage)
    {
        if ((uint)_index < (uint)_positions.Count) _positions[_index].Set(percentage);
    }

    // Switched off mid pop-in (the routine stops with it): no piece is left small or unseen.
    protected override void OnDisable()
    {
        if (!_popping) return;
        _popping = false;
        if (_scale == null) return;
        for (var i = 0; i < _positions.Count; i++) _positions[i].Set(1f);
    }

    protected override void OnDestroy()
    {
        if (_animation != null && _set != null) _animation.OnPercentageUpdated.Remove(_set);
    }
}
