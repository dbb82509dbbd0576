using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The trigger volume that ends a level when the hero walks into it.</summary>
public sealed class Portal : Behaviour
{
    private static readonly EngineLocal<Listeners> s_entered = new(static _ => new Listeners());

    /// <summary>Shared by every portal of the running engine's scene.</summary>
    public static Listeners OnEntered => s_entered.Current;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null || other.SceneObject.GetComponent<Character>() == null) return;
        s_entered.Find(SceneObject.Engine)?.Raise();
    }
}
