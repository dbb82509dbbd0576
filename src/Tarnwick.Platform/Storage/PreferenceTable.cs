using System.Runtime.InteropServices;

namespace Tarnwick.Platform;

/// <summary>
/// The kind of value a key holds. The numbers are the store file's kind column. The game writes
/// only the first three; <see cref="Blob"/> is binary data found in a file written by something else.
/// </summary>
public enum PreferenceKind : byte
{
    /// <summary>The key holds nothing.</summary>
    None = 0,
    Int = 1,
    Float = 2,
    Text = 3,
    Blob = 4,
}

/// <summary>One stored value with its kind; a struct so the table never boxes.</summary>
internal readonly struct PreferenceValue
{
    public readonly PreferenceKind Kind;
    public readonly int Int;
    public readonly float Float;
    public readonly string? Text;
    public readonly byte[]? Bytes;

    private PreferenceValue(PreferenceKind kind, int i, float f, string? text, byte[]? bytes = null)
    {
        Kind = kind;
        Int = i;
        Float = f;
        Text = text;
        Bytes = bytes;
    }

    public static PreferenceValue FromInt(int value) => new(PreferenceKind.Int, value, 0f, null);
    public static PreferenceValue FromFloat(float value) => new(PreferenceKind.Float, 0, value, null);

    // A null slipping in from game code is stored as empty text rather than crashing the save.
    public static PreferenceValue FromText(string? value) => new(PreferenceKind.Text, 0, 0f, value ?? "");

    /// <summary>Binary data read from the file; kept as it is so a commit never changes what nobody wrote.</summary>
    public static PreferenceValue FromBlob(byte[] value) => new(PreferenceKind.Blob, 0, 0f, null, value);
}

/// <summary>The in-memory map both stores read from. One dictionary, so a key has one kind at a time.</summary>
internal sealed class PreferenceTable
{
    // Sized for a long level's keys, so a first payment on a new land never grows the map mid-frame.
    private readonly Dictionary<string, PreferenceValue> _values = new(512, StringComparer.Ordinal);

    public int Count => _values.Count;

    public Dictionary<string, PreferenceValue>.Enumerator GetEnumerator() => _values.GetEnumerator();

    public bool TryGet(string key, out PreferenceValue value) => _values.TryGetValue(key, out value);

    public int GetInt(string key, int defaultValue) =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue) =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Text ? v.Text! : defaultValue;

    public bool Contains(string key) => _values.ContainsKey(key);

    public PreferenceKind KindOf(string key) => _values.TryGetValue(key, out var v) ? v.Kind : PreferenceKind.None;

    /// <summary>Stores the value; false when the key already held exactly this value and kind.</summary>
    public bool Set(string key, PreferenceValue value)
    {
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out var existed);
        if (existed && Same(slot, value)) return false;
        slot = value;
        return true;
    }

    private static bool Same(in PreferenceValue a, in PreferenceValue b) =>
        a.Kind == b.Kind && a.Kind switch
        {
            PreferenceKind.Int => a.Int == b.Int,
            // Bitwise, so NaN matches itself and -0 differs from 0.
            PreferenceKind.Float => BitConverter.SingleToInt32Bits(a.Float) == BitConverter.SingleToInt32Bits(b.Float),
            PreferenceKind.Blob => a.Bytes.AsSpan().SequenceEqual(b.Bytes),
            _ => string.Equals(a.Text, b.Text, StringComparison.Ordinal),
        };

    public bool Remove(string key) => _values.Remove(key);

    public void Clear() => _values.Clear();
}
