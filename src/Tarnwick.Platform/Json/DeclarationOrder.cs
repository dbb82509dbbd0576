using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json.Serialization.Metadata;

namespace Tarnwick.Platform;

/// <summary>
/// Puts an object's JSON members in the order they are declared in code, base class first. The
/// serializer lists properties before fields, which would scramble records that mix them; field
/// metadata tokens (auto-properties through their backing fields) follow declaration order.
/// Metadata tokens need reflection, which a native build lacks: generated metadata is only put
/// base class first (<see cref="ApplyGenerated"/>), and the game's records are checked to come out
/// of the generator in declaration order.
/// </summary>
internal static class DeclarationOrder
{
    [RequiresUnreferencedCode("Places members by their metadata tokens.")]
    public static void Apply(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Properties.Count < 2) return;
        var members = new List<(int Order, int Depth, long Token, int Index, JsonPropertyInfo Property)>(info.Properties.Count);
        for (var i = 0; i < info.Properties.Count; i++)
        {
            var property = info.Properties[i];
            var (depth, token) = Position(property.AttributeProvider as MemberInfo);
            members.Add((property.Order, depth, token, i, property));
        }

        Sort(info, members);
    }

    /// <summary>Generated metadata: by explicit order, then base class first, each class's members as the generator lists them.</summary>
    public static void ApplyGenerated(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Properties.Count < 2) return;
        var members = new List<(int Order, int Depth, long Token, int Index, JsonPropertyInfo Property)>(info.Properties.Count);
        for (var i = 0; i < info.Properties.Count; i++)
        {
            var property = info.Properties[i];
            members.Add((property.Order, Depth(property.DeclaringType), 0, i, property));
        }

        Sort(info, members);
    }

    private static void Sort(JsonTypeInfo info, List<(int Order, int Depth, long Token, int Index, JsonPropertyInfo Property)> members)
    {
        members.Sort(static (a, b) =>
        {
            var c = a.Order.CompareTo(b.Order);
            if (c == 0) c = a.Depth.CompareTo(b.Depth);
            if (c == 0) c = a.Token.CompareTo(b.Token);
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        });

        info.Properties.Clear();
        foreach (var member in members) info.Properties.Add(member.Property);
    }

    private static int Depth(Type declaring)
    {
        var depth = 0;
        for (var t = declaring.BaseType; t != null; t = t.BaseType) depth++;
        return depth;
    }

    [RequiresUnreferencedCode("Looks up backing fields by name.")]
    private static (int Depth, long Token) Position(MemberInfo? member)
    {
        if (member?.DeclaringType is not { } declaring) return (int.MaxValue, long.MaxValue);
        var depth = Depth(declaring);
        switch (member)
        {
            case FieldInfo field:
                return (depth, field.MetadataToken);
            case PropertyInfo property:
                var backing = declaring.GetField($"<{property.Name}>k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
                // Hand-written properties have no field to place them by: they follow the fields.
                return backing != null ? (depth, backing.MetadataToken) : (depth, (1L << 32) + property.MetadataToken);
            default:
                return (depth, long.MaxValue);
        }
    }
}
