using Tarnwick.Platform;

namespace Tarnwick.Tests.Economy;

/// <summary>A fixed HUD element for one kind, outside the column, where payment particles start.</summary>
internal static class HudElement
{
    public static UI_Resource Create(ResourceType kind)
    {
        UI_Resource? element = null;
        SceneObject.Build("Hud", root =>
        {
            var point = new SceneObject("Element", root.Transform);
            element = point.AddComponent<UI_Resource>();
            element._type = kind;
            element._attraction = point.Transform;
            root.AddComponent<UI_SpecificResourceProvider>()._discludes = new[] { element };
        });
        return element!;
    }
}
