/*
 * Builds HUD components in code for tests: canvases, rects, labels, resource templates and whole
 * resource columns. The pieces nest: a gain template goes into an element template, element
 * templates go into a provider, and the provider goes into a column. Fields of templates and
 * columns are assigned inside the build callback, so a component has its references before it
 * starts to work. The builders hand back the component, and its scene object is reached through
 * it.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Ui;

/// <summary>Recipes for the HUD pieces, built the way content builds them.</summary>
internal static class HudKit
{
    /// <summary>
    /// Progress equals the share of time elapsed, so tests can work out values by hand: 0.25 s into
    /// a 0.5 s slide is halfway.
    /// </summary>
    public static readonly AnimationCurve Linear = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>A screen canvas to hang widgets on.</summary>
    public static Canvas Canvas(string name = "Canvas")
    {
        var obj = new SceneObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpace;
        return canvas;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 size)
    {
        var obj = new SceneObject(name, parent);
        var rect = RectTransform.Of(obj);
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>
    /// The text sits on the same scene object as the label, which TextOf relies on to find it
    /// again.
    /// </summary>
    public static UI_DefaultIntLabel Label(SceneObject obj, string extra = "", bool showTotal = false)
    {
        var text = obj.AddComponent<Text>();
        var label = obj.AddComponent<UI_DefaultIntLabel>();
        label._text = text;
        label._extra = extra;
        label._showTotal = showTotal;
        return label;
    }

    /// <summary>A floating "+N" label template that slides for <paramref name="duration"/> seconds.</summary>
    public static UI_ResourceGain GainTemplate(float duration = 0.5f)
    {
        var obj = SceneObject.CreateTemplate("Gain", root =>
        {
            RectTransform.Of(root);
            var gain = root.AddComponent<UI_ResourceGain>();
            // The prefix makes a gain of 5 read as "+5".
            gain._label = Label(root, "+");
            gain._percentage = root.AddComponent<PercentageAnimation>();
            gain._setter = root.AddComponent<PercentageBasedTransformPositionSetter>();
            // The setter moves the template's own root, so the label slides along with it.
            gain._setter._transform = root.Transform;
            gain._wait = root.AddComponent<WaitTime>();
            gain._durationCurve = new DurationCurve(duration, Linear);
        });
        return obj.GetComponent<UI_ResourceGain>()!;
    }

    /// <summary>A column element template for one kind.</summary>
    public static UI_Resource ElementTemplate(ResourceType kind, UI_ResourceGain gain, Vector3FromTo path, bool right = true)
    {
        var obj = SceneObject.CreateTemplate("Element " + kind.Name, root =>
        {
            RectTransform.Of(root);
            var element = root.AddComponent<UI_Resource>();
            element._type = kind;
            element._label = Label(root);
            // Attraction point and gains holder are separate children, so floating gains hang
            // under their own rect and not directly on the element's root.
            var attraction = new SceneObject("Attraction", root.Transform);
            element._attraction = attraction.Transform;
            element._wait = root.AddComponent<WaitTime>();
            element._gain = gain;
            element._holder = RectTransform.Of(new SceneObject("Gains", root.Transform));
            element._fromTo = path;
            element._defaultRight = right;
        });
        return obj.GetComponent<UI_Resource>()!;
    }

    /// <summary>
    /// Groups are keyed by the kind stored in the template, so its _type must be set, as
    /// ElementTemplate does. The order of the arguments is kept.
    /// </summary>
    public static UI_ResourceProvider Provider(params UI_Resource[] templates)
    {
        var provider = new UI_ResourceProvider();
        var groups = new ObjectGroup<ResourceType, UI_Resource>[templates.Length];
        for (var i = 0; i < templates.Length; i++) groups[i] = new ObjectGroup<ResourceType, UI_Resource>(templates[i]._type!, templates[i]);
        provider._groups = groups;
        return provider;
    }

    /// <summary>
    /// Makes a new canvas on each call, so two columns in one test do not share a parent. The
    /// component is captured inside the callback, which has run by the time Build returns; that is
    /// why the null-forgiving return holds.
    /// </summary>
    public static UI_Resources Column(UI_ResourceProvider provider, params ResourceType[] discluded)
    {
        UI_Resources? column = null;
        var canvas = Canvas();
        SceneObject.Build("Column", root =>
        {
            column = root.AddComponent<UI_Resources>();
            column._holder = RectTransform.Of(root);
            column._provider = provider;
            column._discludes = new DiscludeResources { _resources = discluded };
        }, canvas.Transform);
        return column!;
    }

    /// <summary>
    /// Works for labels with a Text on their own scene object, as Label builds them; with none
    /// there, the read throws.
    /// </summary>
    public static string TextOf(UI_IntLabel label) => label.GetComponent<Text>()!.Value;
}
