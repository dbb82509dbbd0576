using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Tarnwick.Platform;

/// <summary>
/// How data assets map to JSON. Settings are internal fields with a leading underscore
/// (<c>internal int _limit;</c>); the rule is: such a field is read from the JSON member named
/// without the underscore ("limit"). Public fields and settable properties are read under their
/// own names; an underscore field wins over a property of the same name (usually its read-only
/// accessor). Names match without regard to case ("Limit" works too). A member in the file that
/// matches nothing is an error, so a misspelt setting is reported instead of silently dropped.
/// Private fields are never read unless marked <see cref="JsonIncludeAttribute"/>.
/// <para>
/// The mappings come first from the source-generated contexts handed in through
/// <see cref="JsonMappings"/>. The generator sees a non-public field only when it carries
/// <see cref="JsonIncludeAttribute"/>, so the game marks its settings so; the rules above are then
/// applied to the generated metadata (<see cref="ApplyRules"/>) without reflection. A type no
/// context knows is mapped by reflection where the runtime allows it (tests, the JIT build), which
/// finds unmarked underscore fields itself; a trimmed or native build has no such fallback.
/// </para>
/// </summary>
internal static class AssetJson
{
    public static readonly MappingResolver Resolver = new(ApplyRules, Reflected(), JsonMappings.Assets);

    public static readonly JsonSerializerOptions Options = Create(Resolver);

    /// <summary>Options with the asset rules over another resolver (tests compare the generated and reflected mappings with it).</summary>
    internal static JsonSerializerOptions Create(IJsonTypeInfoResolver resolver)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            TypeInfoResolver = resolver,
        };

        // Generated contexts name their enums by string themselves (UseStringEnumConverter).
        AddReflectedEnumNames(options);
        return options;
    }

    /// <summary>
    /// The rules over any metadata, generated or reflected: an underscore member is read without
    /// its underscore and wins over a same-named member; a member that cannot be set is dropped.
    /// </summary>
    internal static void ApplyRules(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;

        var properties = info.Properties;
        for (var i = 0; i < properties.Count; i++)
        {
            var property = properties[i];
            if (!IsUnderscored(property.Name)) continue;
            var name = property.Name[1..];
            RemoveNamed(info, name, keep: property);
            property.Name = name;
            i = properties.IndexOf(property);
        }

        // Assets are only read: a member that cannot be set would swallow its value unnoticed.
        for (var i = properties.Count - 1; i >= 0; i--)
        {
            var p = properties[i];
            if (p.Set == null && p.AssociatedParameter == null) properties.RemoveAt(i);
        }
    }

    /// <summary>The reflection fallback, or null where the runtime has reflection-based JSON turned off.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Reflection mapping only where the runtime enables it; trimmed builds turn the switch off and the branch away.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "As above: native builds read through the generated contexts alone.")]
    internal static IJsonTypeInfoResolver? Reflected() =>
        JsonSerializer.IsReflectionEnabledByDefault ? new DefaultJsonTypeInfoResolver { Modifiers = { ApplyRules, AddSettingFields } } : null;

    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Only with the reflection fallback, which native builds do not have.")]
    private static void AddReflectedEnumNames(JsonSerializerOptions options)
    {
        if (JsonSerializer.IsReflectionEnabledByDefault) options.Converters.Add(new JsonStringEnumConverter());
    }

    /// <summary>Reflection only: underscore settings that carry no attribute, and a non-public parameterless constructor.</summary>
    [RequiresUnreferencedCode("Finds fields by reflection.")]
    [RequiresDynamicCode("Finds fields by reflection.")]
    private static void AddSettingFields(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;

        var mapped = new HashSet<MemberInfo>();
        foreach (var property in info.Properties)
        {
            if (property.AttributeProvider is MemberInfo member) mapped.Add(member);
        }

        for (var type = info.Type; type != null && type != typeof(object); type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!(field.IsAssembly || field.IsFamilyOrAssembly) || !IsUnderscored(field.Name)) continue;
                if (field.IsInitOnly || mapped.Contains(field)) continue;
                if (field.IsDefined(typeof(JsonIgnoreAttribute)) || field.IsDefined(typeof(CompilerGeneratedAttribute))) continue;

                // The setting wins over a same-named property, which is usually its read-only accessor.
                var name = field.Name[1..];
                RemoveNamed(info, name, keep: null);
                var property = info.CreateJsonPropertyInfo(field.FieldType, name);
                property.AttributeProvider = field;
                var f = field;
                property.Get = target => f.GetValue(target);
                property.Set = (target, value) => f.SetValue(target, value);
                info.Properties.Add(property);
                mapped.Add(field);
            }
        }

        // Assets built by recipes may keep their parameterless constructor internal.
        if (info.CreateObject == null && info.Type is { IsAbstract: false, IsValueType: false } t)
        {
            var ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (ctor != null) info.CreateObject = () => ctor.Invoke(null);
        }
    }

    private static void RemoveNamed(JsonTypeInfo info, string name, JsonPropertyInfo? keep)
    {
        for (var i = info.Properties.Count - 1; i >= 0; i--)
        {
            var p = info.Properties[i];
            if (p != keep && string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase)) info.Properties.RemoveAt(i);
        }
    }

    private static bool IsUnderscored(string name) => name.Length > 1 && name[0] == '_';
}
