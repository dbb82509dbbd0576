namespace Tarnwick.Platform;

/// <summary>The key → int, float or text store behind saved progress.</summary>
/// <remarks>
/// A key holds one kind of value at a time; reading it as another kind gives the caller's default,
/// and <see cref="KindOf"/> tells which kind it holds. Writes are visible to reads at once;
/// <see cref="Commit"/> makes them durable (the engine calls it at the end of every frame and on exit).
/// </remarks>
public interface IPreferenceStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);

    /// <summary>The kind of value under <paramref name="key"/>; <see cref="PreferenceKind.None"/> when absent.</summary>
    PreferenceKind KindOf(string key);

    void DeleteKey(string key);
    void DeleteAll();
    void Commit();

    /// <summary>Set and delete calls since the store was made; the bench turns this into writes per second.</summary>
    int WritesSinceStart { get; }
}

/// <summary>A store that lives only in memory: what tests and the bench use.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly PreferenceTable _table = new();

    public int WritesSinceStart { get; private set; }

    /// <summary>Number of keys held.</summary>
    public int Count => _table.Count;

    public int GetInt(string key, int defaultValue = 0) => _table.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => _table.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => _table.GetString(key, defaultValue);
    public bool HasKey(string key) => _table.Contains(key);
    public PreferenceKind KindOf(string key) => _table.KindOf(key);

    public void SetInt(string key, int value)
    {
        WritesSinceStart++;
        _table.Set(key, PreferenceValue.FromInt(value));
    }

    public void SetFloat(string key, float value)
    {
        WritesSinceStart++;
        _table.Set(key, PreferenceValue.FromFloat(value));
    }

    public void SetString(string key, string value)
    {
        WritesSinceStart++;
        _table.Set(key, PreferenceValue.FromText(value));
    }

    public void DeleteKey(string key)
    {
        WritesSinceStart++;
        _table.Remove(key);
    }

    public void DeleteAll()
    {
        WritesSinceStart++;
        _table.Clear();
    }

    public void Commit() { }

    public void Dispose() { }
}
