using System.Diagnostics;
using Tarnwick.Platform.Tests.Audio;
using Xunit.Abstractions;

namespace Tarnwick.Desktop.Tests;

/// <summary>
/// What the real window sends to a real sound device: a private PulseAudio server with a null
/// sink, recorded from its monitor with parec and read back through sox.
/// </summary>
public sealed class AudioWindowTests : IDisposable
{
    private const int Rate = 44100;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnwick-sound-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _output;

    public AudioWindowTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [SkippableFact]
    public void Play_is_heard_with_nothing_cut_off_and_a_stored_mute_silences_it()
    {
        using var display = VirtualDisplay.Acquire(out var noDisplay);
        Skip.If(display == null, $"No display for the window: {noDisplay}.");
        using var sink = NullSink.Start(_dir, out var noSink);
        Skip.If(sink == null, noSink);

        var heard = sink!.Record(display!.Name, "heard", muted: false, new[] { "--autoplay", "--frames", "480" });
        var silent = sink.Record(display.Name, "muted", muted: true, new[] { "--autoplay", "--frames", "480" });

        var heardDb = Db(Rms(heard, 0, heard.Length));
        Assert.True(heardDb > -45.0, $"unmuted play is only {heardDb:0.0} dBFS");
        // Digital silence: every effect and the music are off, not just quiet.
        var silentDb = Db(Rms(silent, 0, silent.Length));
        Assert.True(silentDb < -90.0, $"muted play still sounds at {silentDb:0.0} dBFS (unmuted {heardDb:0.0} dBFS)");

        // Every clip is band-limited, so energy at the top of the band can only come from a sound
        // cut off mid-way (a voice taken away while it sounds) or a gap in the stream. The last
        // moment is left out: the process exit stops the stream where it stands.
        var (from, to) = Sounding(heard);
        var top = TopBandPeakDb(heard, from, to - Rate / 2);
        _output.WriteLine($"unmuted {heardDb:0.0} dBFS RMS, muted {silentDb:0.0} dBFS RMS, top of the band {top:0.0} dBFS");
        Assert.True(top < -70.0, $"the top of the band peaks at {top:0.0} dBFS: something was cut off");
    }

    [SkippableFact]
    public void The_sound_button_stops_the_music_and_brings_it_back()
    {
        using var display = VirtualDisplay.Acquire(out var noDisplay);
        Skip.If(display == null, $"No display for the window: {noDisplay}.");
        Skip.If(DesktopProcess.FindOnPath("xdotool") == null, "xdotool is not installed (apt-get install xdotool): nothing can press the sound button.");
        using var sink = NullSink.Start(_dir, out var noSink);
        Skip.If(sink == null, noSink);

        // No autoplay: with the hero standing still the music is all there is to hear.
        var rec = sink!.Record(display!.Name, "switch", muted: false, new[] { "--frames", "720" }, clicks: new[] { 4.0, 8.0 });

        // Half-second windows: loud, then silent for the seconds between the presses, then loud again.
        var windows = new List<double>();
        for (var at = 0; at + Rate / 2 <= rec.Length; at += Rate / 2) windows.Add(Db(Rms(rec, at, Rate / 2)));
        var text = string.Join(" ", windows.Select(w => w.ToString("0")));
        _output.WriteLine("half-second RMS, dBFS: " + text);
        var firstLoud = windows.FindIndex(w => w > -50.0);
        Assert.True(firstLoud >= 0, "the music was never heard: " + text);
        var silentStart = windows.FindIndex(firstLoud, w => w < -90.0);
        Assert.True(silentStart > firstLoud, "the first press did not silence the music: " + text);
        var silentEnd = windows.FindIndex(silentStart, w => w > -50.0);
        Assert.True(silentEnd > silentStart, "the second press did not bring the music back: " + text);
        Assert.True(silentEnd - silentStart >= 6, "the music was off for under three seconds: " + text);
    }

    // ---- measuring ----

    private static double Db(double amplitude) => 20.0 * Math.Log10(Math.Max(amplitude, 1e-12));

