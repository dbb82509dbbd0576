using System.Numerics;
using Tarnwick.Platform;

using static Tarnwick.RecipeWidgets;

namespace Tarnwick;

/// <summary>
/// The weapon upgrade window, laid out on the HUD's 1080×1920 canvas: a rounded dark card in the
/// lower half of the screen with the weapon's title on a violet ribbon, a close button, and one
/// row each for damage and rate. The card catches the pointer, so pressing on it never steers
/// the hero; the rest of the screen still does, and walking away closes the window.
/// </summary>
public static class BlacksmithWindowRecipe
{
    public const string NAME = "Blacksmith Window";
    public const string DAMAGE_ROW = "Damage Upgrade";
    public const string RATE_ROW = "Rate Upgrade";
    /// <summary>
    /// Both rows use this name for their button holder, so a lookup by name has to start from the
    /// row, not from the window.
    /// </summary>
    public const string BUY = "Buy";
    public const string CLOSE = "Close";
    /// <summary>
    /// The plate inside the CLOSE holder is the object that carries the UI_Button; the holder
    /// itself has none.
    /// </summary>
    public const string CLOSE_PLATE = "Close Plate";

    /// <summary>Under the development setting: opens the window for the hero's weapon, or closes it.</summary>
    public const KeyCode DEV_KEY = KeyCode.B;

    private static readonly Vector2 s_cardSize = new(960f, 960f);
    private static readonly Vector2 s_rowSize = new(880f, 340f);

    // The HUD's navy, but solid: price tags and the hint behind must not show through.
    private static readonly Color s_card = new(0.1f, 0.12f, 0.2f, 1f);
    private static readonly Color s_row = new(0.17f, 0.19f, 0.27f, 1f);
    private static readonly Color s_ribbon = Color.FromHex("#7b4dff");
    private static readonly Color s_gold = Color.FromHex("#ffd23f");
    private static readonly Color s_lavender = Color.FromHex("#c7b3ff");
    private static readonly Color s_next = Color.FromHex("#7cf29a");
    private static readonly Color s_buyable = Color.FromHex("#37b55f");
    private static readonly Color s_unbuyable = Color.FromHex("#4a5061");
    private static readonly Color s_greyed = new(1f, 1f, 1f, 0.45f);
    private static readonly Color s_closeRed = Color.FromHex("#e2574c");


    /// <summary>What every shop-like window is drawn on: its canvas, the hidden visuals, the card, the ribbon with its title, and the close button.</summary>
    internal readonly record struct WindowFrame(SceneObject Root, SceneObject Visuals, SceneObject Card, Text Title, UI_Button Close);

    internal static WindowFrame Frame(SceneObject parent, string name, Vector2 cardSize, Color ribbonColour)
    {
        var root = new SceneObject(name, parent.Transform);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpace;
        canvas.ReferenceResolution = HudRecipe.Reference;
        canvas.SortOrder = CanvasOrder.WINDOW;
        RectTransform.Of(root);

        var visuals = new SceneObject("Visuals", root.Transform);
        RectTransform.Of(visuals).Stretch();

        // The card is a raycast target: presses on it are the window's, not the joystick's.
        var card = Image(visuals, "Card", new Vector2(0.5f, 0f), cardSize, new Vector2(0f, 110f), s_card, null);
        Icons.Panel(card, 64f);
        card.RaycastTarget = true;

        var ribbon = Image(card.SceneObject, "Ribbon", new Vector2(0.5f, 1f), new Vector2(cardSize.X - 40f, 150f), new Vector2(0f, -20f), ribbonColour, null);
        Icons.Panel(ribbon, 52f);
        var title = Label(ribbon.SceneObject, "Title", new Vector2(0.5f, 0.5f), new Vector2(640f, 120f), Vector2.Zero, 76f, s_gold, TextAlign.MiddleCenter);
        return new WindowFrame(root, visuals, card.SceneObject, title, CloseButton(ribbon.SceneObject));
    }

    /// <summary>Each loaded kind's icon, for the price beside a window's buy button.</summary>
    internal static ResourceIconProvider IconsOf(ContentKit kit)
    {
        var icons = new ResourceIconProvider();
        var groups = new ObjectGroup<ResourceType, Texture>[kit.Kinds.Count];
        for (var i = 0; i < groups.Length; i++) groups[i] = new ObjectGroup<ResourceType, Texture>(kit.Kinds[i], Icons.ForResource(kit.Kinds[i].Name));
        icons._groups = groups;
        return icons;
    }

    public static UI_Blacksmith Build(SceneObject parent, ContentKit kit)
    {
        var frame = Frame(parent, NAME, s_cardSize, s_ribbon);
        var root = frame.Root;
        var visuals = frame.Visuals;
        var body = frame.Card;
        var title = frame.Title;
        var close = frame.Close;

        var icons = IconsOf(kit);

        var damage = UpgradeRow<UI_WeaponDamageUpgrade>(body, DAMAGE_ROW, new Vector2(0f, -200f), kit, icons);
        var rate = UpgradeRow<UI_WeaponRateUpgrade>(body, RATE_ROW, new Vector2(0f, -570f), kit, icons);

        var window = root.AddComponent<UI_Blacksmith>();
        window._visuals = visuals;
        window._damageUpgrade = damage;
        window._rateUpgrade = rate;
        window._close = close;
        window._title = title;
        visuals.SetActive(false);

        if (Engine.Current.Dev) DevKey(root, window);
        return window;
    }

