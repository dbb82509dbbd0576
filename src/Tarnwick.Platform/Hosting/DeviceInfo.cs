using System.Globalization;

namespace Tarnwick.Platform;

/// <summary>What the game needs to know about the device it runs on.</summary>
public static class DeviceInfo
{
    private static string? s_language;

    /// <summary>
    /// The two-letter code of the player's language, "en" when none can be told. The build runs
    /// with invariant globalisation, so the locale variables come first (in their POSIX order of
    /// precedence) and the UI culture only after them.
    /// </summary>
    public static string Language => s_language ??= Detect(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture.Name);

    internal static string Detect(Func<string, string?> environment, string? uiCultureName)
    {
        foreach (var variable in LocaleVariables)
        {
            var value = environment(variable);
            if (string.IsNullOrEmpty(value)) continue;
            // A set variable decides even when it names no language ("C", "POSIX").
            return TwoLetterCode(value) ?? TwoLetterCode(uiCultureName) ?? "en";
        }

        return TwoLetterCode(uiCultureName) ?? "en";
    }

    private static readonly string[] LocaleVariables = { "LC_ALL", "LC_MESSAGES", "LANG" };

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
}
