using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The price-tag template of each resource kind.</summary>
public sealed class UI_AcquireProvider : ObjectProvider<ResourceType, UI_Acquirable>
{
}
