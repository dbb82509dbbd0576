/*
 * Turns the spawner entries of a level into definitions, in file order. For each entry Run calls
 * Place, Facing, Settings and Zombies, going on after a failure so that one pass reports on all
 * its settings. These add problems to the review, and Run compares the problem count before and
 * after to decide whether the entry is kept. The grid must already hold the lands, which is why
 * LevelValidator calls this after LandCheck. Kept spawners end up in review.Spawners and their
 * cells become ground on the grid.
 */
using System.Globalization;

namespace Tarnwick;

/// <summary>
/// The spawners: each alone on a cell of the ring round the lands (that cell becomes zombie
/// ground), facing a land, with its settings in their ranges and a zombie for every hero level.
/// Only the spawners that pass make ground; a rejected one leaves its cell to no one.
/// </summary>
internal static class SpawnerCheck
{
    /// <summary>
    /// Field names of a spawner and of a zombie row, handed to review.Missing together with the
    /// name that was not found.
    /// </summary>
    private static readonly string[] Fields = { "cell", "facing", "rate", "limit", "delay", "side", "zombies" };
    private static readonly string[] RowFields = { "kind", "from" };

    public static void Run(LevelReview review)
    {
        // A level without a spawner list simply passes through here with nothing added.
        var entries = review.File._spawners ?? Array.Empty<SpawnerFile?>();
        for (var i = 0; i < entries.Length; i++)
        {
            var path = LevelReview.Item("spawners", i);
            var spawner = entries[i];
            if (spawner == null)
            {
                if (!review.Unread(path)) review.Add($"{path} is empty");
                // Set whether or not a message was added: the entry gives no cell, so nobody can
                // tell where it was to stand.
                review.SpawnerLost = true;
                continue;
            }

            // Remembered so that problems of earlier entries do not count against this one.
            var before = review.Problems.Count;
            // Place has to come first, because the others use its name in their messages and
            // Facing needs its cell.
            var name = Place(review, spawner, path, i, out var placed);
            var facing = Facing(review, spawner, path, name, placed);
            var (rateMin, rateMax) = Settings(review, spawner, path, name);
            var rows = Zombies(review, spawner, path, name);
            if (!placed.HasValue)
            {
                // With its cell unread, any cell may have been meant.
                review.SpawnerLost |= spawner._cell is not { Length: 2 };
                continue;
            }

            var (c, r) = placed.Value;
            var grid = review.Grid!;
            // Kept only if this entry added no problem, was not unread, and is the one holding the
            // cell. The unread test is separate because an unread value may have added nothing to
            // the count here.
            if (review.Problems.Count > before || review.Unread(path) || grid.SpawnerAt(c, r) != i) continue;
            grid.AcceptGround(c, r);
            // Dropped entries leave no gap, so positions here can differ from the file: if
            // spawners[0] fails and spawners[1] passes, the latter is at index 0.
            review.Spawners.Add(new SpawnerDefinition(grid.Column(c), grid.Row(r), facing, rateMin, rateMax, spawner._limit, spawner._delay, spawner._side, rows));
        }
    }

    // The spawner's name in messages, with its cell once it has one; placed is that cell when it is one a spawner may take.
    private static string Place(LevelReview review, SpawnerFile spawner, string path, int index, out (int Column, int Row)? placed)
    {
        // Stays null on each early return below, which tells Run and Facing that there is no
        // usable cell.
        placed = null;
        var cell = spawner._cell;
        if (cell is not { Length: 2 })
        {
            if (cell == null ? review.Missing(path, "cell", Fields) : !review.Unread(path + ".cell")) review.Add($"{path} needs \"cell\": [column, row]");
            return path;
        }

        var grid = review.Grid!;
        var (c, r) = (cell[0], cell[1]);
        var name = path + " at " + LevelReview.Cell(c, r);
        if (!grid.OnMap(c, r))
        {
            review.Add($"{name} is off the map: a spawner stands on a cell next to the lands ({grid.Ring})");
            return name;
        }

        if (grid.IsLand(c, r))
        {
            review.Add($"{name} stands on a land; it must stand on a cell outside the lands, next to them");
            return name;
        }

        // One grave to a cell: a second would rise through the first, and one spawner can send as many.
        var first = grid.SpawnerAt(c, r);
        // The claim is made before the other settings are judged, so a spawner rejected later
        // still holds its cell against those after it. If spawners[0] and spawners[2] share a
        // cell, the message names both and only the first has the claim.
        if (first >= 0) review.Add($"spawners[{first}] and spawners[{index}] both stand on {LevelReview.Cell(c, r)}; a cell holds one spawner");
        else grid.ClaimSpawner(c, r, index);
        // Set for a second spawner on the cell too, so that its facing is still checked; Run drops
        // it afterwards.
        placed = (c, r);
        return name;
    }

    /// <summary>
    /// Reads the side the spawner faces and, when its cell is known, requires the very next cell on
    /// that side to be a land.
    /// </summary>
    private static CellSide Facing(LevelReview review, SpawnerFile spawner, string path, string name, (int Column, int Row)? placed)
    {
        if (!CellSides.TryParse(spawner._facing, out var facing))
        {
            // A word that is not a side is quoted back; an absent one is told only if Missing
            // agrees.
            if (spawner._facing != null) review.Add($"{name} faces \"{spawner._facing}\"; give \"facing\": {LevelReview.Join(CellSides.Names)}");
            else if (review.Missing(path, "facing", Fields)) review.Add($"{name} needs \"facing\": {LevelReview.Join(CellSides.Names)}");
            return facing;
        }

        // The pattern fails on null: without a cell there is no neighbour to look at, so the side
        // is returned unchecked.
        if (placed is not var (c, r)) return facing;
        var (dc, dr) = CellSides.Step(facing);
        if (!review.Grid!.IsLand(c + dc, r + dr))
        {
            // Names is indexed by the enum value, so its order must follow that of CellSide.
            review.Add($"{name} faces {CellSides.Names[(int)facing]}, where {LevelReview.Cell(c + dc, r + dr)} holds no land; it must face the lands");
        }

        return facing;
    }

