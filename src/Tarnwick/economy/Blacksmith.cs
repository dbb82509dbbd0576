using System.Text.Json.Serialization;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// A trigger volume that announces, to whichever window listens, that the upgrade window for its
/// weapon should open while the hero stands inside.
/// </summary>
public sealed class Blacksmith : Behaviour
{
    static Blacksmith() => ProcessReset.Register(static () =>
    {
        OnOpened.Clear();
        OnClosed.Clear();
    });

    /// <summary>Shared by every blacksmith: open the window for this weapon.</summary>
    public static Listeners<Weapon> OnOpened { get; } = new();

    /// <summary>Shared by every blacksmith: close the window.</summary>
    public static Listeners OnClosed { get; } = new();

    private Weapon? _weapon;
    private Character? _character;
    private bool _initialized;

    public Weapon? Weapon => _weapon;
    public bool Initialized => _initialized;

    public void Initialize(Weapon weapon)
    {
        _weapon = weapon;
        _initialized = true;
        if (_character != null) Open();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var character = other.SceneObject.GetComponent<Character>();
        if (character == null) return;
        _character = character;
        if (_initialized) Open();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.GetComponent<Character>() == null) return;
        _character = null;
        if (_initialized) Close();
    }

    private void Open()
    {
        if (_weapon != null) OnOpened.Raise(_weapon);
    }

    private static void Close() => OnClosed.Raise();
}
