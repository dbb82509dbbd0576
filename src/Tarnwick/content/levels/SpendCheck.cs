namespace Tarnwick;

/// <summary>
/// What a level's zombies drop against what the level lets a player spend: a kind dropped and
/// taken by no price (of a land or a building) and no exchanger piles up with no use. Such a level
/// is still played; the check only warns, once per kind, naming the zombies that drop it.
/// </summary>
internal static class SpendCheck
{
    public static IReadOnlyList<string> Run(LevelDefinition level, LevelRules rules)
    {
        List<string>? warnings = null;
        var spent = Spent(level, rules);
        var told = new HashSet<string>(StringComparer.Ordinal);
        foreach (var spawner in level.Spawners)
        {
            foreach (var row in spawner.Zombies)
            {
                if (!rules.Drops.TryGetValue(row.Kind, out var drops)) continue;
                foreach (var kind in drops)
                {
                    if (spent.Contains(kind) || !told.Add(kind)) continue;
                    (warnings ??= new List<string>()).Add(
                        $"its zombies drop {kind} ({Droppers(level, rules, kind)}), which no price or exchanger of the level takes; give {kind} a use in the level");
                }
            }
        }

        return warnings ?? (IReadOnlyList<string>)Array.Empty<string>();
    }

    /// <summary>The resource kinds some price or exchanger of the level takes.</summary>
    public static HashSet<string> Spent(LevelDefinition level, LevelRules rules)
    {
        var spent = new HashSet<string>(StringComparer.Ordinal);
        foreach (var land in level.Lands)
        {
            if (land.Price == LandPriceKind.Resource && land.Resource != null && land.Resource != rules.LandCounter) spent.Add(land.Resource);
            var building = land.Building;
            if (building == null) continue;
            if (building.First.Kind == LandPriceKind.Resource && building.First.Resource != null) spent.Add(building.First.Resource);
            if (building.Second.Kind == LandPriceKind.Resource && building.Second.Resource != null) spent.Add(building.Second.Resource);
            if (building.Takes != null) spent.Add(building.Takes);
        }

        return spent;
    }

    // "brutes", or "walkers and brutes": the kinds of the level's spawners that drop it.
    private static string Droppers(LevelDefinition level, LevelRules rules, string kind)
    {
        var names = new List<string>();
        foreach (var spawner in level.Spawners)
        {
            foreach (var row in spawner.Zombies)
            {
                if (names.Contains(row.Kind) || !rules.Drops.TryGetValue(row.Kind, out var drops) || Array.IndexOf(drops, kind) < 0) continue;
                names.Add(row.Kind);
            }
        }

        for (var i = 0; i < names.Count; i++) names[i] += "s";
        return string.Join(" and ", names);
    }
}
