namespace Tarnwick.Platform;

public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }
}
