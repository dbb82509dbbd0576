using System.Runtime.InteropServices;

namespace Tarnwick.Desktop;

/// <summary>
/// Asks the fontconfig library itself for the best match of a pattern, as fc-match would, without
/// starting a process. Each lookup loads a configuration of its own and destroys it afterwards:
/// fontconfig's calls are not safe on one configuration from several threads, so none is shared.
/// </summary>
internal static unsafe class FontConfig
{
    private const int MatchPattern = 0; // FcMatchPattern
    private const int ResultMatch = 0;  // FcResultMatch

    private static readonly object s_gate = new();
    private static Api? s_api;
    private static bool s_tried;

    /// <summary>Whether the library and every function used here could be loaded.</summary>
    public static bool Available => Load() != null;

    /// <summary>
    /// The matched file of each pattern, in order; an entry is null when its pattern does not
    /// parse or matches nothing. Null altogether when the library is missing or fails.
    /// </summary>
    public static string?[]? Match(params string[] patterns)
    {
        try
        {
            var api = Load();
            if (api == null) return null;
            var config = api.InitLoadConfigAndFonts();
            if (config == null) return null;
            try
            {
                var files = new string?[patterns.Length];
                for (var i = 0; i < patterns.Length; i++) files[i] = MatchOne(api, config, patterns[i]);
                return files;
            }
            finally
            {
                api.ConfigDestroy(config);
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Whatever goes wrong here, fc-match and the list of paths are still there.
            return null;
        }
    }

    private static string? MatchOne(Api api, void* config, string pattern)
    {
        // fontconfig takes a C string: a NUL inside would cut the pattern short.
        if (pattern.Contains('\0')) return null;
        var name = (byte*)Marshal.StringToCoTaskMemUTF8(pattern);
        void* asked = null, match = null;
        try
        {
            asked = api.NameParse(name);
            if (asked == null) return null;
            if (api.ConfigSubstitute(config, asked, MatchPattern) == 0) return null;
            api.DefaultSubstitute(asked);
            int result;
            match = api.FontMatch(config, asked, &result);
            if (match == null || result != ResultMatch) return null;
            byte* file;
            fixed (byte* key = "file\0"u8)
            {
                if (api.PatternGetString(match, key, 0, &file) != ResultMatch || file == null) return null;
            }

            var path = Marshal.PtrToStringUTF8((IntPtr)file);
            return string.IsNullOrEmpty(path) ? null : path;
        }
        finally
        {
            if (match != null) api.PatternDestroy(match);
            if (asked != null) api.PatternDestroy(asked);
            Marshal.FreeCoTaskMem((IntPtr)name);
        }
    }

    private static Api? Load()
    {
        lock (s_gate)
        {
            if (s_tried) return s_api;
            s_tried = true;
            // The library stays loaded: it is small, and unloading it gains nothing once asked.
            if (!NativeLibrary.TryLoad("libfontconfig.so.1", out var lib)) return null;
            s_api = Api.From(lib);
            return s_api;
        }
    }

    private sealed class Api
    {
        public delegate* unmanaged<void*> InitLoadConfigAndFonts;
        public delegate* unmanaged<void*, void> ConfigDestroy;
        public delegate* unmanaged<byte*, void*> NameParse;
        public delegate* unmanaged<void*, void*, int, int> ConfigSubstitute;
        public delegate* unmanaged<void*, void> DefaultSubstitute;
        public delegate* unmanaged<void*, void*, int*, void*> FontMatch;
        public delegate* unmanaged<void*, byte*, int, byte**, int> PatternGetString;
        public delegate* unmanaged<void*, void> PatternDestroy;

        /// <summary>Every function, or null when one is missing (an odd or very old library).</summary>
        public static Api? From(IntPtr lib)
        {
            if (!NativeLibrary.TryGetExport(lib, "FcInitLoadConfigAndFonts", out var init)
                || !NativeLibrary.TryGetExport(lib, "FcConfigDestroy", out var configDestroy)
                || !NativeLibrary.TryGetExport(lib, "FcNameParse", out var nameParse)
                || !NativeLibrary.TryGetExport(lib, "FcConfigSubstitute", out var substitute)
                || !NativeLibrary.TryGetExport(lib, "FcDefaultSubstitute", out var defaults)
                || !NativeLibrary.TryGetExport(lib, "FcFontMatch", out var fontMatch)
                || !NativeLibrary.TryGetExport(lib, "FcPatternGetString", out var getString)
                || !NativeLibrary.TryGetExport(lib, "FcPatternDestroy", out var patternDestroy))
                return null;
            return new Api
            {
                InitLoadConfigAndFonts = (delegate* unmanaged<void*>)init,
                ConfigDestroy = (delegate* unmanaged<void*, void>)configDestroy,
                NameParse = (delegate* unmanaged<byte*, void*>)nameParse,
                ConfigSubstitute = (delegate* unmanaged<void*, void*, int, int>)substitute,
                DefaultSubstitute = (delegate* unmanaged<void*, void>)defaults,
                FontMatch = (delegate* unmanaged<void*, void*, int*, void*>)fontMatch,
                PatternGetString = (delegate* unmanaged<void*, byte*, int, byte**, int>)getString,
                PatternDestroy = (delegate* unmanaged<void*, void>)patternDestroy,
            };
        }
    }
}
