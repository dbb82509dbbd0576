using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Tarnwick.Desktop;

/// <summary>
/// Finds the desktop's own sans-serif font, regular and bold: fontconfig's best match on Linux
/// (asked of the library in-process, or of fc-match, run directly with a short timeout, when the
/// library cannot be loaded or answers nothing), the system font folders on Windows and macOS, and
/// a list of well-known paths when those give nothing.
/// </summary>
internal static class FontFinder
{
    /// <summary>How long fc-match may take before the list of paths is used instead.</summary>
    public static readonly TimeSpan MatchTimeout = TimeSpan.FromSeconds(2);

    internal static readonly string[] KnownPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
    };

    /// <summary>
    /// The regular face and, when the system has one, the bold face; each null when nothing was
    /// found. The window asks on the faces' own thread, beside its opening.
    /// </summary>
    public static (string? Regular, string? Bold) Find()
    {
        if (OperatingSystem.IsWindows()) return FromFolders(WindowsFolders(), ["segoeui.ttf", "arial.ttf"], ["segoeuib.ttf", "arialbd.ttf"]);
        if (OperatingSystem.IsMacOS())
        {
            var mac = FromFolders(["/System/Library/Fonts", "/System/Library/Fonts/Supplemental", "/Library/Fonts"],
                ["Arial.ttf", "Verdana.ttf"], ["Arial Bold.ttf", "Verdana Bold.ttf"]);
            if (mac.Regular != null) return mac;
        }

        // The library in-process first: no process starts, and one configuration for both questions.
        var files = FontConfig.Match("sans-serif", "sans-serif:bold");
        var regular = Usable(files?[0]);
        if (regular != null) return Pair(regular, Usable(files![1]));

        var asked = FromProgram();
        return asked.Regular != null ? asked : FromList();
    }

    // fontconfig answers with the regular face when there is no bold one.
    internal static (string? Regular, string? Bold) Pair(string regular, string? bold) => (regular, bold == regular ? null : bold);

    /// <summary>Both faces asked of fc-match. A method of its own, so the process machinery is only loaded when the library is not there.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (string? Regular, string? Bold) FromProgram()
    {
        // Both questions at once: each is a process start.
        var asking = Task.Run(() => Match("sans-serif:bold"));
        var regular = Usable(Match("sans-serif"));
        return regular != null ? Pair(regular, Usable(asking.GetAwaiter().GetResult())) : (null, null);
    }

    /// <summary>Asks fontconfig for its best match of a pattern; null when fc-match is missing, fails or is slow.</summary>
    internal static string? Match(string pattern, string program = "fc-match")
    {
        try
        {
            // No shell: the pattern is one argument as it stands.
            var start = new ProcessStartInfo(program)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process == null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(MatchTimeout))
            {
                try
                {
                    process.Kill(entireProcessTree: true);
                }
                catch (InvalidOperationException)
                {
                }

                return null;
            }

            if (process.ExitCode != 0 || !output.Wait(MatchTimeout)) return null;
            var path = output.Result.Trim();
            return path.Length > 0 ? path : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            return null;
        }
    }

    /// <summary>A file raylib can load as TrueType (or OpenType with TrueType outlines), or null.</summary>
    internal static string? Usable(string? path)
    {
        if (path == null || !File.Exists(path)) return null;
        var ext = Path.GetExtension(path);
        return ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase) ? path : null;
    }

    internal static (string? Regular, string? Bold) FromFolders(IEnumerable<string> folders, string[] regularNames, string[] boldNames)
    {
        foreach (var folder in folders)
        {
            foreach (var name in regularNames)
            {
                var regular = Path.Combine(folder, name);
                if (!File.Exists(regular)) continue;
                string? bold = null;
                foreach (var b in boldNames)
                {
                    var candidate = Path.Combine(folder, b);
                    if (File.Exists(candidate))
                    {
                        bold = candidate;
                        break;
                    }
                }

                return (regular, bold ?? TextDrawer.BoldSibling(regular));
            }
        }

        return (null, null);
    }

    private static IEnumerable<string> WindowsFolders()
    {
        var windir = Environment.GetEnvironmentVariable("WINDIR");
        if (!string.IsNullOrEmpty(windir)) yield return Path.Combine(windir, "Fonts");
        var fonts = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (!string.IsNullOrEmpty(fonts)) yield return fonts;
        yield return "C:\\Windows\\Fonts";
    }

    private static (string? Regular, string? Bold) FromList()
    {
        foreach (var path in KnownPaths)
        {
            if (File.Exists(path)) return (path, TextDrawer.BoldSibling(path));
        }

        // Anything sans-serif and upright in the usual font folders.
        foreach (var root in new[] { "/usr/share/fonts", "/usr/local/share/fonts" })
        {
            if (!Directory.Exists(root)) continue;
            try
            {
                foreach (var file in Directory.EnumerateFiles(root, "*Sans*.ttf", SearchOption.AllDirectories))
                {
                    var name = Path.GetFileName(file);
                    if (!name.Contains("Bold", StringComparison.OrdinalIgnoreCase) && !name.Contains("Oblique", StringComparison.OrdinalIgnoreCase)
                        && !name.Contains("Italic", StringComparison.OrdinalIgnoreCase) && !name.Contains("Mono", StringComparison.OrdinalIgnoreCase))
                        return (file, TextDrawer.BoldSibling(file));
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }
        }

        return (null, null);
    }
}
