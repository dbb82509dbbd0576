/*
 * Judges the list of multipliers a shop sells and later turns it into definitions. Run goes
 * through the entries and adds what is wrong to the review, using Kind for the two resource names
 * of an entry and Listed to look back for a repeated multiplier. Define checks nothing itself, so
 * it must come only after a review without problems; LevelValidator keeps that order by building
 * definitions last.
 */
using System.Globalization;

namespace Tarnwick;

/// <summary>A shop's list: one to <see cref="LevelRules.MaxShopUpgrades"/> multipliers, each of a different kind, paid in a kind at a price that can be counted.</summary>
internal static class ShopCheck
{
    private static readonly string[] s_fields = { "multiplier", "resource", "cost", "increase" };

    public static void Run(LevelReview review, BuildingFile building, string what, string path)
    {
        var upgrades = building._upgrades;
        var listPath = path + ".upgrades";
        if (upgrades is not { Length: > 0 })
        {
            // An empty list and an absent one take different questions: Unread for a list that is
            // there with nothing in it, Missing for one that is null. Either may answer that there
            // is nothing to tell here.
            if (upgrades != null ? !review.Unread(listPath) : review.Missing(path, "upgrades", BuildingCheck.Fields))
            {
                review.Add($"{what} sells nothing; give \"upgrades\": [ {{ \"multiplier\": \"meat\", \"resource\": \"gold\", \"cost\": 60 }} ]");
            }

            return;
        }

        // Stops before the entries are looked at, so the look back in Listed stays short: it runs
        // over at most MaxShopUpgrades entries.
        if (upgrades.Length > LevelRules.MaxShopUpgrades)
        {
            review.Add(string.Create(CultureInfo.InvariantCulture, $"{what} sells {upgrades.Length} multipliers; at most {LevelRules.MaxShopUpgrades} fit its window"));
            return;
        }

        for (var i = 0; i < upgrades.Length; i++)
        {
            var itemPath = LevelReview.Item(listPath, i);
            var name = string.Create(CultureInfo.InvariantCulture, $"upgrades[{i}] of {what}");
            var upgrade = upgrades[i];
            if (upgrade == null)
            {
                if (!review.Unread(itemPath)) review.Add($"{name} is empty");
                continue;
            }

            // Both names are judged even if the first fails, but only the multiplier is kept,
            // since two entries may be paid in the same resource.
            var raised = Kind(review, upgrade._multiplier, itemPath, "multiplier", name, "raises");
            Kind(review, upgrade._resource, itemPath, "resource", name, "is paid in");
            // A null here was already dealt with in Kind, so a bad name is not also called a
            // repeat. With "meat", "wood", "meat", entry 2 finds entry 0 and is reported.
            if (raised != null && Listed(upgrades, i, raised)) review.Add($"{what} sells the multiplier of \"{raised}\" twice");

            if (upgrade._cost is not { } cost)
            {
                if (review.Missing(itemPath, "cost", s_fields)) review.Add($"{name} has no \"cost\" (its first price)");
            }
            else if (review.OutOfRange(itemPath + ".cost", cost, 1, int.MaxValue))
            {
                review.Add(string.Create(CultureInfo.InvariantCulture, $"{name} costs {cost}; cost at least 1"));
            }

            // Leaving the increase out is allowed and Define fills in the default; a written 0 is
            // valid too.
            if (upgrade._increase is { } increase && review.OutOfRange(itemPath + ".increase", increase, 0, int.MaxValue))
            {
                review.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{name} grows dearer by {increase}; give 0 or more (or leave it out for {ResourceMultiplierUpgrade.DEFAULT_INCREASE})"));
            }
        }
    }

    // The kind named in a field, when it is one that is paid or made.
    private static string? Kind(LevelReview review, string? value, string path, string field, string name, string verb)
    {
        // Trimming first makes a name of blanks count as absent, and the trimmed form is what gets
        // compared and returned.
        var kind = value?.Trim() ?? "";
        if (kind.Length == 0)
        {
            if (review.Missing(path, field, s_fields)) review.Add($"{name} has no \"{field}\" (known kinds: {LevelReview.Join(review.Payable())})");
            return null;
        }

        if (review.Unread(path + "." + field)) return null;
        if (review.IsPayable(kind)) return kind;
        review.Add($"{name} {verb} \"{kind}\", which is not a resource kind (known kinds: {LevelReview.Join(review.Payable())})");
        return null;
    }

    /// <summary>
    /// Looks only at entries ahead of the current one, so an entry never matches itself. The
    /// comparison is exact in case, and a null entry matches nothing.
    /// </summary>
    private static bool Listed(MultiplierFile?[] upgrades, int before, string raised)
    {
        for (var j = 0; j < before; j++)
        {
            if (string.Equals(upgrades[j]?._multiplier?.Trim(), raised, StringComparison.Ordinal)) return true;
        }

        return false;
    }

    /// <summary>The list of a shop that passed every check.</summary>
    public static MultiplierDefinition[] Define(BuildingFile building)
    {
        var upgrades = building._upgrades;
        // LevelValidator calls this for each building it defines, so a building without a list
        // gets an empty array.
        if (upgrades == null) return Array.Empty<MultiplierDefinition>();
        var list = new MultiplierDefinition[upgrades.Length];
        for (var i = 0; i < upgrades.Length; i++)
        {
            var u = upgrades[i]!;
            list[i] = new MultiplierDefinition(u._multiplier!.Trim(), u._resource!.Trim(), u._cost!.Value, u._increase ?? ResourceMultiplierUpgrade.DEFAULT_INCREASE);
        }

        return list;
    }
}
