/*
 * Builds the scene objects for adverts and wires their components, leaving what happens in play to
 * those components. Build is the entry point: it makes a controller outside the given root, then a
 * spawner under that root holding a chest template, then two screen canvases, the offer window and
 * the advert card. Each helper creates its widgets first and adds the owning component last, so
 * the fields can be filled from finished objects. Nothing here links the window or card to the
 * controller or spawner. The two canvases share ScreenCanvas and differ in sort order.
 */
using System.Numerics;
using Tarnwick.Platform;

using static Tarnwick.RecipeWidgets;

namespace Tarnwick;

/// <summary>
/// The advert layer: the controller, the glue layer with its labels, the advert chest and its
/// spawner, the chest's offer window and, for the desktop's simulated adverts, the advert card.
/// All of it stays inert unless the host plugged in an advert service.
/// </summary>
public static class AdvertsRecipe
{
    public const string CHEST = "Advert Chest";
    public const string WINDOW = "Advert Chest Window";
    public const string CARD = "Advert Card";
    public const string SPAWNER = "Advert Chest Spawner";
    /// <summary>
    /// Handed to the controller in Build, while CHEST_SECONDS goes to the spawner; the two timings
    /// are set independently.
    /// </summary>
    public const float INTERSTITIAL_SECONDS = 30f;
    public const float CHEST_SECONDS = 45f;

    private static readonly Color s_card = new(0.1f, 0.12f, 0.2f, 1f);
    private static readonly Color s_ribbon = Color.FromHex("#7b4dff");
    private static readonly Color s_gold = Color.FromHex("#ffd23f");
    private static readonly Color s_go = Color.FromHex("#37b55f");
    private static readonly Color s_closeRed = Color.FromHex("#e2574c");

    public static void Build(SceneObject root, ContentKit kit)
    {
        // Created without a parent, unlike the spawner, window and card, so walking the hierarchy
        // under root does not reach the controller.
        var controllerRoot = new SceneObject("Adverts");
        var controller = controllerRoot.AddComponent<AdsController>();
        controller._seconds = INTERSTITIAL_SECONDS;
        // Passed as a function so that each call reads the hero's current state; a plain bool
        // would freeze the value at build time.
        controller._insideBase = static () => InsideBaseTracker.HeroInside;

        var spawner = new SceneObject(SPAWNER, root.Transform);
        var spawn = spawner.AddComponent<AdsChestSpawner>();
        spawn._duration = CHEST_SECONDS;
        // This is the template's component, not a chest placed in the level.
        spawn._adsChest = Chest(kit);

        // The returned components are dropped, so code that needs the window or card has to find
        // it some other way.
        Window(root);
        Card(root);
    }

    /// <summary>
    /// Makes the chest as a template: the callback fills the object with its shapes, trigger and
    /// prize settings, and the caller gets its AdsChest.
    /// </summary>
    private static AdsChest Chest(ContentKit kit)
    {
        var template = SceneObject.CreateTemplate(CHEST, obj =>
        {
            var wood = Palette.Get("AdChest_Wood", "#a5662f");
            var dark = Palette.Get("AdChest_Dark", "#6e3f1b");
            var band = Palette.Get("AdChest_Band", "#ffd23f");
            var glow = Palette.Get("AdChest_Glow", "#c9a8ff", unlit: true);
            var box = Mesh.Box();
            var body = Palette.Pivot(obj.Transform, "Body", Vector3.Zero);
            // Base spans heights 0 to 0.7 (0.35 ± 0.35) and the lid 0.69 to 0.95, so they overlap
            // by 0.01 and show no gap. Change one height and the other's centre must follow.
            Palette.Shape(body.Transform, "Base", box, wood, new Vector3(0f, 0.35f, 0f), new Vector3(1.1f, 0.7f, 0.75f));
            Palette.Shape(body.Transform, "Lid", box, dark, new Vector3(0f, 0.82f, 0f), new Vector3(1.16f, 0.26f, 0.8f));
            // At 0.82 the band is deeper than the lid (0.8) and base (0.75), so its front stands
            // clear of both instead of sharing a plane with them. The lock, centred at z 0.41 on
            // the band's front face, reaches 0.03 further out.
            Palette.Shape(body.Transform, "Band", box, band, new Vector3(0f, 0.5f, 0f), new Vector3(0.18f, 0.84f, 0.82f));
            Palette.Shape(body.Transform, "Lock", box, band, new Vector3(0f, 0.62f, 0.41f), new Vector3(0.22f, 0.24f, 0.06f));
            // The sign has its own pivot beside Body, so the spinner added to it moves the gem and
            // leaves the chest still. At 90 degrees a second a turn takes four seconds.
            var sign = Palette.Pivot(obj.Transform, "Sign", new Vector3(0f, 1.7f, 0f));
            Palette.Shape(sign.Transform, "Gem", Mesh.Sphere(8), glow, Vector3.Zero, new Vector3(0.42f, 0.42f, 0.42f));
            var spin = sign.AddComponent<Spinner>();
            spin._degreesPerSecond = 90f;
            spin._bob = 0.12f;

            // A trigger detects the hero without blocking the way. Its radius of 1.1 exceeds the
            // body's half width of 0.55, so it is entered before the chest itself is touched.
            var trigger = obj.AddComponent<SphereCollider>();
            trigger.IsTrigger = true;
            trigger.Radius = 1.1f;
            trigger.Center = new Vector3(0f, 0.8f, 0f);
            var chest = obj.AddComponent<AdsChest>();
            // The candidate prizes come from the kit's own resource kinds, and the chest takes its
            // drops from the same kit.
            chest._randomType = new[] { kit.Gold, kit.Meat, kit.Crystal };
            chest._randomAmount = new IntRange(10, 30);
            chest._provider = kit.Drops;
        });
        // The null-forgiving mark rests on the callback above, which adds the AdsChest; removing
        // that step would make this return null.
        return template.GetComponent<AdsChest>()!;
    }

