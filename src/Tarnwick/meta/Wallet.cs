using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The lasting currencies, one object per currency type for the life of an engine, made and loaded
/// on first request. They outlive the level wipe: <see cref="Lasting"/> writes them back.
/// </summary>
public static class Wallet
{
    private sealed class Holder
    {
        public readonly ListAndDictionaryTypeCacheWithFactory<ICurrency> Cache = new();
        public readonly ILastingValue Lasting;

        public Holder()
        {
            // Both currencies are made before the wipe, so an amount nothing has read yet this
            // run is taken from the store and written back too.
            Lasting = new LastingValue(restore: Save, capture: static () =>
            {
                Get<Gems>();
                Get<Keys>();
            });
        }
    }

    private static readonly EngineLocal<Holder> s_holders = new(static _ => new Holder());

    /// <summary>The currency of type <typeparamref name="T"/>, made (with its stored amount) on the first call.</summary>
    public static ICurrency Get<T>() where T : class, ICurrency, new() => s_holders.Current.Cache.Get<T>();

    /// <summary>Writes the amounts back after the level wipe; kept by <see cref="SaveManager"/>.</summary>
    public static ILastingValue Lasting => s_holders.Current.Lasting;

    public static void Save()
    {
        var list = s_holders.Current.Cache.List;
        for (var i = 0; i < list.Count; i++) list[i].Save();
    }

    public static void Load()
    {
        var list = s_holders.Current.Cache.List;
        for (var i = 0; i < list.Count; i++) list[i].Load();
    }
}
