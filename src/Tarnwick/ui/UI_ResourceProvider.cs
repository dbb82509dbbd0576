using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The element template of each resource kind in the HUD column.</summary>
public sealed class UI_ResourceProvider : ObjectProvider<ResourceType, UI_Resource>
{
}
