namespace Tarnwick;

/// <summary>
/// The lands: each on a cell of its own within the largest map, one start and one portal, every
/// other land behind one price, land-count thresholds that can be met, and every land in reach of
/// the start. The land's building is checked with it, so a land's problems are told together.
/// </summary>
internal static class LandCheck
{
    private static readonly string[] s_fields = { "cell", "start", "portal", "price", "building", "buildings", "crops" };

    /// <summary>False when the level has no lands at all.</summary>
    public static bool Run(LevelReview review, out (int Column, int Row)[] cells)
    {
        var entries = review.File._lands ?? Array.Empty<LandFile?>();
        cells = new (int, int)[entries.Length];
        if (entries.Length == 0)
        {
            if (!review.Unread("lands")) review.Add("no lands");
            return false;
        }

        var hasCell = Place(review, entries, cells);
        int starts = 0, portals = 0, opened = 0;
        bool startUnread = false, portalUnread = false;
        for (var i = 0; i < entries.Length; i++)
        {
            var land = entries[i];
            if (land == null) continue;
            var path = LevelReview.Item("lands", i);
            var at = hasCell[i] ? LevelReview.Cell(cells[i].Column, cells[i].Row) : path;
            if (land._start) starts++;
            else startUnread |= !review.Missing(path, "start", s_fields);
            if (land._portal) portals++;
            else portalUnread |= !review.Missing(path, "portal", s_fields);
            if (land._start && land._portal) review.Add($"the portal at {at} is on the starting land; it must stand behind a price");
            if (!review.SkipBuildings) BuildingCheck.Run(review, land, path, at);
            CropCheck.Run(review, land, path, at);
            if (land._start)
            {
                if (land._price != null) review.Add($"the starting land at {at} has a price; it is open from the start");
                continue;
            }

            Price(review, land, path, at);
            if (!CountsLands(review, land, path)) opened++;
        }

        if (starts == 0 && !startUnread) review.Add("no starting land (mark one land with \"start\": true)");
        if (starts > 1) review.Add($"{starts} starting lands; mark exactly one");
        if (portals == 0 && !portalUnread) review.Add("no portal (mark one land with \"portal\": true)");
        if (portals > 1) review.Add($"{portals} portals; mark exactly one");
        Thresholds(review, entries, cells, hasCell, opened);
        if (starts == 1 && review.LandsPlaced) Connected(review, entries, cells);
        return true;
    }

    // Cells first: everything else is told by cell.
    private static bool[] Place(LevelReview review, LandFile?[] entries, (int Column, int Row)[] cells)
    {
        var hasCell = new bool[entries.Length];
        var all = true;
        int minC = int.MaxValue, minR = int.MaxValue, maxC = int.MinValue, maxR = int.MinValue;
        for (var i = 0; i < entries.Length; i++)
        {
            var path = LevelReview.Item("lands", i);
            var cell = entries[i]?._cell;
            if (entries[i] == null)
            {
                if (!review.Unread(path)) review.Add($"{path} is empty");
                all = false;
                continue;
            }

            if (cell is not { Length: 2 })
            {
                if (cell == null ? review.Missing(path, "cell", s_fields) : !review.Unread(path + ".cell")) review.Add($"{path} needs \"cell\": [column, row]");
                all = false;
                continue;
            }

            cells[i] = (cell[0], cell[1]);
            hasCell[i] = true;
            minC = Math.Min(minC, cell[0]);
            minR = Math.Min(minR, cell[1]);
            maxC = Math.Max(maxC, cell[0]);
            maxR = Math.Max(maxR, cell[1]);
        }

        if (minC <= maxC) Grid(review, cells, hasCell, (minC, minR, maxC, maxR), all);
        return hasCell;
    }

