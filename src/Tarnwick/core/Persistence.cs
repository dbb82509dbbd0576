using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick;

public interface IBoolPersistence
{
    bool Load();
    void Save(bool boolean);
}

public interface IIntPersistence
{
    int Load();
    void Save(int data);
}

public interface IFloatPersistence
{
    float Load();
    void Save(float data);
}

public interface IStringPersistence
{
    string Load();
    void Save(string data);
    void DeleteSaves();
}

/// <summary>A persistence bound to one key of the preference store; warnings about its value name the key.</summary>
public interface IKeyedPersistence
{
    string Key { get; }
}

/// <summary>
/// The one voice for stored values that had to be corrected (out of range, unreadable, unknown):
/// a single warning naming the key, written to the platform log so it is never discarded.
/// </summary>
public static class StoredValues
{
    public static void Corrected(string key, string stored, string used) =>
        Warn("Stored value under \"" + key + "\" (" + stored + ") is out of range or unreadable; using " + used + ". Should Fix.");

    /// <summary>
    /// The integer under <paramref name="key"/>, or <paramref name="fallback"/> when it holds none.
    /// A value stored as another kind is never silently the default: a whole number in range
    /// written as text or as a real is that number, and it is written back as an integer; anything
    /// else is corrected to <paramref name="fallback"/> (written back) with one warning naming the key.
    /// </summary>
    public static int ReadInt(string key, int fallback)
    {
        var prefs = Engine.Current.Prefs;
        var kind = prefs.KindOf(key);
        if (kind == PreferenceKind.Int) return prefs.GetInt(key, fallback);
        if (kind == PreferenceKind.None) return fallback;
        if (WholeNumber(prefs, key, kind, out var value))
        {
            prefs.SetInt(key, value);
            return value;
        }

        Corrected(key, Describe(prefs, key, kind), fallback.ToString(CultureInfo.InvariantCulture));
        prefs.SetInt(key, fallback);
        return fallback;
    }

    private static bool WholeNumber(IPreferenceStore prefs, string key, PreferenceKind kind, out int value)
    {
        value = 0;
        double number;
        if (kind == PreferenceKind.Float) number = prefs.GetFloat(key, float.NaN);
        else if (kind != PreferenceKind.Text || !double.TryParse(prefs.GetString(key, ""), NumberStyles.Float, CultureInfo.InvariantCulture, out number)) return false;
        if (!double.IsFinite(number) || Math.Floor(number) != number || number < int.MinValue || number > int.MaxValue) return false;
        value = (int)number;
        return true;
    }

    private static string Describe(IPreferenceStore prefs, string key, PreferenceKind kind)
    {
        switch (kind)
        {
            case PreferenceKind.Text:
                return "the text " + ProblemList.Quote(prefs.GetString(key, ""), '"');
            case PreferenceKind.Float:
                return "the real " + prefs.GetFloat(key, 0f).ToString("R", CultureInfo.InvariantCulture);
            case PreferenceKind.Blob:
                return "binary data";
            default:
                return "a value of kind " + kind;
        }
    }

    public static void Warn(string message)
    {
        var engine = Engine.CurrentOrNull;
        if (engine != null) engine.Log.Warning(message);
        else Console.Error.WriteLine("warning: " + message);
    }
}

/// <summary>A bool kept in the preference store as the integer 1 or 0; anything but 1 reads as false.</summary>
public sealed class PreferencesBoolPersistence : IBoolPersistence, IKeyedPersistence
{
    private readonly string _path;
    private readonly bool _default;

    public PreferencesBoolPersistence(string path, bool @default)
    {
        _path = path;
        _default = @default;
    }

    public string Key => _path;

    public bool Load() => StoredValues.ReadInt(_path, _default.ToInt()) == 1;

    public void Save(bool boolean) => Engine.Current.Prefs.SetInt(_path, boolean.ToInt());
}

public sealed class PreferencesIntPersistence : IIntPersistence, IKeyedPersistence
{
    private readonly string _path;
    private readonly int _default;

    public PreferencesIntPersistence(string path, int @default)
    {
        _path = path;
        _default = @default;
    }

    public string Key => _path;

    public int Load() => StoredValues.ReadInt(_path, _default);

    public void Save(int data) => Engine.Current.Prefs.SetInt(_path, data);
}

public sealed class PreferencesFloatPersistence : IFloatPersistence, IKeyedPersistence
{
    private readonly string _path;
    private readonly float _default;

    public PreferencesFloatPersistence(string path, float @default)
    {
        _path = path;
        _default = @default;
    }

    public string Key => _path;

    public float Load() => Engine.Current.Prefs.GetFloat(_path, _default);

    public void Save(float data) => Engine.Current.Prefs.SetFloat(_path, data);
}

public sealed class PreferencesStringPersistence : IStringPersistence, IKeyedPersistence
{
    private readonly string _path;
    private readonly string _default;

    public PreferencesStringPersistence(string path, string @default)
    {
        _path = path;
        _default = @default;
    }

    public string Key => _path;

    public string Load() => Engine.Current.Prefs.GetString(_path, _default);

    public void Save(string data) => Engine.Current.Prefs.SetString(_path, data);

    public void DeleteSaves() => Engine.Current.Prefs.DeleteKey(_path);
}

public interface IIncrementalNumber
{
    int Current { get; }
    void Increment();
    void Decrement();
    void Save();
}

/// <summary>A counter written through at every step; it has no bounds.</summary>
public sealed class SaveableIncrementalNumber : IIncrementalNumber
{
    private readonly IIntPersistence _persistence;

    public SaveableIncrementalNumber(IIntPersistence persistence)
    {
        _persistence = persistence;
        Current = persistence.Load();
    }

    public int Current { get; private set; }

    public void Increment()
    {
        Current++;
        Save();
    }

    public void Decrement()
    {
        Current--;
        Save();
    }

    public void Save() => _persistence.Save(Current);
}

/// <summary>
/// An object kept in a file of its own in the persistent data folder, as UTF-8 JSON bytes written
/// like every stored record (<see cref="JsonRecord"/>). Nothing in the game uses it yet; it is here
/// for records too large for the preference store.
/// </summary>
public sealed class BinaryPersistence<T> where T : class, new()
{
    private readonly string _path;

    /// <param name="name">Appended to the data folder as it is; it carries its own separator.</param>
    public BinaryPersistence(string name)
    {
        _path = PersistentFolder() + name;
    }

    public string Path => _path;

    public void Save(T data)
    {
        try
        {
            var folder = System.IO.Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllText(_path, JsonRecord.Write(data));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Debugger.Logger<WarningLogger>().Log("Binary Save Failed :: " + _path + " :: " + ex.Message + " Should Fix.", null);
        }
    }

    public T Load()
    {
        try
        {
            var file = new FileInfo(_path);
            if (!file.Exists || file.Length == 0) return new T();
            if (JsonRecord.TryRead<T>(File.ReadAllText(_path), out var data, out var error)) return data!;
            Debugger.Logger<WarningLogger>().Log("Binary Load Failed :: " + _path + " :: " + error + " Should Fix.", null);
            return new T();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debugger.Logger<WarningLogger>().Log("Binary Load Failed :: " + _path + " :: " + ex.Message + " Should Fix.", null);
            return new T();
        }
    }

    // The platform's persistent data folder (--data-dir when given).
    private static string PersistentFolder() => DataFolder.Resolve(Engine.CurrentOrNull?.Options.DataDirectory);
}
