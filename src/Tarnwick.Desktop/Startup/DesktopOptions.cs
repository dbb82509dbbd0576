using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick.Desktop;

/// <summary>
/// What the command line asked for: the window's own settings here, the engine's and the game's in
/// their own records (<see cref="Engine"/>, <see cref="Game"/>), which the boot hands on whole.
/// </summary>
public sealed class DesktopOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int MinSize = 64;
    public const int MaxSize = 8192;

    /// <summary>Frames to render before exiting; null runs until the window closes.</summary>
    public int? Frames { get; private set; }

    /// <summary>Where to save the last rendered frame as PNG (full path), or null.</summary>
    public string? ScreenshotPath { get; private set; }

    /// <summary>Where to write the last rendered frame's 3D draws for the bench's bare program, or null.</summary>
    public string? SceneDumpPath { get; private set; }

    public string? DataDir { get; private set; }

    /// <summary>The engine's options the command line sets (--dev, --seed); the window adds its clock, store, input and log.</summary>
    public EngineOptions Engine { get; private set; } = new();

    /// <summary>The game's options (--level, --lang).</summary>
    public GameOptions Game { get; private set; } = GameOptions.Default;

    /// <summary>Start with the debug view shown (F3 toggles it under --dev).</summary>
    public bool DebugView { get; private set; }

    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;
    public bool Autoplay { get; private set; }

    /// <summary>Show the engine check scene instead of the game.</summary>
    public bool CheckScene { get; private set; }

    public bool Help { get; private set; }

    /// <summary>Print the version and exit.</summary>
    public bool Version { get; private set; }

    /// <summary>With <see cref="Frames"/>: run uncapped and print the measured frame times on exit.</summary>
    public bool Stats { get; private set; }

    /// <summary>
    /// Every option, its value (null for a switch) and its help line. The help is made from this
    /// table, and an option not listed here is refused as unknown, so the two cannot drift apart.
    /// </summary>
    internal static readonly (string Name, string? Value, string Help)[] Table =
    [
        ("--frames", "N", "render N frames, then exit"),
        ("--screenshot", "PATH", "save the last rendered frame as a PNG at PATH"),
        ("--scene-dump", "PATH", "save the last rendered frame's 3D draws at PATH (for bench/Tarnwick.Baseline)"),
        ("--stats", null, "with --frames: no frame cap or vsync; print frame mean, p99 and fps"),
        ("--data-dir", "DIR", "keep saved progress, the log and the glyph cache in DIR"),
        ("--dev", null, "development mode: real loggers, FPS counter, time-scale keys, F3 debug view"),
        ("--debug-view", null, "start with the debug view shown (colliders, ranges, the bot's goal)"),
        ("--seed", "N", "seed the game's random numbers"),
        ("--width", "W", $"window width in pixels (default {DefaultWidth})"),
        ("--height", "H", $"window height in pixels (default {DefaultHeight})"),
        ("--autoplay", null, "let the game play itself"),
        ("--check-scene", null, "show the engine check scene instead of the game"),
        ("--level", "PATH", "play the level file at PATH (checked like the shipped ones)"),
        ("--lang", "CODE", "show the texts in the language CODE (en, de, fr, ...)"),
        ("--version", null, "print the version and exit"),
        ("--help", null, "show this help (also -h)"),
    ];

    // Made when asked for: padding the lines is the first thing at start-up the JIT would compile.
    public static string Usage => s_usage ??= MakeUsage();

    private static string? s_usage;

    private static string MakeUsage()
    {
        var text = new System.Text.StringBuilder("Usage: Tarnwick.Desktop [options]\n\n");
        foreach (var (name, value, help) in Table)
        {
            var left = value == null ? name : $"{name} {value}";
            text.Append("  ").Append(left.PadRight(21)).Append(help).Append('\n');
        }

        text.Append("\nWithout a display, run it under Xvfb: xvfb-run -a Tarnwick.Desktop [options]");
        return text.ToString();
    }

    private static bool Listed(string name)
    {
        foreach (var (n, _, _) in Table)
        {
            if (n == name) return true;
        }

        return name == "-h";
    }

    /// <summary>Parses the arguments; on a mistake returns null and a message naming it.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new DesktopOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            var eq = arg.StartsWith("--", StringComparison.Ordinal) ? arg.IndexOf('=') : -1;
            if (eq > 0)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            if (!Listed(arg))
            {
                error = arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'";
                return null;
            }

            switch (arg)
            {
                case "--help":
                case "-h":
                    o.Help = true;
                    break;
                case "--version":
                    o.Version = true;
                    break;
                case "--dev":
                    o.Engine = o.Engine with { Dev = true };
                    break;
                case "--debug-view":
                    o.DebugView = true;
                    break;
                case "--autoplay":
                    o.Autoplay = true;
                    break;
                case "--check-scene":
                    o.CheckScene = true;
                    break;
                case "--stats":
                    o.Stats = true;
                    break;
                case "--frames":
                    if (!Int(arg, ref i, inline, 1, int.MaxValue, out var frames, out error)) return null;
                    o.Frames = frames;
                    break;
                case "--seed":
                    if (!Int(arg, ref i, inline, int.MinValue, int.MaxValue, out var seed, out error)) return null;
                    o.Engine = o.Engine with { Seed = seed };
                    break;
                case "--width":
                    if (!Int(arg, ref i, inline, MinSize, MaxSize, out var w, out error)) return null;
                    o.Width = w;
                    break;
                case "--height":
                    if (!Int(arg, ref i, inline, MinSize, MaxSize, out var h, out error)) return null;
                    o.Height = h;
                    break;
                case "--screenshot":
                    if (!Text(arg, ref i, inline, out var shot, out error)) return null;
                    o.ScreenshotPath = Path.GetFullPath(shot);
                    break;
                case "--scene-dump":
                    if (!Text(arg, ref i, inline, out var dump, out error)) return null;
                    o.SceneDumpPath = Path.GetFullPath(dump);
                    break;
                case "--data-dir":
                    if (!Text(arg, ref i, inline, out var dir, out error)) return null;
                    o.DataDir = Path.GetFullPath(dir);
                    break;
                case "--level":
                    if (!Text(arg, ref i, inline, out var level, out error)) return null;
                    o.Game = o.Game with { LevelFile = Path.GetFullPath(level) };
                    break;
                case "--lang":
                    if (!Text(arg, ref i, inline, out var lang, out error)) return null;
                    var code = lang.Trim().ToLowerInvariant();
                    if (code.Length != 2 || !char.IsAsciiLetter(code[0]) || !char.IsAsciiLetter(code[1]))
                    {
                        error = $"option '--lang' needs a two-letter language code, not '{lang}'";
                        return null;
                    }

                    o.Game = o.Game with { Language = code };
                    break;
                default:
                    error = arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'";
                    return null;
            }

            if (inline != null && arg is "--help" or "-h" or "--version" or "--dev" or "--autoplay" or "--check-scene" or "--stats")
            {
                error = $"option '{arg}' takes no value";
                return null;
            }
        }

        // Without a frame count there is no end to print the figures at.
        if (o.Stats && o.Frames == null && !o.Help && !o.Version)
        {
            error = "option '--stats' needs --frames N";
            return null;
        }

        // The dump is of the last frame: a run with no last frame has nothing to record.
        if (o.SceneDumpPath != null && o.Frames == null && !o.Help && !o.Version)
        {
            error = "option '--scene-dump' needs --frames N";
            return null;
        }

        return o;

        bool Text(string name, ref int i, string? value, out string result, out string? err)
        {
            result = value ?? (i + 1 < args.Count ? args[++i] : "");
            err = null;
            if (string.IsNullOrWhiteSpace(result) || (value == null && result.StartsWith("--", StringComparison.Ordinal)))
            {
                err = $"option '{name}' needs a value";
                return false;
            }

            return true;
        }

        bool Int(string name, ref int i, string? value, int min, int max, out int result, out string? err)
        {
            result = 0;
            if (!Text(name, ref i, value, out var s, out err)) return false;
            if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out result) || result < min || result > max)
            {
                err = min == int.MinValue
                    ? $"option '{name}' needs a whole number, not '{s}'"
                    : $"option '{name}' needs a whole number from {min} to {max}, not '{s}'";
                return false;
            }

            return true;
        }
    }
}
