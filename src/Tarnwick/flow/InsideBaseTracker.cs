using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Knows the base area of the level being played, so that what runs across levels (the adverts)
/// can ask whether the hero stands inside the base. One per engine, kept across scene loads.
/// </summary>
public sealed class InsideBaseTracker : Behaviour
{
    private static readonly EngineInstance<InsideBaseTracker> s_instance = new();

    /// <summary>The live tracker of the running engine, or null when there is none.</summary>
    public static InsideBaseTracker? Instance
    {
        get
        {
            var i = s_instance.Current;
            return i != null && i.IsAlive ? i : null;
        }
    }

    /// <summary>The base area registered now, or null.</summary>
    public InsideBase? InsideBase { get; private set; }

    /// <summary>The hero stands inside the registered base area; false when none is registered.</summary>
    public static bool HeroInside => Instance?.InsideBase is { IsAlive: true, Inside: true };

    protected override void Awake()
    {
        var existing = Instance;
        if (existing != null && !ReferenceEquals(existing, this))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }

        s_instance.Set(this);
        SceneObject.KeepAcrossLoads(SceneObject);
    }

    public void Set(InsideBase? inside) => InsideBase = inside;

    public void Unset() => InsideBase = null;
}
