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
    private char[] _line = new char[256];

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
            // The line is put together in a buffer kept for the next one: a game event logged in
            // play (an advert, a finished level) makes no strings.
            const int stampLength = 25;
            prefix ??= string.Empty;
            message ??= string.Empty;
            var need = stampLength + prefix.Length + message.Length;
            if (_line.Length < need) _line = new char[Math.Max(need, _line.Length * 2)];
            prefix.CopyTo(_line.AsSpan(stampLength));
            message.CopyTo(_line.AsSpan(stampLength + prefix.Length));
            if (EchoToStderr)
            {
                try
                {
                    Console.Error.WriteLine(_line.AsSpan(stampLength, need - stampLength));
                }
                catch (IOException)
                {
                    // No stderr to speak of; the file may still take it.
                }
            }

            if (_file == null) return;
            try
            {
                DateTime.UtcNow.TryFormat(_line, out var written, "yyyy-MM-dd'T'HH:mm:ss.fff'Z' ", CultureInfo.InvariantCulture);
                _line.AsSpan(stampLength, need - stampLength).CopyTo(_line.AsSpan(written));
                _file.WriteLine(_line.AsSpan(0, written + need - stampLength));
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
