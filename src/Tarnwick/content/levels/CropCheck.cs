/*
 * Checks the crop patches of a land and, once a level is sound, turns them into definitions. Run
 * adds problems to the review: first whether the crops fit beside the building, then crop by crop
 * whether the fields are present and in range. Define repeats none of those checks and relies on
 * Run having found nothing, so a rule loosened in Run must be matched in Define. LandCheck calls
 * Run even when it skips the building checks, which is why the building is read here straight from
 * the file's values.
 */
using System.Globalization;

namespace Tarnwick;

/// <summary>
/// The crop patches of a land: each in a corner of its own (the building, if any, keeps the back-left
/// one, and a tower's anvil the back-right one), growing a kind that is paid or made, with a yield, portions and regrowth in range.
/// </summary>
internal static class CropCheck
{
    /// <summary>
    /// The field names of a crop in a level file, handed to Missing along with the one looked for.
    /// </summary>
    private static readonly string[] s_fields = { "resource", "amount", "portions", "regrow" };

    public static void Run(LevelReview review, LandFile land, string landPath, string at)
    {
        var crops = land._crops;
        // A land may do without crops, so null is no problem.
        if (crops == null || review.Unread(landPath + ".crops")) return;
        // Looks at presence alone: a building with an unknown kind, or a null list entry, still
        // takes up a corner.
        var building = land._building != null || land._buildings is { Length: > 0 };
        // A tower's anvil stands in the back-right corner, the one a third crop would take.
        var buildingKind = land._building?._kind ?? (land._buildings is { Length: > 0 } list ? list[0]?._kind : null);
        // The kind is raw text at this point, so it is trimmed and compared without regard to
        // case; " Tower " counts as a tower.
        var tower = string.Equals(buildingKind?.Trim(), "tower", StringComparison.OrdinalIgnoreCase);
        // The tower case has to come first, because a tower is also a building and would otherwise
        // lose one corner instead of two.
        var room = tower ? CropRecipe.SPOTS - 2 : building ? CropRecipe.SPOTS - 1 : CropRecipe.SPOTS;
        if (crops.Length > room)
        {
            var taken = tower ? ", and its tower and the tower's anvil take two" : building ? ", and its building takes one" : "";
            review.Add(string.Create(CultureInfo.InvariantCulture,
                $"the land at {at} has {crops.Length} crops; a land holds at most {room} (one to a corner{taken})"));
            // Too many crops give one message for the land, and the crops themselves are not
            // looked at.
            return;
        }

        for (var i = 0; i < crops.Length; i++)
        {
            var path = LevelReview.Item(landPath + ".crops", i);
            var name = string.Create(CultureInfo.InvariantCulture, $"crops[{i}] on the land at {at}");
            var crop = crops[i];
            if (crop == null)
            {
                if (!review.Unread(path)) review.Add($"{name} is empty");
                // The remaining crops are still checked, so one empty entry does not hide their
                // problems.
                continue;
            }

            // Compared trimmed, but the file object keeps its spaces; Define therefore trims
            // again.
            var kind = crop._resource?.Trim() ?? "";
            if (kind.Length == 0)
            {
                if (review.Missing(path, "resource", s_fields)) review.Add($"{name} has no \"resource\" (known kinds: {LevelReview.Join(review.Payable())})");
            }
            else if (!review.IsPayable(kind) && !review.Unread(path + ".resource"))
            {
                review.Add($"{name} grows \"{kind}\", which is not a resource kind it can grow (known kinds: {LevelReview.Join(review.Payable())})");
            }

            // The amount is nullable, so a missing one is told apart from a written 0, which falls
            // below the minimum of 1.
            if (crop._amount is not { } amount)
            {
                if (review.Missing(path, "amount", s_fields)) review.Add($"{name} has no \"amount\" (what it yields before the kind's multiplier)");
            }
            else if (review.OutOfRange(path + ".amount", amount, 1, LevelRules.MaxCropAmount))
            {
                review.Add(string.Create(CultureInfo.InvariantCulture, $"{name} yields {amount}; give 1 to {LevelRules.MaxCropAmount}"));
            }

            // A null means the field was left out, which is allowed: Define then fills in 4
            // portions.
            if (crop._portions is { } portions && review.OutOfRange(path + ".portions", portions, 1, LevelRules.MaxCropPortions))
            {
                review.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{name} is cut in {portions} portions; give 1 to {LevelRules.MaxCropPortions} (or leave it out for {CropDefinition.DEFAULT_PORTIONS})"));
            }

            // Left out, the regrowth becomes 20 seconds in Define.
            if (crop._regrow is { } regrow && review.OutOfRange(path + ".regrow", regrow, LevelRules.MinCropRegrow, LevelRules.MaxCropRegrow))
            {
                review.Add($"{name} grows back in {LevelReview.Number(regrow)} s; give {LevelReview.Number(LevelRules.MinCropRegrow)} to {LevelReview.Number(LevelRules.MaxCropRegrow)} seconds (or leave it out for {LevelReview.Number(CropDefinition.DEFAULT_REGROW)})");
            }
        }
    }

    /// <summary>The crops of a land that passed every check.</summary>
    public static CropDefinition[] Define(LandFile land)
    {
        var crops = land._crops;
        if (crops == null) return Array.Empty<CropDefinition>();
        var list = new CropDefinition[crops.Length];
        for (var i = 0; i < crops.Length; i++)
        {
            // The null-forgiving marks here and below hold only after Run has passed the land; an
            // empty crop or a missing resource or amount would throw.
            var c = crops[i]!;
            // For example, resource " meat " with amount 5 and nothing else becomes ("meat", 5, 4,
            // 20).
            list[i] = new CropDefinition(c._resource!.Trim(), c._amount!.Value, c._portions ?? CropDefinition.DEFAULT_PORTIONS, c._regrow ?? CropDefinition.DEFAULT_REGROW);
        }

        return list;
    }
}
