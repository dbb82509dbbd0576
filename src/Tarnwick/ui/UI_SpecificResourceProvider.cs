/*
 * Finds the UI_Resource of a ResourceType by scanning the fixed elements and, if none matches,
 * asking the UI_Resources column. The first fixed match wins, and a null type matches none of
 * them.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Finds the HUD element of a resource kind: fixed elements first, then the column.</summary>
public sealed class UI_SpecificResourceProvider : SceneService
{
    internal UI_Resources? _resources;
    internal UI_Resource[] _discludes = Array.Empty<UI_Resource>();

    protected override void Initialization()
    {
    }

    public UI_Resource? Get(ResourceType? type)
    {
        var fixedOnes = _discludes;
        for (var i = 0; i < fixedOnes.Length; i++)
        {
            var element = fixedOnes[i];
            if (element != null && type != null && ReferenceEquals(element.Type, type)) return element;
        }

        // The column logs its own misses, so the warning below covers only a missing column.
        if (_resources != null) return _resources.Get(type);
        Debugger.Logger<WarningLogger>().Log("Such UI_Resource Doesn't Exist In Dictionary. Returning Null. Should Fix.", SceneObject);
        return null;
    }
}
