using System.Numerics;
using Tarnwick.Platform;

using static Tarnwick.RecipeWidgets;

namespace Tarnwick;

/// <summary>
/// The shop window, in the weapon window's style on the HUD's 1080×1920 canvas: a rounded dark
/// card in the lower half with "Upgrades" on a green ribbon, a close button, and one row per
/// multiplier on sale: the raised kind's icon, what a purchase does, and a buy button with the
/// price. The card catches the pointer; walking out of the shop closes the window.
/// </summary>
public static class ShopWindowRecipe
{
    public const string NAME = "Shop Window";
    public const string ENTRY = "Multiplier Upgrade";
    public const string BUY = "Buy";
    public const string TITLE_KEY = "upgrade-shop-text";

    /// <summary>Canvas units from one row's top to the next.</summary>
    public const float ROW_STEP = 200f;

    /// <summary>The card's height without rows: the ribbon, and the margins above and below the list.</summary>
    public const float CARD_BASE = 240f;

    private static readonly Vector2 s_cardSize = new(960f, CARD_BASE + ROW_STEP * LevelRules.MaxShopUpgrades);
    private static readonly Vector2 s_rowSize = new(880f, 180f);

    private static readonly Color s_row = new(0.17f, 0.19f, 0.27f, 1f);
    private static readonly Color s_ribbon = Color.FromHex("#2f9e63");
    private static readonly Color s_buyable = Color.FromHex("#37b55f");
    private static readonly Color s_unbuyable = Color.FromHex("#4a5061");

    public static UI_Upgrades Build(SceneObject parent, ContentKit kit)
    {
        var frame = BlacksmithWindowRecipe.Frame(parent, NAME, s_cardSize, s_ribbon);
        var root = frame.Root;
        var visuals = frame.Visuals;
        var body = frame.Card;
        frame.Title.SceneObject.AddComponent<UI_LocalizedText>()._key = TITLE_KEY;
        var close = frame.Close;
        var icons = BlacksmithWindowRecipe.IconsOf(kit);

        var list = Rect(body, "List", new Vector2(0.5f, 1f), new Vector2(s_rowSize.X, s_rowSize.Y), new Vector2(0f, -200f));
        var holder = list.AddComponent<UI_UpgradesHolder>();
        holder._step = ROW_STEP;
        holder._provider = new UI_UpgradeProvider { _multiplier = Entry(kit, icons) };

        var window = root.AddComponent<UI_Upgrades>();
        window._visuals = visuals;
        window._holder = holder;
        window._close = close;
        window._card = RectTransform.Of(body);
        window._cardBase = CARD_BASE;
        window._rowStep = ROW_STEP;
        visuals.SetActive(false);
        return window;
    }

    /// <summary>The row template of a multiplier; its clones are placed under the list by the holder.</summary>
    private static UI_ResourceMultiplierUpgrade Entry(ContentKit kit, ResourceIconProvider icons)
    {
        var template = SceneObject.CreateTemplate(ENTRY, root =>
        {
            var rect = RectTransform.Of(root);
            rect.Place(new Vector2(0.5f, 1f), s_rowSize, Vector2.Zero);
            var row = root.AddComponent<Image>();
            row.Color = s_row;
            row.RaycastTarget = false;
            Icons.Panel(row, 44f);

            var raised = Image(root, "Raised", new Vector2(0f, 0.5f), new Vector2(110f, 110f), new Vector2(36f, 0f), Color.White, Icons.ForResource(kit.Meat.Name));
            var description = Label(root, "Description", new Vector2(0f, 0.5f), new Vector2(380f, 140f), new Vector2(190f, 0f), 46f, Color.White, TextAlign.MiddleLeft);
            description.Bold = false;

            var buy = Rect(root, BUY, new Vector2(1f, 0.5f), new Vector2(260f, 130f), new Vector2(-30f, 0f));
            var plate = Image(buy, "Plate", new Vector2(0.5f, 0.5f), new Vector2(260f, 130f), Vector2.Zero, s_buyable, null);
            Icons.Panel(plate, 44f);
            plate.RaycastTarget = true;
            var paid = Image(plate.SceneObject, "Icon", new Vector2(0f, 0.5f), new Vector2(80f, 80f), new Vector2(22f, 0f), Color.White, Icons.ForResource(kit.Gold.Name));
            var cost = Label(plate.SceneObject, "Cost", new Vector2(1f, 0.5f), new Vector2(150f, 100f), new Vector2(-20f, 0f), 58f, Color.White, TextAlign.MiddleCenter);
            var button = BlacksmithWindowRecipe.Button(plate.SceneObject);

            var entry = root.AddComponent<UI_ResourceMultiplierUpgrade>();
            entry._cost = cost;
            entry._description = description;
            entry._buy = button;
            entry._raisedIcon = raised;
            entry._paidIcon = paid;
            entry._icons = icons;
            entry._plate = plate;
            entry._active = s_buyable;
            entry._inactive = s_unbuyable;
        });
        return template.GetComponent<UI_ResourceMultiplierUpgrade>()!;
    }
}
