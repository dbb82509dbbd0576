using System.Numerics;

namespace Tarnwick.Platform;

/// <summary>
/// Poses of figures that no camera can show are not written. An animator with a cull radius asks
/// here in its frame update, against the cameras as they stood after the last frame; one it may
/// skip is noted with where it stood. After the late updates (the cameras have moved by then) the
/// noted ones are tested again, and each that may now show writes its pose: the picture is the
/// same as if every pose were written, while a crowd out of view touches none of its bones.
/// </summary>
internal sealed class PoseCulling
{
    // How far a figure's object may move between its animator's update and the late pass (its
    // own behaviours walk it on after the pose): far more than a frame of any walk or push.
    private const float Drift = 1f;

    // The view is tested on a sphere a little larger than asked, for round-off at the edges.
    private const float Pad = 1.1f;

    private readonly Engine _engine;
    private View[] _views = new View[2];
    private int _viewCount;
    private long _viewFrame = -1;
    private Noted[] _noted = new Noted[64];
    private int _notedCount;
    private int _enabled;

    public PoseCulling(Engine engine) => _engine = engine;

    /// <summary>Animators taking part, enabled now; the list of skipped ones has room for all.</summary>
    public void OnEnabled()
    {
        if (++_enabled > _noted.Length) Array.Resize(ref _noted, Math.Max(_enabled, _noted.Length * 2));
    }

    public void OnDisabled() => _enabled--;

    /// <summary>True when the animator may leave its pose unwritten now; it is tested again after the late updates.</summary>
    public bool TrySkip(Animator animator, float radius)
    {
        var frame = _engine.Time.FrameCount;
        if (_viewFrame != frame)
        {
            _viewFrame = frame;
            LoadViews();
        }

        if (_viewCount == 0) return false;
        var t = animator.Transform;
        var center = t.Position;
        var s = t.LossyScale;
        var r = radius * Pad * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        if (MayShow(center, r)) return false;
        if (_notedCount == _noted.Length) return false; // more out than were ever enabled: write it
        _noted[_notedCount++] = new Noted(animator, center, r);
        return true;
    }

    /// <summary>Writes the poses of the skipped figures the cameras may show now.</summary>
    public void WriteShown()
    {
        if (_notedCount == 0) return;
        LoadViews();
        for (var i = 0; i < _notedCount; i++)
        {
            ref var n = ref _noted[i];
            if (MayShow(n.Center, n.Radius + Drift) && n.Animator.EnabledCalled) n.Animator.WriteSkippedPose();
            n = default;
        }

        _notedCount = 0;
    }

    private void LoadViews()
    {
        _viewCount = 0;
        var cameras = _engine.Rendering.Cameras;
        if (_views.Length < cameras.Count) _views = new View[cameras.Count];
        for (var i = 0; i < cameras.Count; i++) _views[_viewCount++] = new View(cameras[i]);
    }

    private bool MayShow(Vector3 center, float radius)
    {
        for (var i = 0; i < _viewCount; i++)
        {
            if (_views[i].Touches(center, radius)) return true;
        }

        return false;
    }

    private readonly record struct Noted(Animator Animator, Vector3 Center, float Radius);

    /// <summary>A camera's view in its own space: depth range and the slopes of its four sides.</summary>
    private readonly struct View
    {
        private readonly Vector3 _eye;
        private readonly Quaternion _toCamera;
        private readonly float _near, _far, _slopeX, _slopeY, _secX, _secY;
        private readonly bool _ortho;

        public View(Camera camera)
        {
            var t = camera.Transform;
            _eye = t.Position;
            _toCamera = Quaternion.Conjugate(t.Rotation);
            _near = camera.NearClip;
            _far = camera.FarClip;
            _ortho = camera.Orthographic;
            var half = _ortho ? camera.OrthographicSize : MathF.Tan(Math.Clamp(camera.FieldOfView, 0.01f, 179f) * 0.5f * MathUtil.Deg2Rad);
            _slopeY = half;
            _slopeX = half * camera.Aspect;
            // A side plane x = z·slope lies a sphere's radius away at |x| − z·slope = r·√(1 + slope²).
            _secX = MathF.Sqrt(1f + _slopeX * _slopeX);
            _secY = MathF.Sqrt(1f + _slopeY * _slopeY);
        }

        public bool Touches(Vector3 center, float r)
        {
            var p = Vector3.Transform(center - _eye, _toCamera);
            if (p.Z + r < _near || p.Z - r > _far) return false;
            if (_ortho) return MathF.Abs(p.X) - r <= _slopeX && MathF.Abs(p.Y) - r <= _slopeY;
            return MathF.Abs(p.X) - p.Z * _slopeX <= r * _secX && MathF.Abs(p.Y) - p.Z * _slopeY <= r * _secY;
        }
    }
}
