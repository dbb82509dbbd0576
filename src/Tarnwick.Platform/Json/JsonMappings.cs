using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Tarnwick.Platform;

/// <summary>
/// Where the engine's JSON mappings come from. An assembly whose types are read as assets or
/// stored as records hands the engine its source-generated contexts here, once, before its
/// first read (the game does it as its assembly loads). Those are asked first; the same rules
/// are applied to what they give. So a trimmed or native build, which cannot map a type by
/// reflection, reads every type a context knows.
/// </summary>
public static class JsonMappings
{
    internal static readonly ContextList Assets = new();
    internal static readonly ContextList Records = new();

    /// <summary>
    /// Adds the generated contexts of asset types and of record types (either may be null). Each is
    /// made at the first read or write that needs a mapping, on that thread: the game hands them
    /// over as its assembly loads, on the main thread, which must not pay for making them.
    /// </summary>
    public static void Add(Func<IJsonTypeInfoResolver>? assets, Func<IJsonTypeInfoResolver>? records)
    {
        if (assets != null) Assets.Add(assets);
        if (records != null) Records.Add(records);
    }
}

/// <summary>Contexts handed in, made once when first asked for, in the order they came.</summary>
internal sealed class ContextList
{
    private readonly object _gate = new();
    private readonly List<Func<IJsonTypeInfoResolver>> _waiting = new();
    private volatile IJsonTypeInfoResolver[] _made = Array.Empty<IJsonTypeInfoResolver>();
    private volatile bool _hasWaiting;

    public void Add(Func<IJsonTypeInfoResolver> make)
    {
        lock (_gate)
        {
            _waiting.Add(make);
            _hasWaiting = true;
        }
    }

    public IJsonTypeInfoResolver[] Current()
    {
        if (!_hasWaiting) return _made;
        lock (_gate)
        {
            if (_waiting.Count == 0) return _made;
            var made = new List<IJsonTypeInfoResolver>(_made);
            foreach (var make in _waiting)
            {
                var context = make();
                if (!made.Contains(context)) made.Add(context);
            }

            _waiting.Clear();
            _made = made.ToArray();
            _hasWaiting = false;
            return _made;
        }
    }
}

/// <summary>
/// The generated contexts in the order they were added, then the reflection fallback where there
/// is one. Each option set asks it once per type and keeps the answer.
/// </summary>
internal sealed class MappingResolver : IJsonTypeInfoResolver
{
    private readonly Action<JsonTypeInfo> _rules;
    private readonly IJsonTypeInfoResolver? _fallback;
    private readonly ContextList _contexts;

    /// <param name="rules">Applied to the generated metadata; the fallback carries its own.</param>
    public MappingResolver(Action<JsonTypeInfo> rules, IJsonTypeInfoResolver? fallback, ContextList contexts)
    {
        _rules = rules;
        _fallback = fallback;
        _contexts = contexts;
    }

    /// <summary>The same contexts without the fallback: what a native build has.</summary>
    public MappingResolver GeneratedOnly() => new(_rules, null, _contexts);

    public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options)
    {
        foreach (var context in _contexts.Current())
        {
            var info = context.GetTypeInfo(type, options);
            if (info == null) continue;
            _rules(info);
            return info;
        }

        return _fallback?.GetTypeInfo(type, options);
    }
}
