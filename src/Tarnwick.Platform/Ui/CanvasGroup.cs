namespace Tarnwick.Platform;

/// <summary>
/// Settings for a whole branch of widgets: fades it, makes its controls inert, or lets the pointer
/// pass through it. Nested groups multiply their alphas and combine their flags.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Toggles and sliders below ignore the pointer when false.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Widgets below are not hit by the pointer when false.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>The product of the alphas of the enabled groups at or above <paramref name="obj"/>.</summary>
    public static float AlphaOf(SceneObject obj)
    {
        var alpha = 1f;
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup { Enabled: true, IsDestroyed: false } g) alpha *= g._alpha;
            }
        }

        return alpha;
    }

    public static bool IsInteractable(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup { Enabled: true, IsDestroyed: false, Interactable: false }) return false;
            }
        }

        return true;
    }

    public static bool BlocksRaycastsAt(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup { Enabled: true, IsDestroyed: false, BlocksRaycasts: false }) return false;
            }
        }

        return true;
    }
}
