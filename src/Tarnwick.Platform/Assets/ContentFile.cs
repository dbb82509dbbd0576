using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tarnwick.Platform;

/// <summary>
/// Reads a content file whole, but never more than a limit and never by waiting without end.
/// <list type="bullet">
/// <item>A regular file is read up to one byte past the limit, so one that grows while it is read
/// is stopped there; its size is checked first so a large one is refused unread.</item>
/// <item>A folder, a device (<c>/dev/zero</c>, a terminal), a socket and a named pipe are refused:
/// a device gives bytes without end and opening a pipe waits for a writer.</item>
/// <item>A pipe the process already holds open, named by its descriptor (<c>/dev/fd/N</c>,
/// <c>/proc/self/fd/N</c>, <c>/dev/stdin</c>; what the shell passes for <c>--level &lt;(cat f)</c>),
/// is read from that descriptor, on a thread of its own, for at most the given wait.</item>
/// </list>
/// The kind of file is asked of the system on Linux; elsewhere it is not known, and anything that
/// is not plainly a file or a folder is read on a thread for at most the wait.
/// </summary>
internal static class ContentFile
{
    private const int FirstBuffer = 64 * 1024;

    private enum Kind
    {
        Missing,
        Regular,
        Folder,
        Pipe,
        Device,
        Socket,
        Unknown,
    }

    /// <summary>The bytes, or null with the fault added to <paramref name="problems"/>.</summary>
    public static byte[]? Read(string path, long maxBytes, TimeSpan wait, ProblemList problems)
    {
        var (result, fault) = ReadOrFault(path, maxBytes, wait);
        if (fault != null) problems.Add(fault);
        return result;
    }

    /// <summary>The bytes, or null and the fault in words ("the file does not exist").</summary>
    public static (byte[]? Bytes, string? Fault) ReadOrFault(string path, long maxBytes, TimeSpan wait)
    {
        try
        {
            var kind = KindOf(path, out var length);
            switch (kind)
            {
                case Kind.Missing:
                    return (null, "the file does not exist");
                case Kind.Folder:
                    return (null, "it is a folder, not a file");
                case Kind.Device:
                    return (null, "it is a device, not a file; it is not read");
                case Kind.Socket:
                    return (null, "it is a socket, not a file; it is not read");
                case Kind.Pipe:
                    return Descriptor(path) is { } fd
                        ? Waited(() => FromDescriptor(fd, maxBytes), wait)
                        : (null, "it is a named pipe, not a file; it is not read (a pipe is read only when the shell hands it over, as in --level <(cat file))");
                case Kind.Regular:
                    if (length > maxBytes) return (null, TooLarge(length, maxBytes));
                    return FromPath(path, length, maxBytes);
                default:
                    return Waited(() => FromPath(path, -1, maxBytes), wait);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (null, $"the file cannot be read: {ex.Message}");
        }
    }

    /// <summary>The size in bytes ("1,048,675 bytes"), so a size just past the limit never reads like the limit.</summary>
    internal static string TooLarge(long length, long maxBytes) =>
        $"the file holds {Bytes(length)}, more than the {Limit(maxBytes)} a file of this kind may hold; it is not read";

    private static string Overflowed(long maxBytes) =>
        $"the file holds more than the {Limit(maxBytes)} a file of this kind may hold; it is not read";

    internal static string Bytes(long count) => string.Create(CultureInfo.InvariantCulture, $"{count:N0} bytes");

    /// <summary>"1 MiB" or "16 KiB" for a round limit, else the bytes.</summary>
    internal static string Limit(long maxBytes)
    {
        if (maxBytes >= 1 << 20 && maxBytes % (1 << 20) == 0) return $"{maxBytes >> 20} MiB";
        if (maxBytes >= 1 << 10 && maxBytes % (1 << 10) == 0) return $"{maxBytes >> 10} KiB";
        return Bytes(maxBytes);
    }

    private static (byte[]?, string?) FromPath(string path, long length, long maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        return Bounded(stream, length, maxBytes);
    }

    private static (byte[]?, string?) FromDescriptor(int fd, long maxBytes)
    {
        // The descriptor stays the process's: it is only borrowed for the read.
        using var handle = new SafeFileHandle(fd, ownsHandle: false);
        using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 1);
        return Bounded(stream, -1, maxBytes);
    }

