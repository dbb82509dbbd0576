namespace Tarnwick;

/// <summary>The level's colour theme: one of the themes the game draws.</summary>
internal static class ThemeCheck
{
    /// <summary>The theme's name as the level keeps it.</summary>
    public static string Run(LevelReview review)
    {
        var themes = review.Rules.Themes;
        var theme = review.File._theme?.Trim() ?? "";
        if (theme.Length == 0)
        {
            if (!review.Unread("theme")) review.Add($"no theme (known themes: {LevelReview.Join(themes)})");
        }
        else if (!LevelReview.Contains(themes, theme))
        {
            review.Add($"unknown theme \"{theme}\" (known themes: {LevelReview.Join(themes)})");
        }

        return theme;
    }
}