    internal static UI_Button CloseButton(SceneObject ribbon)
    {
        var holder = Rect(ribbon, CLOSE, new Vector2(1f, 0.5f), new Vector2(116f, 116f), new Vector2(-20f, 0f));
        var plate = Image(holder, CLOSE_PLATE, new Vector2(0.5f, 0.5f), new Vector2(116f, 116f), Vector2.Zero, s_closeRed, Icons.Circle);
        plate.RaycastTarget = true;
        Label(plate.SceneObject, "X", new Vector2(0.5f, 0.5f), new Vector2(100f, 100f), new Vector2(0f, 2f), 64f, Color.White, TextAlign.MiddleCenter).Value = "X";
        return Button(plate.SceneObject);
    }

    private static T UpgradeRow<T>(SceneObject card, string name, Vector2 offset, ContentKit kit, ResourceIconProvider icons) where T : UI_WeaponUpgrade, new()
    {
        var row = Image(card, name, new Vector2(0.5f, 1f), s_rowSize, offset, s_row, null);
        Icons.Panel(row, 44f);
        var obj = row.SceneObject;

        var nameText = Label(obj, "Name", new Vector2(0f, 1f), new Vector2(520f, 72f), new Vector2(40f, -30f), 58f, Color.White, TextAlign.MiddleLeft);
        var level = Label(obj, "Level", new Vector2(0f, 1f), new Vector2(520f, 56f), new Vector2(40f, -108f), 44f, s_lavender, TextAlign.MiddleLeft);

        var values = Rect(obj, "Values", new Vector2(0f, 0f), new Vector2(480f, 100f), new Vector2(40f, 40f));
        var current = Label(values, "Current", new Vector2(0f, 0.5f), new Vector2(170f, 100f), Vector2.Zero, 76f, Color.White, TextAlign.MiddleLeft);
        var arrow = Label(values, "Arrow", new Vector2(0f, 0.5f), new Vector2(90f, 100f), new Vector2(105f, 0f), 64f, s_gold, TextAlign.MiddleCenter);
        arrow.Value = "»";
        var next = Label(values, "Next", new Vector2(0f, 0.5f), new Vector2(220f, 100f), new Vector2(205f, 0f), 76f, s_next, TextAlign.MiddleLeft);

        // The button scales about its centre, so it sits on a holder placed at the row's right.
        var holder = Rect(obj, BUY, new Vector2(1f, 0.5f), new Vector2(300f, 150f), new Vector2(-36f, -20f));
        var plate = Image(holder, "Plate", new Vector2(0.5f, 0.5f), new Vector2(300f, 150f), Vector2.Zero, s_buyable, null);
        Icons.Panel(plate, 48f);
        plate.RaycastTarget = true;
        var icon = Image(plate.SceneObject, "Icon", new Vector2(0f, 0.5f), new Vector2(88f, 88f), new Vector2(26f, 0f), Color.White, Icons.ForResource(kit.Gold.Name));
        var cost = Label(plate.SceneObject, "Cost", new Vector2(1f, 0.5f), new Vector2(170f, 100f), new Vector2(-24f, 0f), 64f, Color.White, TextAlign.MiddleCenter);
        var button = Button(plate.SceneObject);

        var panel = obj.AddComponent<T>();
        panel._nameText = nameText;
        panel._levelText = level;
        panel._costText = cost;
        panel._button = button;
        panel._background = plate;
        panel._foreground = icon;
        panel._backgroundActive = s_buyable;
        panel._backgroundInactive = s_unbuyable;
        panel._foregroundActive = Color.White;
        panel._foregroundInactivate = s_greyed;
        panel._currentText = current;
        panel._nextText = next;
        panel._arrow = arrow.SceneObject;
        panel._icon = icon;
        panel._icons = icons;
        return panel;
    }

    internal static UI_Button Button(SceneObject plate) => PressButton(plate);

    /// <summary>Lets the window be opened anywhere in a development build, for a look at it.</summary>
    private static void DevKey(SceneObject root, UI_Blacksmith window)
    {
        // Parented to the root, not to the visuals, because a key under the visuals would be
        // inactive while the window is closed and could not open it.
        var keys = new SceneObject("Blacksmith Window Key", root.Transform);
        var action = new KeyboardEventAction { Key = DEV_KEY };
        action.Event.Add(() =>
        {
            if (window.IsOpen)
            {
                // Raises the blacksmith's events instead of calling the window directly, so other
                // listeners to them are told as well.
                Blacksmith.OnClosed.Raise();
                return;
            }

            // With no character registered, or a character without a weapon, the key press does
            // nothing.
            var weapon = SceneServices.Get<Character>()?.Weapon;
            if (weapon != null) Blacksmith.OnOpened.Raise(weapon);
        });
        var actions = keys.AddComponent<KeyboardEventActions>();
        actions._actions = new[] { action };
        var director = keys.AddComponent<KeyboardDirector>();
        director._actions = actions;
        // The ticker holds the director, the director the action list, and the list the action; a
        // link left unset would cut the key off.
        keys.AddComponent<DebugKeysTicker>()._directors = new[] { director };
    }
}
