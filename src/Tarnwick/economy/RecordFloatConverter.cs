using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tarnwick;

/// <summary>
/// Writes a float of a stored record as a decimal number that always shows a fractional part
/// (1 is written 1.0), so the record's text stays the same whatever the value.
/// </summary>
internal sealed class RecordFloatConverter : JsonConverter<float>
{
    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Number) return reader.GetSingle();
        if (reader.TokenType == JsonTokenType.String
            && float.TryParse(reader.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed))
        {
            return parsed;
        }

        throw new JsonException("Expected a number.");
    }

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options)
    {
        if (!float.IsFinite(value))
        {
            writer.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
            return;
        }

        writer.WriteRawValue(Format(value), skipInputValidation: true);
    }

    internal static string Format(float value)
    {
        var text = value.ToString(CultureInfo.InvariantCulture);
        if (text.AsSpan().IndexOfAny('.', 'E', 'e') < 0) text += ".0";
        return text;
    }
}