    /// <summary>
    /// Turns root into a screen canvas scaled from the HUD's reference size, so the offsets below
    /// are in the HUD's units. A higher order draws over a lower one.
    /// </summary>
    private static Canvas ScreenCanvas(SceneObject root, int order)
    {
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpace;
        canvas.ReferenceResolution = HudRecipe.Reference;
        canvas.SortOrder = order;
        RectTransform.Of(root);
        return canvas;
    }

    /// <summary>
    /// The holder fixes the place at the ribbon's right end and the plate sits centred inside it,
    /// so the button can scale about its centre without drifting. The plate must be a raycast
    /// target to receive presses.
    /// </summary>
    private static UI_Button CloseButton(SceneObject ribbon)
    {
        var holder = Rect(ribbon, "Close", new Vector2(1f, 0.5f), new Vector2(116f, 116f), new Vector2(-20f, 0f));
        var plate = Image(holder, "Close Plate", new Vector2(0.5f, 0.5f), new Vector2(116f, 116f), Vector2.Zero, s_closeRed, Icons.Circle);
        plate.RaycastTarget = true;
        Label(plate.SceneObject, "X", new Vector2(0.5f, 0.5f), new Vector2(100f, 100f), new Vector2(0f, 2f), 64f, Color.White, TextAlign.MiddleCenter).Value = "X";
        return PressButton(plate.SceneObject);
    }

    /// <summary>The chest's offer: a card low on the screen with what watching pays and a Watch button.</summary>
    private static UI_AdsChest Window(SceneObject parent)
    {
        var root = new SceneObject(WINDOW, parent.Transform);
        ScreenCanvas(root, CanvasOrder.WINDOW);
        var visuals = new SceneObject("Visuals", root.Transform);
        RectTransform.Of(visuals).Stretch();
        var card = Image(visuals, "Card", new Vector2(0.5f, 0f), new Vector2(960f, 620f), new Vector2(0f, 110f), s_card, null);
        Icons.Panel(card, 64f);
        // Presses on the card stop here; the area around it has no raycast target, so presses
        // there pass through this window.
        card.RaycastTarget = true;
        var ribbon = Image(card.SceneObject, "Ribbon", new Vector2(0.5f, 1f), new Vector2(920f, 150f), new Vector2(0f, -20f), s_ribbon, null);
        Icons.Panel(ribbon, 52f);
        Image(ribbon.SceneObject, "Chest", new Vector2(0f, 0.5f), new Vector2(120f, 120f), new Vector2(30f, 0f), Color.White, MetaIcons.ChestClosed);
        var close = CloseButton(ribbon.SceneObject);

        var text = Label(card.SceneObject, "Text", new Vector2(0.5f, 1f), new Vector2(860f, 120f), new Vector2(0f, -220f), 50f, Color.White, TextAlign.MiddleCenter);
        var prize = Rect(card.SceneObject, "Prize", new Vector2(0.5f, 1f), new Vector2(400f, 110f), new Vector2(0f, -340f));
        Image(prize, "Coin", new Vector2(0f, 0.5f), new Vector2(96f, 96f), new Vector2(40f, 0f), Color.White, Icons.ForResource(ContentNames.GOLD));
        var cost = Label(prize, "Cost", new Vector2(0f, 0.5f), new Vector2(240f, 100f), new Vector2(150f, 0f), 80f, s_gold, TextAlign.MiddleLeft);

        var holder = Rect(card.SceneObject, "Watch", new Vector2(0.5f, 0f), new Vector2(440f, 150f), new Vector2(0f, 40f));
        var plate = Image(holder, "Plate", new Vector2(0.5f, 0.5f), new Vector2(440f, 150f), Vector2.Zero, s_go, null);
        Icons.Panel(plate, 60f);
        plate.RaycastTarget = true;
        Image(plate.SceneObject, "Play", new Vector2(0f, 0.5f), new Vector2(90f, 90f), new Vector2(30f, 0f), Color.White, MetaIcons.Play);
        var watch = Label(plate.SceneObject, "Text", new Vector2(1f, 0.5f), new Vector2(290f, 120f), new Vector2(-20f, 0f), 66f, Color.White, TextAlign.MiddleCenter);

        // The cost, offer and watch labels were created without text, so the component has to fill
        // them through these references.
        var window = root.AddComponent<UI_AdsChest>();
        window._visuals = visuals;
        window._claim = PressButton(plate.SceneObject);
        window._close = close;
        window._cost = cost;
        window._chestText = text;
        window._watchText = watch;
        return window;
    }

