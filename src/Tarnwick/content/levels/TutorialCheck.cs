namespace Tarnwick;

/// <summary>A level's tutorial names a land of the level that carries a building: its opening ends the tutorial.</summary>
internal static class TutorialCheck
{
    /// <summary>The index of the tutorial's land among the lands, or -1 (no tutorial, or a problem told).</summary>
    public static int Run(LevelReview review, (int Column, int Row)[] cells)
    {
        var tutorial = review.File._tutorial;
        if (tutorial == null || review.Unread("tutorial")) return -1;
        var cell = tutorial._building;
        if (cell is not { Length: 2 })
        {
            if (!review.Unread("tutorial.building")) review.Add("the tutorial needs \"building\": [column, row], the land whose building ends it");
            return -1;
        }

        var at = LevelReview.Cell(cell[0], cell[1]);
        var entries = review.File._lands!;
        for (var i = 0; i < entries.Length; i++)
        {
            if (entries[i] == null || cells[i] != (cell[0], cell[1])) continue;
            if (entries[i]!._building != null || entries[i]!._buildings is { Length: > 0 }) return i;
            review.Add($"the tutorial's land at {at} carries no building; the tutorial ends when that building opens");
            return -1;
        }

        review.Add($"the tutorial's building is at {at}, where the level has no land");
        return -1;
    }
}
