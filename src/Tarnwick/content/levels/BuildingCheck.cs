/*
 * Adds a problem to the review for whatever is wrong with a land's building; nothing is thrown or
 * returned. LandCheck calls Run for a land unless buildings are skipped. Run settles on one
 * building and has Kind look up its row. The row's settings flags then decide which fields are
 * refused as foreign and which go on to the shop, stock, upgrade and exchange checks. The path
 * strings matter as much as the values: they are how the review is asked whether a field was
 * unread, so that a problem already told is not told twice.
 */
namespace Tarnwick;

/// <summary>
/// The building of a land: at most one, of a kind in <see cref="BuildingKinds"/>, with a second
/// price and an optional first one, and only the settings its kind reads (each checked by its
/// own check).
/// </summary>
internal static class BuildingCheck
{
    /// <summary>The fields of a building in a level file.</summary>
    public static string[] Fields { get; } = new[] { "kind", "first", "second", "stock", "damage", "rate", "takes", "gives", "upgrades" };

    public static void Run(LevelReview review, LandFile land, string landPath, string at)
    {
        // Both spellings are added up, so a land with "building" and a one-entry "buildings"
        // counts 2, as does a list of two. An empty list counts 0.
        var count = (land._building != null ? 1 : 0) + (land._buildings?.Length ?? 0);
        var many = Initializable.OnePerLand("the land at " + at, count);
        if (many != null)
        {
            // With several buildings there is no telling which one is meant, so none of them is
            // checked further.
            review.Add(many);
            return;
        }

        // The path has to follow the spelling the file used, since the Unread and Missing lookups
        // below are made with it. A land without a building also gets a "buildings[0]" path, but
        // returns before using it as a building's.
        var path = land._building != null ? landPath + ".building" : landPath + ".buildings[0]";
        var building = land._building ?? (land._buildings is { Length: 1 } list ? list[0] : null);
        if (building == null)
        {
            // A null here is either a land with no building, which is fine and stays silent, or a
            // list whose single entry is null, which is told unless that entry was unread.
            if (land._buildings is { Length: 1 } && !review.Unread(path)) review.Add($"the building of the land at {at} is empty");
            return;
        }

        var row = Kind(review, building, path, at);
        // Without a row there are no settings to judge the other fields by, so prices and settings
        // of an unknown kind go unchecked.
        if (row == null) return;
        var what = $"the {row.Name} on the land at {at}";
        // The first price may be left out, so its absence is not told; the second is required and
        // its absence is.
        if (building._first != null) BuildingPrice(review, building._first, what, "first", path + ".first", allowLevel: true);
        if (building._second != null) BuildingPrice(review, building._second, what, "second", path + ".second", allowLevel: false);
        else if (review.Missing(path, "second", Fields)) review.Add($"{what} has no \"second\" price");

        // A set of bit flags. A setting outside it is refused if the file gives it; a setting
        // inside it goes to its own check further down, even when the file leaves it out.
        var reads = row.Settings;
        if ((reads & BuildingSettings.Stock) == 0 && building._stock != null) review.Add($"{what} has \"stock\", which only {BuildingKinds.Readers(BuildingSettings.Stock)} has");
        if ((reads & BuildingSettings.GunUpgrades) == 0 && (building._damage != null || building._rate != null))
        {
            review.Add($"{what} has gun upgrades (\"damage\", \"rate\"), which only {BuildingKinds.Readers(BuildingSettings.GunUpgrades)} has");
        }

        if ((reads & BuildingSettings.Exchange) == 0 && (building._takes != null || building._gives != null))
        {
            review.Add($"{what} has \"takes\" or \"gives\", which only {BuildingKinds.Readers(BuildingSettings.Exchange)} has");
        }

        if ((reads & BuildingSettings.Upgrades) == 0 && building._upgrades != null)
        {
            review.Add($"{what} has \"upgrades\", which only {BuildingKinds.Readers(BuildingSettings.Upgrades)} has");
        }

        // These checks also run for absent settings, so that a required one can be told as
        // missing, as ExchangeCheck does with "takes".
        if ((reads & BuildingSettings.Upgrades) != 0) ShopCheck.Run(review, building, what, path);
        if ((reads & BuildingSettings.Stock) != 0) StockCheck.Run(review, building._stock, what, path + ".stock");
        if ((reads & BuildingSettings.GunUpgrades) != 0)
        {
            UpgradeCheck.Run(building._damage, BuildingDefinition.DefaultDamage, what, "damage", 1, review);
            UpgradeCheck.Run(building._rate, BuildingDefinition.DefaultRate, what, "rate", 0, review);
        }

        if ((reads & BuildingSettings.Exchange) != 0) ExchangeCheck.Run(review, building, what, path);
    }

    private static BuildingKindRow? Kind(LevelReview review, BuildingFile building, string path, string at)
    {
        // A missing kind and a blank one both become the empty text, so they share the "has no
        // kind" message instead of being called unknown.
        var kind = building._kind?.Trim() ?? "";
        var row = BuildingKinds.Find(kind);
        if (row != null) return row;
        var known = LevelReview.Join(BuildingKinds.Names);
        if (kind.Length == 0)
        {
            if (review.Missing(path, "kind", Fields)) review.Add($"the building on the land at {at} has no \"kind\" (known kinds: {known})");
        }
        else
        {
            review.Add($"the building on the land at {at} is of unknown kind \"{kind}\" (known kinds: {known})");
        }

        // Null tells Run to stop. It does not prove that a problem was added here, because Missing
        // may have answered false.
        return null;
    }

    // A building is paid in a resource kind; its first price may instead wait for a hero level.
    private static void BuildingPrice(LevelReview review, PriceFile price, string what, string which, string path, bool allowLevel)
    {
        // An unread price holds no values worth judging, so it is left alone.
        if (review.Unread(path)) return;
        var resource = price._resource?.Trim();
        if (!string.IsNullOrEmpty(resource))
        {
            // One chain, so a price gets at most one message. The land counter is tested before
            // the resource list because LandCheck accepts it from that same list as a land price;
            // without its own test it could pass here too. A first price of level 1 with no
            // resource or amount gets through the outer chain, while the same second price is
            // refused since allowLevel is false.
            if (price._level != 0) review.Add($"the {which} price of {what} gives both a resource and a level; give one");
            else if (string.Equals(resource, review.Rules.LandCounter, StringComparison.Ordinal)) review.Add($"the {which} price of {what} is counted in lands; a building is paid in a resource kind");
            else if (!LevelReview.Contains(review.Rules.Resources, resource)) review.Add($"the {which} price of {what} is in \"{resource}\", which is not a resource kind (known kinds: {LevelReview.Join(review.Payable())})");
            else if (price._amount < 1) review.Add($"the {which} price of {what} needs an amount of at least 1, not {price._amount}");
        }
        else if (price._amount != 0) review.Add($"the {which} price of {what} has an amount but no resource");
        else if (!allowLevel) review.Add($"the {which} price of {what} must be an amount of a resource kind");
        else if (price._level < 1) review.Add($"the {which} price of {what} names neither a resource nor a level");
    }
}
