/*
 * Clicks the sound button twice in a running game and checks after each click that the mixer, the
 * settings, the stored values and the button's two pictures agree. The first click must silence
 * everything and the second must bring it back. The hero's position is taken before both, to show
 * that the presses never steered him.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Integration;

/// <summary>
/// Covers the button's double role: a switch for sound and music, and an area where the joystick
/// must not react.
/// </summary>
public sealed class SoundButtonTests
{
    [Fact]
    public void The_hud_button_switches_sound_and_music_and_is_no_joystick()
    {
        var input = new ScriptedInput();
        using var game = new GameWorld(input: input);
        game.StepUntil(() => game.Playing, 1f, "level 1 to begin");
        var button = game.Engine.Scene.FindByName(HudRecipe.SOUND)!.GetComponent<RectTransform>()!;
        var toggle = button.SceneObject.GetComponent<Toggle>()!;
        var music = game.Engine.Scene.FindWithTag(UI_AudioSwitch.MUSIC_TAG)!;
        var on = button.Transform.Find("On")!.SceneObject;
        var off = button.Transform.Find("Off")!.SceneObject;
        var start = game.Hero.Transform.Position;

        // The 2-unit drag between press and release imitates an unsteady finger: it must still
        // count as a click and not start the joystick.
        void Click()
        {
            input.PointerDown(button.ScreenPosition);
            game.Step();
            input.PointerDrag(button.ScreenPosition + new Vector2(2f, 0f));
            game.Step();
            input.PointerUp();
            game.Step();
        }

        var mixer = game.Engine.Audio;
        Assert.Equal(1, mixer.VoicesOf(GameSounds.Music));
        Assert.True(toggle.IsOn);

        Click();
        Assert.Equal(0, mixer.VoicesOf(GameSounds.Music));
        Assert.True(Volume.Muted);
        Assert.Equal(1, game.Store.GetInt(Volume.KEY));
        Assert.False(GameSettings.MusicEnabled);
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, game.Store.GetInt(SaveKeys.MUSIC_ENABLED, -1));
        Assert.False(music.ActiveSelf);
        Assert.False(toggle.IsOn);
        Assert.False(on.ActiveSelf);
        Assert.True(off.ActiveSelf);
        Assert.False(game.Engine.Scene.FindByName("Joystick")!.GetComponentInChildren<UI_Joystick>(true)!.Shown);

        Click();
        Assert.False(Volume.Muted);
        Assert.Equal(0, game.Store.GetInt(Volume.KEY));
        Assert.True(music.ActiveSelf);
        Assert.True(on.ActiveSelf);
        Assert.False(off.ActiveSelf);
        Assert.Equal(1, mixer.VoicesOf(GameSounds.Music));
        Assert.True(Vector3.Distance(start, game.Hero.Transform.Position) < 0.01f, "the hero moved on a button press");
    }
}
