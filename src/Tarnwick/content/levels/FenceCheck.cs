/*
 * Checks the level's fences in two passes over a shared grid. The first pass takes the entries in
 * file order, has Accept judge each one whose cell could be read, and puts the good ones on the
 * grid and in the review's fence list. The second, Unfenced, looks for open sides around the
 * spawners. The lands and spawners must be on the grid before Run, since Accept asks it for both.
 * Rejected fences leave a mark, FenceLost or a fault on their cell, so that one mistake is not
 * told again as a gap.
 */
using System.Globalization;

namespace Tarnwick;

/// <summary>
/// The fences: each along one side of zombie ground that borders a land, one to a side, and every
/// such side fenced, or zombies would walk onto the base and the hero off the map. A fence on the
/// cell of a rejected spawner is not blamed for that spawner.
/// </summary>
internal static class FenceCheck
{
    private static readonly string[] Fields = { "cell", "side" };

    public static void Run(LevelReview review)
    {
        // The grid must exist by now; LandCheck leaves it unset when the lands do not fit the
        // largest map.
        var grid = review.Grid!;
        var entries = review.File._fences ?? Array.Empty<FenceFile?>();
        for (var i = 0; i < entries.Length; i++)
        {
            var path = LevelReview.Item("fences", i);
            var fence = entries[i];
            if (fence == null)
            {
                if (!review.Unread(path)) review.Add($"{path} is empty");
                // Without a cell nobody can say which side this fence was meant for, so the flag
                // silences the whole search for gaps.
                review.FenceLost = true;
                continue;
            }

            var cell = fence._cell;
            if (cell is not { Length: 2 })
            {
                // An absent cell is asked about with Missing, a present one of the wrong length
                // with Unread.
                if (cell == null ? review.Missing(path, "cell", Fields) : !review.Unread(path + ".cell")) review.Add($"{path} needs \"cell\": [column, row]");
                review.FenceLost = true;
                continue;
            }

            var (c, r) = (cell[0], cell[1]);
            if (Accept(review, fence, i, out var side) && !review.Unread(path))
            {
                // The index is stored so that a later fence on the same side can name this one as
                // its twin. The grid takes the file's cells, while the definition below takes
                // cells counted from the level's corner.
                grid.PlaceFence(c, r, side, i);
                review.Fences.Add(new FenceDefinition(grid.Column(c), grid.Row(r), side));
            }
            else if (grid.IsGround(c, r))
            {
                // A rejected fence on real zombie ground marks its cell, and Unfenced then passes
                // over all four sides of it.
                grid.MarkFenceFault(c, r);
            }
        }

        Unfenced(review);
    }

    // The fence's cell has been read.
    private static bool Accept(LevelReview review, FenceFile fence, int index, out CellSide side)
    {
        var grid = review.Grid!;
        var (c, r) = (fence._cell![0], fence._cell[1]);
        var path = LevelReview.Item("fences", index);
        var name = path + " at " + LevelReview.Cell(c, r);
        // The side must be one of the lower-case names once trimmed; "Left" is refused.
        if (!CellSides.TryParse(fence._side, out side))
        {
            // A side that is written but unknown is always told; an absent one only if Missing
            // agrees.
            if (fence._side != null || review.Missing(path, "side", Fields))
            {
                review.Add($"{name} needs \"side\": {LevelReview.Join(CellSides.Names)} (the side of the cell it stands along)");
            }

            return false;
        }

        var sideName = CellSides.Names[(int)side];
        if (!grid.OnMap(c, r))
        {
            review.Add($"{name} is off the map: fences stand on zombie ground next to the lands ({grid.Ring})");
            return false;
        }

        if (!grid.IsGround(c, r))
        {
            // The ground may be missing because its spawner was rejected or could not be placed,
            // and then the fence is turned down without a message.
            if (!grid.HasRejectedSpawner(c, r) && !review.SpawnerLost) review.Add($"{name} does not stand on zombie ground; fences stand on a cell that carries a spawner");
            return false;
        }

        // A fence at (2, 5) on the left steps by (-1, 0), so a land must lie at (1, 5).
        var (dc, dr) = CellSides.Step(side);
        if (!grid.IsLand(c + dc, r + dr))
        {
            review.Add($"{name} stands along its {sideName} side, which borders no land; a fence holds zombies off a land");
            return false;
        }

        var twin = grid.FenceAt(c, r, side);
        // A negative index means the side is still free. Otherwise the earlier fence stays and
        // this one is refused.
        if (twin < 0) return true;
        review.Add(string.Create(CultureInfo.InvariantCulture, $"fences[{twin}] and fences[{index}] both stand along the {sideName} side of {LevelReview.Cell(c, r)}"));
        return false;
    }

    // Every side of zombie ground that borders a land, unless a fence meant for that cell was rejected.
    private static void Unfenced(LevelReview review)
    {
        if (review.FenceLost) return;
        var grid = review.Grid!;
        foreach (var spawner in review.Spawners)
        {
            // Spawners are counted from the level's corner, so the minimum is added back to get
            // the file's cell: column 2 with a minimum of -1 is column 1 in the file.
            var (c, r) = (spawner.Column + grid.MinColumn, spawner.Row + grid.MinRow);
            if (grid.HasFenceFault(c, r)) continue;
            for (var s = 0; s < CellSides.Names.Length; s++)
            {
                var side = (CellSide)s;
                var (dc, dr) = CellSides.Step(side);
                // Nothing to tell when the neighbour is no land or the side already has its fence.
                // A spawner between two lands can give two messages.
                if (!grid.IsLand(c + dc, r + dr) || grid.FenceAt(c, r, side) >= 0) continue;
                review.Add($"the zombie ground at {LevelReview.Cell(c, r)} borders the land at {LevelReview.Cell(c + dc, r + dr)} with no fence on its {CellSides.Names[s]} side; zombies would walk onto the lands and the hero off the map");
            }
        }
    }
}
