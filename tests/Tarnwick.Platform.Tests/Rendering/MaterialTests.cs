/*
 * Checks materials, property blocks and how a mesh renderer combines them. A renderer's effective
 * colour and texture come from its own copy of a block where that sets them, and otherwise from
 * the shared material; with neither, the colour is white. The host field starts an engine before
 * each test, for the scene objects that carry the renderers, and Dispose ends it.
 */
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests.Rendering;

public sealed class MaterialTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Main_colour_and_texture_answer_to_both_of_their_names_others_are_kept_apart()
    {
        var m = new Material("Environment_01");
        var shade = Texture.Solid(Color.Gray);
        // _Color and _BaseColor name one colour here, and _MainTex and _BaseMap one texture; a
        // write through one name is read back through the other.
        m.SetColor("_Color", Color.Red);
        Assert.Equal(Color.Red, m.Color);
        Assert.Equal(Color.Red, m.GetColor("_BaseColor"));
        m.SetTexture("_MainTex", shade);
        Assert.Same(shade, m.MainTexture);
        Assert.Same(shade, m.GetTexture("_BaseMap"));

        Assert.False(m.HasProperty("_1st_ShadeMap"));
        m.SetTexture("_1st_ShadeMap", shade);
        Assert.True(m.HasProperty("_1st_ShadeMap"));
        // A name that was not set reads null; it does not fall back to the similar one.
        Assert.Null(m.GetTexture("_2st_ShadeMap"));
        Assert.True(m.HasProperty("_MainTex"));
        Assert.Equal(Color.White, m.GetColor("_Tint")); // unknown colours read white
    }

    [Fact]
    public void Block_keeps_one_entry_per_property_and_the_latest_main_colour_wins()
    {
        var block = new MaterialPropertyBlock();
        Assert.True(block.IsEmpty);
        block.SetColor("_BaseColor", Color.Red);
        block.SetColor("_Color", Color.Green);
        block.SetColor("_BaseColor", Color.Blue);
        // Unlike a material, a block keeps the two main colour names as separate entries; the
        // third write replaces the first entry, so the count stays at 2.
        Assert.Equal(2, block.Count);
        Assert.True(block.TryGetMainColor(out var main));
        // _BaseColor holds the latest write, although its entry was made first.
        Assert.Equal(Color.Blue, main);
        Assert.True(block.TryGetColor("_Color", out var c));
        Assert.Equal(Color.Green, c);
        Assert.False(block.TryGetTexture("_BaseColor", out _)); // same name, other kind

        block.Clear();
        Assert.True(block.IsEmpty);
        Assert.False(block.TryGetMainColor(out _));
    }

    [Fact]
    public void Writing_existing_properties_allocates_nothing()
    {
        var block = new MaterialPropertyBlock();
        var tex = Texture.Solid(Color.White);
        var id = MaterialProperty.ToId("_BaseColor");
        var shade = MaterialProperty.ToId("_1st_ShadeMap");
        // The entries, and the renderer's copy below, are made before measuring, since the check
        // covers overwriting what already exists.
        block.SetColor(id, Color.Red);
        block.SetTexture(shade, tex);
        var obj = new SceneObject("r");
        var r = obj.AddComponent<MeshRenderer>();
        r.SetPropertyBlock(block);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            block.SetColor(id, new Color(i / 1000f, 0f, 0f));
            block.SetTexture(shade, tex);
            r.SetPropertyBlock(block);
            _ = r.EffectiveColor;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Renderer_overrides_come_from_its_copy_of_the_block_and_never_touch_the_shared_material()
    {
        var shared = new Material("Environment_01", Color.Yellow) { MainTexture = Texture.Solid(Color.Gray, "ground") };
        var a = new SceneObject("a").AddComponent<MeshRenderer>();
        var b = new SceneObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        var theme = Texture.Solid(Color.Green, "theme");
        var block = new MaterialPropertyBlock();
        block.SetTexture("_MainTex", theme);
        block.SetColor("_BaseColor", Color.Red);
        a.SetPropertyBlock(block);
        block.SetColor("_BaseColor", Color.Blue); // after the copy: a keeps red

        Assert.True(a.HasPropertyBlock);
        Assert.Equal(Color.Red, a.EffectiveColor);
        Assert.Same(theme, a.EffectiveTexture);
        // b shares the material but has no block, so this shows that a's overrides did not leak
        // through.
        Assert.Equal(Color.Yellow, b.EffectiveColor);
        Assert.Equal("ground", b.EffectiveTexture!.Name);
        Assert.Equal(Color.Yellow, shared.Color);

        var read = new MaterialPropertyBlock();
        // Fills the block it is given; the red read back is the renderer's copy, not the blue now
        // in block.
        a.GetPropertyBlock(read);
        Assert.True(read.TryGetMainColor(out var c));
        Assert.Equal(Color.Red, c);

        a.SetPropertyBlock(null);
        Assert.False(a.HasPropertyBlock);
        Assert.Equal(Color.Yellow, a.EffectiveColor);
        // read still holds red and the theme from before, so being empty now shows that the call
        // replaces its contents instead of adding to them.
        a.GetPropertyBlock(read);
        Assert.True(read.IsEmpty);
    }

    [Fact]
    public void Renderer_without_material_draws_white_and_translucency_follows_alpha_or_the_material()
    {
        var r = new SceneObject("r").AddComponent<MeshRenderer>();
        Assert.Null(r.SharedMaterial);
        Assert.Equal(Color.White, r.EffectiveColor);
        Assert.False(r.IsTransparent);
        r.SharedMaterial = new Material("glass") { Transparent = true };
        Assert.True(r.IsTransparent);
        // Not flagged transparent; its alpha of 0.5 is enough.
        r.SharedMaterial = new Material("tint", Color.Red.WithAlpha(0.5f));
        Assert.True(r.IsTransparent);
        r.SharedMaterials = new[] { new Material("m0"), new Material("m1") };
        // SharedMaterial is the first entry of the list.
        Assert.Equal("m0", r.SharedMaterial!.Name);
    }
}
