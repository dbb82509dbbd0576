namespace Tarnwick;

/// <summary>
/// How much the level asks for as a whole: lands, spawners and the zombies they may have out at
/// once, fences and buildings. A file over a bound is told so once, and those entries are not
/// checked one by one: a level of ten thousand spawners would bury the game, however well each
/// one is written.
/// </summary>
internal static class SizeCheck
{
    /// <summary>False when the lands themselves are too many to check.</summary>
    public static bool Run(LevelReview review)
    {
        var file = review.File;
        var lands = file._lands?.Length ?? 0;
        if (review.TooMany(lands, LevelRules.MaxLands, "lands")) return false;

        var spawners = file._spawners ?? Array.Empty<SpawnerFile?>();
        review.SkipSpawners = review.TooMany(spawners.Length, LevelRules.MaxSpawners, "spawners")
            || review.TooMany(Zombies(spawners), LevelRules.MaxZombies, "zombies out at once (the sum of the spawners' limits)");
        review.SkipFences = review.SkipSpawners || review.TooMany(file._fences?.Length ?? 0, LevelRules.MaxFences, "fences");
        review.SkipBuildings = review.TooMany(Buildings(file._lands), LevelRules.MaxBuildings, "buildings");
        return true;
    }

    // A limit out of its own range is that spawner's problem, not the level's.
    private static long Zombies(SpawnerFile?[] spawners)
    {
        long sum = 0;
        foreach (var spawner in spawners)
        {
            if (spawner is { _limit: >= 1 and <= LevelRules.MaxLimit }) sum += spawner._limit;
        }

        return sum;
    }

    private static int Buildings(LandFile?[]? lands)
    {
        var count = 0;
        foreach (var land in lands ?? Array.Empty<LandFile?>())
        {
            if (land == null) continue;
            if (land._building != null) count++;
            count += land._buildings?.Length ?? 0;
        }

        return count;
    }
}
