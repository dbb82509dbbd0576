using System.Collections;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The first screen: it runs the game's load a step at a time, as many steps a frame as fit in
/// its budget of real time (at least one), and its bar follows the share done. It outlives the
/// scene it started in, covers the first frame of the game scene, and goes once the load is done.
/// </summary>
public sealed class LoadingScreen : Behaviour
{
    internal Image? _image;
    internal Text? _percent;
    internal GameLoad? _load;

    /// <summary>Real seconds of loading a frame may take; 0 runs one step a frame (a counted run's pace).</summary>
    internal float _budget;

    private Routine? _routine;
    private int _shown = -1;

    public float Shown => _image?.FillAmount ?? 0f;

    protected override void Start()
    {
        if (_routine != null) StopRoutine(_routine);
        _routine = StartRoutine(Load());
    }

    private IEnumerator Load()
    {
        var load = _load;
        if (load == null) yield break;
        var watch = new System.Diagnostics.Stopwatch();
        while (true)
        {
            watch.Restart();
            var done = load.Step();
            while (!done && watch.Elapsed.TotalSeconds < _budget) done = load.Step();
            Show(load.Progress);
            if (done) break;
            yield return null;
        }

        var engine = Engine.Current;
        // One line in every log: where the game became playable (window tests wait for it).
        if (!engine.Dev || load.Boot == null) engine.Log.Info("Loaded behind the loading screen.");
        else
        {
            var line = new System.Text.StringBuilder("Loaded behind the loading screen:");
            foreach (var (step, ms) in load.Boot.Steps) line.Append(' ').Append(step).Append(' ').Append(ms.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)).Append(" ms;");
            engine.Log.Info(line.ToString());
        }

        // One frame of the full bar over the game scene's first picture, then the game.
        yield return null;
        Destroy(SceneObject);
    }

    private void Show(float progress)
    {
        if (_image != null) _image.FillAmount = progress;
        var percent = (int)(progress * 100f);
        if (_percent == null || percent == _shown) return;
        _shown = percent;
        _percent.SetNumber("", percent);
        _percent.Value += "%";
    }
}