    /// <summary>Reads to the end, but stops one byte past the limit.</summary>
    private static (byte[]?, string?) Bounded(Stream stream, long length, long maxBytes)
    {
        var ceiling = (int)Math.Min(maxBytes + 1, Array.MaxLength);
        var buffer = new byte[Math.Min(ceiling, length >= 0 ? length + 1 : FirstBuffer)];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total >= ceiling) return (null, Overflowed(maxBytes));
                Array.Resize(ref buffer, (int)Math.Min(ceiling, Math.Max(FirstBuffer, (long)buffer.Length * 2)));
            }

            var read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0) break;
            total += read;
        }

        if (total > maxBytes) return (null, Overflowed(maxBytes));
        if (total != buffer.Length) Array.Resize(ref buffer, total);
        return (buffer, null);
    }

    /// <summary>Runs a read that may wait on another process; gives up on it after <paramref name="wait"/>.</summary>
    private static (byte[]?, string?) Waited(Func<(byte[]?, string?)> read, TimeSpan wait)
    {
        (byte[]?, string?) result = (null, null);
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                result = read();
            }
            catch (Exception ex)
            {
                failure = ex;
            }
        })
        {
            IsBackground = true,
            Name = "Content file read",
        };
        thread.Start();

        // A read that never ends keeps its thread; it is a background one and holds nothing else.
        if (!thread.Join(wait))
        {
            var seconds = wait.TotalSeconds.ToString("0.#", CultureInfo.InvariantCulture);
            return (null, $"the file gave no end within {seconds} seconds (a pipe whose writer has not finished?); it is not read");
        }

        return failure != null ? (null, $"the file cannot be read: {failure.Message}") : result;
    }

    /// <summary>The descriptor a path names when it is one of the process's own (/dev/fd/N, /proc/self/fd/N, /dev/stdin).</summary>
    internal static int? Descriptor(string path)
    {
        if (path == "/dev/stdin") return 0;
        foreach (var prefix in new[] { "/dev/fd/", "/proc/self/fd/", $"/proc/{Environment.ProcessId}/fd/" })
        {
            if (path.StartsWith(prefix, StringComparison.Ordinal)
                && int.TryParse(path.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var fd))
            {
                return fd;
            }
        }

        return null;
    }

    private static Kind KindOf(string path, out long length)
    {
        length = -1;
        if (OperatingSystem.IsLinux() && Linux.Stat(path, out var mode, out length) is { } known)
        {
            if (!known) return Kind.Missing;
            return (mode & 0xF000) switch
            {
                0x8000 => Kind.Regular,
                0x4000 => Kind.Folder,
                0x1000 => Kind.Pipe,
                0x2000 or 0x6000 => Kind.Device,
                0xC000 => Kind.Socket,
                _ => Kind.Unknown,
            };
        }

        if (Directory.Exists(path)) return Kind.Folder;
        var info = new FileInfo(path);
        if (!info.Exists) return Kind.Missing;

        // A file that reports a size is a plain file; one of no size may be a pipe or a device.
        length = info.Length;
        return length > 0 ? Kind.Regular : Kind.Unknown;
    }

    private static class Linux
    {
        private const int AtCurrentFolder = -100;
        private const uint TypeAndSize = 0x0001 | 0x0200;
        private const int NoSuchEntry = 2;
        private const int NotAFolder = 20;

        [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
        private static extern int Statx(int folder, string path, int flags, uint mask, byte[] result);

        /// <summary>True with the mode and size, false when the path leads nowhere, null when the system cannot tell.</summary>
        public static bool? Stat(string path, out int mode, out long size)
        {
            mode = 0;
            size = -1;
            var result = new byte[256];
            try
            {
                if (Statx(AtCurrentFolder, path, 0, TypeAndSize, result) != 0)
                {
                    var error = Marshal.GetLastPInvokeError();
                    return error is NoSuchEntry or NotAFolder ? false : null;
                }
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                // A C library without statx: the kind stays unknown.
                return null;
            }

            // struct statx: stx_mode is a 16-bit field at byte 28, stx_size a 64-bit one at byte 40.
            mode = BitConverter.ToUInt16(result, 28);
            size = BitConverter.ToInt64(result, 40);
            return true;
        }
    }
}
