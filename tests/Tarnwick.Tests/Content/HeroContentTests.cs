/*
 * Steps a test world and checks which animation state the hero's figure is in and how often the
 * sword lands. The first test drives a bare figure through its animator parameters alone. The
 * second plays the game until the hero has struck a Target five times, then compares the spacing
 * of the recorded blows with the length of one pass of the slash. Both step the world between a
 * change and its assertion, which gives the animator frames in which to change state.
 */
using System.Numerics;
using Tarnwick.Platform;
using Tarnwick.Tests.Integration;

namespace Tarnwick.Tests.Content;

public sealed class HeroContentTests
{
    [Fact]
    public void The_figure_runs_slashes_and_cheers_by_the_heros_parameters()
    {
        using var world = new TestWorld();
        var hero = new SceneObject("Hero");
        var animator = HeroFigure.Build(hero.Transform).Animator;
        world.Step();
        Assert.Equal(HeroFigure.IDLE, animator.CurrentStateName);

        // The steps share one animator, so each starts from the parameters the earlier ones left.
        // Clearing the attack gives RUN because the speed is still 4.5, and the last step must
        // reach IDLE although MOVING_NAME is still true.
        var steps = new (Action Set, string State)[]
        {
            (() => animator.SetFloat(CharacterAnimator.SPEED_NAME, 4.5f), HeroFigure.RUN),
            (() => animator.SetBool(CharacterAnimator.ATTACK_NAME, true), HeroFigure.ATTACK),
            (() => animator.SetBool(CharacterAnimator.ATTACK_NAME, false), HeroFigure.RUN),
            (() => animator.SetTrigger(CharacterAnimator.LEVEL_UP_TRIGGER), HeroFigure.VICTORY),
            (() => animator.SetBool(CharacterAnimator.MOVING_NAME, true), HeroFigure.RUN),
            (() => animator.SetFloat(CharacterAnimator.SPEED_NAME, 0f), HeroFigure.IDLE),
        };
        foreach (var (set, state) in steps)
        {
            set();
            world.StepFrames(3);
            Assert.Equal(state, animator.CurrentStateName);
        }

        // The slash runs faster with the weapon's rate.
        animator.SetBool(CharacterAnimator.ATTACK_NAME, true);
        animator.SetFloat(CharacterAnimator.ATTACK_SPEED_MULTIPLIER_NAME, 3f);
        world.StepFrames(3);
        Assert.Equal(3f, animator.GetCurrentStateInfo().Speed, 3);
    }

    /// <summary>Something to hit: it counts its blows and never dies.</summary>
    private sealed class Target : Behaviour, IHarvestable
    {
        public readonly List<double> Blows = new();
        public bool Harvestable => true;
        Transform IHarvestable.Transform => Transform;

        public void Harvest(IHarvester harvester, bool isPlayer)
        {
            if (isPlayer) Blows.Add(Engine.Current.Time.Time);
        }
    }

    [Fact]
    public void The_sword_strikes_what_stands_in_front_of_the_hero_once_per_swing()
    {
        using var game = new GameWorld(input: new ScriptedInput());
        game.StepUntil(() => game.Playing, 1f, "level 1 to begin");
        var hero = game.Hero;
        var front = hero.Transform.Position + hero.Transform.Forward * 1.15f;
        var target = new SceneObject("Target");
        target.Transform.Position = front;
        target.AddComponent<CapsuleCollider>().Center = new Vector3(0f, 1f, 0f);
        var blows = target.AddComponent<Target>();

        // The first blow may come as the sword swings up; from then on one per pass.
        game.StepUntil(() => blows.Blows.Count >= 5, 3f, "five blows");
        // Blows 1 to 4 span three intervals, hence the 3; blow 0 is left out because its distance
        // to blow 1 may be irregular.
        var perSwing = (blows.Blows[4] - blows.Blows[1]) / 3;

        // One blow per pass of the slash, played at the speed the weapon's rate gives.
        var weapon = hero.Weapon!;
        // The divisor goes from 1 at a rate of zero to 3 at MaxRate, so a weapon at its full rate
        // passes through the clip in a third of its length.
        var pass = HeroFigure.Controller.FindState(HeroFigure.ATTACK)!.Clip!.Length / (1f + 2f * weapon.Rate / weapon.MaxRate);
        Assert.InRange(perSwing, pass - 0.04, pass + 0.04);
        Assert.Equal(HeroFigure.ATTACK, hero._animator!._animator!.CurrentStateName);

        // Nothing in front: the hero stops slashing.
        SceneObject.Destroy(target);
        game.StepUntil(() => hero._animator._animator.CurrentStateName == HeroFigure.IDLE, 1f, "the slash to stop");
    }
}
