using System.Numerics;

namespace Tarnwick.Platform;

/// <summary>
/// Makes its object (and the colliders on it and below it) a physics body. There is no gravity: a
/// non-kinematic body moves by <see cref="Velocity"/> every physics step and its solid colliders
/// are then pushed out of static and kinematic solids. Bodies do not push each other. A body (of
/// either kind) is what lets trigger pairs fire.
/// </summary>
public sealed class Rigidbody : Behaviour, ISlotItem
{
    internal PhysicsWorld? World;
    int ISlotItem.SlotIndex { get; set; } = -1;
    internal readonly List<Collider> Colliders = new(2);
    internal bool HasTarget;
    internal Vector3 Target;

    /// <summary>World units per second; the physics step moves a non-kinematic body by it. Left as set by game code.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Kinematic bodies are moved only by game code; they still push non-kinematic bodies out.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>World position of the body's object. Setting it moves the object at once.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            HasTarget = false;
            Transform.Position = value;
        }
    }

    /// <summary>
    /// Moves the body to <paramref name="position"/> at the next physics step. A non-kinematic
    /// body travels there like it travels by velocity, so walls stop it; a kinematic one is placed
    /// there. A body outside physics (disabled or inactive) is placed at once.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (World == null)
        {
            Transform.Position = position;
            return;
        }

        Target = position;
        HasTarget = true;
    }

    protected internal override void OnEnable() => SceneObject.Engine?.Physics.RegisterBody(this);

    protected internal override void OnDisable()
    {
        HasTarget = false;
        World?.UnregisterBody(this);
    }
}
