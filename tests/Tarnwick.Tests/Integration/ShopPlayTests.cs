/*
 * Drives the trading and smithing buildings through real frames: a BuildingWalk moves the hero by
 * pointer, and the tests read balances, building states and windows after the steps. In the three
 * tests the hero first buys the land by leaning towards it, because the building there can be
 * reached and paid for after that. Walking to the building's detector and waiting then pays its
 * price. Balances are read between these stages, so an assertion covers one payment and not the
 * ones before it. The last test swaps the default map for a level file it writes itself.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Integration;

/// <summary>The exchanger and the blacksmith of the real game, bought and used with the pointer alone.</summary>
public sealed class ShopPlayTests
{
    /// <summary>
    /// Holds the pointer down and steers the hero towards a point until done is true, failing after
    /// 10 s. Unlike a walk, it ends on the effect and not on arrival. The direction is worked out
    /// anew at each check: a hero at X 4 leaning towards X 1 on the same Z gives (-3, 0), so the
    /// pointer is dragged 90 units to the left of the press. The target must differ from the hero's
    /// place in X or Z, since a zero vector can't be normalised.
    /// </summary>
    private static void Lean(BuildingWalk w, Vector3 towards, Func<bool> done)
    {
        w.Input.PointerDown(BuildingWalk.Press);
        w.Game.Step();
        w.Game.StepUntil(() =>
        {
            var d = towards - w.Hero;
            w.Input.PointerDrag(BuildingWalk.Press + Vector2.Normalize(new Vector2(d.X, d.Z)) * 90f);
            return done();
        }, 10f, "the lean to pay off");
        // Released and stepped once more, so the next walk starts with a pointer that is up.
        w.Input.PointerUp();
        w.Game.Step();
    }

    [Fact]
    public void A_complete_exchanger_trades_its_ratio_every_second_under_its_sign()
    {
        using var w = new BuildingWalk();
        var game = w.Game;
        w.WalkTo(new Vector3(4f, 0f, -0.2f));
        Lean(w, new Vector3(1f, 0f, -0.2f), () => game.LandAt(0, 0).Available);
        var building = w.ExchangerBuilding;
        var exchanger = building.SceneObject.GetComponentInChildren<Exchanger>(true)!;
        var sign = building.SceneObject.GetComponentInChildren<UI_Exchanger>(true)!;
        Assert.False(sign.SceneObject.ActiveInHierarchy);

        // Its first price is the first level: only the staged one is paid.
        Assert.Equal(SaveKeys.STAGES_ACQUIRABLE, TowerPlayTests.State(building));
        // Read after the land was opened, so its price is no part of the sums at the end.
        var gold = game.Balance(game.Kit.Gold);
        var meat = game.Balance(game.Kit.Meat);
        w.WalkTo(building._detector!.Transform.Position);
        w.Wait(20f, () => building.Unlocked);
        Assert.True(sign.SceneObject.ActiveInHierarchy);
        Assert.Equal(("10", "2"), (sign.RequiredShown, sign.GainShown));

        // Standing on: at once, then every second, while 10 meat are left; 40 meat make 8 gold.
        var trades = new List<float>();
        var time = 0f;
        var left = game.Balance(game.Kit.Meat);
        // The first trade can fall in the frame that completed the building, before the loop below
        // watches; it is then noted at time 0.
        if (left < meat) trades.Add(0f);
        w.Wait(6f, everyFrame: () =>
        {
            time += GameWorld.FRAME;
            var now = game.Balance(game.Kit.Meat);
            if (now == left) return;
            // A drop of exactly one ratio per change: two trades in a single frame would fail
            // here.
            Assert.Equal(left - 10, now);
            trades.Add(time);
            left = now;
        });
        // Four trades a second apart end about 3 s into the 6 s wait, so a fifth would have had
        // time to show.
        Assert.Equal(4, trades.Count);
        Assert.InRange(trades[0], 0f, 0.05f);
        for (var i = 1; i < trades.Count; i++) Assert.InRange(trades[i] - trades[i - 1], 0.98f, 1.04f);
        Assert.Equal(meat - 40, game.Balance(game.Kit.Meat));
        // 40 gold went into the building, and four trades at 2 gold each brought 8 back.
        Assert.Equal(gold - 40 + 8, game.Balance(game.Kit.Gold));
        Assert.True(exchanger.Initialized);
    }

    [Fact]
    public void A_complete_blacksmith_opens_the_window_for_the_heros_weapon_and_walking_away_closes_it()
    {
        using var w = new BuildingWalk();
        var game = w.Game;
        var window = game.Engine.Scene.FindByName(BlacksmithWindowRecipe.NAME)!.GetComponent<UI_Blacksmith>()!;
        w.WalkTo(new Vector3(6f, 0f, -0.2f));
        Lean(w, new Vector3(9f, 0f, -0.2f), () => game.LandAt(2, 0).Available);
        var smithy = w.BlacksmithBuilding;
        Assert.Equal(SaveKeys.STAGES_ACQUIRABLE, TowerPlayTests.State(smithy));

        // Paying for it opens nothing; the window opens as it is completed, with the hero inside.
        w.WalkTo(smithy._detector!.Transform.Position, everyFrame: () => Assert.False(window.IsOpen));
        // The window may open in the very frame that completes the building, but in no frame
        // before it.
        w.Wait(20f, () => smithy.Unlocked, () => Assert.False(window.IsOpen && !smithy.Unlocked));
        w.Wait(0.5f, () => window.IsOpen);
        Assert.Same(game.Hero.Weapon, window.Weapon);

        var weapon = game.Hero.Weapon!;
        var gold = game.Balance(game.Kit.Gold);
        // Taken before the click, so the balance is compared with the price that stood when the
        // button was pressed.
        var cost = weapon.DamageCost;
        w.Click(window._damageUpgrade!.SceneObject.GetComponentInChildren<UI_Button>(true)!.GetComponent<RectTransform>()!.ScreenPosition);
        Assert.Equal(2, weapon.Damage);
        Assert.Equal(gold - cost, game.Balance(game.Kit.Gold));

        // Stepping out closes the window and coming back opens it again, with the building already
        // paid for.
        w.WalkTo(new Vector3(10f, 0f, -1f));
        Assert.False(window.IsOpen);
        w.WalkTo(smithy._detector.Transform.Position);
        w.Wait(0.5f, () => window.IsOpen);
    }

    [Fact]
    public void A_building_whose_first_price_is_a_level_is_presented_and_opens_its_second_phase_when_the_hero_gets_there()
    {
        // A fresh name for each run keeps parallel runs from sharing or deleting one another's
        // level.
        var level = Path.Combine(Path.GetTempPath(), "tarnwick-building-levels", Guid.NewGuid().ToString("N") + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(level)!);
        File.WriteAllText(level, """
        { "theme": "meadow", "lands": [
          { "cell": [1, 0], "start": true,
            "building": { "kind": "exchanger", "second": { "resource": "gold", "amount": 30 }, "takes": { "resource": "meat", "amount": 10 } } },
          { "cell": [2, 0], "price": { "resource": "gold", "amount": 5 },
            "building": { "kind": "tower", "first": { "level": 2 }, "second": { "resource": "gold", "amount": 30 } } },
          { "cell": [0, 0], "price": { "resource": "gold", "amount": 5 } },
          { "cell": [1, 1], "price": { "resource": "gold", "amount": 10 }, "portal": true } ] }
        """);
        try
        {
            // Declared inside the try, so the game is disposed before the finally block deletes
            // its level file.
            using var w = new BuildingWalk(levelFile: level);
            var game = w.Game;
            var tower = w.Tower;
            w.WalkTo(new Vector3(6f, 0f, -0.2f));
            Lean(w, new Vector3(9f, 0f, -0.2f), () => game.LandAt(2, 0).Available);
            // The tower asks for level 2 first, so opening its land leaves it hidden in its first
            // phase.
            Assert.Equal(SaveKeys.DEFAULT_ACQUIRABLE, TowerPlayTests.State(tower));
            Assert.False(tower._visuals!.ActiveSelf);

            // The exchanger's gold lifts the hero to level 2; the queue presents the tower, which moves on.
            w.WalkTo(w.ExchangerBuilding._detector!.Transform.Position);
            w.Wait(20f, () => w.ExchangerBuilding.Unlocked);
            Assert.Equal(2, game.Hero.Experience!.Level);
            w.Wait(10f, () => TowerPlayTests.State(tower) == SaveKeys.STAGES_ACQUIRABLE);
            Assert.True(tower._visuals.ActiveSelf);
            // The whole second price is still due: the phase opened without the hero standing at
            // the tower.
            Assert.Equal(30, TowerPlayTests.Price(tower).Current);
        }
        finally
        {
            File.Delete(level);
        }
    }
}
