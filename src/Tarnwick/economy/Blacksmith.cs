using System.Numerics;
using System.Text.Json.Serialization;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// A trigger volume that announces, to whichever window listens, that the upgrade window for its
/// weapon should open while the hero stands inside. It opens once the hero has stood still in it
/// for a moment, so a hero passing through on the way elsewhere is not stopped by a window.
/// </summary>
public sealed class Blacksmith : Behaviour
{
    private static readonly EngineLocal<Listeners<Weapon>> s_opened = new(static _ => new Listeners<Weapon>());
    private static readonly EngineLocal<Listeners> s_closed = new(static _ => new Listeners());

    /// <summary>Shared by every blacksmith of the running engine: open the window for this weapon.</summary>
    public static Listeners<Weapon> OnOpened => s_opened.Current;

    /// <summary>Shared by every blacksmith of the running engine: close the window.</summary>
    public static Listeners OnClosed => s_closed.Current;

    /// <summary>How long the hero stands still inside before the window opens, in seconds.</summary>
    public const float SETTLE = 0.2f;

    // Slower than this (units a second) counts as standing.
    private const float STILL_SPEED = 0.5f;

    private Weapon? _weapon;
    private Character? _character;
    private bool _initialized;
    private bool _opened;
    private float _still;
    private Vector3 _last;

    public Weapon? Weapon => _weapon;
    public bool Initialized => _initialized;

    public void Initialize(Weapon weapon)
    {
        _weapon = weapon;
        _initialized = true;
        _still = 0f;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var character = other.SceneObject.GetComponent<Character>();
        if (character == null) return;
        _character = character;
        _opened = false;
        _still = 0f;
        _last = character.Transform.Position;
    }

    protected override void Update()
    {
        if (_character == null || !_initialized || _opened) return;
        var dt = Engine.Current.Time.DeltaTime;
        if (!(dt > 0f)) return;
        var at = _character.Transform.Position;
        var moved = Vector3.Distance(at, _last);
        _last = at;
        _still = moved <= STILL_SPEED * dt ? _still + dt : 0f;
        if (_still < SETTLE) return;
        _opened = true;
        Open();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.GetComponent<Character>() == null) return;
        _character = null;
        _opened = false;
        if (_initialized) Close();
    }

    private void Open()
    {
        if (_weapon != null) OnOpened.Raise(_weapon);
    }

    private static void Close() => OnClosed.Raise();
}
