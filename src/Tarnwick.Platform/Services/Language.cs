namespace Tarnwick.Platform;

/// <summary>The player's language, as a lower-case two-letter code ("en", "de").</summary>
public interface ILanguageSource
{
    string Code { get; }
}

/// <summary>A device that cannot tell: English.</summary>
public sealed class NullLanguage : ILanguageSource
{
    public static readonly NullLanguage Instance = new();

    public string Code => "en";
}

/// <summary>A language given by the host (tests, a kiosk build), whatever the system says.</summary>
public sealed class FixedLanguage : ILanguageSource
{
    public FixedLanguage(string code)
    {
        ArgumentNullException.ThrowIfNull(code);
        Code = DeviceInfo.TwoLetterCode(code) ?? throw new ArgumentException($"'{code}' does not begin with a two-letter language code.", nameof(code));
    }

    public string Code { get; }
}

/// <summary>The desktop's own setting: the locale variables, then the system's display language (<see cref="DeviceInfo"/>).</summary>
public sealed class SystemLanguage : ILanguageSource
{
    public static readonly SystemLanguage Instance = new();

    private string? _code;

    public string Code => _code ??= DeviceInfo.Language();
}
