using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The trigger volume that ends a level when the hero walks into it.</summary>
public sealed class Portal : Behaviour
{
    static Portal() => ProcessReset.Register(static () => OnEntered.Clear());

    /// <summary>Shared by every portal of the scene.</summary>
    public static Listeners OnEntered { get; } = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null || other.SceneObject.GetComponent<Character>() == null) return;
        OnEntered.Raise();
    }
}
