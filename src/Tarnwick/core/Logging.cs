using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Where a framework message goes; <paramref name="context"/> is what it is about, or null.</summary>
public interface ILogger
{
    void Log(string message, object? context);
}

/// <summary>Writes to the platform's ordinary log.</summary>
public sealed class DebugLogger : ILogger
{
    public void Log(string message, object? context)
    {
        var text = LogText.Compose(message, context);
        var engine = Engine.CurrentOrNull;
        if (engine != null) engine.Log.Info(text);
        else Console.Error.WriteLine(text);
    }
}

/// <summary>Writes to the platform's warning log.</summary>
public sealed class WarningLogger : ILogger
{
    public void Log(string message, object? context)
    {
        var text = LogText.Compose(message, context);
        var engine = Engine.CurrentOrNull;
        if (engine != null) engine.Log.Warning(text);
        else Console.Error.WriteLine("warning: " + text);
    }
}

/// <summary>Discards everything.</summary>
public sealed class NullLogger : ILogger
{
    public void Log(string message, object? context)
    {
    }
}

internal static class LogText
{
    /// <summary>The message followed by the name of what it is about.</summary>
    public static string Compose(string message, object? context)
    {
        var name = context switch
        {
            null => null,
            SceneObject obj => obj.Name,
            Component c => c.SceneObject != null ? c.SceneObject.Name + " (" + c.GetType().Name + ")" : c.GetType().Name,
            _ => context.ToString(),
        };

        return string.IsNullOrEmpty(name) ? message : message + " [" + name + "]";
    }
}

/// <summary>
/// The front every framework warning passes through. Normally it hands out the one
/// <see cref="NullLogger"/>, so the messages cost nothing; under the development setting
/// (<c>--dev</c>) it hands out the logger that was asked for.
/// </summary>
public static class Debugger
{
    internal static readonly bool s_enabled = true;

    // Loggers hold nothing, so the one that discards is shared by every engine; the real ones
    // are made per engine, whose cache only its own thread touches.
    private static readonly NullLogger s_null = new();
    private static readonly EngineLocal<DictionaryTypeCacheWithFactory<ILogger>> s_caches = new(static _ => new DictionaryTypeCacheWithFactory<ILogger>());

    public static ILogger Logger<T>() where T : class, ILogger, new()
    {
        var engine = Engine.CurrentOrNull;
        if (engine?.Dev != true || typeof(T) == typeof(NullLogger)) return s_null;
        return s_caches.Get(engine).Get<T>();
    }
}