    private static double Rms(float[] x, int from, int count)
    {
        var sum = 0.0;
        var end = Math.Min(x.Length, from + count);
        for (var i = from; i < end; i++) sum += x[i] * (double)x[i];
        return Math.Sqrt(sum / Math.Max(1, end - from));
    }

    /// <summary>From the first to the last sample that is not silence.</summary>
    private static (int from, int to) Sounding(float[] x)
    {
        var from = Array.FindIndex(x, s => MathF.Abs(s) > 1e-4f);
        var to = Array.FindLastIndex(x, s => MathF.Abs(s) > 1e-4f);
        return from < 0 ? (0, 0) : (from, to);
    }

    /// <summary>The loudest sine level above 16 kHz in any Hann-windowed 1024-sample frame, in dBFS.</summary>
    private static double TopBandPeakDb(float[] x, int from, int to)
    {
        const int n = 1024;
        var re = new double[n];
        var im = new double[n];
        var first = 16000 * n / Rate;
        var peak = 0.0;
        for (var at = from; at + n <= to; at += n / 2)
        {
            for (var i = 0; i < n; i++)
            {
                re[i] = x[at + i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / n));
                im[i] = 0;
            }

            Frequencies.Fft(re, im);
            for (var b = first; b < n / 2; b++) peak = Math.Max(peak, Math.Sqrt(re[b] * re[b] + im[b] * im[b]));
        }

