/*
 * Helpers that put a store file into a state the store cannot write to, and undo it on disposal.
 * WriteLockHolder keeps a transaction open on a second connection; ReadOnlyPath changes
 * permissions or the immutable attribute, then probes the path to see whether that worked. Both
 * act in their constructors, so a using block marks how long the trouble lasts.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Tarnwick.Platform.Tests.Storage;

/// <summary>Another connection to the store file holding its write lock (BEGIN IMMEDIATE) until released.</summary>
internal sealed class WriteLockHolder : IDisposable
{
    private readonly SqliteConnection _connection;
    /// <summary>
    /// Null once released, so Release can run again from Dispose after a test has already called
    /// it.
    /// </summary>
    private SqliteTransaction? _transaction;

    public WriteLockHolder(string path)
    {
        // Without pooling, Dispose closes the file itself instead of parking the open connection.
        _connection = new SqliteConnection($"Data Source={path};Pooling=False");
        _connection.Open();
        _transaction = _connection.BeginTransaction(); // deferred = false: BEGIN IMMEDIATE
    }

    public void Release()
    {
        _transaction?.Rollback();
        _transaction?.Dispose();
        _transaction = null;
    }

    public void Dispose()
    {
        Release();
        _connection.Dispose();
    }
}

/// <summary>
/// Makes a file or folder truly unwritable for this process. Permission bits do not stop root, so
/// under root the immutable attribute is used; a test skips when neither takes hold.
/// </summary>
internal sealed class ReadOnlyPath : IDisposable
{
    private readonly string _path;
    /// <summary>
    /// Set only when chattr succeeded, so Dispose never clears an attribute that was not set here.
    /// </summary>
    private readonly bool _immutable;
    private readonly UnixFileMode _mode;

    public ReadOnlyPath(string path)
    {
        _path = path;
        var folder = Directory.Exists(path);
        if (Environment.IsPrivilegedProcess)
        {
            _immutable = Chattr("+i");
        }
        else if (!OperatingSystem.IsWindows())
        {
            _mode = File.GetUnixFileMode(path);
            // A folder keeps its execute bit so that files in it can still be opened; without the
            // write bit none can be added or removed.
            File.SetUnixFileMode(path, folder
                ? UnixFileMode.UserRead | UnixFileMode.UserExecute
                : UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }

        // Tries the path instead of relying on the steps above, which change nothing on Windows. A
        // caller that gets an instance can count on Held being true.
        Held = folder ? !CanCreateIn(path) : !CanWrite(path);
        Skip.IfNot(Held, $"cannot make {path} read-only for this process (no immutable attribute under root?)");
    }

    public bool Held { get; }

    public void Dispose()
    {
        if (_immutable) Chattr("-i");
        else if (!Environment.IsPrivilegedProcess && !OperatingSystem.IsWindows()) File.SetUnixFileMode(_path, _mode);
    }

    private bool Chattr(string flag)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("chattr", new[] { flag, _path })
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            });
            if (process == null) return false;
            process.WaitForExit(10_000);
            // HasExited comes first because ExitCode throws while the process is still running
            // after the 10 s wait.
            return process.HasExited && process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when there is no chattr to run, which counts as not held.
            return false;
        }
    }

    private static bool CanWrite(string file)
    {
        try
        {
            // Opens for writing but writes nothing, so the content stays as it was.
            using var stream = new FileStream(file, FileMode.Open, FileAccess.ReadWrite);
            return true;
        }
        catch (Exception ex) when (ex is UnauthorizedAccessException or IOException)
        {
            return false;
        }
    }

    private static bool CanCreateIn(string folder)
    {
        // The random name cannot clash with a file the test looks at.
        var probe = Path.Combine(folder, ".probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception ex) when (ex is UnauthorizedAccessException or IOException)
        {
            return false;
        }
    }
}
