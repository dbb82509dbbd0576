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
    /// <summary>Adds the generated mappings of asset types and of record types (either may be null).</summary>
    public static void Add(IJsonTypeInfoResolver? assets, IJsonTypeInfoResolver? records)
    {
        if (assets != null) AssetJson.Resolver.Add(assets);
        if (records != null) JsonRecord.Resolver.Add(records);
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
    private readonly object _gate = new();
    private volatile IJsonTypeInfoResolver[] _contexts = Array.Empty<IJsonTypeInfoResolver>();

    /// <param name="rules">Applied to the generated metadata; the fallback carries its own.</param>
    public MappingResolver(Action<JsonTypeInfo> rules, IJsonTypeInfoResolver? fallback)
    {
        _rules = rules;
        _fallback = fallback;
    }

    /// <summary>The same contexts without the fallback: what a native build has.</summary>
    public MappingResolver GeneratedOnly()
    {
        var copy = new MappingResolver(_rules, null);
        copy._contexts = _contexts;
        return copy;
    }

    public void Add(IJsonTypeInfoResolver context)
    {
        lock (_gate)
        {
            if (Array.IndexOf(_contexts, context) >= 0) return;
            _contexts = [.. _contexts, context];
        }
    }

    public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options)
    {
        foreach (var context in _contexts)
        {
            var info = context.GetTypeInfo(type, options);
            if (info == null) continue;
            _rules(info);
            return info;
        }

        return _fallback?.GetTypeInfo(type, options);
    }
}
