/*
 * Feeds LevelLibrary.Load paths that are hard to read, such as broken bytes, devices and pipes,
 * and checks the rejection and that the shipped levels remain. Make turns a case name into a path,
 * writing a file through Text or Bytes or opening a pipe through Pipe. A pipe has a background
 * thread as its writer, and both are kept in _pipes until Dispose closes them in order. Loads run
 * on another task under a time limit, so that a read that hangs fails the test instead of stopping
 * the run.
 */
using System.Diagnostics;
using System.IO.Pipes;
using System.Text;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Content;

/// <summary>
/// A level named on the command line may be anything: broken bytes, a device, a pipe that never
/// ends or never starts. Each must come back as a rejection naming the file, soon, with the
/// shipped levels played instead.
/// </summary>
public sealed class LevelFileReadingTests : IDisposable
{
    private static readonly LevelRules Rules = new(
        new[] { ContentNames.GOLD, ContentNames.MEAT, ContentNames.CRYSTAL, ContentNames.LAND },
        ContentNames.LAND,
        ThemeTextures.Names);

    /// <summary>
    /// Plain ASCII, so its length in characters is also its size in bytes, which the padded case
    /// relies on.
    /// </summary>
    private const string Good = """{ "theme": "meadow", "lands": [ { "cell": [0, 0], "start": true }, { "cell": [0, 1], "portal": true, "price": { "resource": "gold", "amount": 5 } } ] }""";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnwick-hostile", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Filled by Pipe and emptied of its resources in Dispose; each entry keeps a pipe's write end
    /// together with the thread that writes to it.
    /// </summary>
    private readonly List<(AnonymousPipeServerStream Writer, Thread Writing)> _pipes = new();

