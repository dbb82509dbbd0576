using System.Globalization;
using System.Runtime.InteropServices;

namespace Tarnwick.Platform;

/// <summary>How the desktop's language is found; games read it through <see cref="SystemLanguage"/>.</summary>
internal static class DeviceInfo
{
    /// <summary>
    /// The two-letter code of the player's language, "en" when none can be told. The build runs
    /// with invariant globalisation, so the runtime's UI culture carries no name; the locale
    /// variables come first (in their POSIX order of precedence), then the desktop's own setting
    /// (Windows' display language, macOS' preferred language), asked of the system directly.
    /// </summary>
    internal static string Language() => Detect(Environment.GetEnvironmentVariable, UiLanguageName());

    internal static string Detect(Func<string, string?> environment, string? uiCultureName)
    {
        foreach (var variable in s_localeVariables)
        {
            var value = environment(variable);
            if (string.IsNullOrEmpty(value)) continue;
            // A set variable decides even when it names no language ("C", "POSIX").
            return TwoLetterCode(value) ?? TwoLetterCode(uiCultureName) ?? "en";
        }

        return TwoLetterCode(uiCultureName) ?? "en";
    }

    private static readonly string[] s_localeVariables = { "LC_ALL", "LC_MESSAGES", "LANG" };

    /// <summary>"pt_BR.UTF-8", "de-AT", "fr@euro", "es" → the language letters; null for "C", "POSIX", "" and the like.</summary>
    internal static string? TwoLetterCode(string? locale)
    {
        if (string.IsNullOrEmpty(locale)) return null;
        var end = locale.AsSpan().IndexOfAny("_-.@");
        var language = end < 0 ? locale.AsSpan() : locale.AsSpan(0, end);
        if (language.Length != 2 || !char.IsAsciiLetter(language[0]) || !char.IsAsciiLetter(language[1])) return null;
        return string.Create(2, (language[0], language[1]), static (span, pair) =>
        {
            span[0] = char.ToLowerInvariant(pair.Item1);
            span[1] = char.ToLowerInvariant(pair.Item2);
        });
    }

    /// <summary>
    /// The UI culture's name when the runtime knows it (a build with globalisation on); otherwise
    /// the desktop's language asked of the system, or null.
    /// </summary>
    private static string? UiLanguageName()
    {
        var name = CultureInfo.CurrentUICulture.Name;
        if (!string.IsNullOrEmpty(name)) return name;
        try
        {
            if (OperatingSystem.IsWindows()) return WindowsUiLanguage();
            if (OperatingSystem.IsMacOS()) return MacPreferredLanguage();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            // No answer from the system: the caller falls back to English.
        }

        return null;
    }

    // Windows: the user's display language as a locale name ("de-DE").
    private static string? WindowsUiLanguage()
    {
        var buffer = new char[85]; // LOCALE_NAME_MAX_LENGTH
        var length = LCIDToLocaleName(GetUserDefaultUILanguage(), buffer, buffer.Length, 0);
        return length > 1 ? new string(buffer, 0, length - 1) : null;
    }

    [DllImport("kernel32.dll")]
    private static extern ushort GetUserDefaultUILanguage();

    [DllImport("kernel32.dll", CharSet = CharSet.Unicode)]
    private static extern int LCIDToLocaleName(uint locale, [Out] char[] name, int nameLength, uint flags);

    // macOS: the first of the user's preferred languages ("fr-FR", "de").
    private static string? MacPreferredLanguage()
    {
        var languages = CFLocaleCopyPreferredLanguages();
        if (languages == IntPtr.Zero) return null;
        try
        {
            if (CFArrayGetCount(languages) < 1) return null;
            var first = CFArrayGetValueAtIndex(languages, 0);
            if (first == IntPtr.Zero) return null;
            var buffer = new byte[64];
            if (!CFStringGetCString(first, buffer, buffer.Length, CF_STRING_ENCODING_UTF8)) return null;
            var end = Array.IndexOf(buffer, (byte)0);
            return System.Text.Encoding.UTF8.GetString(buffer, 0, end < 0 ? buffer.Length : end);
        }
        finally
        {
            CFRelease(languages);
        }
    }

    private const string CORE_FOUNDATION = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";
    private const uint CF_STRING_ENCODING_UTF8 = 0x08000100;

    [DllImport(CORE_FOUNDATION)]
    private static extern IntPtr CFLocaleCopyPreferredLanguages();

    [DllImport(CORE_FOUNDATION)]
    private static extern nint CFArrayGetCount(IntPtr array);

    [DllImport(CORE_FOUNDATION)]
    private static extern IntPtr CFArrayGetValueAtIndex(IntPtr array, nint index);

    [DllImport(CORE_FOUNDATION)]
    [return: MarshalAs(UnmanagedType.I1)]
    private static extern bool CFStringGetCString(IntPtr text, [Out] byte[] buffer, nint bufferSize, uint encoding);

    [DllImport(CORE_FOUNDATION)]
    private static extern void CFRelease(IntPtr value);
}
