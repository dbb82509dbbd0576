using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using System.Text.Unicode;

namespace Tarnwick.Platform;

/// <summary>
/// Reads a JSON asset with the <see cref="AssetJson"/> mapping but does not stop at the first
/// fault: an unknown field or a value of the wrong kind is noted (in words a content author
/// reads, with the field and the line) and skipped, and reading goes on. Only broken JSON syntax
/// ends the read. Objects and lists are walked here; single values go through the serializer.
/// </summary>
internal static class AssetReader
{
    private static readonly object s_unread = new();

    private static readonly JsonReaderOptions s_readerOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The UTF-8 byte-order mark some editors write at the start of a file.</summary>
    public static ReadOnlySpan<byte> WithoutByteOrderMark(ReadOnlySpan<byte> utf8) =>
        utf8.StartsWith(Encoding.UTF8.Preamble) ? utf8[Encoding.UTF8.Preamble.Length..] : utf8;

    /// <summary>The asset, or null when nothing usable was read; every fault goes to <paramref name="problems"/>.</summary>
    public static T? Read<T>(ReadOnlySpan<byte> utf8, ProblemList problems) where T : class => Read<T>(utf8, problems, AssetJson.Options);

    /// <summary>The same with other options (the tests read through the generated mappings alone).</summary>
    internal static T? Read<T>(ReadOnlySpan<byte> utf8, ProblemList problems, JsonSerializerOptions options) where T : class
    {
        utf8 = WithoutByteOrderMark(utf8);
        if (utf8.Trim(" \t\r\n"u8).IsEmpty)
        {
            problems.Add("the file is empty");
            return null;
        }

        JsonPreparation.WaitForAssets();
        var context = new Context(utf8, problems);
        var reader = new Utf8JsonReader(utf8, s_readerOptions);
        try
        {
            reader.Read();
            var isNull = reader.TokenType == JsonTokenType.Null;
            var value = ReadValue(ref reader, options.GetTypeInfo(typeof(T)), "", ref context);

            // Anything after the value is a syntax fault the reader raises here.
            while (reader.Read())
            {
            }

            if (isNull) problems.Add($"the file holds null instead of {Describe(typeof(T))}", null, 1);
            return value as T;
        }
        catch (JsonException ex)
        {
            int? line = ex.LineNumber is { } n ? (int)n + 1 : null;
            problems.Add(line != null ? $"the JSON is broken at line {line}: {Reason(ex.Message)}" : $"the JSON is broken: {Reason(ex.Message)}", null, line);
            return null;
        }
    }

    private static object? ReadValue(ref Utf8JsonReader reader, JsonTypeInfo info, string path, ref Context context)
    {
        if (IsWalkableObject(info)) return ReadObject(ref reader, info, path, ref context);
        if (ElementOf(info) is { } element) return ReadList(ref reader, info, element, path, ref context);
        return ReadSingle(ref reader, info, path, ref context);
    }

    private static object? ReadObject(ref Utf8JsonReader reader, JsonTypeInfo info, string path, ref Context context)
    {
        if (reader.TokenType == JsonTokenType.Null && !info.Type.IsValueType) return null;
        if (reader.TokenType != JsonTokenType.StartObject) return WrongKind(ref reader, info.Type, path, ref context);

        var target = info.CreateObject!();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var at = reader.TokenStartIndex;
            var readable = TryGetText(ref reader, out var name);
            var fault = readable ? null : TextFault(ref reader);
            reader.Read();
            var property = readable ? Find(info, name) : null;
            if (property == null)
            {
                reader.Skip();

                // A name no member has is only ever shown, so a long one is kept short in the path too.
                var field = Join(path, ProblemList.Shorten(name));
                if (context.Problems.IsFull)
                {
                    context.Problems.Skip(field);
                    continue;
                }

                var line = context.Line(at);
                var where = path.Length == 0 ? $"line {line}" : $"in {path}, line {line}";
                context.Problems.Add(readable
                    ? $"unknown field {ProblemList.Quote(name)} ({where})"
                    : $"a field name that {fault} ({ProblemList.Quote(name)}, {where})", field, line);
                continue;
            }

            var value = ReadValue(ref reader, info.Options.GetTypeInfo(property.PropertyType), Join(path, property.Name), ref context);
            if (!ReferenceEquals(value, s_unread)) property.Set!(target, value);
        }

