namespace Tarnwick.Platform;

/// <summary>
/// A store that is still being opened on another thread: the game can be built meanwhile, and
/// waits only where it first reads or writes progress. Once open, every call goes straight to it;
/// an open that failed fails that first call. Disposing waits for the open and closes the store.
/// </summary>
public sealed class OpeningPreferenceStore : IPreferenceStore
{
    private readonly Task<IPreferenceStore> _opening;
    private IPreferenceStore? _store;

    public OpeningPreferenceStore(Task<IPreferenceStore> opening) => _opening = opening ?? throw new ArgumentNullException(nameof(opening));

    /// <summary>How long the first call waited for the store to open.</summary>
    public TimeSpan Waited { get; private set; }

    private IPreferenceStore Store
    {
        get
        {
            var store = Volatile.Read(ref _store);
            if (store != null) return store;
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            store = _opening.GetAwaiter().GetResult();
            if (Interlocked.CompareExchange(ref _store, store, null) == null) Waited = System.Diagnostics.Stopwatch.GetElapsedTime(started);
            return store;
        }
    }

    public int WritesSinceStart => Store.WritesSinceStart;

    public int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public bool HasKey(string key) => Store.HasKey(key);
    public PreferenceKind KindOf(string key) => Store.KindOf(key);
    public void SetInt(string key, int value) => Store.SetInt(key, value);
    public void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public void SetString(string key, string value) => Store.SetString(key, value);
    public void DeleteKey(string key) => Store.DeleteKey(key);
    public void DeleteAll() => Store.DeleteAll();
    public void Commit() => Store.Commit();

    public void Dispose()
    {
        // A store that never opened has nothing to close; the failure was reported where it was used.
        if (_store == null && !_opening.IsCompletedSuccessfully)
        {
            try
            {
                _opening.GetAwaiter().GetResult();
            }
            catch (Exception)
            {
                return;
            }
        }

        Store.Dispose();
    }
}
