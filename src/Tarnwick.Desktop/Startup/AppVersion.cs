using System.Reflection;

namespace Tarnwick.Desktop;

/// <summary>The game's version, as the build wrote it into the window's assembly.</summary>
internal static class AppVersion
{
    public const string Unknown = "0.0.0";

    private static string? s_text;

    /// <summary>The informational version (the project's version, and the build's source revision when it adds one).</summary>
    public static string Text => s_text ??= Of(typeof(AppVersion).Assembly);

    internal static string Of(Assembly assembly) =>
        assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion is { Length: > 0 } version ? version : Unknown;
}
