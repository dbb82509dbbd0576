using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Tarnwick.Platform;

/// <summary>
/// Plain records stored as one compact JSON object: public fields and properties in declaration
/// order, no spaces, numbers in invariant form, floats written so they read back to the same bits.
/// </summary>
public static class JsonRecord
{
    internal static JsonSerializerOptions Options { get; } = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        // Records are never embedded in HTML; keep text readable in the store.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        // NaN or infinity in a record must not make the save throw.
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { DeclarationOrder.Apply } },
    };

    public static string Write<T>(T record)
    {
        JsonPreparation.Wait();
        return JsonSerializer.Serialize(record, Options);
    }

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
            record = JsonSerializer.Deserialize<T>(text, Options);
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
