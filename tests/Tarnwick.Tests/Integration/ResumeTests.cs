using Tarnwick.Platform;

namespace Tarnwick.Tests.Integration;

/// <summary>Quitting mid-level and starting again, with a real store file in between.</summary>
public sealed class ResumeTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tarnwick-resume", Guid.NewGuid().ToString("N"));

    public ResumeTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    private sealed record Snapshot(
        string[] Open, string Partial, int Remaining, int Gold, int Meat,
        int Experience, int Required, int Level,
        int Damage, int DamageLevel, int DamageCost, float Rate, int RateCost);

    [Fact]
    public void OpenedLandsUnpaidRemaindersWeaponAndExperienceComeBackExactly()
    {
        var path = Path.Combine(_folder, "prefs.db");
        Snapshot before;
        using (var log = new PlatformLog(null, dev: false) { EchoToStderr = false })
        using (var game = new GameWorld(new SqlitePreferenceStore(path, log)))
        {
            game.StepUntil(() => game.Playing, 1f, "level 1 to begin");
            var weapon = game.Hero.Weapon!;
            Assert.True(weapon.CanAffordDamage());
            weapon.IncreaseDamage();

            // Stop in the middle of a price, after a few lands are open.
            Land? partial = null;
            game.StepUntil(() =>
            {
                if (game.LandCount < 3) return false;
                partial = game.Lands().FirstOrDefault(l => !l.Available && l._lockedState!.Acquirable is Acquirable a && a.Current > 0 && a.Current < a.Required - 1);
                return partial != null;
            }, 60f, "a land paid in part");

            before = Take(game, partial!);
            Assert.True(before.Open.Length >= 4);
        }

        using (var log = new PlatformLog(null, dev: false) { EchoToStderr = false })
        using (var game = new GameWorld(new SqlitePreferenceStore(path, log), new ScriptedInput()))
        {
            game.StepUntil(() => game.Playing, 1f, "the level to begin again");
            var partial = game.Lands().Single(l => l.Path == before.Partial);
            var after = Take(game, partial);

            Assert.Equal(before with { Open = after.Open }, after);
            Assert.Equal(before.Open, after.Open);
            Assert.Equal(before.Open.Length - 1, game.LandCount);
            Assert.Equal(1, game.Levels.LevelNumber.Current);
        }
    }

    private static Snapshot Take(GameWorld game, Land partial)
    {
        var open = game.Lands().Where(l => l.Available).Select(l => l.Path).OrderBy(p => p, StringComparer.Ordinal).ToArray();
        var price = (Acquirable)partial._lockedState!.Acquirable!;
        var xp = game.Hero.Experience!;
        var weapon = game.Hero.Weapon!;
        return new Snapshot(open, partial.Path, price.Current, game.Balance(game.Kit.Gold), game.Balance(game.Kit.Meat),
            xp.Current, xp.Required, xp.Level, weapon.Damage, weapon.DamageLevel, weapon.DamageCost, weapon.Rate, weapon.RateCost);
    }
}
