namespace Tarnwick;

/// <summary>An unsaved counter: the number of lands opened in the current level.</summary>
public sealed class OwnedResource : ResourceBalance
{
    public OwnedResource(ResourceType type) : base(type, lasting: false)
    {
    }

    public override void Reset() => Balance = 0;
}
