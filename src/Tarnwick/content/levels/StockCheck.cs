/*
 * Checks the stock settings of a building, adding problems to the review and returning nothing.
 * Run judges the rate and then each kind, with Listed looking back for repeats. LevelValidator
 * later reads the same settings again to build the definition and puts in the defaults for what
 * was left out.
 */
namespace Tarnwick;

/// <summary>A tower's stock: how often it fills, and up to four different kinds it makes, none of them the land counter.</summary>
internal static class StockCheck
{
    private static readonly string[] KindFields = { "resource", "auto" };

    public static void Run(LevelReview review, StockFile? stock, string what, string path)
    {
        if (stock == null) return;
        // A rate left out does not match the pattern and is accepted.
        if (stock._rate is { } rate && review.OutOfRange(path + ".rate", rate, LevelRules.MinStockRate, LevelRules.MaxStockRate))
        {
            review.Add($"{what} makes stock every {LevelReview.Number(rate)} s; give {LevelReview.Number(LevelRules.MinStockRate)} to {LevelReview.Number(LevelRules.MaxStockRate)} seconds (or leave it out for {LevelReview.Number(BuildingDefinition.DEFAULT_STOCK_RATE)})");
        }

        var kinds = stock._kinds ?? Array.Empty<StockKindFile?>();
        if (kinds.Length > LevelRules.MaxStockKinds) review.Add($"{what} makes {kinds.Length} kinds of stock; at most {LevelRules.MaxStockKinds}");
        // A list that is too long is still checked up to the limit: with a limit of 4, six kinds
        // give one problem for the length and the first four are judged.
        for (var k = 0; k < kinds.Length && k < LevelRules.MaxStockKinds; k++)
        {
            var kindPath = LevelReview.Item(path + ".kinds", k);
            // Asked before the value is looked at, since an unread name would otherwise pass for
            // an absent one.
            if (review.Unread(kindPath + ".resource")) continue;
            var made = kinds[k]?._resource?.Trim() ?? "";
            if (made.Length == 0)
            {
                // A null entry and an entry without a name both arrive here as "", but each is
                // looked up under its own path.
                if (kinds[k] == null ? !review.Unread(kindPath) : review.Missing(kindPath, "resource", KindFields)) review.Add($"{what} lists a stock kind with no \"resource\"");
            }
            else if (!review.IsPayable(made))
            {
                review.Add($"{what} makes \"{made}\", which is not a resource kind it can make (known kinds: {LevelReview.Join(review.Payable())})");
            }
            else if (Listed(kinds, k, made))
            {
                review.Add($"{what} lists the stock kind \"{made}\" twice");
            }
        }
    }

    /// <summary>
    /// Compares trimmed names with exact case, over the earlier entries only.
    /// </summary>
    private static bool Listed(StockKindFile?[] kinds, int before, string made)
    {
        for (var j = 0; j < before; j++)
        {
            if (string.Equals(kinds[j]?._resource?.Trim(), made, StringComparison.Ordinal)) return true;
        }

        return false;
    }
}
