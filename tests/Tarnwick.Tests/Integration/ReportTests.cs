/*
 * Raises the portal event in a started game and checks what still happens while the report is up:
 * blows on a zombie in reach, the hero's attack flag, resource balances and the HUD's level label.
 * Both tests go the same way: Portal.OnEntered brings on ReportState, ContinueReport leaves it,
 * and StepUntil runs until the game plays again. The game comes from a BuildingWalk, which is
 * disposed after the test.
 */
using System.Numerics;

namespace Tarnwick.Tests.Integration;

/// <summary>While the report runs, the finished level waits under the fader: nothing of it may still act.</summary>
public sealed class ReportTests : IDisposable
{
    private readonly BuildingWalk _walk = new();

    public void Dispose() => _walk.Dispose();

    private GameWorld Game => _walk.Game;

    private int[] Balances() => Game.Kit.Loaded.Select(Game.Balance).ToArray();

    /// <summary>
    /// The fallback of -1 tells a kind that was never written from one stored as 0. Loaded kinds
    /// for which Resources gives no Resource are left out.
    /// </summary>
    private int[] Stored() =>
        Game.Kit.Loaded.Where(k => Game.Resources.Get(k) is Resource).Select(k => Game.Store.GetInt(Resource.KEY_PREFIX + k.Name, -1)).ToArray();

    [Fact]
    public void A_zombie_in_reach_when_the_hero_enters_the_portal_takes_no_blow_and_drops_nothing_into_the_next_level()
    {
        var hero = Game.Hero;
        var spawnable = Game.Kit.Zombies.Get(ContentNames.WALKER)!.Get<Spawnable>(false)!;
        spawnable.Spawn(hero.Transform.Position + hero.Transform.Forward * 1.5f, -Vector3.UnitZ, null);
        spawnable.SceneObject.SetActive(true);
        var zombie = spawnable.GetComponent<Zombie>()!;
        // The next blow would kill it, and a kill by the hero always drops.
        zombie.Health.Decrease(zombie.Health.Current - 1);
        var blows = 0;
        zombie.OnHarvest.Add(() => blows++);

        Portal.OnEntered.Raise();
        Assert.IsType<ReportState>(Game.Cycle.Machine!.Current);
        // The baseline is read after the portal event, so changes made by entering it don't count;
        // only what moves between here and the next level fails the test.
        var afterWipe = Balances();
        var storedAfterWipe = Stored();
        var attacked = false;
        Game.ContinueReport();
        Game.StepUntil(() =>
        {
            // Checked inside the wait and latched with |=, so an attack flag that is up in one
            // check and down again by the end still fails the test.
            attacked |= Game.Hero.GetComponent<CharacterAnimator>()!._animator!.GetBool(CharacterAnimator.ATTACK_NAME);
            return Game.Playing;
        }, 10f, "the next level to begin");

        Assert.Equal(2, Game.Levels.LevelNumber.Current);
        Assert.Equal(0, blows);
        Assert.False(attacked, "the hero swung at the zombie during the report");
        Assert.Equal(afterWipe, Balances());
        Assert.Equal(storedAfterWipe, Stored());
    }

    [Fact]
    public void The_huds_level_number_names_the_finished_level_over_its_report_and_the_next_once_it_plays()
    {
        var label = Game.Engine.Scene.FindObjectOfType<UI_LevelNumber>(includeInactive: true)!._text!;
        Game.Step();
        Assert.Equal("Level 1", label.Value);

        Portal.OnEntered.Raise();
        Game.Step();
        Assert.IsType<ReportState>(Game.Cycle.Machine!.Current);
        // The counter already stands at 2 here while the label must still read Level 1, so the
        // label can't simply mirror the counter.
        Assert.Equal(2, Game.Levels.LevelNumber.Current);
        Assert.Equal("Level 1", label.Value);

        Game.ContinueReport();
        Game.StepUntil(() => Game.Playing, 10f, "the next level to begin");
        Game.Step();
        Assert.Equal("Level 2", label.Value);
    }
}
