using System.Globalization;
using System.Text;

namespace Tarnwick.Platform;

/// <summary>
/// The platform's own log: every line goes to stderr and, when a path is given, to the log file.
/// Logging must never take the game down, so nothing here throws: a log file that cannot be
/// written is dropped with one notice and stderr carries on alone.
/// </summary>
public sealed class PlatformLog : IDisposable
{
    /// <summary>A log file bigger than this at open is rotated to "&lt;name&gt;.1".</summary>
    public const long MaxFileBytes = 1 << 20;

    private readonly object _gate = new();
    private readonly HashSet<string> _onceKeys = new(StringComparer.Ordinal);
    private StreamWriter? _file;

    public PlatformLog(string? file, bool dev)
    {
        Dev = dev;
        if (!string.IsNullOrEmpty(file)) OpenFile(file);
    }

    /// <summary>The development setting (--dev): the game's logger front hands out real loggers under it.</summary>
    public bool Dev { get; }

    /// <summary>Full path of the log file, or null when logging to stderr only.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Off in tests that expect warnings and want a quiet runner.</summary>
    public bool EchoToStderr { get; set; } = true;

    public int WarningCount { get; private set; }
    public int ErrorCount { get; private set; }

    public void Info(string message) => Write(null, message);

    public void Warning(string message)
    {
        lock (_gate) WarningCount++;
        Write("warning: ", message);
    }

    public void Error(string message)
    {
        lock (_gate) ErrorCount++;
        Write("error: ", message);
    }

    /// <summary>Writes the warning the first time <paramref name="key"/> is seen; true when it was written.</summary>
    public bool WarnOnce(string key, string message)
    {
        lock (_gate)
        {
            if (!_onceKeys.Add(key)) return false;
        }

        Warning(message);
        return true;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            CloseFile();
        }
    }

    private void Write(string? prefix, string message)
    {
        lock (_gate)
        {
            if (EchoToStderr)
            {
                try
                {
                    if (prefix == null) Console.Error.WriteLine(message);
                    else Console.Error.WriteLine(prefix + message);
                }
                catch (IOException)
                {
                    // No stderr to speak of; the file may still take it.
                }
            }

            if (_file == null) return;
            try
            {
                var stamp = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z' ", CultureInfo.InvariantCulture);
                _file.WriteLine(prefix == null ? stamp + message : stamp + prefix + message);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                var path = FilePath;
                CloseFile();
                Notice($"warning: log file {path} stopped taking lines ({ex.Message}); logging to stderr only.");
            }
        }
    }

    private void OpenFile(string file)
    {
        try
        {
            var path = Path.GetFullPath(file);
            var directory = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
            var info = new FileInfo(path);
            if (info.Exists && info.Length > MaxFileBytes) File.Move(path, path + ".1", overwrite: true);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            FilePath = path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _file = null;
            FilePath = null;
            Notice($"warning: cannot write log file {file} ({ex.Message}); logging to stderr only.");
        }
    }

    private void CloseFile()
    {
        try
        {
            _file?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            // Flushing failed on the way out; the lines are lost either way.
        }

        _file = null;
        FilePath = null;
    }

    private static void Notice(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
        }
        catch (IOException)
        {
        }
    }
}
