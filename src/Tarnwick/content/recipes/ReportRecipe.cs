/*
 * Builds the report for a completed level as a canvas tree and returns it hidden. Build puts what
 * the player sees under a Visuals child, calls Row once for each resource kind it lists, and hands
 * the finished pieces to a UI_Report on the canvas root. No level number or amount is written
 * here; UI_Report receives the label and the rows instead.
 */
using System.Numerics;
using Tarnwick.Platform;

using static Tarnwick.RecipeWidgets;

namespace Tarnwick;

/// <summary>
/// The level report, in the shell's style: over a dim sheet, a card with the completed level's
/// number on the ribbon, a star, "Complete!", one row per resource kind earned in the level (icon
/// and amount), and a wide continue button.
/// </summary>
public static class ReportRecipe
{
    public const string NAME = "Level Report";
    public const string CONTINUE = "Continue";

    /// <summary>Built after the level cycle, whose report state it listens to.</summary>
    public static UI_Report Build(SceneObject parent, ContentKit kit)
    {
        var root = new SceneObject(NAME, parent.Transform);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpace;
        canvas.ReferenceResolution = HudRecipe.Reference;
        canvas.SortOrder = CanvasOrder.REPORT;
        RectTransform.Of(root);

        // Held apart from the root so it can be switched off while the root, which carries
        // UI_Report, stays active.
        var visuals = new SceneObject("Visuals", root.Transform);
        RectTransform.Of(visuals).Stretch();
        var sheet = visuals.AddComponent<Image>();
        sheet.Color = ShellRecipe.Sheet;
        // The sheet takes the pointer, so a press beside the card does not reach what lies under
        // the report.
        sheet.RaycastTarget = true;
        var size = new Vector2(900f, 1180f);
        var card = Icons.Panel(Image(visuals, "Card", new Vector2(0.5f, 0.5f), size, Vector2.Zero, ShellRecipe.Card, null), 64f);
        // The Image helper turns the pointer off, so it is turned on again here for the card.
        card.RaycastTarget = true;
        var body = card.SceneObject;
        var ribbon = Icons.Panel(Image(body, "Ribbon", new Vector2(0.5f, 1f), new Vector2(size.X - 40f, 150f), new Vector2(0f, -20f), ShellRecipe.Ribbon, null), 52f);
        var level = Label(ribbon.SceneObject, "Level", new Vector2(0.5f, 0.5f), new Vector2(size.X - 120f, 120f), Vector2.Zero, 84f, ShellRecipe.Gold, TextAlign.MiddleCenter);

        // Offsets from here down are measured from the card's top edge to the piece's own top
        // edge: the star covers 200 to 420, the next caption starts at 430.
        Image(body, "Star", new Vector2(0.5f, 1f), new Vector2(220f, 220f), new Vector2(0f, -200f), Color.White, Icons.Star);
        ShellRecipe.Caption(body, "report-complete-text", new Vector2(0.5f, 1f), new Vector2(800f, 110f), new Vector2(0f, -430f), 90f, Color.White, TextAlign.MiddleCenter);
        ShellRecipe.Caption(body, "report-earned-text", new Vector2(0.5f, 1f), new Vector2(800f, 70f), new Vector2(0f, -540f), 48f, ShellRecipe.Lavender, TextAlign.MiddleCenter);

        // Three rows fit this height: 3 × 100 plus 2 gaps of 14 is 328 of 330. A fourth would take
        // 442.
        var list = Rect(body, "Earned", new Vector2(0.5f, 1f), new Vector2(560f, 330f), new Vector2(0f, -600f));
        var layout = list.AddComponent<VerticalLayout>();
        layout.Spacing = 14f;
        layout.ChildAlignment = LayoutAlign.UpperCenter;
        var rows = new List<UI_ReportRow>();
        foreach (var kind in kit.Kinds)
        {
            // The land kind gets no row; the other kinds keep the order of kit.Kinds.
            if (kind == kit.Land) continue;
            rows.Add(Row(list, kind));
        }

        var button = ShellRecipe.MenuButton(body, CONTINUE, "report-continue-text", new Vector2(0f, -980f), ShellRecipe.Green, kit, out var ring);

        var report = root.AddComponent<UI_Report>();
        report._visuals = visuals;
        report._button = button;
        report._audio = kit.Sounds.LevelUp;
        report._level = level;
        report._rows = rows.ToArray();
        var focus = visuals.AddComponent<UI_MenuFocus>();
        // The button and its focus ring hold the same index in the two arrays, so an added item
        // needs its ring at the matching place.
        focus._items = new[] { button.SceneObject };
        focus._rings = new[] { ring };
        visuals.SetActive(false);
        return report;
    }

    private static UI_ReportRow Row(SceneObject list, ResourceType kind)
    {
        // The zero offset is only a start, as the list's vertical layout places the rows.
        var row = Rect(list, kind.Name, new Vector2(0.5f, 1f), new Vector2(560f, 100f), Vector2.Zero);
        // A radius of 50 is half the row's height, which makes the ends fully round.
        Icons.Panel(Image(row, "Pill", new Vector2(0.5f, 0.5f), new Vector2(560f, 100f), Vector2.Zero, ShellRecipe.Row, null), 50f);
        Image(row, "Icon", new Vector2(0f, 0.5f), new Vector2(84f, 84f), new Vector2(20f, 0f), Color.White, Icons.ForResource(kind.Name));
        // The icon ends at 20 + 84 = 104, so text starting at 130 keeps a gap of 26.
        var text = Label(row, "Amount", new Vector2(0f, 0.5f), new Vector2(400f, 90f), new Vector2(130f, 0f), 62f, Color.White, TextAlign.MiddleLeft);
        var label = row.AddComponent<UI_TextNumberLabel>();
        label._text = text;
        label._prefix = "+";
        var shown = row.AddComponent<UI_ReportRow>();
        shown._kind = kind;
        shown._label = label;
        return shown;
    }
}
