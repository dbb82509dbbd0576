/*
 * Checks when the health bar over a zombie appears, how full it is and when it goes away. Each
 * test places a standing zombie with 100 health and a bar that hides after 1.5 s, strikes it
 * through Harvest, and reads the bar's visuals and fill. The bar reacts within the call itself,
 * while its disappearance after a wait needs frames to run.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Combat;

/// <summary>The health bar over a struck zombie.</summary>
public sealed class ZombieHealthTests : IDisposable
{
    private readonly HordeRig _rig = new(lands: 2);

    public void Dispose() => _rig.Dispose();

    private TestWorld World => _rig.World;

    private Zombie ZombieWithBar(out SceneObject visuals, out Image image)
    {
        var template = _rig.Template(z =>
        {
            z._idle = true;
            z._startingHealth = 100;
        }, parts: (root, zombie) =>
        {
            var bar = new SceneObject("Bar", root.Transform);
            var shown = new SceneObject("Visuals", bar.Transform);
            shown.AddComponent<Image>().Type = ImageType.Filled;
            shown.SetActive(false);
            // The component sits on the parent of the visuals, so hiding them does not switch off
            // the component that must show them again.
            var health = bar.AddComponent<UI_ZombieHealth>();
            health._zombie = zombie;
            health._visuals = shown;
            health._image = shown.GetComponent<Image>();
            // A timer of its own: the zombie's is its death delay.
            health._wait = bar.AddComponent<WaitTime>();
            health._waitBeforeDisappear = 1.5f;
        });
        var placed = _rig.Place(template, _rig.LandCentre(0));
        // The parts are looked up in the placed zombie, because those made above belong to the
        // template and never change with a blow.
        visuals = placed.Transform.Find("Bar")!.Find("Visuals")!.SceneObject;
        image = visuals.GetComponent<Image>()!;
        return placed;
    }

    [Fact]
    public void A_blow_shows_the_bar_at_the_health_left_until_a_while_after_the_last_blow()
    {
        var zombie = ZombieWithBar(out var visuals, out var image);
        World.Step();
        Assert.False(visuals.ActiveSelf);

        zombie.Harvest(_rig.TowerBlows(), false);
        Assert.True(visuals.ActiveSelf);
        // A tower's blow has no weapon and takes 20 of the 100 health. The checks at 1.4 s and 1.6
        // s then stand on either side of the 1.5 s wait.
        Assert.Equal(0.8f, image.FillAmount, 4);
        World.StepSeconds(1.4f);
        Assert.True(visuals.ActiveSelf);
        World.StepSeconds(0.2f);
        Assert.False(visuals.ActiveSelf);
    }

    [Fact]
    public void A_zombie_struck_every_second_keeps_its_bar_the_whole_time()
    {
        var zombie = ZombieWithBar(out var visuals, out var image);
        World.Step();
        zombie.Harvest(_rig.HeroBlows(10), true);
        // Blows come a second apart, less than the wait, so each must restart it; otherwise the
        // bar would vanish midway through the second round. Five blows of 10 leave 50 of 100.
        for (var second = 0; second < 4; second++)
        {
            for (var frame = 0; frame < 60; frame++)
            {
                World.Step();
                Assert.True(visuals.ActiveSelf);
            }

            zombie.Harvest(_rig.HeroBlows(10), true);
        }

        Assert.Equal(0.5f, image.FillAmount, 4);
    }

    [Fact]
    public void The_killing_blow_and_leaving_play_hide_the_bar_at_once()
    {
        var zombie = ZombieWithBar(out var visuals, out _);
        World.Step();
        zombie.Harvest(_rig.HeroBlows(50), true);
        Assert.True(visuals.ActiveSelf);
        zombie.Harvest(_rig.HeroBlows(80), true);
        // The blows add up to 130 against 100 health, and the health stops at 0 instead of going
        // to -30.
        Assert.Equal(0, zombie.Health.Current);
        Assert.False(visuals.ActiveSelf);

        var other = ZombieWithBar(out var otherVisuals, out _);
        World.Step();
        other.Harvest(_rig.TowerBlows(), false);
        Assert.True(otherVisuals.ActiveSelf);
        other.Return();
        Assert.False(otherVisuals.ActiveSelf);
    }
}
