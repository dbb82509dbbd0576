/*
 * Assembles the trading stall out of primitive shapes and wires the components that run it. Build
 * makes three stages in order, collecting them in one list that becomes the stages array, then
 * adds a use volume under the visuals that carries the trade. Sign draws the ratio plate under
 * that volume, with Number making its two figures. The building component goes on the root, while
 * the Exchanger and its unlock companion share the volume's object. Nothing trades from here: the
 * method only fills fields, and the companion links building and exchanger.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The exchanger: a market stall with a striped awning, crates of goods and a sign over it that
/// shows the ratio (so much of a kind for so much gold). It rises in counter, awning, then goods;
/// once complete, the hero standing at it trades every second.
/// </summary>
public static class ExchangerRecipe
{
    /// <summary>
    /// Shared by the sign's holder, shadow and plate so the three stay the same width; the row of
    /// figures and icons in Sign is placed by hand to fit it.
    /// </summary>
    private const float SIGN_WIDTH = 330f;

    /// <summary>
    /// Expects parts to carry the root, visuals, definition and kit. The same list goes to each
    /// Stage call, so those calls must stay in building order and come before the array is taken at
    /// the end.
    /// </summary>
    public static ExchangerBuilding Build(BuildingParts parts, out StagesAcquirableSettings[] stages)
    {
        var def = parts.Definition;
        var kit = parts.Kit;
        var list = new List<StagesAcquirableSettings>();
        var box = Mesh.Box();
        var cyl = Mesh.Cylinder();

        var counter = BuildingRecipe.Stage(parts, "Counter", 0.3f, list);
        Palette.Shape(counter.Transform, "Counter", box, BuildingFigures.Wood, new Vector3(0f, 0.45f, -0.2f), new Vector3(1.6f, 0.7f, 0.6f));
        Palette.Shape(counter.Transform, "Counter Top", box, BuildingFigures.WoodDark, new Vector3(0f, 0.83f, -0.2f), new Vector3(1.7f, 0.08f, 0.7f));
        Palette.Shape(counter.Transform, "Front Board", box, BuildingFigures.ClothStripe, new Vector3(0f, 0.45f, -0.51f), new Vector3(1.3f, 0.36f, 0.03f));

        var awning = BuildingRecipe.Stage(parts, "Awning", 0.7f, list);
        for (var i = 0; i < 4; i++)
        {
            // The two low bits of i pick the corner: bit 0 chooses left or right, bit 1 front or
            // back. For example i = 2 gives x = -0.78 and z = 0.6.
            var x = (i & 1) == 0 ? -0.78f : 0.78f;
            var z = (i & 2) == 0 ? -0.5f : 0.6f;
            Palette.Shape(awning.Transform, "Pole", cyl, BuildingFigures.WoodDark, new Vector3(x, 0.95f, z), new Vector3(0.09f, 1.9f, 0.09f));
        }

        for (var i = 0; i < 5; i++)
        {
            // Even stripes take the roof colour, so with five of them both outer ones and the
            // middle one match. Centres run from -0.72 to 0.72 in steps of 0.36, the stripe's own
            // width, so neighbours meet without a gap.
            var material = (i & 1) == 0 ? BuildingFigures.Roof : BuildingFigures.Cloth;
            Palette.Shape(awning.Transform, "Stripe", box, material, new Vector3(-0.72f + i * 0.36f, 1.98f, 0.05f), new Vector3(0.36f, 0.08f, 1.45f), new Vector3(-14f, 0f, 0f));
        }

        for (var i = 0; i < 5; i++)
        {
            // Same parity test and x formula as the stripes, so each flap continues the colour of
            // the stripe above it; change both loops together.
            var material = (i & 1) == 0 ? BuildingFigures.Roof : BuildingFigures.Cloth;
            Palette.Shape(awning.Transform, "Flap", box, material, new Vector3(-0.72f + i * 0.36f, 1.74f, -0.67f), new Vector3(0.36f, 0.22f, 0.04f));
        }

        var goods = BuildingRecipe.Stage(parts, "Goods", 1f, list);
        Palette.Shape(goods.Transform, "Crate", box, BuildingFigures.Wood, new Vector3(0.95f, 0.25f, 0.35f), new Vector3(0.45f, 0.45f, 0.45f), new Vector3(0f, 15f, 0f));
        Palette.Shape(goods.Transform, "Crate", box, BuildingFigures.WoodDark, new Vector3(-0.95f, 0.2f, 0.45f), new Vector3(0.4f, 0.36f, 0.4f), new Vector3(0f, -10f, 0f));
        // A definition that names no kind falls back to meat. Everything below reads this local,
        // not the definition, so the goods' colour, the sign's icon and the traded type cannot
        // disagree.
        var taken = def.Takes ?? ContentNames.MEAT;
        var goodsColour = Palette.Get("Goods_" + taken, ParticleRecipes.ColourOf(taken));
        var ball = Mesh.Sphere(6);
        Palette.Shape(goods.Transform, "Goods", ball, goodsColour, new Vector3(-0.45f, 0.98f, -0.2f), new Vector3(0.32f, 0.22f, 0.26f));
        Palette.Shape(goods.Transform, "Goods", ball, goodsColour, new Vector3(-0.15f, 0.96f, -0.25f), new Vector3(0.26f, 0.2f, 0.22f));
        BuildingFigures.Coins(goods.Transform, new Vector3(0.4f, 0.9f, -0.2f), 0.45f);
        Palette.Shape(goods.Transform, "Scale Post", cyl, BuildingFigures.Iron, new Vector3(0.1f, 1.1f, -0.05f), new Vector3(0.04f, 0.44f, 0.04f));
        Palette.Shape(goods.Transform, "Scale Beam", box, BuildingFigures.Gold, new Vector3(0.1f, 1.32f, -0.05f), new Vector3(0.5f, 0.04f, 0.04f));

        // Under the body, as the exchanger's companion expects: it starts when the stall is complete.
        var trade = BuildingRecipe.UseVolume(parts.Visuals.Transform, "Exchanger", Vector3.Zero, new Vector3(BuildingRecipe.USE_SIZE, 2f, BuildingRecipe.USE_SIZE));
        var sign = Sign(trade.Transform, kit, taken);
        var exchanger = trade.AddComponent<Exchanger>();
        // The exchanger is given the sign's whole scene object rather than the UI_Exchanger
        // component on it.
        exchanger._UI = sign.SceneObject;
        exchanger._provider = kit.Drops;
        exchanger._toBuildingProvider = kit.Payments;
        // Keeps the exchanger from starting itself on waking, since the stall is still unfinished
        // then; InitializeExchangerOnUnlock below holds the references needed to start it.
        exchanger._initializeAtAwake = false;
        exchanger._resourceType = kit.Find(taken);
        exchanger._goldType = kit.Gold;
        // Both amounts pass through as authored, with no clamping: 10 and 1 mean ten of the taken
        // kind for one gold.
        exchanger._required = def.TakesAmount;
        exchanger._gain = def.Gives;

        var building = parts.Root.AddComponent<ExchangerBuilding>();
        var companion = trade.AddComponent<InitializeExchangerOnUnlock>();
        // The building sits on the root and the companion on the trade volume, so the link between
        // them has to be set by hand.
        companion._initializable = building;
        companion._exchanger = exchanger;
        stages = list.ToArray();
        return building;
    }

    // "10 [meat] → 1 [gold]" on a plate over the awning.
    private static UI_Exchanger Sign(Transform parent, ContentKit kit, string taken)
    {
        var obj = BuildingRecipe.Sign(parent, "Ratio Sign", new Vector3(-0.85f, 2.55f, 0.3f), new Vector2(SIGN_WIDTH, 100f));
        // Same size as the plate but 8 units lower, so a dark rim shows beneath it.
        Icons.Panel(PriceTagRecipes.Widget<Image>(obj, "Shadow", new Vector2(0f, -8f), new Vector2(SIGN_WIDTH, 100f), i => i.Color = new Color(0f, 0f, 0f, 0.3f)), 44f);
        var plate = PriceTagRecipes.Widget<Image>(obj, "Plate", Vector2.Zero, new Vector2(SIGN_WIDTH, 100f), i => i.Color = Color.FromHex("#fffaf0"));
        Icons.Panel(plate, 44f);
        // The row runs left to right at x = -112, -45, 12, 70 and 128: amount, taken icon, arrow,
        // amount, gold icon. A wider figure needs the neighbours moved as well.
        var required = Number(obj, "Required", new Vector2(-112f, 0f));
        PriceTagRecipes.Widget<Image>(obj, "Taken", new Vector2(-45f, 0f), new Vector2(72f, 72f), i => i.Sprite = Icons.ForResource(taken));
        PriceTagRecipes.Widget<Text>(obj, "Arrow", new Vector2(12f, 2f), new Vector2(70f, 90f), t =>
        {
            t.Value = "»";
            t.FontSize = 66f;
            t.Bold = true;
            t.Color = Color.FromHex("#37b55f");
        });
        var gain = Number(obj, "Gain", new Vector2(70f, 0f));
        PriceTagRecipes.Widget<Image>(obj, "Given", new Vector2(128f, 0f), new Vector2(72f, 72f), i => i.Sprite = Icons.ForResource(kit.Gold.Name));
        var ui = obj.AddComponent<UI_Exchanger>();
        // Number sets only the style, so both figures have no value until UI_Exchanger, which
        // holds them from here, writes one.
        ui._required = required;
        ui._gain = gain;
        return ui;
    }

    private static Text Number(SceneObject parent, string name, Vector2 at) => PriceTagRecipes.Widget<Text>(parent, name, at, new Vector2(80f, 100f), t =>
    {
        t.FontSize = 58f;
        t.Bold = true;
        t.Color = Color.FromHex("#3a2a20");
        t.Alignment = TextAlign.MiddleCenter;
    });
}
