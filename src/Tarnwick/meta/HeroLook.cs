using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Dresses the hero's figure in the skin it wears: clothes and hair recoloured, a hat shown, the
/// weapon's look swapped (the weapon itself strikes the same). Follows the skins as they change,
/// so a skin put on in the skins window shows at once.
/// </summary>
public sealed class HeroLook : Behaviour
{
    internal MeshRenderer[] _shirt = Array.Empty<MeshRenderer>();
    internal MeshRenderer[] _collar = Array.Empty<MeshRenderer>();
    internal MeshRenderer[] _pants = Array.Empty<MeshRenderer>();
    internal MeshRenderer[] _hair = Array.Empty<MeshRenderer>();
    internal MeshRenderer[] _boots = Array.Empty<MeshRenderer>();

    /// <summary>One object per <see cref="HatLook"/> (none for <see cref="HatLook.None"/>).</summary>
    internal SceneObject?[] _hats = Array.Empty<SceneObject?>();

    /// <summary>The hat pieces that take the skin's hat colour.</summary>
    internal MeshRenderer[] _hatCloth = Array.Empty<MeshRenderer>();

    /// <summary>One object per <see cref="WeaponLook"/>.</summary>
    internal SceneObject?[] _weapons = Array.Empty<SceneObject?>();

    // The plain look, read when the figure first wakes.
    private Material?[]? _plain;

    private Skins? _skins;
    private Action? _changed;

    /// <summary>The skin shown now; none for the plain look.</summary>
    public HeroSkin? Shown { get; private set; }

    public HatLook Hat { get; private set; }
    public WeaponLook Weapon { get; private set; }

    protected override void Start()
    {
        _skins = SceneServices.Get<Skins>();
        _changed ??= Refresh;
        _skins?.OnChanged.Add(_changed);
        Refresh();
    }

    protected override void OnDestroy() => _skins?.OnChanged.Remove(_changed);

    private void Refresh() => Apply(_skins?.Worn);

    /// <summary>Shows <paramref name="skin"/>, or the plain look for none.</summary>
    public void Apply(HeroSkin? skin)
    {
        _plain ??= new[] { First(_shirt), First(_collar), First(_pants), First(_hair), First(_boots) };
        Shown = skin;
        var prefix = skin == null ? "" : "Skin_" + skin.Name + "_";
        Paint(_shirt, skin?.Shirt, prefix + "Shirt", _plain[0], 1f);
        Paint(_collar, skin?.Shirt, prefix + "Collar", _plain[1], 0.78f);
        Paint(_pants, skin?.Pants, prefix + "Pants", _plain[2], 1f);
        Paint(_hair, skin?.Hair, prefix + "Hair", _plain[3], 1f);
        Paint(_boots, skin?.Boots, prefix + "Boots", _plain[4], 1f);
        Paint(_hatCloth, skin?.HatColor, prefix + "Hat", null, 1f);

        Hat = skin?.Hat ?? HatLook.None;
        Weapon = skin?.Weapon ?? WeaponLook.Sword;
        for (var i = 0; i < _hats.Length; i++) _hats[i]?.SetActive(i == (int)Hat);
        for (var i = 0; i < _weapons.Length; i++) _weapons[i]?.SetActive(i == (int)Weapon);
    }

    private static void Paint(MeshRenderer[] renderers, string? hex, string name, Material? plain, float shade)
    {
        var material = plain;
        if (Color.TryFromHex(hex, out var color))
        {
            material = Palette.Get(name, new Color(color.R * shade, color.G * shade, color.B * shade));
        }

        if (material == null) return;
        for (var i = 0; i < renderers.Length; i++) renderers[i].SharedMaterial = material;
    }

    private static Material? First(MeshRenderer[] renderers) => renderers.Length > 0 ? renderers[0].SharedMaterial : null;
}
