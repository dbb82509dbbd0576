namespace Tarnwick.Platform;

/// <summary>
/// Integer ids for material property names, resolved once so per-frame code never hashes strings.
/// The ids are process-wide and stable for the run.
/// </summary>
public static class MaterialProperty
{
    private static readonly Dictionary<string, int> s_ids = new(StringComparer.Ordinal);
    private static readonly List<string> s_names = new();

    public static int BaseColor { get; } = ToId("_BaseColor");
    public static int Color { get; } = ToId("_Color");
    public static int MainTex { get; } = ToId("_MainTex");
    public static int BaseMap { get; } = ToId("_BaseMap");

    public static int ToId(string name)
    {
        lock (s_ids)
        {
            if (!s_ids.TryGetValue(name, out var id))
            {
                id = s_names.Count;
                s_names.Add(name);
                s_ids[name] = id;
            }

            return id;
        }
    }

    public static string NameOf(int id)
    {
        lock (s_ids) return (uint)id < (uint)s_names.Count ? s_names[id] : "";
    }

    /// <summary>"_BaseColor" and "_Color" both mean the main colour.</summary>
    public static bool IsMainColor(int id) => id == BaseColor || id == Color;

    /// <summary>"_MainTex" and "_BaseMap" both mean the main texture.</summary>
    public static bool IsMainTexture(int id) => id == MainTex || id == BaseMap;
}

/// <summary>
/// A shared surface description: a name, a main colour and texture, and any other named
/// colours, textures and numbers a content recipe cares to set.
/// </summary>
public sealed class Material
{
    private Dictionary<int, Color>? _colors;
    private Dictionary<int, Texture?>? _textures;
    private Dictionary<int, float>? _floats;

    public Material(string name)
    {
        Name = name;
    }

    public Material(string name, Color color) : this(name) => Color = color;

    /// <summary>A copy with its own property tables.</summary>
    public Material(Material source) : this(source.Name)
    {
        Color = source.Color;
        MainTexture = source.MainTexture;
        Transparent = source.Transparent;
        Unlit = source.Unlit;
        if (source._colors != null) _colors = new Dictionary<int, Color>(source._colors);
        if (source._textures != null) _textures = new Dictionary<int, Texture?>(source._textures);
        if (source._floats != null) _floats = new Dictionary<int, float>(source._floats);
    }

    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    public Texture? MainTexture { get; set; }

    /// <summary>Drawn after solid surfaces, blended by alpha, without writing depth.</summary>
    public bool Transparent { get; set; }

    /// <summary>Ignores the light: shows its colour as it is.</summary>
    public bool Unlit { get; set; }

    public void SetColor(string property, Color color) => SetColor(MaterialProperty.ToId(property), color);

    public void SetColor(int id, Color color)
    {
        if (MaterialProperty.IsMainColor(id)) Color = color;
        else (_colors ??= new Dictionary<int, Color>())[id] = color;
    }

    /// <summary>An unknown property reads as white.</summary>
    public Color GetColor(string property) => GetColor(MaterialProperty.ToId(property));

    public Color GetColor(int id)
    {
        if (MaterialProperty.IsMainColor(id)) return Color;
        return _colors != null && _colors.TryGetValue(id, out var c) ? c : Color.White;
    }

    public void SetTexture(string property, Texture? texture) => SetTexture(MaterialProperty.ToId(property), texture);

    public void SetTexture(int id, Texture? texture)
    {
        if (MaterialProperty.IsMainTexture(id)) MainTexture = texture;
        else (_textures ??= new Dictionary<int, Texture?>())[id] = texture;
    }

    public Texture? GetTexture(string property) => GetTexture(MaterialProperty.ToId(property));

    public Texture? GetTexture(int id)
    {
        if (MaterialProperty.IsMainTexture(id)) return MainTexture;
        return _textures != null && _textures.TryGetValue(id, out var t) ? t : null;
    }

    public void SetFloat(string property, float value) => (_floats ??= new Dictionary<int, float>())[MaterialProperty.ToId(property)] = value;

    public float GetFloat(string property) =>
        _floats != null && _floats.TryGetValue(MaterialProperty.ToId(property), out var f) ? f : 0f;

    /// <summary>The main colour and texture always exist; other names once they have been set.</summary>
    public bool HasProperty(string property)
    {
        var id = MaterialProperty.ToId(property);
        if (MaterialProperty.IsMainColor(id) || MaterialProperty.IsMainTexture(id)) return true;
        return (_colors?.ContainsKey(id) ?? false) || (_textures?.ContainsKey(id) ?? false) || (_floats?.ContainsKey(id) ?? false);
    }

    public override string ToString() => $"Material '{Name}'";
}
