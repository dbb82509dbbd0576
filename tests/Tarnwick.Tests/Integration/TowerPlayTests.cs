using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Integration;

/// <summary>A tower in the real game, bought, used and upgraded with the pointer alone.</summary>
public sealed class TowerPlayTests
{
    internal static string State(Initializable b) => b.States?.Current is ISaveableState s ? s.Name : "none";

    /// <summary>Through the land's middle to the anvil in its far corner, as a player goes there.</summary>
    internal static void WalkToAnvil(BuildingWalk w, ShootingTower tower)
    {
        w.WalkTo(tower.Transform.Position - BuildingRecipe.Corner, near: 0.3f);
        w.WalkTo(tower.Transform.Position + TowerRecipe.SmithAt, near: 0.25f);
    }

    internal static Acquirable Price(Initializable b) =>
        (Acquirable)((PayingPhaseState)b.States!.Current!).Acquirable!;

    internal static bool[] Shown(Initializable b)
    {
        var shown = new bool[b._stagesSettings.Length];
        for (var i = 0; i < shown.Length; i++) shown[i] = b._stagesSettings[i].StageObject!.ActiveSelf;
        return shown;
    }

    /// <summary>Stands in the tower until it is complete, checking every frame that each stage shows exactly from its share on.</summary>
    internal static void Buy(BuildingWalk w, Initializable building, int gold, int first, int second)
    {
        var experience = w.TotalExperience;
        w.WalkTo(building._detector!.Transform.Position);
        w.Wait(20f, () => State(building) != SaveKeys.DEFAULT_ACQUIRABLE);
        Assert.Equal(experience + first, w.TotalExperience);
        Assert.Equal(gold - first, w.Game.Balance(w.Game.Kit.Gold));
        Assert.True(building._visuals!.ActiveSelf);
        Assert.True(building._foundation!.ActiveSelf);

        var seen = new HashSet<string>();
        w.Wait(30f, () => State(building) == SaveKeys.STAGES_UNLOCKED, () =>
        {
            if (State(building) != SaveKeys.STAGES_ACQUIRABLE) return;
            var p = Price(building).Percentage;
            var shown = Shown(building);
            for (var i = 0; i < shown.Length; i++) Assert.Equal(p >= building._stagesSettings[i].Percentage, shown[i]);
            seen.Add(string.Join("", shown.Select(s => s ? '1' : '0')));
        });

        // The stages came one after another, the last only with the completed price.
        Assert.Contains("000", seen);
        Assert.Contains("100", seen);
        Assert.Contains("110", seen);
        Assert.DoesNotContain("111", seen);
        Assert.All(Shown(building), Assert.True);
        Assert.False(building._foundation.ActiveSelf);
        Assert.Equal(experience + first + second, w.TotalExperience);
        Assert.Equal(gold - first - second, w.Game.Balance(w.Game.Kit.Gold));
    }

    [Fact]
    public void A_tower_is_bought_in_two_phases_shoots_a_zombie_fills_its_stock_and_sells_a_stock_upgrade()
    {
        using var w = new BuildingWalk();
        var game = w.Game;
        var tower = w.Tower;
        var gun = tower.Gun!;
        var gold = game.Balance(game.Kit.Gold);

        Assert.Equal(SaveKeys.DEFAULT_ACQUIRABLE, State(tower));
        Assert.False(tower._visuals!.ActiveSelf);
        Assert.True(tower._foundation!.ActiveSelf);

        Buy(w, tower, gold, 20, 60);
        gold -= 80;
        var sign = gun._accumulatorUI!;
        Assert.Equal(new[] { "0/10" }, sign.Lines.Select(l => l.Shown).ToArray());

        // Away from the tower, the stock fills one every 2 s.
        w.WalkTo(new Vector3(6.5f, 0f, -1.5f));
        var stock = gun.Accumulator!.Accumulations[0];
        var start = stock.Current;
        w.Wait(6.1f);
        Assert.InRange(stock.Current - start, 3, 4);
        Assert.Equal(stock.Current + "/10", sign.Lines[0].Shown);

        // A zombie in range is shot every 2 s, 20 health a bullet, and gives nothing for it.
        var zombie = w.Zombie(new Vector3(3.5f, 0f, 6f), 100);
        var hits = new List<(float Time, int Health)>();
        var most = 0;
        var time = 0f;
        var last = zombie.Health.Current;
        var aim = gun.GetComponent<GunAim>()!;
        var aimed = 0;
        w.Wait(14f, () => !zombie.Harvestable, () =>
        {
            time += GameWorld.FRAME;
            // The barrel turns to the zombie, and the shots leave along it.
            var towards = zombie.Transform.Position - gun._shotBarrel!.Position;
            towards.Y = 0f;
            var forward = gun._shotBarrel.Forward;
            forward.Y = 0f;
            if (aim.Target == zombie && Vector3.Dot(Vector3.Normalize(towards), Vector3.Normalize(forward)) > 0.99f) aimed++;
            most = Math.Max(most, TowerBullet.LiveCount);
            if (zombie.Health.Current == last) return;
            hits.Add((time, zombie.Health.Current));
            last = zombie.Health.Current;
        });
        Assert.Equal(new[] { 80, 60, 40, 20, 0 }, hits.Select(h => h.Health).ToArray());
        for (var i = 1; i < hits.Count; i++) Assert.InRange(hits[i].Time - hits[i - 1].Time, 1.9f, 2.15f);
        Assert.Equal(1, most);
        Assert.True(aimed > hits.Count * 100, $"aimed in only {aimed} frames");
        Assert.Equal(gold, game.Balance(game.Kit.Gold));
        w.Wait(1f);
        Assert.Equal(0, TowerBullet.LiveCount);

        // Walking through the tower hands the stock over.
        var held = stock.Current;
        Assert.True(held >= 5);
        // In from the open side and out towards the corner, clear of the tags of the lands around.
        w.WalkTo(tower._detector!.Transform.Position + new Vector3(0.5f, 0f, -0.3f), near: 0.3f);
        w.WalkTo(tower._detector.Transform.Position + new Vector3(-0.3f, 0f, 0.2f), near: 0.3f);
        Assert.Equal(gold + held, game.Balance(game.Kit.Gold));
        Assert.Equal("0/10", sign.Lines[0].Shown);
        gold += held;

        // The anvil in the land's far corner opens the window for the tower's gun; its stock upgrade is bought there.
        var window = game.Engine.Scene.FindByName(BlacksmithWindowRecipe.NAME)!.GetComponent<UI_Blacksmith>()!;
        Assert.False(window.IsOpen);
        WalkToAnvil(w, tower);
        w.Wait(1f, () => window.IsOpen);
        // Leaving the tower may have handed over one more of its stock.
        Assert.InRange(game.Balance(game.Kit.Gold) - gold, 0, 1);
        gold = game.Balance(game.Kit.Gold);
        var weapon = gun.Weapon!;
        Assert.Same(weapon, window.Weapon);
        Assert.Equal("Tower", window._title!.Value);
        var cost = weapon.DamageCost;
        var experience = w.TotalExperience;
        var buy = window._damageUpgrade!.SceneObject.GetComponentInChildren<UI_Button>(true)!;
        w.Click(buy.GetComponent<RectTransform>()!.ScreenPosition);
        Assert.Equal(2, weapon.Damage);
        Assert.Equal(gold - cost, game.Balance(game.Kit.Gold));
        Assert.Equal(experience + cost, w.TotalExperience);
        // The bigger stock shows on the next frame.
        w.Wait(0.1f);
        Assert.Equal(24, stock.Max);
        Assert.EndsWith("/24", sign.Lines[0].Shown);
    }

