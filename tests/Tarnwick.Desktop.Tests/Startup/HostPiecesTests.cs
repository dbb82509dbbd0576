using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Tests;

public class HostPiecesTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]      // exactly portrait
    [InlineData(1280, 960, 370, 0, 540, 960)]   // wider: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]   // taller: bars above and below
    [InlineData(1920, 1080, 656, 0, 608, 1080)]
    public void Playfield_is_portrait_9_16_centred_in_the_window(int ww, int wh, int x, int y, int w, int h)
    {
        Assert.Equal(new Playfield(x, y, w, h), Playfield.Fit(ww, wh));
    }

    [Theory]
    [InlineData(540, 960, 0)]      // the whole window
    [InlineData(540, 1200, 120)]   // bars above and below: the same distance from either edge
    [InlineData(540, 1201, 121)]   // an odd bar: the extra row is below in window pixels, so above in GL
    public void Playfield_viewport_counts_rows_from_the_bottom(int ww, int wh, int glY)
    {
        var pf = Playfield.Fit(ww, wh);
        var gl = pf.GlViewport(wh);
        Assert.Equal(glY, gl.Y);
        Assert.Equal((pf.X, pf.Width, pf.Height), (gl.X, gl.Width, gl.Height));
    }

    [Fact]
    public void Window_mouse_becomes_playfield_pixels_from_the_bottom_left()
    {
        var pf = Playfield.Fit(1280, 960);
        Assert.Equal(new Vector2(0, 960), pf.FromWindow(new Vector2(370, 0)));     // top-left corner of the playfield
        Assert.Equal(new Vector2(540, 0), pf.FromWindow(new Vector2(910, 960)));   // bottom-right
        Assert.Equal(new Vector2(-370, 480), pf.FromWindow(new Vector2(0, 480)));  // in the bar: outside, left
    }

    [Theory]
    [InlineData(1280, 1024)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    [InlineData(3440, 1440)]
    [InlineData(1080, 1920)]   // a monitor turned on its side: the picture fills it
    [InlineData(1200, 1920)]   // narrower than 9:16 the other way: bars above and below
    public void A_fullscreen_monitor_letterboxes_the_portrait_picture_and_the_pointer_lands_where_it_points(int mw, int mh)
    {
        var pf = Playfield.Fit(mw, mh);
        Assert.Equal(Playfield.Aspect, pf.Width / (float)pf.Height, 2);
        Assert.True(pf.Width == mw || pf.Height == mh, "the picture touches two sides");
        Assert.InRange(mw - pf.Width - 2 * pf.X, 0, 1);
        Assert.InRange(mh - pf.Height - 2 * pf.Y, 0, 1);

        // The picture's corners and centre, in monitor pixels from the top-left.
        Assert.Equal(new Vector2(0, pf.Height), pf.FromWindow(new Vector2(pf.X, pf.Y)));
        Assert.Equal(new Vector2(pf.Width, 0), pf.FromWindow(new Vector2(pf.X + pf.Width, pf.Y + pf.Height)));
        var centre = pf.FromWindow(new Vector2(mw / 2f, mh / 2f));
        Assert.InRange(centre.X - pf.Width / 2f, -1f, 1f);
        Assert.InRange(centre.Y - pf.Height / 2f, -1f, 1f);
        // A point in a bar is outside the picture, so nothing in the game is under it.
        if (pf.X > 0) Assert.True(pf.FromWindow(new Vector2(pf.X / 2f, mh / 2f)).X < 0f);
        if (pf.Y > 0) Assert.True(pf.FromWindow(new Vector2(mw / 2f, pf.Y / 2f)).Y > pf.Height);
    }

    [Fact]
    public void Options_read_every_setting_in_both_spellings()
    {
        var o = DesktopOptions.Parse(new[] { "--frames", "12", "--screenshot=out/shot.png", "--data-dir", "d", "--dev", "--seed", "-3", "--width", "720", "--height=1280", "--autoplay" }, out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(12, o!.Frames);
        Assert.Equal(Path.GetFullPath("out/shot.png"), o.ScreenshotPath);
        Assert.Equal(Path.GetFullPath("d"), o.DataDir);
        Assert.True(o.Engine.Dev && o.Autoplay && !o.Help);
        Assert.Equal(-3, o.Engine.Seed);
        Assert.Equal((720, 1280), (o.Width, o.Height));

        var defaults = DesktopOptions.Parse(Array.Empty<string>(), out _)!;
        Assert.Null(defaults.Frames);
        Assert.Equal((540, 960), (defaults.Width, defaults.Height));
    }

    [Fact]
    public void The_game_and_engine_settings_land_in_their_own_records()
    {
        var o = DesktopOptions.Parse(new[] { "--level", "levels/mine.json", "--lang=DE", "--seed", "7", "--dev" }, out var error)!;
        Assert.Null(error);
        Assert.Equal(new GameOptions { LevelFile = Path.GetFullPath("levels/mine.json"), Language = "de" }, o.Game);
        Assert.Equal((true, (int?)7), (o.Engine.Dev, o.Engine.Seed));
        Assert.Null(o.Engine.Store);

        // Nothing asked: the game's defaults, the engine's defaults.
        var plain = DesktopOptions.Parse(Array.Empty<string>(), out _)!;
        Assert.Equal(GameOptions.Default, plain.Game);
        Assert.Equal((false, (int?)null), (plain.Engine.Dev, plain.Engine.Seed));
    }

    [Theory]
    [InlineData("--frames 0", "from 1 to")]
    [InlineData("--seed x", "needs a whole number")]
    [InlineData("--screenshot", "needs a value")]
    [InlineData("--data-dir --dev", "needs a value")]
    [InlineData("--dev=yes", "takes no value")]
    [InlineData("extra", "unexpected argument 'extra'")]
    public void Options_refuse_mistakes_with_a_message(string args, string message)
    {
        Assert.Null(DesktopOptions.Parse(args.Split(' '), out var error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void Every_game_key_reaches_a_raylib_key_except_plus_which_is_shift_equals()
    {
        foreach (var code in Enum.GetValues<KeyCode>())
        {
            if (code is KeyCode.None or KeyCode.Plus) continue;
            Assert.NotEqual(Raylib_cs.KeyboardKey.Null, RaylibInput.KeyFor(code));
        }

        Assert.Equal(Raylib_cs.KeyboardKey.Null, RaylibInput.KeyFor(KeyCode.Plus));
        Assert.Equal(Raylib_cs.KeyboardKey.W, RaylibInput.KeyFor(KeyCode.W));
        Assert.Equal(Raylib_cs.KeyboardKey.KpAdd, RaylibInput.KeyFor(KeyCode.KeypadPlus));
    }
}
