using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The picture shown beside a price, per paying kind.</summary>
public sealed class ResourceIconProvider : ObjectProvider<ResourceType, Texture>
{
}
