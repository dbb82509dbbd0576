using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The upgrade shop: while the hero stands in its volume, every listening window is told to show
/// its upgrades; when the hero leaves, to close. Shared by every shop of the running engine.
/// </summary>
public sealed class Upgrades : Behaviour
{
    private static readonly EngineLocal<Listeners<Upgrades>> s_opened = new(static _ => new Listeners<Upgrades>());
    private static readonly EngineLocal<Listeners> s_closed = new(static _ => new Listeners());

    public static Listeners<Upgrades> OnOpened => s_opened.Current;
    public static Listeners OnClosed => s_closed.Current;

    internal Upgrade[] _upgrades = Array.Empty<Upgrade>();

    /// <summary>A shop bought in phases opens only once it is complete (<see cref="Initialize"/>).</summary>
    internal bool _working = true;

    private Character? _character;

    public bool Working => _working;

    public IReadOnlyList<Upgrade> Content => _upgrades;

    /// <summary>The hero stands in the shop.</summary>
    public bool Visited => _character != null;

    /// <summary>Starts selling; a hero already standing inside sees the window at once.</summary>
    public void Initialize()
    {
        if (_working) return;
        _working = true;
        if (_character != null) OnOpened.Raise(this);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var character = other?.SceneObject.GetComponent<Character>();
        if (character == null) return;
        _character = character;
        if (_working) OnOpened.Raise(this);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other?.SceneObject.GetComponent<Character>() == null) return;
        _character = null;
        if (_working) OnClosed.Raise();
    }
}
