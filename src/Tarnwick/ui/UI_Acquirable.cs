using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>A floating price tag: the remaining (or paid) amount, with a pop on every change.</summary>
public sealed class UI_Acquirable : Poolable
{
    internal UI_IntLabel? _label;
    internal SceneObject? _visuals;
    internal Transform? _icon;
    internal UI_BuyAnimation? _animation;
    internal bool _lookAt;
    internal bool _reverse;

    private IAcquirable? _acquirable;
    private Action<IAcquirable>? _refresh;
    private Character? _character;
    private DefaultCamera? _camera;

    public Transform? Icon => _icon;
    public IAcquirable? Acquirable => _acquirable;
    public bool Shown => _visuals == null || _visuals.ActiveSelf;

    /// <summary>Kept out of sight by its holder (a locked land with no open neighbour); cleared on every <see cref="Initialize"/>.</summary>
    public bool Withheld { get; internal set; }

    public void Initialize(IAcquirable acquirable, float size)
    {
        Withheld = false;
        _refresh ??= Refresh;
        _acquirable?.OnUpdated.Remove(_refresh);
        _acquirable = acquirable;
        acquirable?.OnUpdated.Add(_refresh);
        Transform.LocalScale = new Vector3(size, size, size);
        if (acquirable != null) Refresh(acquirable);
    }

    /// <summary>
    /// Lets go of the price before the tag goes back to its pool: a pooled tag outlives its map,
    /// and the price it still held kept that whole map alive until the tag was used again.
    /// </summary>
    public void Release()
    {
        _acquirable?.OnUpdated.Remove(_refresh);
        _acquirable = null;
    }

    public void Show() => _visuals?.SetActive(true);

    public void Hide() => _visuals?.SetActive(false);

    // Looked up when the tag comes out of its pool, not every frame: a missing service would
    // otherwise search the scene and log in every frame.
    protected override void OnEnable()
    {
        _character ??= SceneServices.Get<Character>();
        if (_lookAt) _camera ??= SceneServices.Get<DefaultCamera>();
    }

    protected override void Update()
    {
        if (_acquirable is { Type: AcquireType.Level }) ApplyShown();

        if (!_lookAt)
        {
            Transform.Rotation = Quaternion.Identity;
            return;
        }

        if (_camera == null || !_camera.IsAlive) return;
        var d = Transform.Position - _camera.Transform.Position;
        var direction = new Vector3(0f, d.Y, d.Z);
        if (direction.LengthSquared() < 1e-12f) return;
        Transform.Rotation = MathUtil.LookRotation(direction, Vector3.UnitY);
    }

    /// <summary>Hidden while withheld; otherwise a level price shows once the hero is within one level of it or past it, others show.</summary>
    internal void ApplyShown()
    {
        if (Withheld)
        {
            Hide();
            return;
        }

        if (_acquirable is { Type: AcquireType.Level } level)
        {
            var heroLevel = _character?.Experience?.Level ?? 0;
            var required = level.Required;
            if (Math.Abs(heroLevel - required) < 2 || heroLevel >= required) Show();
            else Hide();
            return;
        }

        Show();
    }

    protected override void OnDestroy()
    {
        _acquirable?.OnUpdated.Remove(_refresh);
        base.OnDestroy();
    }

    private void Refresh(IAcquirable acquirable)
    {
        var number = _reverse ? acquirable.Required - acquirable.Current : acquirable.Current;
        _label?.Set(number, acquirable.Required);
        _animation?.Animate();
    }
}
