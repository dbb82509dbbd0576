/*
 * Exercises PlatformLog against real files in a scratch folder: line format, appending, warn-once
 * keys, rotation, allocation and an unusable path. Each test opens a log, writes to it, then reads
 * the file back, usually after disposing the log. EchoToStderr is turned off wherever a test
 * builds the log itself, which keeps the test output quiet.
 */
using Tarnwick.Platform.Tests.Storage;

namespace Tarnwick.Platform.Tests.Logging;

public sealed class PlatformLogTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the tests do not share a folder
    /// field.
    /// </summary>
    private readonly ScratchFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Lines_go_to_a_new_file_and_later_sessions_append()
    {
        var path = _dir.File("nested/logs/tarnwick.log");
        using (var log = new PlatformLog(path, dev: true) { EchoToStderr = false })
        {
            Assert.True(log.Dev);
            log.Info("first session");
            log.Warning("careful");
            // Flushed per line: readable while the log is still open.
            Assert.Contains("warning: careful", File.ReadAllText(path));
        }

        using (var log = new PlatformLog(path, dev: false) { EchoToStderr = false })
        {
            log.Error("second session");
            // The count belongs to the instance: this second log has seen one error, whatever the
            // first session wrote.
            Assert.Equal(1, log.ErrorCount);
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        Assert.EndsWith(" first session", lines[0]);
        Assert.EndsWith(" warning: careful", lines[1]);
        Assert.EndsWith(" error: second session", lines[2]);
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z ", lines[0]);
    }

    [Fact]
    public void A_line_logged_in_play_makes_no_strings_and_keeps_its_stamp_and_prefix()
    {
        var path = _dir.File("play.log");
        using (var log = new PlatformLog(path, dev: false) { EchoToStderr = false })
        {
            // One call of each kind runs before measuring, so that first-use costs such as JIT
            // compilation and buffer growth stay out of the count.
            log.Warning("warm");
            log.Info("warm");
            var before = GC.GetAllocatedBytesForCurrentThread();
            log.Info("Advert: GAME PAUSED");
            log.Warning("a level ended");
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            // A line longer than any before it still comes out whole.
            log.Info(new string('x', 600));
        }

        var lines = File.ReadAllLines(path);
        // Two warm-up lines, two measured ones and the long one make five, so the lines of
        // interest are at indices 2 to 4.
        Assert.Equal(5, lines.Length);
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z Advert: GAME PAUSED$", lines[2]);
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z warning: a level ended$", lines[3]);
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z x{600}$", lines[4]);
    }

    [Fact]
    public void WarnOnce_writes_a_key_only_the_first_time()
    {
        using var log = _dir.QuietLog();
        Assert.True(log.WarnOnce("audio", "No audio device; running silent."));
        Assert.False(log.WarnOnce("audio", "No audio device; running silent."));
        Assert.True(log.WarnOnce("font", "No system font."));
        Assert.Equal(2, log.WarningCount);
        // Closes the file before it is read. The using declaration disposes the log again at the
        // end, so Dispose has to accept a second call.
        log.Dispose();
        var text = File.ReadAllText(_dir.File("test.log"));
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(text, "running silent"));
    }

    [Fact]
    public void An_oversized_log_is_rotated_at_open()
    {
        var path = _dir.File("tarnwick.log");
        // ASCII text takes one byte per character in the UTF-8 that WriteAllText uses, so the file
        // is 10 bytes over the limit.
        var old = new string('x', (int)PlatformLog.MaxFileBytes + 10);
        File.WriteAllText(path, old);

        using (var log = new PlatformLog(path, dev: false) { EchoToStderr = false }) log.Info("fresh");

        Assert.Equal(old, File.ReadAllText(path + ".1"));
        Assert.EndsWith(" fresh" + Environment.NewLine, File.ReadAllText(path));
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_leaves_stderr_only_and_never_throws()
    {
        var path = _dir.File("taken");
        Directory.CreateDirectory(path); // a folder where the file should be

        using var log = new PlatformLog(path, dev: false) { EchoToStderr = false };
        Assert.Null(log.FilePath);
        log.Info("still fine");
        log.Warning("still fine");
        log.Dispose();
        log.Error("after dispose");
        // The error logged after Dispose is still counted, and the warning before it is not an
        // error.
        Assert.Equal(1, log.ErrorCount);
    }
}