        if (target is System.Text.Json.Serialization.IJsonOnDeserialized hook) hook.OnDeserialized();
        return target;
    }

    private static object? ReadList(ref Utf8JsonReader reader, JsonTypeInfo info, Type element, string path, ref Context context)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.StartArray) return WrongKind(ref reader, info.Type, path, ref context);

        var elementInfo = info.Options.GetTypeInfo(element);
        var items = new List<object?>();
        var complete = true;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            var value = ReadValue(ref reader, elementInfo, path + "[" + items.Count.ToString(CultureInfo.InvariantCulture) + "]", ref context);
            if (ReferenceEquals(value, s_unread))
            {
                complete = false;
                value = null;
            }

            items.Add(value);
        }

        // A list of values with a bad item is left out whole, as half a list reads as another list
        // ([x, 3] is no cell); in a list of objects the bad item is a gap and the others stay checked.
        if (!complete && !IsWalkableObject(elementInfo)) return s_unread;

        if (info.Type.IsArray)
        {
            var array = Array.CreateInstanceFromArrayType(info.Type, items.Count);
            for (var i = 0; i < items.Count; i++)
            {
                if (items[i] != null) array.SetValue(items[i], i);
            }

            return array;
        }

        var list = (IList)info.CreateObject!();
        foreach (var item in items) list.Add(item);
        return list;
    }

    private static object? ReadSingle(ref Utf8JsonReader reader, JsonTypeInfo info, string path, ref Context context)
    {
        if (reader.TokenType == JsonTokenType.String && !IsText(ref reader)) return BrokenText(ref reader, path, ref context);
        var start = reader;
        try
        {
            return JsonSerializer.Deserialize(ref reader, info);
        }
        catch (JsonException ex)
        {
            // Back to the value's start; skipping it raises the fault again if the syntax is broken.
            reader = start;
            if (info.Kind == JsonTypeInfoKind.None) return WrongKind(ref reader, info.Type, path, ref context);
            return Unreadable(ref reader, path, ex, ref context);
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or FormatException or OverflowException)
        {
            reader = start;
            return WrongKind(ref reader, info.Type, path, ref context);
        }
    }

    private static object WrongKind(ref Utf8JsonReader reader, Type type, string path, ref Context context)
    {
        var at = reader.TokenStartIndex;
        var found = reader.TokenType;
        var shown = found is JsonTokenType.StartObject or JsonTokenType.StartArray ? null : Shown(ref reader);
        reader.Skip();
        if (SkippedWhenFull(path, ref context)) return s_unread;

        var line = context.Line(at);
        var name = path.Length == 0 ? "the file" : "'" + Last(path) + "'";
        var not = found switch
        {
            JsonTokenType.StartObject => "an object",
            JsonTokenType.StartArray => "a list",
            _ => shown,
        };
        var where = path.Length == 0 || path == Last(path) ? $"line {line}" : $"{path}, line {line}";
        context.Problems.Add($"{name} must be {Describe(type)}, not {not} ({where})", path.Length == 0 ? null : path, line);
        return s_unread;
    }

    // A value of a shape this reader does not walk (a dictionary, a type built through its constructor).
    private static object Unreadable(ref Utf8JsonReader reader, string path, JsonException ex, ref Context context)
    {
        var at = reader.TokenStartIndex;
        reader.Skip();
        if (SkippedWhenFull(path, ref context)) return s_unread;

        var line = ex.LineNumber is { } n ? (int)n + 1 : context.Line(at);
        var inner = ex.Path is { Length: > 1 } p && p.StartsWith("$.", StringComparison.Ordinal) ? ProblemList.Shorten(p[2..]) : null;
        var field = inner == null ? path : Join(path, inner);
        var name = field.Length == 0 ? "the file" : "'" + field + "'";
        context.Problems.Add($"{name} cannot be read (line {line})", field.Length == 0 ? null : field, line);
        return s_unread;
    }

    /// <summary>What a value of a type looks like in a file, in words.</summary>
    internal static string Describe(Type type)
    {
        if (Nullable.GetUnderlyingType(type) is { } inner) return Describe(inner) + " or null";
        if (type.IsEnum) return "one of " + string.Join(", ", Enum.GetNames(type));
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Boolean: return "true or false";
            case TypeCode.String: return "text in quotes";
            case TypeCode.Char: return "a single character in quotes";
            case TypeCode.Byte:
            case TypeCode.SByte:
            case TypeCode.Int16:
            case TypeCode.UInt16:
            case TypeCode.Int32:
            case TypeCode.UInt32:
            case TypeCode.Int64:
            case TypeCode.UInt64:
                return "a whole number";
            case TypeCode.Single:
            case TypeCode.Double:
            case TypeCode.Decimal:
                return "a number";
        }

        if (type != typeof(string) && typeof(IEnumerable).IsAssignableFrom(type)) return "a list [ … ]";
        return "an object { … }";
    }

    private static bool IsWalkableObject(JsonTypeInfo info) =>
        info.Kind == JsonTypeInfoKind.Object && info.CreateObject != null && info.PolymorphismOptions == null && !info.Type.IsValueType;

    /// <summary>The element type of a T[] or List&lt;T&gt;, which are walked here; other collections go through the serializer.</summary>
    private static Type? ElementOf(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Enumerable || info.ElementType == null) return null;
        var type = info.Type;
        if (type.IsArray && type.GetArrayRank() == 1) return info.ElementType;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && info.CreateObject != null) return info.ElementType;
        return null;
    }

    private static JsonPropertyInfo? Find(JsonTypeInfo info, string name)
    {
        foreach (var property in info.Properties)
        {
            if (property.Set != null && string.Equals(property.Name, name, StringComparison.OrdinalIgnoreCase)) return property;
        }

        return null;
    }

    /// <summary>A short quote of the value that was found, for the message.</summary>
    private static string Shown(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                TryGetText(ref reader, out var text);
                return ProblemList.Quote(text, '"');
            case JsonTokenType.Null:
                return "null";
            default:
                return ProblemList.Shorten(Encoding.UTF8.GetString(Raw(ref reader)), out var length) + Length(length);
        }

        static string Length(int length) => length > ProblemList.QUOTED ? $" ({length} characters)" : "";
    }

    /// <summary>
    /// The text of a string token or a field name. False when it is not text at all (bytes that are
    /// not UTF-8, or a \u escape of half a surrogate pair); then the raw bytes, decoded with
    /// replacement characters, are given for the message.
    /// </summary>
    private static bool TryGetText(ref Utf8JsonReader reader, out string text)
    {
        var raw = Raw(ref reader);
        if (!reader.ValueIsEscaped)
        {
            if (Utf8.IsValid(raw))
            {
                text = reader.GetString() ?? "";
                return true;
            }
        }
        else
        {
            try
            {
                text = reader.GetString() ?? "";
                return true;
            }
            catch (InvalidOperationException)
            {
                // The reader's own words for it name its types; the message says it plainly.
            }
        }

        text = Encoding.UTF8.GetString(raw);
        return false;
    }

    private static bool IsText(ref Utf8JsonReader reader)
    {
        if (!reader.ValueIsEscaped) return Utf8.IsValid(Raw(ref reader));
        return TryGetText(ref reader, out _);
    }

    // Read only after the value, or the name, was found not to be text.
    private static string TextFault(ref Utf8JsonReader reader) =>
        Utf8.IsValid(Raw(ref reader)) ? "has a \\u escape of half a character" : "is not valid UTF-8";

    private static ReadOnlySpan<byte> Raw(ref Utf8JsonReader reader) =>
        reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan;

    // Past the list's limit a fault is only counted.
    private static bool SkippedWhenFull(string path, ref Context context)
    {
        if (!context.Problems.IsFull) return false;
        if (path.Length == 0) context.Problems.Skip();
        else context.Problems.Skip(path);
        return true;
    }

    private static object BrokenText(ref Utf8JsonReader reader, string path, ref Context context)
    {
        var at = reader.TokenStartIndex;
        var fault = TextFault(ref reader);
        reader.Skip();
        if (SkippedWhenFull(path, ref context)) return s_unread;

        var line = context.Line(at);
        var name = path.Length == 0 ? "the file" : "'" + Last(path) + "'";
        var where = path.Length == 0 || path == Last(path) ? $"line {line}" : $"{path}, line {line}";
        context.Problems.Add($"{name} holds text that {fault} ({where})", path.Length == 0 ? null : path, line);
        return s_unread;
    }

    private static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

    private static string Last(string path)
    {
        var dot = path.LastIndexOf('.');
        return dot < 0 ? path : path[(dot + 1)..];
    }

    /// <summary>The reader's message without its own "LineNumber: … | BytePositionInLine: …" tail.</summary>
    private static string Reason(string message)
    {
        var tail = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        var text = (tail > 0 ? message[..tail] : message).Trim();
        return text.TrimEnd('.');
    }

    /// <summary>The file being read and where its lines begin, found once when the first line is asked for.</summary>
    private ref struct Context
    {
        private readonly ReadOnlySpan<byte> _utf8;
        private int[]? _lineStarts;

        public Context(ReadOnlySpan<byte> utf8, ProblemList problems)
        {
            _utf8 = utf8;
            Problems = problems;
        }

        public ProblemList Problems { get; }

        public int Line(long offset)
        {
            _lineStarts ??= LineStarts(_utf8);
            var index = Array.BinarySearch(_lineStarts, (int)offset);
            return (index >= 0 ? index : ~index - 1) + 1;
        }

        private static int[] LineStarts(ReadOnlySpan<byte> utf8)
        {
            var starts = new List<int> { 0 };
            for (var i = 0; i < utf8.Length; i++)
            {
                if (utf8[i] == (byte)'\n') starts.Add(i + 1);
            }

            return starts.ToArray();
        }
    }
}