    /// <summary>
    /// Checks the rate, limit, delay and side independently, so one spawner can collect a problem
    /// for each. Only the rate is returned, since it has defaults; Run takes the rest straight from
    /// the entry.
    /// </summary>
    private static (float Min, float Max) Settings(LevelReview review, SpawnerFile spawner, string path, string name)
    {
        float rateMin = SpawnerDefinition.DEFAULT_RATE_MIN, rateMax = SpawnerDefinition.DEFAULT_RATE_MAX;
        // A null rate does not match this pattern and keeps the defaults without a problem; an
        // array of one or three numbers does match.
        if (spawner._rate is { Length: not 2 })
        {
            review.Add($"{name} needs \"rate\": [fewest, most] seconds between zombies");
        }
        else if (spawner._rate != null)
        {
            (rateMin, rateMax) = (spawner._rate[0], spawner._rate[1]);
            var field = path + ".rate";
            // Both ends share one field path and one message. Equal ends pass, [3, 2] fails on
            // order, and writing the order test as a negation also catches NaN, which compares
            // false with everything.
            if (review.OutOfRange(field, rateMin, LevelRules.MinRate, LevelRules.MaxRate) || review.OutOfRange(field, rateMax, LevelRules.MinRate, LevelRules.MaxRate) || !(rateMin <= rateMax))
            {
                review.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{name} has a rate of [{rateMin}, {rateMax}]; give [fewest, most] seconds, from {LevelRules.MinRate} to {LevelRules.MaxRate}, the fewest first"));
            }
        }

        if (review.OutOfRange(path + ".limit", spawner._limit, 1, LevelRules.MaxLimit))
        {
            review.Add(string.Create(CultureInfo.InvariantCulture, $"{name} has a limit of {spawner._limit}; give 1 to {LevelRules.MaxLimit} zombies alive at once"));
        }

        if (review.OutOfRange(path + ".delay", spawner._delay, 0f, LevelRules.MaxDelay))
        {
            review.Add(string.Create(CultureInfo.InvariantCulture, $"{name} has a delay of {spawner._delay}; give 0 to {LevelRules.MaxDelay} seconds"));
        }

        if (review.OutOfRange(path + ".side", spawner._side, 0f, LevelRules.MaxSide))
        {
            review.Add(string.Create(CultureInfo.InvariantCulture, $"{name} has a side of {spawner._side}; give 0 to {LevelRules.MaxSide} (half the width of its spawn line)"));
        }

        return (rateMin, rateMax);
    }

    // Which kind is sent from which hero level; one row must be sent from the start.
    private static List<ZombieRow> Zombies(LevelReview review, SpawnerFile spawner, string path, string name)
    {
        var rows = new List<ZombieRow>();
        var zombies = spawner._zombies;
        if (zombies is not { Length: > 0 })
        {
            if (zombies != null || review.Missing(path, "zombies", Fields)) review.Add($"{name} sends no zombies; give \"zombies\": [ {{ \"kind\": ..., \"from\": 1 }} ]");
            // Returning here keeps an empty list from also being told that it lacks a zombie for
            // level 1.
            return rows;
        }

        // A row whose level could not be read may well have been the first one.
        var first = false;
        for (var z = 0; z < zombies.Length; z++)
        {
            var row = zombies[z];
            var rowPath = LevelReview.Item(path + ".zombies", z);
            var rowName = string.Create(CultureInfo.InvariantCulture, $"{name}, zombies[{z}]");
            if (row == null)
            {
                if (!review.Unread(rowPath)) review.Add($"{rowName} is empty");
                // An unread row gets the benefit of the doubt, so the closing message is not added
                // on its account.
                first |= review.Unread(rowPath);
                continue;
            }

            var kind = row._kind?.Trim() ?? "";
            // A written kind that is unknown is always reported, even a blank one; a null kind
            // only when Missing says so.
            if (!LevelReview.Contains(review.Rules.Zombies, kind) && (row._kind != null || review.Missing(rowPath, "kind", RowFields)))
            {
                review.Add($"{rowName}: unknown zombie kind \"{kind}\" (known kinds: {LevelReview.Join(review.Rules.Zombies)})");
            }

            // A level of 0 may mean that none was read: if Missing has nothing to tell, the row
            // may be the first one. Otherwise 0 is reported like any other value below 1, such as
            // -2.
            if (row._from == 0 && !review.Missing(rowPath, "from", RowFields)) first = true;
            else if (row._from < 1) review.Add(string.Create(CultureInfo.InvariantCulture, $"{rowName} needs \"from\": the hero level it is sent from, 1 or more (not {row._from})"));
            if (row._from == 1) first = true;
            // Added even when the row had a problem, because Run then drops the whole spawner and
            // its rows.
            rows.Add(new ZombieRow(kind, row._from));
        }

        // Rows from levels 2 and 5 alone end up here, as a hero of level 1 would have nothing sent
        // at him.
        if (!first) review.Add($"{name} has no zombie for hero level 1; give one row \"from\": 1");
        return rows;
    }
}