    [Fact]
    public void Frames_of_a_shooting_tower_with_its_stock_and_sign_allocate_nothing()
    {
        using var w = new BuildingWalk();
        var game = w.Game;
        Buy(w, w.Tower, game.Balance(game.Kit.Gold), 20, 60);
        w.WalkTo(new Vector3(6.5f, 0f, -1.5f));
        var zombie = w.Zombie(new Vector3(3.5f, 0f, 6f), 1000000);
        // Warm-up: the first shots, pops and swarms fill their pools.
        w.Wait(8f);

        long allocated = 0;
        var allocating = 0;
        var shots = 0;
        var health = zombie.Health.Current;
        for (var f = 0; f < 8 * 60; f++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Step();
            var used = GC.GetAllocatedBytesForCurrentThread() - before;
            allocated += used;
            if (used > 0) allocating++;
            if (zombie.Health.Current != health) shots++;
            health = zombie.Health.Current;
        }

        Assert.InRange(shots, 3, 5);
        Assert.True(allocated == 0, $"{allocated} bytes in {allocating} frames");
    }

    [Fact]
    public void Walking_between_the_towers_land_middle_the_tower_and_its_edges_never_opens_the_anvils_window()
    {
        using var w = new BuildingWalk();
        var game = w.Game;
        var tower = w.Tower;
        Buy(w, tower, game.Balance(game.Kit.Gold), 20, 60);
        var window = game.Engine.Scene.FindByName(BlacksmithWindowRecipe.NAME)!.GetComponent<UI_Blacksmith>()!;
        var opened = false;
        void Watch() => opened |= window.IsOpen;

        // The ways a player walks on the land: out of the tower, to the middle, to each edge's
        // middle (where the tags of the lands around stand), and from edge to edge.
        var middle = tower.Transform.Position - BuildingRecipe.Corner;
        var inside = LandRecipe.SIZE / 2f - 0.6f;
        Vector3[] edges = { new(-inside, 0f, 0f), new(inside, 0f, 0f), new(0f, 0f, inside), new(0f, 0f, -inside) };
        foreach (var edge in edges)
        {
            w.WalkTo(tower._detector!.Transform.Position, near: 0.3f, everyFrame: Watch);
            w.WalkTo(middle + edge, near: 0.3f, everyFrame: Watch);
            w.WalkTo(middle, near: 0.3f, everyFrame: Watch);
        }

        for (var i = 0; i < edges.Length; i++)
        {
            w.WalkTo(middle + edges[i], near: 0.3f, everyFrame: Watch);
            w.WalkTo(middle + edges[(i + 1) % edges.Length], near: 0.3f, everyFrame: Watch);
        }

        Assert.False(opened, "the anvil's window opened on the way between the land's middle, the tower and its edges");
        // It is still there for a hero who goes to it.
        WalkToAnvil(w, tower);
        w.Wait(1f, () => window.IsOpen);
    }
}
