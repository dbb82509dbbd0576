/*
 * Checks how Map turns colliders placed in a world into a grid of indexed lands. Each test builds
 * a map through WorldKit, runs Scan on it, then examines the lands, filler tiles, neighbours or
 * positions that result. Cells are 5 units wide, and cell (i, j) has the index i * rows + j, with
 * i along x and j along z. Bare lands on a plain TestWorld are enough here, as no balances, hero
 * or queue are involved.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.World;

public sealed class MapGridTests : IDisposable
{
    private readonly TestWorld _world = new(dev: true);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Steps one frame before scanning, like LandKit.Start, but does not call Begin because the
    /// tests look at the scan's result alone.
    /// </summary>
    private Map Scan(Map map)
    {
        _world.Step();
        map.Initialize();
        return map;
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 1f, 20f)]
    public void Lands_get_indices_along_z_fastest_and_other_cells_get_fillers(float x, float y, float z)
    {
        var origin = new Vector3(x, y, z);
        // Centres of a 3 by 2 grid: x offsets -5, 0 and 5, z offsets -2.5 and 2.5 from the origin.
        Vector3 Cell(int i, int j) => origin + new Vector3(-5f + 5f * i, 0f, -2.5f + 5f * j);
        Land a = null!, b = null!, c = null!;
        var map = WorldKit.BuildMap(new Vector2(15f, 10f), root =>
        {
            // Created out of grid order on purpose: the scan, not creation, orders the lands.
            c = WorldKit.BareLand(root, "C", Cell(2, 1));
            a = WorldKit.BareLand(root, "A", Cell(0, 1));
            b = WorldKit.BareLand(root, "B", Cell(1, 0));
            WorldKit.Scenery(root, Cell(2, 0));
        }, origin);

        Scan(map);
        Assert.Equal(3, map.GridSizeX);
        Assert.Equal(2, map.GridSizeY);
        Assert.Equal(new ILand[] { a, b, c }, map.Lands);
        // With two rows, A at (0, 1) gets 0 * 2 + 1 = 1, B at (1, 0) gets 2 and C at (2, 1) gets
        // 5. Cells without a land still use up their index.
        Assert.Equal((1, "_Land_1"), (a.Index, a.Path));
        Assert.Equal((2, "_Land_2"), (b.Index, b.Path));
        Assert.Equal((5, "_Land_5"), (c.Index, c.Path));

        // The filler lands on the cell with scenery. Cells (0, 0) and (1, 1), which hold nothing
        // at all, get no tile.
        var tiles = map._holder!.Transform.Children;
        var tile = Assert.Single(tiles);
        Assert.Same(WorldKit.Filler, tile.SceneObject.Source);
        Assert.Equal(Cell(2, 0), tile.Position);
    }

    [Theory]
    [InlineData(12.5f, 2)]
    [InlineData(17.5f, 4)]
    [InlineData(7.5f, 2)]
    [InlineData(5f, 1)]
    [InlineData(0f, 0)]
    public void Cell_counts_round_halves_to_even(float extent, int cells)
    {
        // The count is extent / 5: 12.5 gives 2.5 and rounds to 2, 17.5 gives 3.5 and rounds to 4,
        // 7.5 gives 1.5 and rounds to 2.
        var map = Scan(WorldKit.BuildMap(new Vector2(extent, extent), _ => { }));
        Assert.Equal(cells, map.GridSizeX);
        Assert.Equal(cells, map.GridSizeY);
    }

    [Fact]
    public void A_cell_holding_two_lands_takes_the_first_collider_returned()
    {
        Land left = null!, right = null!;
        var map = WorldKit.BuildMap(new Vector2(5f, 5f), root =>
        {
            // Both small lands fit in the map's single cell, spanning x from -1.5 to -0.5 and from
            // 0.5 to 1.5.
            left = WorldKit.BareLand(root, "Left", new Vector3(-1f, 0f, 0f), size: 1f);
            right = WorldKit.BareLand(root, "Right", new Vector3(1f, 0f, 0f), size: 1f);
        });
        Scan(map);

        var buffer = new Collider[8];
        // Asks the physics engine for its own order instead of assuming one. The half extent is
        // 0.75 * 2.5 = 1.875, so the box reaches both lands.
        var count = _world.Engine.Physics.OverlapBox(Vector3.Zero, new Vector3(0.75f * 2.5f), Quaternion.Identity, buffer);
        var first = buffer[..count].First(col => col.SceneObject.GetComponent<ILand>() != null).SceneObject.GetComponent<Land>();
        var other = ReferenceEquals(first, left) ? right : left;

        Assert.Same(first, Assert.Single(map.Lands));
        Assert.Equal(0, first!.Index);
        // The land that lost the cell keeps index -1 and is missing from map.Lands.
        Assert.Equal(-1, other.Index);
        Assert.Empty(map._holder!.Transform.Children);
    }

    [Fact]
    public void The_first_starting_land_in_scan_order_is_where_the_hero_starts()
    {
        var map = WorldKit.BuildMap(new Vector2(15f, 5f), root =>
        {
            // Created first but at index 2; "Early start" has index 1 and must win.
            WorldKit.BareLand(root, "Late start", new Vector3(5f, 0f, 0f), starting: true);
            WorldKit.BareLand(root, "Plain", new Vector3(-5f, 0f, 0f));
            WorldKit.BareLand(root, "Early start", new Vector3(0f, 0f, 0f), starting: true);
        });
        Scan(map);
        Assert.Equal(Vector3.Zero, map.GetStartingPosition());
    }

    [Fact]
    public void A_grid_with_a_zero_axis_finds_no_land_and_starts_at_the_origin()
    {
        // Zero depth gives 3 * 0 = 0 cells, so even a land marked as starting goes unseen.
        var map = WorldKit.BuildMap(new Vector2(15f, 0f), root =>
        {
            WorldKit.BareLand(root, "Start", new Vector3(5f, 0f, 0f), starting: true);
        });
        Scan(map);
        Assert.Empty(map.Lands);
        Assert.Equal(Vector3.Zero, map.GetStartingPosition());
        Assert.Contains(_world.LogLines(), l => l.Contains("There is no default starting land. Should Fix.", StringComparison.Ordinal));
    }

    [Fact]
    public void Random_positions_keep_their_distance_or_fall_back_to_the_origin()
    {
        Land[] lands = null!;
        var map = WorldKit.BuildMap(new Vector2(15f, 5f), root => lands = WorldKit.FullGrid(root, 3, 1));
        Scan(map);

        var from = lands[0].Transform.Position;
        // The pick is random, so it is drawn several times. From x = -5, the land at x = 0 is
        // about 5.4 away at height 2 and too near; the one at x = 5 is about 10.2 away and
        // qualifies.
        for (var i = 0; i < 10; i++)
        {
            var p = map.GetRandomPosition(2f, 6f, from);
            Assert.Equal(2f, p.Y);
            Assert.True(Vector3.Distance(p, from) >= 6f);
            Assert.Contains(lands, l => l.GetPositionWithOffsetY(2f) == p);
        }

        // No land is 100 units away, which forces the fallback and its warning.
        Assert.Equal(Vector3.Zero, map.GetRandomPosition(0f, 100f, from));
        Assert.Contains(_world.Warnings(), w => w.StartsWith("Such Map Position Couldn't Be Found. Must Fix.", StringComparison.Ordinal));
    }

    [Fact]
    public void Neighbours_are_probed_in_fixed_order_and_fewer_at_the_edge()
    {
        Land[] lands = null!;
        var map = WorldKit.BuildMap(new Vector2(15f, 15f), root => lands = WorldKit.FullGrid(root, 3, 3));
        Scan(map);

        // Keeps the order in which the neighbours are listed, since that order is what is tested.
        // In a 3 by 3 grid, north is index + 1 and east is index + 3.
        int[] Indices(Land land)
        {
            var result = new List<int>();
            foreach (var n in land.Neighbours.Lands) result.Add(((Land)n).Index);
            return result.ToArray();
        }

        // North, south, east, west, then north-west, north-east, south-west, south-east.
        Assert.Equal(new[] { 5, 3, 7, 1, 2, 8, 0, 6 }, Indices(lands[4]));
        // The corner has just north (1), east (3) and north-east (4); missing sides are skipped,
        // not left as gaps.
        Assert.Equal(new[] { 1, 3, 4 }, Indices(lands[0]));
    }

    [Fact]
    public void Neighbours_are_available_once_one_of_them_is_open()
    {
        Land[] lands = null!;
        var map = WorldKit.BuildMap(new Vector2(10f, 5f), root => lands = WorldKit.FullGrid(root, 2, 1));
        Scan(map);
        var neighbours = lands[0].Neighbours;

        Assert.False(neighbours.Available());
        // With no neighbour open, the position falls back to the land's own, raised to the given
        // height.
        Assert.Equal(new Vector3(-2.5f, 7f, 0f), neighbours.GetRandomPosition(7f));

        lands[1]._unlocked!.UnlockInstantlyWithoutAdding();
        Assert.True(lands[1].Available);
        Assert.True(neighbours.Available());
        // The same neighbours object now answers differently, so it reads the lands' current
        // state. One open neighbour makes the random pick predictable.
        Assert.Equal(new Vector3(2.5f, 7f, 0f), neighbours.GetRandomPosition(7f));
        Assert.False(LandNeighbours.Empty.Available());
    }
}
