using System.Runtime.InteropServices;
using Tarnwick.Platform;
using R = Raylib_cs;

namespace Tarnwick.Desktop;

/// <summary>
/// Opens the sound device if there is one. Without one (a server, Xvfb, no sound card) the game
/// runs silent and the log says so once; nothing else changes.
/// </summary>
internal static class AudioDevice
{
    public static bool IsOpen { get; private set; }

    public static bool TryOpen(PlatformLog log)
    {
        try
        {
            // The sound library prints pages of complaints on stderr when there is no card.
            using (StderrMute.Begin()) R.Raylib.InitAudioDevice();
            IsOpen = R.Raylib.IsAudioDeviceReady();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or SEHException)
        {
            IsOpen = false;
        }

        if (!IsOpen) log.WarnOnce("audio.none", "No audio device could be opened; the game runs silent.");
        return IsOpen;
    }

    public static void Close()
    {
        if (!IsOpen) return;
        R.Raylib.CloseAudioDevice();
        IsOpen = false;
    }

    /// <summary>Points file descriptor 2 at /dev/null for a while (Linux only; elsewhere it does nothing).</summary>
    private readonly struct StderrMute : IDisposable
    {
        private const int O_WRONLY = 1;
        private readonly int _saved;

        private StderrMute(int saved) => _saved = saved;

        public static unsafe StderrMute Begin()
        {
            if (!OperatingSystem.IsLinux()) return new StderrMute(-1);
            try
            {
                Console.Error.Flush();
                var saved = dup(2);
                if (saved < 0) return new StderrMute(-1);
                int devNull;
                fixed (byte* path = "/dev/null\0"u8) devNull = open(path, O_WRONLY);
                if (devNull < 0)
                {
                    close(saved);
                    return new StderrMute(-1);
                }

                dup2(devNull, 2);
                close(devNull);
                return new StderrMute(saved);
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                return new StderrMute(-1);
            }
        }

        public void Dispose()
        {
            if (_saved < 0) return;
            dup2(_saved, 2);
            close(_saved);
        }

        [DllImport("libc")]
        private static extern int dup(int fd);

        [DllImport("libc")]
        private static extern int dup2(int fd, int fd2);

        [DllImport("libc")]
        private static extern unsafe int open(byte* path, int flags);

        [DllImport("libc")]
        private static extern int close(int fd);
    }
}
