/*
 * Tests how windows are registered, closed together and opened by the blacksmith's events.
 * Counting stubs check the manager alone; BuildWindow then gives a real blacksmith window that the
 * tests drive by raising Blacksmith.OnOpened and OnClosed or by pressing its close button. A
 * window registers with the manager when it opens, so the manager is added to the world before
 * that.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Ui;

public class WindowsTests
{
    private sealed class Window : IWindow
    {
        public int Closed;
        public void Close() => Closed++;
    }

    /// <summary>
    /// Adding a twice must not close it twice. The second CloseAll finds an empty list, so a's
    /// count stays at 1.
    /// </summary>
    [Fact]
    public void Close_all_closes_each_registered_window_once_and_forgets_them()
    {
        using var world = new TestWorld();
        var manager = world.Add<WindowsManager>("Windows");
        var a = new Window();
        var b = new Window();

        manager.Add(a);
        manager.Add(b);
        manager.Add(a);
        manager.CloseAll();
        Assert.Equal(1, a.Closed);
        Assert.Equal(1, b.Closed);
        Assert.Empty(manager.Windows);

        manager.CloseAll();
        Assert.Equal(1, a.Closed);
    }

    private static UI_Blacksmith BuildWindow(out UI_Button close)
    {
        var canvas = HudKit.Canvas();
        // Locals take the references because a lambda can't assign an out parameter.
        UI_Blacksmith? window = null;
        UI_Button? button = null;
        SceneObject.Build("Blacksmith Window", root =>
        {
            window = root.AddComponent<UI_Blacksmith>();
            var visuals = new SceneObject("Visuals", root.Transform);
            RectTransform.Of(visuals).Stretch();
            window._visuals = visuals;
            var closeObj = HudKit.Rect("Close", visuals.Transform, new Vector2(200f, 200f)).SceneObject;
            closeObj.AddComponent<Image>();
            button = closeObj.AddComponent<UI_Button>();
            window._close = button;
            // Only the visuals child starts hidden; the window component sits on the root, which
            // is left active to receive the open event.
            visuals.SetActive(false);
        }, canvas.Transform);
        close = button!;
        return window!;
    }

    [Fact]
    public void The_blacksmith_window_opens_for_the_announced_weapon_and_closes_with_the_others()
    {
        using var world = new TestWorld();
        var manager = world.Add<WindowsManager>("Windows");
        var window = BuildWindow(out _);
        var hero = new Weapon(null, null, null, null, "Hero_Weapon", "Hero");
        var tower = new Weapon(null, null, null, null, "Tower_Weapon", "Tower");

        Blacksmith.OnOpened.Raise(hero);
        Assert.True(window.IsOpen);
        Assert.Same(hero, window.Weapon);
        Assert.Contains(window, manager.Windows);

        // Opening again while open swaps the weapon and must not register the window a second
        // time.
        Blacksmith.OnOpened.Raise(tower);
        Assert.Same(tower, window.Weapon);
        Assert.Single(manager.Windows);

        manager.CloseAll();
        Assert.False(window.IsOpen);

        Blacksmith.OnOpened.Raise(hero);
        Blacksmith.OnClosed.Raise();
        Assert.False(window.IsOpen);
        // Closing leaves it registered until the next close-all.
        Assert.Single(manager.Windows);
    }

    /// <summary>
    /// The button has no release animation here, so two frames are enough for the press to close
    /// the window. Once disabled, the window must ignore OnOpened and stay closed.
    /// </summary>
    [Fact]
    public void The_close_button_closes_the_window_and_a_disabled_window_ignores_the_blacksmith()
    {
        using var world = new TestWorld();
        var window = BuildWindow(out var close);
        var weapon = new Weapon(null, null, null, null, "Hero_Weapon", "Hero");
        Blacksmith.OnOpened.Raise(weapon);
        world.Step();

        var centre = close.GetComponent<RectTransform>()!.ScreenPosition;
        world.Press(centre);
        world.Release();
        world.StepFrames(2);
        Assert.False(window.IsOpen);

        window.Enabled = false;
        Blacksmith.OnOpened.Raise(weapon);
        Assert.False(window.IsOpen);
    }
}
