/*
 * Checks that a theme's texture reaches the renderers it is meant for and no others. Map.SetTheme
 * passes the theme to the ChangeableTheme pieces below it, and each piece overrides the textures
 * of its renderers through property blocks and raises OnUpdated when it changed something.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Flow;

public sealed class ThemeTests : IDisposable
{
    private static readonly string[] Properties = { "_MainTex", "_1st_ShadeMap", "_2st_ShadeMap" };

    private readonly TestWorld _world = new();
    private readonly Material _environment = new("Environment_01");
    private readonly Material _other = new("Props_01");

    public void Dispose() => _world.Dispose();

    private static MeshRenderer Piece(SceneObject parent, string name, Material material, bool active = true)
    {
        var obj = new SceneObject(name, parent.Transform);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        if (!active) obj.SetActive(false);
        return renderer;
    }

    /// <summary>
    /// Each of the other three renderers differs from the ground in one respect: rock has another
    /// material, hidden is inactive itself, and the last one sits under an inactive piece. None of
    /// them may get a property block.
    /// </summary>
    [Fact]
    public void Map_theme_reaches_only_active_environment_renderers_through_an_override()
    {
        var texture = Texture.Solid(Color.White, "Autumn");
        var theme = new Theme(texture);
        MeshRenderer ground = null!, rock = null!, hidden = null!, inInactivePiece = null!;
        var events = 0;
        var obj = SceneObject.Build("Map", root =>
        {
            root.AddComponent<Map>();
            var env = new SceneObject("Environment", root.Transform);
            env.AddComponent<ChangeableTheme>();
            ground = Piece(env, "Ground", _environment);
            rock = Piece(env, "Rock", _other);
            hidden = Piece(env, "Hidden", _environment, active: false);

            var off = new SceneObject("Off", root.Transform);
            off.AddComponent<ChangeableTheme>();
            inInactivePiece = Piece(off, "Ground2", _environment);
            off.SetActive(false);
        });
        obj.GetComponentInChildren<ChangeableTheme>()!.OnUpdated.Add(() => events++);

        obj.GetComponent<Map>()!.SetTheme(theme);

        foreach (var property in Properties) Assert.Same(texture, ground.GetEffectiveTexture(property));
        Assert.False(rock.HasPropertyBlock);
        Assert.False(hidden.HasPropertyBlock);
        Assert.False(inInactivePiece.HasPropertyBlock);
        // The material is shared, so a texture set on it would show on every renderer using it. It
        // must stay untouched while the ground's effective texture changes.
        Assert.Null(_environment.MainTexture);
        Assert.Equal(1, events);
    }

    /// <summary>
    /// UpdateTheme is called directly here, without a Map. The object has no renderer, so there is
    /// nothing to override and the event must stay silent.
    /// </summary>
    [Fact]
    public void A_piece_without_renderers_changes_nothing_and_raises_nothing()
    {
        var theme = new ChangeableTheme();
        var events = 0;
        SceneObject.Build("Bare", root => root.AddComponent(theme));
        theme.OnUpdated.Add(() => events++);

        theme.UpdateTheme(new Theme(Texture.Solid(Color.White)));
        Assert.Equal(0, events);
    }
}
