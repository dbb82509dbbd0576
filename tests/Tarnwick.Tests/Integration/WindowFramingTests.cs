/*
 * Opens the upgrade window by raising the Blacksmith event and checks, through the camera's own
 * projection, that the hero's feet and head fall between the window's top edge and the top of the
 * screen. It then closes the window and checks that the camera is back where it stood. Screen Y
 * grows upwards here, which is why Y plus Height is the card's top and a larger Y means higher up.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Integration;

/// <summary>A window over the lower part of the screen leaves the hero in view above it.</summary>
public sealed class WindowFramingTests
{
    [Fact]
    public void While_the_upgrade_window_is_open_the_hero_shows_above_it_and_the_camera_comes_back_when_it_closes()
    {
        using var game = new GameWorld(input: new ScriptedInput());
        game.StepUntil(() => game.Playing, 10f, "the level to start");
        game.Step(0.5f);
        var camera = game.Camera;
        var view = camera.Camera!;
        var window = game.Engine.Scene.FindByName(BlacksmithWindowRecipe.NAME)!.GetComponent<UI_Blacksmith>()!;
        var card = window._visuals!.Transform.Find("Card")!.SceneObject.GetComponent<RectTransform>()!;
        // Must be read before the window opens, as it is the place the camera has to return to.
        var before = view.Transform.Position;

        Blacksmith.OnOpened.Raise(game.Hero.Weapon!);
        // Sixty steps give the camera time to finish its move before anything is measured.
        for (var i = 0; i < 60; i++) game.Step();
        Assert.True(window.IsOpen);
        var top = card.ScreenRect.Y + card.ScreenRect.Height;
        var feet = view.WorldToScreenPoint(game.Hero.Transform.Position);
        // The head is taken as 1.8 units above the hero's position, which serves as the feet.
        var head = view.WorldToScreenPoint(game.Hero.Transform.Position + new Vector3(0f, 1.8f, 0f));
        Assert.True(feet.Y > top, $"the hero's feet at {feet.Y:F0} px are behind the window, whose top is at {top:F0} px ({card.ScreenRect}, screen {view.PixelWidth}x{view.PixelHeight}, lift {camera.Lift})");
        Assert.True(head.Y < view.PixelHeight, $"the hero's head at {head.Y:F0} px is off the screen");

        Blacksmith.OnClosed.Raise();
        for (var i = 0; i < 60; i++) game.Step();
        Assert.False(window.IsOpen);
        // The lift must be exactly zero, while the position below is allowed a hundredth of a unit
        // of drift.
        Assert.Equal(0f, camera.Lift);
        Assert.True(Vector3.Distance(before, view.Transform.Position) < 0.01f, $"the camera stands at {view.Transform.Position}, not back at {before}");
    }
}
