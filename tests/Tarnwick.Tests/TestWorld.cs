using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests;

/// <summary>
/// Tests that measure the whole process (every thread's allocations, say) belong to this
/// collection: it runs alone, after the classes that run side by side.
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string NAME = "Process-wide measures";
}

/// <summary>
/// A small headless world for one test: manual clock, in-memory store, seeded random, scripted
/// input. Its engine brings its own registries (services, pools, singletons), so worlds on other
/// threads never see them; it keeps the platform log in a file of its own so tests can read what
/// was written.
/// </summary>
public sealed class TestWorld : IDisposable
{
    private readonly string _folder;
    private readonly string _logPath;

    public TestWorld(bool dev = false, int seed = 1, string? assetRoot = null)
    {
        _folder = HeadlessWorld.Start("tarnwick-tests");
        _logPath = Path.Combine(_folder, "test.log");
        Store = new MemoryPreferenceStore();
        Input = new ScriptedInput();
        Log = new PlatformLog(_logPath, dev) { EchoToStderr = false };
        Host = HeadlessWorld.Host(Store, Input, Log, _folder, seed, dev, assetRoot, Vibration);
    }

    public HeadlessHost Host { get; }

    /// <summary>Every pulse the game asked the device for.</summary>
    public RecordingVibration Vibration { get; } = new();
    public Engine Engine => Host.Engine;
    public Scene Scene => Engine.Scene;
    public GameTime Time => Engine.Time;
    public IPreferenceStore Store { get; }
    public ScriptedInput Input { get; }
    public PlatformLog Log { get; }

    /// <summary>The world's own data folder (deleted when the world ends).</summary>
    public string DataFolder => _folder;

    public void Step(float seconds = HeadlessHost.DefaultFrameSeconds) => Host.Step(seconds);

    public void StepFrames(int frames, float seconds = HeadlessHost.DefaultFrameSeconds) => Host.StepFrames(frames, seconds);

    public void StepSeconds(float seconds, float frame = HeadlessHost.DefaultFrameSeconds) => Host.StepSeconds(seconds, frame);

    /// <summary>Puts the pointer down at a screen point (pixels, bottom-left origin) and runs a frame.</summary>
    public void Press(Vector2 position)
    {
        Input.PointerDown(position);
        Step();
    }

    /// <summary>Moves the held pointer to <paramref name="position"/> over <paramref name="frames"/> frames, in even steps.</summary>
    public void Drag(Vector2 position, int frames = 1)
    {
        var from = Input.MousePosition;
        frames = Math.Max(1, frames);
        for (var i = 1; i <= frames; i++)
        {
            Input.PointerDrag(Vector2.Lerp(from, position, i / (float)frames));
            Step();
        }
    }

    /// <summary>Lifts the pointer and runs a frame.</summary>
    public void Release()
    {
        Input.PointerUp();
        Step();
    }

    /// <summary>A new live object carrying a component of type T.</summary>
    public T Add<T>(string name = "Object", bool active = true) where T : Component, new()
    {
        var obj = new SceneObject(name);
        if (!active) obj.SetActive(false);
        return obj.AddComponent<T>();
    }

    /// <summary>A template (outside the live scene) whose recipe adds a T; clones run the recipe again.</summary>
    public static T Template<T>(string name, Action<T>? configure = null) where T : Component, new()
    {
        var obj = SceneObject.CreateTemplate(name, root =>
        {
            var component = root.AddComponent<T>();
            configure?.Invoke(component);
        });
        return obj.GetComponent<T>()!;
    }

    /// <summary>Every platform log line written so far, without its time stamp.</summary>
    public IReadOnlyList<string> LogLines()
    {
        var lines = HeadlessWorld.ReadLog(_logPath);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var space = line.IndexOf(' ');
            lines[i] = space >= 0 ? line[(space + 1)..] : line;
        }

        return lines;
    }

    /// <summary>The warnings written to the platform log so far (under <c>dev</c>, the game's too).</summary>
    public IReadOnlyList<string> Warnings()
    {
        const string prefix = "warning: ";
        var warnings = new List<string>();
        foreach (var line in LogLines())
        {
            if (line.StartsWith(prefix, StringComparison.Ordinal)) warnings.Add(line[prefix.Length..]);
        }

        return warnings;
    }

    public void Dispose() => HeadlessWorld.End(Host, _folder);
}

/// <summary>What the unit-test world and the booted game world do alike: a temp folder, a headless host, reading the log.</summary>
internal static class HeadlessWorld
{
    /// <summary>Makes a fresh data folder below the temp folder's <paramref name="parent"/>.</summary>
    public static string Start(string parent)
    {
        var folder = Path.Combine(Path.GetTempPath(), parent, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    public static HeadlessHost Host(IPreferenceStore store, IInputBackend input, PlatformLog log, string folder, int seed, bool dev, string? assetRoot, RecordingVibration? vibration = null, IAdvertService? adverts = null) =>
        new(new EngineOptions
        {
            Platform = new PlatformServices { Vibration = vibration ?? new RecordingVibration(), Adverts = adverts ?? NullAdvertService.Instance },
            Store = store,
            Input = input,
            Seed = seed,
            Dev = dev,
            Log = log,
            AssetRoot = assetRoot,
            DataDirectory = folder,
            RethrowCallbackExceptions = true,
        });

    /// <summary>The log's lines as written so far; the log may still be open for writing.</summary>
    public static List<string> ReadLog(string path)
    {
        var lines = new List<string>();
        if (!File.Exists(path)) return lines;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line) lines.Add(line);
        return lines;
    }

    public static void End(HeadlessHost host, string folder)
    {
        host.Dispose();
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
