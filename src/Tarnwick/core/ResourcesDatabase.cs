using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Every asset of one kind found in a named asset folder, loaded once at creation.</summary>
public sealed class ResourcesDatabase<T> where T : class
{
    public ResourcesDatabase(string folder)
    {
        Data = Load(folder);
        if (Data.Length == 0)
        {
            Debugger.Logger<WarningLogger>().Log("Resource :: " + typeof(T).FullName + " Is Null Or Empty. Must Fix.", null);
        }
    }

    public T[] Data { get; }

    private static T[] Load(string folder)
    {
        var engine = Engine.Current;
        IReadOnlyList<T> loaded;
        try
        {
            loaded = engine.Assets.LoadAll<T>(folder);
        }
        catch (AssetException ex)
        {
            // A broken data file is a fault someone must see even without the development
            // setting, so it goes to the platform log; the folder then counts as empty.
            engine.Log.Warning(ex.Message + " The folder '" + folder + "' is used as empty.");
            return Array.Empty<T>();
        }

        var data = new T[loaded.Count];
        for (var i = 0; i < data.Length; i++) data[i] = loaded[i];
        return data;
    }
}
