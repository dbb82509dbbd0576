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
/// </summary>
internal static class AssetJson
{
    public static JsonSerializerOptions Options { get; } = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter() },
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { AddSettingFields } },
    };

    private static void AddSettingFields(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;

        // [JsonInclude] on an underscore field follows the same naming rule.
        var included = new List<JsonPropertyInfo>(info.Properties);
        foreach (var property in included)
        {
            if (property.AttributeProvider is FieldInfo field && IsUnderscored(field.Name) && !field.IsDefined(typeof(JsonPropertyNameAttribute)))
            {
                RemoveNamed(info, field.Name[1..], keep: property);
                property.Name = field.Name[1..];
            }
        }

        // Assets are only read: a member that cannot be set would swallow its value unnoticed.
        for (var i = info.Properties.Count - 1; i >= 0; i--)
        {
            var p = info.Properties[i];
            if (p.Set == null && p.AssociatedParameter == null) info.Properties.RemoveAt(i);
        }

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