    public LevelFileReadingTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // The read end first: a writer still writing then fails and ends, and only then is its end closed.
        foreach (var (writer, writing) in _pipes)
        {
            writer.ClientSafePipeHandle.Dispose();
            // The wait is bounded, so a writer that fails to end delays the clean-up by ten
            // seconds at most.
            writing.Join(TimeSpan.FromSeconds(10));
            writer.Dispose();
        }

        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// A case name and a part of the expected rejection. The two device names double as the path
    /// itself. The messages for long texts are matched by a length or a short prefix, because the
    /// value must not be quoted in full.
    /// </summary>
    public static TheoryData<string, string> Hostile => new()
    {
        { "bad byte in a field name", "a field name that is not valid UTF-8 ('the\uFFFDme', line 1)" },
        { "bad byte in a value", "'theme' holds text that is not valid UTF-8 (line 1)" },
        { "half a character escaped", "'theme' holds text that has a \\u escape of half a character (line 1)" },
        { "named pipe", "it is a named pipe, not a file" },
        { "/dev/zero", "it is a device, not a file" },
        { "/dev/urandom", "it is a device, not a file" },
        { "folder", "it is a folder, not a file" },
        { "pipe without end", "the file holds more than the 1 MiB a file of this kind may hold" },
        { "pipe that never finishes", "the file gave no end within 5 seconds" },
        { "just past the limit", "the file holds 1,048,675 bytes, more than the 1 MiB a file" },
        { "long value", "(900000 characters)" },
        { "long field name", "unknown field 'aaaaaaaaaa" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public async Task A_hostile_level_file_is_rejected_by_name_soon_and_the_shipped_levels_play(string kind, string expected)
    {
        // The chain of "or" is one pattern on kind, and && applies to the whole of it: off Linux
        // these five cases return early, on Linux none does.
        if (!OperatingSystem.IsLinux() && kind is "named pipe" or "/dev/zero" or "/dev/urandom" or "pipe without end" or "pipe that never finishes") return;
        var path = Make(kind);
        var log = new PlatformLog(null, dev: false) { EchoToStderr = false };

        // Load blocks while it reads, so it runs on the pool and the wait is cut off after 60
        // seconds. That is far above the 5 seconds after which the reader itself gives up on a
        // silent pipe.
        var library = await Task.Run(() => LevelLibrary.Load(new AssetFolder(AssetFolder.DefaultRoot()), path, Rules, log)).WaitAsync(TimeSpan.FromSeconds(60));

        var rejection = library.Rejections[0];
        Assert.StartsWith($"Level file '{path}' is rejected: ", rejection);
        Assert.Contains(expected, rejection);
        // Guards the cases with 900,000 characters in one name or value: the message must shorten
        // them.
        Assert.True(rejection.Length < 2000, $"a rejection of {rejection.Length} characters");
        Assert.Null(library.SingleFile);
        Assert.False(library.UsesFallback);
        Assert.True(library.Levels.Count >= 3);
    }

    [Fact]
    public async Task A_level_handed_over_by_the_shell_through_a_pipe_is_played()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The writer closes its end after the JSON, which gives the reader its end of file;
        // without that the load would run into the time limit.
        var path = Pipe(writer => writer.Write(Encoding.UTF8.GetBytes(Good)), close: true, via: "/dev/fd/");

        var library = await Task.Run(() => LevelLibrary.Load(new AssetFolder(AssetFolder.DefaultRoot()), path, Rules, null)).WaitAsync(TimeSpan.FromSeconds(60));

        Assert.Empty(library.Rejections);
        Assert.Equal(path, library.SingleFile);
        Assert.Equal(2, Assert.Single(library.Levels).Lands.Count);
    }

    private string Make(string kind)
    {
        switch (kind)
        {
            case "bad byte in a field name":
                // A \x escape takes up to four hexadecimal digits, so the letter after it matters:
                // "m" here and "o" below are not such digits, and the character stays 0xFF.
                return Bytes("{\"the\xFFme\":\"meadow\",\"lands\":[]}");
            case "bad byte in a value":
                return Bytes("{\"theme\":\"mead\xFFow\",\"lands\":[]}");
            case "half a character escaped":
                // The doubled backslash puts a JSON escape into the file. Its bytes are valid
                // UTF-8, and the fault appears only when the escape is decoded: d800 is the first
                // half of a surrogate pair with no second half.
                return Text("{\"theme\":\"mead\\ud800ow\",\"lands\":[]}");
            case "named pipe":
                var fifo = Path.Combine(_dir, "level.fifo");
                Process.Start("mkfifo", fifo)!.WaitForExit();
                Assert.True(File.Exists(fifo));
                return fifo;
            case "/dev/zero":
            case "/dev/urandom":
                return kind;
            case "folder":
                return _dir;
            case "pipe without end":
                return Pipe(writer =>
                {
                    // 64 chunks of 64 KiB are 4 MiB of spaces, well past the 1 MiB limit. The
                    // reader has to stop by counting, since a pipe does not tell its length
                    // beforehand.
                    var chunk = new byte[64 * 1024];
                    Array.Fill(chunk, (byte)' ');
                    for (var i = 0; i < 64; i++) writer.Write(chunk);
                }, close: false, via: "/proc/self/fd/");
            case "pipe that never finishes":
                // Writes nothing and leaves the write end open, so the reader sees neither data
                // nor an end and only its time limit can finish the read.
                return Pipe(_ => { }, close: false, via: "/dev/fd/");
            case "just past the limit":
                // 1 MiB is 1,048,576 bytes, so the file is 99 bytes too long. Spaces after the
                // JSON are harmless, which leaves the size as its sole fault.
                return Text(Good + new string(' ', 1_048_675 - Good.Length));
            case "long value":
                // Below the 1 MiB limit, so the file is read and the long theme reaches the
                // message.
                return Text("{ \"theme\": \"" + new string('a', 900_000) + "\", \"lands\": [] }");
            case "long field name":
                return Text("{ \"" + new string('a', 900_000) + "\": 1, \"theme\": \"meadow\" }");
            default:
                throw new ArgumentException(kind);
        }
    }

    private string Text(string json)
    {
        var path = Path.Combine(_dir, "level.json");
        File.WriteAllText(path, json);
        return path;
    }

    // The bytes as written, one per character: '\xFF' stays the byte 0xFF, which is never UTF-8.
    private string Bytes(string json)
    {
        var path = Path.Combine(_dir, "level.json");
        File.WriteAllBytes(path, Encoding.Latin1.GetBytes(json));
        return path;
    }

    /// <summary>A pipe whose read end this process holds, named by its descriptor, as the shell passes one.</summary>
    private string Pipe(Action<Stream> write, bool close, string via)
    {
        var writer = new AnonymousPipeServerStream(PipeDirection.Out, HandleInheritability.None);

        // Taken before the writer may close its end: the stream closes a read end nobody took.
        var fd = writer.ClientSafePipeHandle.DangerousGetHandle().ToInt32();
        var thread = new Thread(() =>
        {
            try
            {
                write(writer);
                // When close is false the write end stays open until Dispose, even though the
                // thread has ended.
                if (close) writer.Dispose();
            }
            catch (IOException)
            {
                // The reader stopped reading and closed its end.
            }
            catch (ObjectDisposedException)
            {
            }
        })
        { IsBackground = true };
        _pipes.Add((writer, thread));
        thread.Start();
        // Both prefixes used by the callers name descriptors of this very process, so the path
        // works only here and while the read end is open.
        return via + fd;
    }
}