    /// <summary>The simulated advert: a card over everything, its countdown, close button and the glue layer's labels in a corner.</summary>
    private static UI_AdvertCard Card(SceneObject parent)
    {
        var root = new SceneObject(CARD, parent.Transform);
        ScreenCanvas(root, CanvasOrder.ADVERT);
        var visuals = new SceneObject("Visuals", root.Transform);
        RectTransform.Of(visuals).Stretch();
        // The veil sits on the stretched Visuals object itself, so it covers the whole screen,
        // catches presses outside the card and disappears whenever Visuals is switched off.
        var veil = visuals.AddComponent<Image>();
        veil.Color = new Color(0.04f, 0.03f, 0.08f, 0.96f);
        veil.RaycastTarget = true;

        var card = Image(visuals, "Card", new Vector2(0.5f, 0.5f), new Vector2(900f, 900f), new Vector2(0f, 120f), s_ribbon, null);
        Icons.Panel(card, 70f);
        Label(card.SceneObject, "Title", new Vector2(0.5f, 1f), new Vector2(800f, 120f), new Vector2(0f, -70f), 90f, s_gold, TextAlign.MiddleCenter)
            .SceneObject.AddComponent<UI_LocalizedText>()._key = UI_AdvertCard.TITLE_KEY;
        Image(card.SceneObject, "Play", new Vector2(0.5f, 0.5f), new Vector2(300f, 300f), new Vector2(0f, 40f), Color.White, MetaIcons.Play);
        var text = Label(card.SceneObject, "Text", new Vector2(0.5f, 0f), new Vector2(820f, 110f), new Vector2(0f, 190f), 48f, Color.White, TextAlign.MiddleCenter);
        var track = Image(card.SceneObject, "Track", new Vector2(0.5f, 0f), new Vector2(760f, 40f), new Vector2(0f, 130f), new Color(0f, 0f, 0f, 0.35f), null);
        Icons.Panel(track, 20f);
        // The bar is 740 by 26 inside a 760 by 40 track, leaving a rim of 10 at the ends and 7
        // above and below. Filled horizontally, it shows progress through its fill amount and
        // keeps its size.
        var bar = Image(track.SceneObject, "Bar", new Vector2(0.5f, 0.5f), new Vector2(740f, 26f), Vector2.Zero, s_gold, null);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        var countdown = Label(card.SceneObject, "Countdown", new Vector2(0.5f, 0f), new Vector2(600f, 80f), new Vector2(0f, 40f), 52f, Color.White, TextAlign.MiddleCenter);

        // Parented to Visuals rather than the card, so it is placed from the bottom of the screen.
        // On a 1920-high canvas it spans 420 to 560, and the card, centred at 1080, starts at 630,
        // leaving 70 between them.
        var closeHolder = Rect(visuals, "Close", new Vector2(0.5f, 0f), new Vector2(400f, 140f), new Vector2(0f, 420f));
        var closePlate = Image(closeHolder, "Plate", new Vector2(0.5f, 0.5f), new Vector2(400f, 140f), Vector2.Zero, s_closeRed, null);
        Icons.Panel(closePlate, 56f);
        closePlate.RaycastTarget = true;
        Label(closePlate.SceneObject, "Text", new Vector2(0.5f, 0.5f), new Vector2(380f, 120f), Vector2.Zero, 60f, Color.White, TextAlign.MiddleCenter)
            .SceneObject.AddComponent<UI_LocalizedText>()._key = UI_AdvertCard.CLOSE_KEY;

        // The glue layer's labels and the last event, small, in the top left corner.
        var corner = Rect(visuals, "Corner", new Vector2(0f, 1f), new Vector2(1040f, 330f), new Vector2(20f, -20f));
        Text Line(int i, float width = 1040f) => Label(corner, "Line " + i, new Vector2(0f, 1f), new Vector2(width, 48f), new Vector2(0f, -i * 52f), 34f, new Color(1f, 1f, 1f, 0.8f), TextAlign.MiddleLeft);
        // The manager sits on the root while its labels live under Visuals, so hiding Visuals
        // hides the labels without deactivating the manager.
        var manager = root.AddComponent<GameManager>();
        manager.gameControlText = Line(0);
        manager.rewardedAdText = Line(1);
        manager.rewardPlayerText = Line(2);
        manager.scoreText = Line(3);
        manager.levelText = Line(4);
        manager._eventText = Line(5);
        // Smaller than the 34 of the other lines, so a longer event text fits the same width.
        manager._eventText.FontSize = 28f;

        var ui = root.AddComponent<UI_AdvertCard>();
        ui._visuals = visuals;
        ui._text = text;
        ui._countdown = countdown;
        ui._bar = bar;
        // The button goes on the plate, which is the raycast target, and not on its holder.
        ui._close = PressButton(closePlate.SceneObject);
        return ui;
    }
}