    // The lands on a grid of their extent, when it fits the largest map. The first land on a cell
    // holds it; a second one there overlaps it.
    private static void Grid(LevelReview review, (int Column, int Row)[] cells, bool[] hasCell, (int MinC, int MinR, int MaxC, int MaxR) extent, bool all)
    {
        long columns = (long)extent.MaxC - extent.MinC + 1, rows = (long)extent.MaxR - extent.MinR + 1;
        if (columns > LevelRules.MaxColumns || rows > LevelRules.MaxRows)
        {
            review.Add($"the lands span {columns} columns and {rows} rows; at most {LevelRules.MaxColumns} by {LevelRules.MaxRows} fit");
            return;
        }

        var grid = new LevelGrid(extent.MinC, extent.MinR, extent.MaxC, extent.MaxR);
        for (var i = 0; i < cells.Length; i++)
        {
            if (!hasCell[i] || grid.PlaceLand(cells[i].Column, cells[i].Row, i, out var first)) continue;
            review.Add($"lands[{first}] and lands[{i}] overlap at {LevelReview.Cell(cells[i].Column, cells[i].Row)}");
        }

        review.Grid = grid;
        review.LandsPlaced = all;
    }

    private static void Price(LevelReview review, LandFile land, string path, string at)
    {
        var price = land._price;
        if (price == null)
        {
            if (review.Missing(path, "price", s_fields)) review.Add($"the land at {at} has no price");
            return;
        }

        if (review.Unread(path + ".price")) return;
        var resource = price._resource?.Trim();
        if (!string.IsNullOrEmpty(resource))
        {
            if (price._level != 0)
            {
                review.Add($"the price of the land at {at} gives both a resource and a level; give one");
                return;
            }

            if (!LevelReview.Contains(review.Rules.Resources, resource)) review.Add($"the land at {at} is priced in \"{resource}\", which is not a resource kind (known kinds: {LevelReview.Join(review.Rules.Resources)})");
            if (price._amount < 1) review.Add($"the price of the land at {at} needs an amount of at least 1, not {price._amount}");
        }
        else if (price._amount != 0) review.Add($"the price of the land at {at} has an amount but no resource");
        else if (price._level == 0) review.Add($"the price of the land at {at} names neither a resource nor a level");
        else if (price._level < 2) review.Add($"the land at {at} asks for level {price._level}; the hero starts at level 1, so ask for 2 or more");
    }

    // A land whose price was not read is taken to be one that can be opened, so a threshold is not
    // blamed for a price already told.
    private static bool CountsLands(LevelReview review, LandFile land, string path) =>
        land._price != null && !review.Unread(path + ".price") && string.Equals(land._price._resource?.Trim(), review.Rules.LandCounter, StringComparison.Ordinal);

    // A land-count threshold is met only by lands bought or opened by level; it cannot count itself.
    private static void Thresholds(LevelReview review, LandFile?[] entries, (int Column, int Row)[] cells, bool[] hasCell, int opened)
    {
        for (var i = 0; i < entries.Length; i++)
        {
            var land = entries[i];
            var path = LevelReview.Item("lands", i);
            if (land == null || land._start || !CountsLands(review, land, path) || land._price!._amount <= opened) continue;
            var at = hasCell[i] ? LevelReview.Cell(cells[i].Column, cells[i].Row) : path;
            review.Add($"the land at {at} waits for {land._price._amount} opened lands, but only {opened} other lands can be opened");
        }
    }

    // A price tag shows only beside an open land, so a land cut off from the start could never be bought.
    private static void Connected(LevelReview review, LandFile?[] entries, (int Column, int Row)[] cells)
    {
        var grid = review.Grid!;
        var reached = new bool[entries.Length];
        var queue = new Queue<int>();
        for (var i = 0; i < entries.Length; i++)
        {
            if (!entries[i]!._start) continue;
            reached[i] = true;
            queue.Enqueue(i);
        }

        while (queue.Count > 0)
        {
            var (c, r) = cells[queue.Dequeue()];
            for (var dc = -1; dc <= 1; dc++)
            {
                for (var dr = -1; dr <= 1; dr++)
                {
                    var next = grid.LandAt(c + dc, r + dr);
                    if (next < 0 || reached[next]) continue;
                    reached[next] = true;
                    queue.Enqueue(next);
                }
            }
        }

        for (var i = 0; i < entries.Length; i++)
        {
            // A land overlapping another shares its fate and is told as an overlap.
            if (reached[i] || reached[grid.LandAt(cells[i].Column, cells[i].Row)]) continue;
            review.Add($"the land at {LevelReview.Cell(cells[i].Column, cells[i].Row)} touches no land that leads to the starting land");
        }
    }
}
