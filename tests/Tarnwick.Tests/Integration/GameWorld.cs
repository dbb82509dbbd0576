using Tarnwick.Platform;

namespace Tarnwick.Tests.Integration;

/// <summary>
/// The real game booted headless from the real content: manual clock, a store of the test's
/// choosing (in memory, or a real SQLite file to quit and start again), and the autoplay bot or a
/// scripted pointer as the only input. Its engine has registries of its own, like TestWorld's.
/// </summary>
internal sealed class GameWorld : IDisposable
{
    public const float FRAME = 1f / 60f;

    public GameWorld(IPreferenceStore? store = null, IInputBackend? input = null, string? assetRoot = null, int seed = 1, bool dev = false, string? levelFile = null)
    {
        Folder = HeadlessWorld.Start("tarnwick-game");
        Log = new PlatformLog(Path.Combine(Folder, "game.log"), dev) { EchoToStderr = false };
        Store = store ?? new MemoryPreferenceStore();
        Input = input ?? new AutoplayInput();
        Host = HeadlessWorld.Host(Store, Input, Log, Folder, seed, dev, assetRoot, Vibration);
        Boot = TarnwickGame.Boot(Host.Engine, new GameOptions { LevelFile = levelFile });
    }

    public string Folder { get; }
    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public IPreferenceStore Store { get; }
    public IInputBackend Input { get; }
    public PlatformLog Log { get; }
    public GameBoot Boot { get; }

    /// <summary>Every pulse the game asked the device for.</summary>
    public RecordingVibration Vibration { get; } = new();

    public AutoplayInput? Bot => Input as AutoplayInput;
    public ContentKit Kit => Boot.Kit;

    public InGameStateManager Cycle => SceneServices.Get<InGameStateManager>()!;
    public Character Hero => SceneServices.Get<Character>()!;
    public Resources Resources => SceneServices.Get<Resources>()!;
    public LevelManager Levels => SceneServices.Get<LevelManager>()!;
    public LandUnlockedQueue Queue => SceneServices.Get<LandUnlockedQueue>()!;
    public DefaultCamera Camera => SceneServices.Get<DefaultCamera>()!;
    public Map? Map => Cycle.State<LevelBuilderState>()?.Map;
    public bool Playing => Cycle.Machine?.Current is PlayingState;

    public int Balance(ResourceType kind) => Resources.Get(kind)!.Balance;
    public int LandCount => Balance(Kit.Land);

    public void Step(float seconds = FRAME) => Host.Step(seconds);

    /// <summary>Steps until <paramref name="done"/> holds; fails the test after <paramref name="seconds"/> of game time.</summary>
    public void StepUntil(Func<bool> done, float seconds, string what, float frame = FRAME)
    {
        var frames = (int)MathF.Ceiling(seconds / frame);
        for (var i = 0; i < frames; i++)
        {
            if (done()) return;
            Step(frame);
        }

        if (!done()) throw new Xunit.Sdk.XunitException($"Gave up waiting {seconds} s for {what}.");
    }

    /// <summary>Waits for the level report and presses its continue button with the scripted pointer, as a player would.</summary>
    public void ContinueReport()
    {
        StepUntil(() => UI_Report.Shown != null, 2f, "the level report");
        var at = UI_Report.Shown!.ContinueButton!.GetComponent<RectTransform>()!.ScreenPosition;
        var input = (ScriptedInput)Input;
        input.PointerDown(at);
        Step();
        input.PointerUp();
        // The press counts once the button's release animation is over.
        StepUntil(() => UI_Report.Shown == null, 1f, "the report to take the press");
    }

    public IEnumerable<Land> Lands()
    {
        var map = Map;
        if (map == null) yield break;
        foreach (var land in map.Lands)
        {
            if (land is Land l) yield return l;
        }
    }

    /// <summary>The land on a cell of the level (column, row from the level file).</summary>
    public Land LandAt(int column, int row)
    {
        foreach (var land in Lands())
        {
            var p = land.Transform.Position;
            if ((int)MathF.Round(p.X / Land.SIZE) == column && (int)MathF.Round(p.Z / Land.SIZE) == row) return land;
        }

        throw new Xunit.Sdk.XunitException($"No land at ({column}, {row}).");
    }

    /// <summary>Warnings the platform log holds so far.</summary>
    public IReadOnlyList<string> Warnings()
    {
        var lines = new List<string>();
        foreach (var line in HeadlessWorld.ReadLog(Path.Combine(Folder, "game.log")))
        {
            var at = line.IndexOf("warning: ", StringComparison.Ordinal);
            if (at >= 0) lines.Add(line[(at + 9)..]);
        }

        return lines;
    }

    public void Dispose() => HeadlessWorld.End(Host, Folder);
}
