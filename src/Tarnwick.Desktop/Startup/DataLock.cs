namespace Tarnwick.Desktop;

/// <summary>
/// One game per data folder: an exclusive lock on a file in it, held by the running process until
/// it ends. The system drops the lock with the process however it ends, so a crash or a kill never
/// leaves a folder locked; the file itself stays and is taken again by the next start.
/// </summary>
internal sealed class DataLock : IDisposable
{
    public const string FileName = "tarnwick.lock";

    private FileStream? _file;

    private DataLock(FileStream file) => _file = file;

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>. Null when it is not taken: then
    /// <paramref name="held"/> says another process holds it, or <paramref name="problem"/> says why
    /// no lock could be made (a folder that takes no file: the game then runs without one).
    /// </summary>
    public static DataLock? Take(string folder, out bool held, out string? problem)
    {
        held = false;
        problem = null;
        var path = Path.Combine(folder, FileName);
        try
        {
            return new DataLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException ex) when (HeldElsewhere(ex))
        {
            held = true;
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A read-only folder with the file already in it can still be locked through reading.
            try
            {
                return new DataLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None));
            }
            catch (IOException again) when (HeldElsewhere(again))
            {
                held = true;
                return null;
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                problem = ex.Message;
                return null;
            }
        }
    }

    // The runtime reports a lock it could not take as the system's "would block" (Linux 11, the
    // BSDs and macOS 35) or, on Windows, as a sharing or lock violation.
    private static bool HeldElsewhere(IOException ex) =>
        ex.GetType() == typeof(IOException)
        && (OperatingSystem.IsWindows() ? (ex.HResult & 0xFFFF) is 32 or 33 : ex.HResult is 11 or 35);

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
