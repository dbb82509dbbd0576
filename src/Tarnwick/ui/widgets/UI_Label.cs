using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>A label that asks its listeners, once every frame, to bring it up to date.</summary>
public abstract class UI_Label : Behaviour
{
    public Listeners OnUpdated { get; } = new();

    protected override void Update() => OnUpdated.Raise();
}
