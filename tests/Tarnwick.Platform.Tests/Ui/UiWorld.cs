/*
 * Gives UI tests a headless engine whose input comes from a script, and builds canvases, boxes,
 * images and event recorders in it. A test queues pointer events on Script, steps Host so that
 * they are delivered, and then reads the widgets or the list a Recorder wrote to. Script is handed
 * to the engine when the host is built, so both use the same input object until Dispose releases
 * the host.
 */
using System.Numerics;

namespace Tarnwick.Platform.Tests.Ui;

/// <summary>A headless engine with scripted input and helpers to build widget trees.</summary>
internal sealed class UiWorld : IDisposable
{
    public readonly ScriptedInput Script = new();
    public readonly HeadlessHost Host;

    public UiWorld(int width = 1080, int height = 1920, bool rethrow = true)
    {
        Host = new HeadlessHost(new EngineOptions { Input = Script, RethrowCallbackExceptions = rethrow });
        Host.Engine.Log.EchoToStderr = false;
        Host.Engine.Screen.Width = width;
        Host.Engine.Screen.Height = height;
    }

    public UiSystem Ui => Host.Engine.Ui;

    public Canvas Canvas(string name = "canvas", int sortOrder = 0)
    {
        var c = new SceneObject(name).AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>A rectangle at (x, y) from its parent's bottom-left corner, in the parent's units.</summary>
    public static RectTransform Box(SceneObject obj, float x, float y, float w, float h)
    {
        var rt = RectTransform.Of(obj);
        // With both anchors and the pivot on the bottom-left corner the anchors span nothing, so
        // SizeDelta is the plain size and AnchoredPosition the offset of the box's own bottom-left
        // corner.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    public Image Image(string name, Component parent, float x, float y, float w, float h)
    {
        var obj = new SceneObject(name, parent.Transform);
        Box(obj, x, y, w, h);
        return obj.AddComponent<Image>();
    }

    public static Recorder Record(Component on, List<string> log)
    {
        var r = on.SceneObject.AddComponent<Recorder>();
        // Recorders given the same list write into it in turn, so a test can check the order of
        // events across several widgets.
        r.Log = log;
        return r;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes every pointer event it gets as "name.kind".</summary>
internal sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IDragHandler
{
    public List<string> Log = new();

    public void OnPointerDown(PointerEventData e) => Log.Add(Name + ".down");
    public void OnPointerUp(PointerEventData e) => Log.Add(Name + ".up");
    public void OnPointerEnter(PointerEventData e) => Log.Add(Name + ".enter");
    public void OnPointerExit(PointerEventData e) => Log.Add(Name + ".exit");
    public void OnDrag(PointerEventData e) => Log.Add(Name + ".drag");
}
