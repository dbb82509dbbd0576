/*
 * Checks both halves of an exchanger's trade and adds what is wrong to the review. BuildingCheck
 * calls it for kinds that read the exchange setting, passing the building's name for messages and
 * its path for lookups.
 */
namespace Tarnwick;

/// <summary>An exchanger's trade: an amount of a kind other than gold taken, and at least one gold given for it.</summary>
internal static class ExchangeCheck
{
    public static void Run(LevelReview review, BuildingFile building, string what, string path)
    {
        var takes = building._takes;
        if (takes == null)
        {
            if (review.Missing(path, "takes", BuildingCheck.Fields)) review.Add($"{what} has no \"takes\" (for example \"takes\": {{ \"resource\": \"meat\", \"amount\": 10 }})");
        }
        else if (!review.Unread(path + ".takes"))
        {
            var taken = takes._resource?.Trim() ?? "";
            // The first failing test ends the chain, so "takes" gets at most one message. Ten meat
            // passes every test; ten gold stops at the gold one.
            if (taken.Length == 0 || takes._level != 0) review.Add($"{what} must take an amount of a resource kind, not a level");
            else if (!review.IsPayable(taken)) review.Add($"{what} takes \"{taken}\", which is not a resource kind it can take (known kinds: {LevelReview.Join(review.Payable())})");
            else if (string.Equals(taken, ContentNames.GOLD, StringComparison.Ordinal)) review.Add($"{what} takes gold for gold; give it another kind to take");
            else if (takes._amount < 1) review.Add($"{what} takes {takes._amount} {taken} per exchange; take at least 1");
        }

        // "gives" is optional: null passes and stands for the default of 1, while a written 0 is
        // told.
        if (building._gives is { } gives && gives < 1 && !review.Unread(path + ".gives"))
        {
            review.Add($"{what} gives {gives} gold per exchange; give at least 1 (or leave it out for {BuildingDefinition.DEFAULT_GIVES})");
        }
    }
}
