using System.Numerics;

namespace Tarnwick.Tests.Content;

public sealed class AutoplayPlannerTests
{
    private const float S = 5f;

    /// <summary>
    /// A planner over a picture drawn bottom row last: 'O' open, 'P' the open portal, 'p' the
    /// locked portal, 'W' a locked land it can pay for, 'L' one it cannot, '.' nothing.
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
                    'W' or 'L' or 'p' => AutoplayCell.Locked,
                    _ => AutoplayCell.None,
                };
                planner.SetCell(c, r, kind, line[c] == 'W', line[c] is 'P' or 'p');
            }
        }

        return planner;
    }

    private static Vector3 At(int column, int row) => new(column * S, 0f, row * S);

    [Fact]
    public void TheHeroWalksRoundAHoleToThePriceAndLeansOnIt()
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
    public void TheNearestPriceByWalkingWins()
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
    public void AnOpenPortalIsWalkedRoundUntilNothingIsLeftToPay()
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
    public void APriceSeenOnlyAcrossACornerIsNotAimedAt()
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
    public void WithNothingToPayAndTheGateShutThereIsNowhereToGo()
    {
        var planner = Grid(
            "Lp",
            "OO");

        Assert.False(planner.Plan(At(0, 0), out _));
        Assert.Equal(-1, planner.Target);
    }
}
