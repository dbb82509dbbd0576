namespace Tarnwick;

/// <summary>One upgrade of a tower's gun: a start, a top it rises to in steps, and a price for each step that can still be counted.</summary>
internal static class UpgradeCheck
{
    public static void Run(UpgradeFile? upgrade, UpgradeDefinition defaults, string what, string name, int lowest, LevelReview review)
    {
        if (upgrade == null) return;
        var u = Define(upgrade, defaults);
        if (u.Starting < lowest) review.Add($"the {name} upgrade of {what} starts at {u.Starting}; start at {lowest} or more");
        if (u.Max < u.Starting) review.Add($"the {name} upgrade of {what} tops out at {u.Max}, below its start {u.Starting}");
        if (u.Max > LevelRules.MaxUpgrade) review.Add($"the {name} upgrade of {what} tops out at {u.Max}; at most {LevelRules.MaxUpgrade}");
        if (u.Increase < 1) review.Add($"the {name} upgrade of {what} rises by {u.Increase}; rise by at least 1");
        if (u.Cost < 1 || u.CostIncrease < 0) review.Add($"the {name} upgrade of {what} costs {u.Cost} rising by {u.CostIncrease}; cost at least 1 and rise by 0 or more");
        if ((long)u.Cost + (long)u.CostIncrease * (((long)u.Max - u.Starting) / Math.Max(1, u.Increase) + 1) > int.MaxValue) review.Add($"the {name} upgrade of {what} grows too dear to count");
    }

    /// <summary>The upgrade as written, with its defaults where a value is left out.</summary>
    public static UpgradeDefinition Define(UpgradeFile? file, UpgradeDefinition defaults) => file == null
        ? defaults
        : new UpgradeDefinition(file._starting ?? defaults.Starting, file._max ?? defaults.Max, file._increase ?? defaults.Increase, file._cost ?? defaults.Cost, file._costIncrease ?? defaults.CostIncrease);
}
