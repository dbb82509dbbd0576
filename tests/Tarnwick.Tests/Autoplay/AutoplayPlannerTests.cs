using System.Numerics;

namespace Tarnwick.Tests.Content;

public sealed class AutoplayPlannerTests
{
    private const float S = 5f;

    /// <summary>
    /// A planner over a picture drawn bottom row last: 'O' open, 'P' the open portal, 'p' the
    /// locked portal, 'W' a locked land it can pay for, 'S' one whose price is shown but not covered,
    /// 'L' one it cannot pay (hidden, or a threshold), '.' nothing.
    /// </summary>
    private static AutoplayPlanner Grid(params string[] rowsTopFirst)
    {
        var planner = new AutoplayPlanner();
        var rows = rowsTopFirst.Length;
        var columns = rowsTopFirst[0].Length;
        planner.Reset(columns, rows, Vector3.Zero, S);
        for (var r = 0; r < rows; r++)
        {
            var line = rowsTopFirst[rows - 1 - r];
            for (var c = 0; c < columns; c++)
            {
                var kind = line[c] switch
                {
                    'O' or 'P' => AutoplayCell.Open,
                    'W' or 'S' or 'L' or 'p' => AutoplayCell.Locked,
                    _ => AutoplayCell.None,
                };
                planner.SetCell(c, r, kind, line[c] == 'W', line[c] is 'P' or 'p', line[c] == 'S');
            }
        }

        return planner;
    }

    private static Vector3 At(int column, int row) => new(column * S, 0f, row * S);

    [Fact]
    public void The_hero_walks_round_a_hole_to_the_price_and_leans_on_it()
    {
        var planner = Grid(
            "OOO",
            "O.O",
            "O.W");

        Assert.True(planner.Plan(At(0, 0), out var goal));
        Assert.Equal(planner.Index(2, 0), planner.Target);
        Assert.Equal(At(0, 1), goal);

        // Beside it: aim past the edge into the locked land.
        Assert.True(planner.Plan(At(2, 1), out goal));
        Assert.Equal(At(2, 1) + (At(2, 0) - At(2, 1)) * AutoplayPlanner.LEAN, goal);
    }

    [Fact]
    public void The_nearest_price_by_walking_wins()
    {
        var planner = Grid(
            "WOO",
            "..O",
            "W.O");

        // (0, 0) is nearer in a straight line, but only (0, 2) can be walked to.
        Assert.True(planner.Plan(At(2, 0), out _));
        Assert.Equal(planner.Index(0, 2), planner.Target);
    }

    [Fact]
    public void An_open_portal_is_walked_round_until_nothing_is_left_to_pay()
    {
        var planner = Grid(
            "OOO",
            "OPW");

        Assert.True(planner.Plan(At(0, 0), out var goal));
        Assert.False(planner.ToPortal);
        Assert.Equal(At(0, 1), goal);

        planner.SetCell(2, 0, AutoplayCell.Open, false, false);
        Assert.True(planner.Plan(At(0, 0), out goal));
        Assert.True(planner.ToPortal);
        Assert.Equal(At(1, 0), goal);
    }

    [Fact]
    public void A_price_seen_only_across_a_corner_is_not_aimed_at()
    {
        // Its tag has no edge to stand on until a side neighbour opens: the side price is taken.
        var planner = Grid(
            "LW",
            "OW");

        Assert.True(planner.Plan(At(0, 0), out var goal));
        Assert.Equal(planner.Index(1, 0), planner.Target);
        Assert.Equal(At(0, 0) + (At(1, 0) - At(0, 0)) * AutoplayPlanner.LEAN, goal);

        planner.SetCell(1, 0, AutoplayCell.Locked, false, false);
        Assert.False(planner.Plan(At(0, 0), out _));
    }

    [Fact]
    public void With_nothing_to_pay_and_the_gate_shut_there_is_nowhere_to_go()
    {
        var planner = Grid(
            "Lp",
            "OO");

        Assert.False(planner.Plan(At(0, 0), out _));
        Assert.Equal(-1, planner.Target);
    }

    [Fact]
    public void The_nearest_price_it_is_short_for_is_found_by_walking_and_only_when_nothing_can_be_paid()
    {
        var planner = Grid(
            "SOO",
            "..O",
            "S.O");

        // (0, 0) is nearer in a straight line, but only (0, 2) can be walked up to.
        Assert.Equal(planner.Index(0, 2), planner.NearestShort(At(2, 0)));
        Assert.False(planner.PlanPrice(At(2, 0), out _));
        Assert.False(planner.Plan(At(2, 0), out _));

        // A cell marked both payable and short is payable: the price is paid, not fought for.
        planner.SetCell(0, 2, AutoplayCell.Locked, true, false, true);
        Assert.Equal(-1, planner.NearestShort(At(2, 0)));
        Assert.True(planner.PlanPrice(At(2, 0), out _));
    }

    [Fact]
    public void A_walk_to_a_point_in_an_open_cell_goes_round_the_portal_and_fails_where_no_way_leads()
    {
        var planner = Grid(
            "OOO",
            "OPO",
            "O.L");
        var inside = At(2, 1) + new Vector3(1.5f, 0f, 0.3f);

        // From (1, 2) straight down is the portal: the way leads round it, over (2, 2).
        Assert.True(planner.PlanTo(At(1, 2), planner.Index(2, 1), inside, out var goal));
        Assert.Equal(At(2, 2), goal);
        Assert.True(planner.PlanTo(At(2, 2), planner.Index(2, 1), inside, out goal));
        Assert.Equal(Vector3.Lerp(At(2, 1), inside, 0.5f), goal);

        // In the cell: straight to the point.
        Assert.True(planner.PlanTo(At(2, 1), planner.Index(2, 1), inside, out goal));
        Assert.Equal(inside, goal);

        // A locked cell, or one off the grid, cannot be walked to.
        Assert.False(planner.PlanTo(At(0, 0), planner.Index(2, 0), At(2, 0), out _));
        Assert.False(planner.PlanTo(At(0, 0), -1, At(2, 0), out _));
    }

    [Fact]
    public void Goals_are_asked_lowest_priority_first_whatever_order_they_are_given_in()
    {
        var bot = new AutoplayInput(Tarnwick.Platform.DeviceType.Desktop, new FightGoal(), new PortalGoal(), new PriceGoal());

        Assert.Equal(new[] { "price", "portal", "fight" }, bot.Goals.Select(g => g.Name));
        Assert.Equal(new[] { "building", "exchange", "stock", "price", "crop", "blacksmith", "shop", "portal", "fight" }, new AutoplayInput().Goals.Select(g => g.Name));
        Assert.NotNull(bot.Find<FightGoal>());
    }
}
