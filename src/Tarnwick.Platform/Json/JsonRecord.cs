using System.Diagnostics.CodeAnalysis;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Tarnwick.Platform;

/// <summary>
/// Plain records stored as one compact JSON object: public fields and properties in declaration
/// order, no spaces, numbers in invariant form, floats written so they read back to the same bits.
/// The mapping of a record type comes from the generated contexts handed in through
/// <see cref="JsonMappings"/>, else (where the runtime allows it) from reflection.
/// </summary>
public static class JsonRecord
{
    internal static readonly MappingResolver Resolver = new(DeclarationOrder.ApplyGenerated, Reflected(), JsonMappings.Records);

    internal static readonly JsonSerializerOptions Options = Create(Resolver);

    internal static JsonSerializerOptions Create(IJsonTypeInfoResolver resolver) => new()
    {
        IncludeFields = true,
        WriteIndented = false,
        // Records are never embedded in HTML; keep text readable in the store.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        // NaN or infinity in a record must not make the save throw.
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        TypeInfoResolver = resolver,
    };

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Reflection mapping only where the runtime enables it; trimmed builds turn the switch off and the branch away.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "As above: native builds write through the generated contexts alone.")]
    internal static IJsonTypeInfoResolver? Reflected() =>
        JsonSerializer.IsReflectionEnabledByDefault ? new DefaultJsonTypeInfoResolver { Modifiers = { DeclarationOrder.Apply } } : null;

    /// <summary>The record as one compact JSON object. A type with no mapping is a fault of the code and throws.</summary>
    public static string Write<T>(T record)
    {
        JsonPreparation.Wait();
        return JsonSerializer.Serialize(record, Mapping<T>());
    }

    private static JsonTypeInfo<T> Mapping<T>() => (JsonTypeInfo<T>)Options.GetTypeInfo(typeof(T));

    /// <summary>Reads a record back; malformed text, wrong member types or a null record give false and a message, never an exception.</summary>
    public static bool TryRead<T>(string? text, out T? record, out string? error)
    {
        record = default;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "The text is empty.";
            return false;
        }

        JsonPreparation.Wait();
        try
        {
            record = JsonSerializer.Deserialize(text, Mapping<T>());
        }
        catch (JsonException ex)
        {
            error = ex.Message;
            return false;
        }
        catch (Exception ex) when (ex is NotSupportedException or InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            error = $"{typeof(T).Name} cannot be read: {ex.Message}";
            return false;
        }

        if (record is null)
        {
            error = "The record is null.";
            return false;
        }

        error = null;
        return true;
    }
}