        // A full-scale sine gives n/4 in its bin under a Hann window.
        return Db(peak / (n / 4.0));
    }

    /// <summary>A PulseAudio server of our own with one null sink, in a private runtime folder.</summary>
    private sealed class NullSink : IDisposable
    {
        private const string SinkName = "tarnwick_test";
        private static readonly TimeSpan GameTimeout = TimeSpan.FromSeconds(90);
        private readonly string _runtime;
        private readonly string _dir;

        private NullSink(string dir, string runtime)
        {
            _dir = dir;
            _runtime = runtime;
        }

        public static NullSink? Start(string dir, out string? whyNot)
        {
            whyNot = null;
            foreach (var tool in new[] { "pulseaudio", "parec", "pactl", "sox" })
            {
                if (DesktopProcess.FindOnPath(tool) != null) continue;
                whyNot = $"'{tool}' is not installed (apt-get install pulseaudio pulseaudio-utils sox): no sound device to record.";
                return null;
            }

            var runtime = Path.Combine(dir, "pulse-runtime");
            Directory.CreateDirectory(runtime);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(runtime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var sink = new NullSink(dir, runtime);
            sink.Tool("pulseaudio", TimeSpan.FromSeconds(15), "-D", "-n", "--exit-idle-time=-1", "--disallow-exit",
                $"--load=module-null-sink sink_name={SinkName}", "--load=module-native-protocol-unix");
            for (var i = 0; i < 30; i++)
            {
                if (sink.Tool("pactl", TimeSpan.FromSeconds(5), "info") == 0) return sink;
                Thread.Sleep(200);
            }

            sink.Dispose();
            whyNot = "the PulseAudio server did not start";
            return null;
        }

        /// <summary>
        /// Runs the window while recording the sink; returns the recording as mono samples. With
        /// <paramref name="muted"/> the stored mute flag is set first; <paramref name="clicks"/> are
        /// seconds after the start at which the HUD's sound button is pressed.
        /// </summary>
        public float[] Record(string display, string name, bool muted, IReadOnlyList<string> args, IReadOnlyList<double>? clicks = null)
        {
            var data = Path.Combine(_dir, name + "-data");
            Directory.CreateDirectory(data);
            if (muted) StoreMute(Path.Combine(data, "prefs.db"));
            var wav = Path.Combine(_dir, name + ".wav");

            using var recorder = Spawn("parec", display, "-d", SinkName + ".monitor", "--file-format=wav", wav);
            Thread.Sleep(300);
            var game = new List<string>(args) { "--data-dir", data };
            using var window = Spawn(DesktopProcess.StartInfo(game), display);
            // Presses count from the moment the game is loaded, so a slow start cannot make them miss.
            if (clicks is { Count: > 0 }) WaitForGame(Path.Combine(data, "tarnwick.log"), window);
            var started = Stopwatch.StartNew();
            foreach (var at in clicks ?? Array.Empty<double>())
            {
                while (started.Elapsed.TotalSeconds < at && !window.HasExited) Thread.Sleep(20);
                PressSoundButton(display);
            }

            var exited = window.WaitForExit(GameTimeout);
            if (!exited) window.Kill(entireProcessTree: true);
            Thread.Sleep(300);
            // Asked to stop (not killed), parec writes out what it still holds.
            Tool("kill", TimeSpan.FromSeconds(5), "-TERM", recorder.Id.ToString());
            if (!recorder.WaitForExit(5000)) recorder.Kill();
            Assert.True(exited, $"the window did not exit within {GameTimeout.TotalSeconds} s");
            Assert.True(window.ExitCode == 0, $"the window exited with {window.ExitCode}");

            // parec leaves the lengths in the header unset when stopped; sox reads it anyway.
            var raw = Path.Combine(_dir, name + ".f32");
            Assert.Equal(0, Tool("sox", TimeSpan.FromSeconds(30), "-V1", wav, "-t", "f32", "-c", "1", "-r", Rate.ToString(), raw));
            var bytes = File.ReadAllBytes(raw);
            var samples = new float[bytes.Length / 4];
            Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 4);
            return samples;
        }

        public void Dispose() => Tool("pulseaudio", TimeSpan.FromSeconds(10), "--kill");

        private static void StoreMute(string path)
        {
            using var log = new Tarnwick.Platform.PlatformLog(null, false);
            using var store = new Tarnwick.Platform.SqlitePreferenceStore(path, log);
            store.SetInt("Volume_Muted", 1);
        }

        private static void WaitForGame(string log, Process window)
        {
            var waited = Stopwatch.StartNew();
            while (!window.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60))
            {
                if (File.Exists(log) && ReadShared(log).Contains("Loaded behind the loading screen", StringComparison.Ordinal)) return;
                Thread.Sleep(50);
            }
        }

        private static string ReadShared(string path)
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(stream).ReadToEnd();
        }

        private void PressSoundButton(string display)
        {
            // The round button under the experience gauge, in window pixels of the 540×960 window.
            var window = Capture("xdotool", display, "search", "--name", "Tarnwick").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            Assert.False(string.IsNullOrEmpty(window), "the window was not found to press its button");
            Assert.Equal(0, ToolOn(display, "xdotool", TimeSpan.FromSeconds(5), "mousemove", "--window", window!, "490", "180", "mousedown", "1"));
            Thread.Sleep(150);
            Assert.Equal(0, ToolOn(display, "xdotool", TimeSpan.FromSeconds(5), "mouseup", "1"));
        }

        private ProcessStartInfo Info(string file, string? display, IEnumerable<string> args)
        {
            var psi = new ProcessStartInfo(file)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var a in args) psi.ArgumentList.Add(a);
            return Prepare(psi, display);
        }

        private ProcessStartInfo Prepare(ProcessStartInfo psi, string? display)
        {
            psi.WorkingDirectory = _dir;
            psi.Environment["XDG_RUNTIME_DIR"] = _runtime;
            psi.Environment.Remove("PULSE_SERVER");
            if (display != null) psi.Environment["DISPLAY"] = display;
            return psi;
        }

        private Process Spawn(string file, string? display, params string[] args) => Launch(Info(file, display, args));

        private Process Spawn(ProcessStartInfo psi, string? display) => Launch(Prepare(psi, display));

        private static Process Launch(ProcessStartInfo psi)
        {
            var p = Process.Start(psi)!;
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            return p;
        }

        private string Capture(string file, string? display, params string[] args)
        {
            using var p = Process.Start(Info(file, display, args))!;
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(5000);
            return output;
        }

        private int Tool(string file, TimeSpan timeout, params string[] args) => ToolOn(null, file, timeout, args);

        private int ToolOn(string? display, string file, TimeSpan timeout, params string[] args)
        {
            using var p = Spawn(file, display, args);
            if (p.WaitForExit(timeout)) return p.ExitCode;
            p.Kill(entireProcessTree: true);
            return -1;
        }
    }
}
