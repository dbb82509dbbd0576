using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Covers the game and holds time while a handheld device is held sideways (a screen at least as
/// wide as it is tall); a desktop window is never covered, whatever its shape. One per engine,
/// kept across scene loads; a second one removes itself.
/// </summary>
public sealed class OrientationCheck : Behaviour
{
    private static readonly EngineInstance<OrientationCheck> s_instance = new();

    internal SceneObject? _visualization;

    /// <summary>The pause button of the current game scene; it may be gone after a load.</summary>
    internal UI_ButtonPause? pauseButton;

    public static OrientationCheck? Instance
    {
        get
        {
            var i = s_instance.Current;
            return i != null && i.IsAlive ? i : null;
        }
    }

    private bool _held;

    /// <summary>True while the cover is up.</summary>
    public bool Sideways { get; private set; }

    /// <summary>Whether the game behind the cover is paused too; false once the pause button is gone.</summary>
    public bool Paused => UI_ButtonPause.Paused(pauseButton);

    protected override void Awake()
    {
        var existing = Instance;
        if (existing != null && existing != this)
        {
            Destroy(SceneObject);
            return;
        }

        s_instance.Set(this);
        SceneObject.KeepAcrossLoads(SceneObject);
    }

    protected override void OnEnable() => Apply();

    protected override void Update() => Apply();

    protected override void OnDisable()
    {
        if (!_held) return;
        _held = false;
        TimeScaleOwner.Release(TimeStop.Sideways);
    }

    /// <summary>Sideways: a handheld device with a screen at least as wide as it is tall.</summary>
    public static bool IsSideways(DeviceType device, int width, int height) => device == DeviceType.Handheld && width >= height;

    private void Apply()
    {
        var engine = Engine.Current;
        Sideways = IsSideways(engine.Input.DeviceType, engine.Screen.Width, engine.Screen.Height);
        if (_visualization != null && _visualization.ActiveSelf != Sideways) _visualization.SetActive(Sideways);
        // Held and let go as the device turns, so nobody else's hold is undone in between.
        if (Sideways == _held) return;
        _held = Sideways;
        TimeScaleOwner.Set(TimeStop.Sideways, Sideways);
    }
}
