/*
 * Builds the skins window once, as a hidden tree of scene objects under a given parent. Build
 * counts the skins in the database, sizes the card to fit, and calls Row for each line; Row lays
 * out one line and hands its parts to a UI_SkinRow. Build then collects the rows in an array on
 * the UI_Skins component, together with the close button and the object to show or hide. The
 * number of rows is fixed at build time.
 */
using System.Numerics;
using Tarnwick.Platform;

using static Tarnwick.RecipeWidgets;

namespace Tarnwick;

/// <summary>
/// The skins window on the HUD's canvas: a dark card with a ribbon and a close button, and one row
/// per skin (the plain look first) with its colours, name, price in gems and a buy or wear button.
/// </summary>
public static class SkinsWindowRecipe
{
    public const string NAME = "Skins Window";
    public const string ROW = "Skin Row";
    public const string TITLE_KEY = "skins-title";

    /// <summary>
    /// The height is used three times: for the row itself, the spacing of the rows and the height
    /// of the card, so changing it here keeps them in step.
    /// </summary>
    private static readonly Vector2 s_rowSize = new(880f, 190f);
    private static readonly Color s_card = new(0.1f, 0.12f, 0.2f, 1f);
    private static readonly Color s_row = new(0.17f, 0.19f, 0.27f, 1f);
    private static readonly Color s_ribbon = Color.FromHex("#7b4dff");
    private static readonly Color s_gold = Color.FromHex("#ffd23f");
    private static readonly Color s_closeRed = Color.FromHex("#e2574c");

    public static UI_Skins Build(SceneObject parent, ContentKit kit)
    {
        // The database is read here only for its length; the plain look has no entry in it, hence
        // the "+ 1" below.
        var count = new ResourcesDatabase<HeroSkin>(Skins.FOLDER).Data.Length;
        var root = new SceneObject(NAME, parent.Transform);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpace;
        canvas.ReferenceResolution = HudRecipe.Reference;
        canvas.SortOrder = CanvasOrder.SKINS;
        RectTransform.Of(root);

        var visuals = new SceneObject("Visuals", root.Transform);
        RectTransform.Of(visuals).Stretch();
        // Each row takes 190 plus a gap of 20. With three skins there are four rows, so the height
        // is 220 + 4 * 210 = 1060. The row offsets below must use the same step of 210, or rows
        // drift off the card.
        var height = 220f + (count + 1) * (s_rowSize.Y + 20f);
        var card = Image(visuals, "Card", new Vector2(0.5f, 0.5f), new Vector2(960f, height), new Vector2(0f, -60f), s_card, null);
        Icons.Panel(card, 64f);
        card.RaycastTarget = true;
        var ribbon = Image(card.SceneObject, "Ribbon", new Vector2(0.5f, 1f), new Vector2(920f, 150f), new Vector2(0f, -20f), s_ribbon, null);
        Icons.Panel(ribbon, 52f);
        Label(ribbon.SceneObject, "Title", new Vector2(0.5f, 0.5f), new Vector2(640f, 120f), Vector2.Zero, 76f, s_gold, TextAlign.MiddleCenter)
            .SceneObject.AddComponent<UI_LocalizedText>()._key = TITLE_KEY;

        var closeHolder = Rect(ribbon.SceneObject, "Close", new Vector2(1f, 0.5f), new Vector2(116f, 116f), new Vector2(-20f, 0f));
        var closePlate = Image(closeHolder, "Close Plate", new Vector2(0.5f, 0.5f), new Vector2(116f, 116f), Vector2.Zero, s_closeRed, Icons.Circle);
        closePlate.RaycastTarget = true;
        Label(closePlate.SceneObject, "X", new Vector2(0.5f, 0.5f), new Vector2(100f, 100f), new Vector2(0f, 2f), 64f, Color.White, TextAlign.MiddleCenter).Value = "X";
        var close = PressButton(closePlate.SceneObject, kit.Sounds.Click, realTime: true);

        var rows = new UI_SkinRow[count + 1];
        // With the step of 210, rows 0, 1 and 2 sit at -190, -400 and -610 from the card's top
        // edge.
        for (var i = 0; i < rows.Length; i++) rows[i] = Row(card.SceneObject, kit, i, new Vector2(0f, -190f - i * (s_rowSize.Y + 20f)));

        var window = root.AddComponent<UI_Skins>();
        window._visuals = visuals;
        window._close = close;
        window._rows = rows;
        // Only the visuals are switched off. The UI_Skins component sits on the root, which stays
        // active, so hiding the card does not disable it.
        visuals.SetActive(false);
        return window;
    }

    /// <summary>
    /// The index goes only into the object's name, not into UI_SkinRow, so a row's place in the
    /// array is what ties it to a skin. The texts are created without a value here.
    /// </summary>
    private static UI_SkinRow Row(SceneObject card, ContentKit kit, int index, Vector2 offset)
    {
        var row = Image(card, ROW + " " + index, new Vector2(0.5f, 1f), s_rowSize, offset, s_row, null);
        Icons.Panel(row, 40f);
        var obj = row.SceneObject;
        var swatch = Image(obj, "Swatch", new Vector2(0f, 0.5f), new Vector2(130f, 130f), new Vector2(30f, 0f), Color.FromHex("#2f7fe0"), MetaIcons.Shirt);
        var trim = Image(swatch.SceneObject, "Trim", new Vector2(1f, 1f), new Vector2(46f, 46f), new Vector2(6f, 6f), Color.FromHex("#6b3d1f"), Icons.Circle);
        // The name on top, the price under it, both left of the button.
        var name = Label(obj, "Name", new Vector2(0f, 0.5f), new Vector2(360f, 80f), new Vector2(190f, 32f), 56f, Color.White, TextAlign.MiddleLeft);

        // Gem and number share one parent, handed over as _price, so the two can be shown or
        // hidden together.
        var price = Rect(obj, "Price", new Vector2(0f, 0.5f), new Vector2(220f, 70f), new Vector2(190f, -40f));
        Image(price, "Gem", new Vector2(0f, 0.5f), new Vector2(60f, 60f), Vector2.Zero, Color.White, MetaIcons.Gem);
        var cost = Label(price, "Cost", new Vector2(0f, 0.5f), new Vector2(150f, 66f), new Vector2(70f, 0f), 50f, s_gold, TextAlign.MiddleLeft);

        var holder = Rect(obj, "Action", new Vector2(1f, 0.5f), new Vector2(280f, 130f), new Vector2(-30f, 0f));
        var plate = Image(holder, "Plate", new Vector2(0.5f, 0.5f), new Vector2(280f, 130f), Vector2.Zero, Color.FromHex("#37b55f"), null);
        Icons.Panel(plate, 50f);
        plate.RaycastTarget = true;
        var action = Label(plate.SceneObject, "Text", new Vector2(0.5f, 0.5f), new Vector2(260f, 110f), Vector2.Zero, 56f, Color.White, TextAlign.MiddleCenter);

        var ui = obj.AddComponent<UI_SkinRow>();
        ui._name = name;
        ui._cost = cost;
        ui._price = price;
        ui._action = action;
        ui._plate = plate;
        ui._swatch = swatch;
        ui._trim = trim;
        // Pressed while the game is paused behind the menu: the press runs in real time.
        ui._button = PressButton(plate.SceneObject, kit.Sounds.Click, realTime: true);
        return ui;
    }
}
