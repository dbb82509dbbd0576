using System.Numerics;
using Tarnwick.Platform;

using static Tarnwick.RecipeWidgets;

namespace Tarnwick;

/// <summary>What the scene recipe wires from the HUD to the other services.</summary>
public sealed class HudParts
{
    public HudParts(UI_Resources column, UI_LevelUp levelUp, UI_Fader fader, UI_Joystick joystick, UI_ExperienceTarget experience)
    {
        Column = column;
        LevelUp = levelUp;
        Fader = fader;
        Joystick = joystick;
        Experience = experience;
    }

    public UI_Resources Column { get; }
    public UI_LevelUp LevelUp { get; }
    public UI_Fader Fader { get; }
    public UI_Joystick Joystick { get; }
    public UI_ExperienceTarget Experience { get; }

    /// <summary>The HUD's canvas object, which the shell's pause button joins.</summary>
    public SceneObject? Root { get; internal set; }

    // The gauge and level number read the hero's experience when they wake, so they are wired
    // only once the hero is in the scene (HudRecipe.ReadHero).
    internal SceneObject? ProgressGroup;
    /// <summary>
    /// These stay null unless the creator sets them, as Build does in its object initializer;
    /// ReadHero passes them on to the gauge and level components.
    /// </summary>
    internal Text? ExperienceText;
    internal Image? ExperienceFill;
    internal Text? LevelText;
}

/// <summary>
/// The playing screen, laid out for a portrait phone (1080×1920 canvas units): the resource
/// counters down the top left, the level star and experience gauge top right, the level-up
/// banner, the floating joystick, a first-touch hint, and the fader over everything. Nothing on
/// it catches the pointer, so a press anywhere steers the hero.
/// </summary>
public static class HudRecipe
{
    public static Vector2 Reference { get; } = new(1080f, 1920f);

    private static readonly Color s_ink = Color.FromHex("#2a2233");
    private static readonly Color s_panel = new(0.1f, 0.12f, 0.2f, 0.55f);
    private static readonly Color s_gold = Color.FromHex("#ffd23f");

    public static HudParts Build(SceneObject parent, ContentKit kit)
    {
        var hud = new SceneObject("HUD", parent.Transform);
        var canvas = hud.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpace;
        canvas.ReferenceResolution = Reference;
        canvas.SortOrder = CanvasOrder.HUD;
        RectTransform.Of(hud);

        var column = Column(hud, kit);
        WalletHudRecipe.Build(hud);
        var experience = Progress(hud, out var group, out var numbers, out var fill, out var level);
        var levelUp = Banner(hud);
        LevelNumber(hud);
        var joystick = Joystick(hud, canvas);
        Hint(hud);
        SoundButton(hud);
        Cursor(hud, canvas);

        var cover = new SceneObject("Fader", parent.Transform);
        var coverCanvas = cover.AddComponent<Canvas>();
        coverCanvas.RenderMode = RenderMode.ScreenSpace;
        coverCanvas.ReferenceResolution = Reference;
        coverCanvas.SortOrder = CanvasOrder.FADER;
        RectTransform.Of(cover);
        var fader = Fader(cover);
        return new HudParts(column, levelUp, fader, joystick, experience)
        {
            ProgressGroup = group,
            ExperienceText = numbers,
            ExperienceFill = fill,
            LevelText = level,
            Root = hud,
        };
    }

    /// <summary>
    /// The experience gauge and level number, which read the hero's experience when they wake:
    /// added after the hero, so the hero is set up in its own turn rather than on their demand.
    /// </summary>
    public static void ReadHero(HudParts parts)
    {
        // Without a progress group there is nothing to attach to, so the call does nothing.
        // Otherwise each call adds a fresh pair of components, so call it once per HUD.
        if (parts.ProgressGroup == null) return;
        var gauge = parts.ProgressGroup.AddComponent<UI_CurrentRequiredExperience>();
        gauge._text = parts.ExperienceText;
        gauge._image = parts.ExperienceFill;
        var shown = parts.ProgressGroup.AddComponent<UI_Level>();
        shown._text = parts.LevelText;
    }

    // ---- resources ----

    private static UI_Resources Column(SceneObject hud, ContentKit kit)
    {
        // Anchored to the top left corner, 36 units in and 150 down; Progress mirrors the same
        // margins on the right.
        var holder = Rect(hud, "Resources", new Vector2(0f, 1f), new Vector2(330f, 520f), new Vector2(36f, -150f));
        var layout = holder.AddComponent<VerticalLayout>();
        layout.Spacing = 18f;
        layout.ChildAlignment = LayoutAlign.UpperLeft;

        var groups = new ObjectGroup<ResourceType, UI_Resource>[kit.Kinds.Count];
        // Every loaded kind gets a counter template of its own, with no filtering here; with no
        // kinds the array is empty and the column simply has no groups.
        for (var i = 0; i < kit.Kinds.Count; i++) groups[i] = new ObjectGroup<ResourceType, UI_Resource>(kit.Kinds[i], Counter(kit.Kinds[i]));

        var column = hud.AddComponent<UI_Resources>();
        column._holder = RectTransform.Of(holder);
        column._provider = new UI_ResourceProvider { _groups = groups };
        // One counter of every kind made while loading: the first crystal a brute drops shows its
        // counter without building one in play.
        foreach (var group in groups) group.Value.Get<UI_Resource>(false)?.Return(false, true);
        // The land kind, which LandRecipe gives to LandUnlocked as its resource type, is listed
        // here for the column to leave out, since the loop above does not skip it.
        column._discludes = new DiscludeResources { _resources = new[] { kit.Land } };
        return column;
    }

    private static readonly DurationCurve s_gainPath = new(0.9f, new AnimationCurve(new Keyframe(0f, 0f, 0f, 2.2f), new Keyframe(1f, 1f)));
    private static readonly DurationCurve s_pulse = new(0.18f, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.4f, 1f), new Keyframe(1f, 0f)));

    /// <summary>One counter of the column: a dark pill with the icon, the balance and a point swarms fly to.</summary>
    public static UI_Resource Counter(ResourceType kind)
    {
        var template = SceneObject.CreateTemplate("Counter " + kind.Name, root =>
        {
            var rect = RectTransform.Of(root);
            rect.SizeDelta = new Vector2(300f, 100f);
            rect.Pivot = new Vector2(0f, 1f);

            var body = new SceneObject("Body", root.Transform);
            RectTransform.Of(body).Stretch();
            Icons.Panel(Image(body, "Pill", new Vector2(0.5f, 0.5f), new Vector2(300f, 100f), Vector2.Zero, s_panel, null), 50f);
            var icon = Image(body, "Icon", new Vector2(0f, 0.5f), new Vector2(88f, 88f), new Vector2(8f, 0f), Color.White, Icons.ForResource(kind.Name));
            var text = Label(body, "Amount", new Vector2(0f, 0.5f), new Vector2(190f, 90f), new Vector2(104f, 0f), 60f, Color.White, TextAlign.MiddleLeft);
            var label = root.AddComponent<UI_DefaultIntLabel>();
            label._text = text;

            // The "+N" starts just right of the pill, clear of the balance's digits.
            var gains = Rect(root, "Gains", new Vector2(1f, 0.5f), new Vector2(110f, 80f), new Vector2(10f, 0f));
            RectTransform.Of(gains).Pivot = new Vector2(0f, 0.5f);

            var attraction = new SceneObject("Attraction", icon.Transform);
            var anchor = attraction.AddComponent<ScreenAnchor>();
            anchor._target = icon.RectTransform;

            var pulse = root.AddComponent<PercentageAnimation>();
            var grow = root.AddComponent<PercentageBasedTransformScaleSetter>();
            grow._transform = body.Transform;
            var animation = root.AddComponent<UI_ResourceGainAnimation>();
            animation._percentage = pulse;
            animation._setter = grow;
            animation._durationCurve = s_pulse;
            animation._fromTo = new Vector3FromTo(Vector3.One, new Vector3(1.12f, 1.12f, 1f));

            var counter = root.AddComponent<UI_Resource>();
            counter._type = kind;
            counter._label = label;
            counter._attraction = attraction.Transform;
            counter._animation = animation;
            counter._wait = root.AddComponent<WaitTime>();
            counter._gain = Gain(kind.Name);
            counter._holder = RectTransform.Of(gains);
            counter._fromTo = new Vector3FromTo(new Vector3(0f, 0f, 0f), new Vector3(10f, 40f, 0f));
            counter._defaultRight = true;
        });
        return template.GetComponent<UI_Resource>()!;
    }

    private static UI_ResourceGain Gain(string kind)
    {
        var template = SceneObject.CreateTemplate("Gain " + kind, root =>
        {
            var rect = RectTransform.Of(root);
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.SizeDelta = Vector2.Zero;
            var text = root.AddComponent<Text>();
            text.FontSize = 50f;
            text.Bold = true;
            text.Color = s_gold;
            text.Alignment = TextAlign.MiddleLeft;
            var label = root.AddComponent<UI_DefaultIntLabel>();
            label._text = text;
            label._extra = "+";
            RecipeWidgets.GainSlide(root, label, s_gainPath);
        });
        return template.GetComponent<UI_ResourceGain>()!;
    }

    // ---- level and experience ----

    private static UI_ExperienceTarget Progress(SceneObject hud, out SceneObject group, out Text numbers, out Image fill, out Text level)
    {
        group = Rect(hud, "Progress", new Vector2(1f, 1f), new Vector2(560f, 130f), new Vector2(-36f, -150f));

        Icons.Panel(Image(group, "Track", new Vector2(1f, 0.5f), new Vector2(460f, 56f), Vector2.Zero, s_panel, null), 28f);
        fill = Image(group, "Fill", new Vector2(1f, 0.5f), new Vector2(440f, 38f), new Vector2(-10f, 0f), Color.FromHex("#9b6bff"), null);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        numbers = Label(group, "Experience", new Vector2(1f, 0.5f), new Vector2(440f, 50f), new Vector2(-10f, 0f), 40f, Color.White, TextAlign.MiddleCenter);

        var star = Image(group, "Star", new Vector2(0f, 0.5f), new Vector2(130f, 130f), new Vector2(-10f, 0f), Color.White, Icons.Star);
        level = Label(star.SceneObject, "Level", new Vector2(0.5f, 0.5f), new Vector2(110f, 80f), new Vector2(0f, -4f), 54f, s_ink, TextAlign.MiddleCenter);

        // Experience swarms fly to the star: a world point kept where the star shows.
        var target = new SceneObject("Experience Target", hud.Transform.Parent);
        var targetRect = RectTransform.Of(target);
        var anchor = target.AddComponent<ScreenAnchor>();
        anchor._target = star.RectTransform;
        var service = target.AddComponent<UI_ExperienceTarget>();
        service._target = targetRect;
        return service;
    }

    // Which level this is, over the middle of the top row, between the resources and the gauge.
    private static void LevelNumber(SceneObject hud)
    {
        var text = Label(hud, "Level Number", new Vector2(0.5f, 1f), new Vector2(360f, 60f), new Vector2(0f, -52f), 44f, Color.White, TextAlign.MiddleCenter);
        text.SceneObject.AddComponent<UI_LevelNumber>()._text = text;
    }

    private static readonly DurationCurve s_bannerSlide = new(0.45f, new AnimationCurve(new Keyframe(0f, 0f, 0f, 2.5f), new Keyframe(0.75f, 1.06f), new Keyframe(1f, 1f)));

    private static UI_LevelUp Banner(SceneObject hud)
    {
        var root = Rect(hud, "Level Up", new Vector2(0.5f, 1f), new Vector2(760f, 220f), new Vector2(0f, -430f));
        var visuals = new SceneObject("Banner", root.Transform);
        var vrect = RectTransform.Of(visuals);
        vrect.Place(new Vector2(0.5f, 0.5f), new Vector2(760f, 220f), Vector2.Zero);
        Icons.Panel(Image(visuals, "Ribbon", new Vector2(0.5f, 0.5f), new Vector2(760f, 190f), Vector2.Zero, Color.FromHex("#7b4dff"), null), 56f);
        // Left of the star, which stands on the ribbon's right end.
        Label(visuals, "Title", new Vector2(0.5f, 0.5f), new Vector2(520f, 90f), new Vector2(-90f, 28f), 76f, s_gold, TextAlign.MiddleCenter).SceneObject.AddComponent<UI_LocalizedText>()._key = UI_LevelUp.TITLE_KEY;
        var star = Image(visuals, "Star", new Vector2(0.5f, 0.5f), new Vector2(150f, 150f), new Vector2(270f, 0f), Color.White, Icons.Star);
        var number = Label(star.SceneObject, "Number", new Vector2(0.5f, 0.5f), new Vector2(120f, 90f), new Vector2(0f, -5f), 64f, s_ink, TextAlign.MiddleCenter);
        var opens = Label(visuals, "Sub", new Vector2(0.5f, 0.5f), new Vector2(520f, 60f), new Vector2(-90f, -48f), 40f, Color.White, TextAlign.MiddleCenter);
        opens.SceneObject.AddComponent<UI_LocalizedText>()._key = UI_LevelUp.OPENS_KEY;

        var percentage = root.AddComponent<PercentageAnimation>();
        var slide = root.AddComponent<PercentageBasedTransformPositionSetter>();
        slide._transform = visuals.Transform;
        var banner = root.AddComponent<UI_LevelUp>();
        banner._text = number;
        banner._opens = opens.SceneObject;
        banner._visuals = visuals;
        banner._percentage = percentage;
        banner._setter = slide;
        banner._wait = root.AddComponent<WaitTime>();
        banner._durationCurve = s_bannerSlide;
        banner._fromTo = new Vector3FromTo(new Vector3(0f, 600f, 0f), Vector3.Zero);
        return banner;
    }

    // ---- joystick, hint, fader ----

    private static UI_Joystick Joystick(SceneObject hud, Canvas canvas)
    {
        // The service lives on an always-active holder; only the drawn base comes and goes.
        var holder = new SceneObject("Joystick", hud.Transform);
        RectTransform.Of(holder).Stretch();
        // Anchored to the lower left corner, so positions count from there; the centred pivot set
        // next makes such a position mean the ring's middle instead of its corner.
        var main = Image(holder, "Base", new Vector2(0f, 0f), new Vector2(300f, 300f), Vector2.Zero, new Color(1f, 1f, 1f, 0.55f), Icons.Ring);
        main.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        var knob = Image(main.SceneObject, "Knob", new Vector2(0.5f, 0.5f), new Vector2(130f, 130f), Vector2.Zero, new Color(1f, 1f, 1f, 0.85f), Icons.Circle);
        var joystick = holder.AddComponent<UI_Joystick>();
        joystick._main = main.RectTransform;
        // The knob is a child of the base, so it travels with the ring and its own position is an
        // offset from the ring.
        joystick._middle = knob.Transform;
        joystick._canvas = canvas;
        main.SceneObject.SetActive(false);
        return joystick;
    }

    /// <summary>
    /// Lookup keys, not display text: Hint gives them to UI_LocalizedText, so a renamed key needs
    /// its text entry renamed too.
    /// </summary>
    public const string HINT_KEY = "joystick-hint-text";
    public const string HINT_KEYS_KEY = "joystick-hint-keys-text";

    private static void Hint(SceneObject hud)
    {
        // Two faces: one line on a touch screen; on a desktop a second line about the keys.
        // At the foot of the screen, below the bottom fence where the first zombies stop.
        var hint = Rect(hud, "Hint", new Vector2(0.5f, 0f), new Vector2(700f, 170f), new Vector2(0f, 110f));
        var touch = Rect(hint, "Touch", new Vector2(0.5f, 0.5f), new Vector2(700f, 170f), Vector2.Zero);
        Icons.Panel(Image(touch, "Back", new Vector2(0.5f, 0.5f), new Vector2(700f, 110f), Vector2.Zero, s_panel, null), 55f);
        Label(touch, "Text", new Vector2(0.5f, 0.5f), new Vector2(660f, 100f), Vector2.Zero, 48f, Color.White, TextAlign.MiddleCenter).SceneObject.AddComponent<UI_LocalizedText>()._key = HINT_KEY;

        var desktop = Rect(hint, "Desktop", new Vector2(0.5f, 0.5f), new Vector2(700f, 170f), Vector2.Zero);
        Icons.Panel(Image(desktop, "Back", new Vector2(0.5f, 0.5f), new Vector2(700f, 170f), Vector2.Zero, s_panel, null), 55f);
        Label(desktop, "Text", new Vector2(0.5f, 0.5f), new Vector2(660f, 70f), new Vector2(0f, 30f), 48f, Color.White, TextAlign.MiddleCenter).SceneObject.AddComponent<UI_LocalizedText>()._key = HINT_KEY;
        Label(desktop, "Keys", new Vector2(0.5f, 0.5f), new Vector2(660f, 56f), new Vector2(0f, -38f), 38f, new Color(1f, 1f, 1f, 0.85f), TextAlign.MiddleCenter).SceneObject.AddComponent<UI_LocalizedText>()._key = HINT_KEYS_KEY;

        var tutorial = hud.AddComponent<UI_JoystickTutorial>();
        tutorial._visuals = hint;
        tutorial._touch = touch;
        tutorial._desktop = desktop;
    }

    private static UI_Fader Fader(SceneObject cover)
    {
        var image = cover.AddComponent<Image>();
        // The cover fills the screen even when fully transparent, so it must let presses through
        // to the HUD beneath.
        image.RaycastTarget = false;
        // Opaque from the start, so the scene is hidden until a fade out is played.
        image.Color = Color.FromHex("#1b2333");
        RectTransform.Of(cover).Stretch();
        var percentage = cover.AddComponent<PercentageAnimation>();
        var colour = cover.AddComponent<PercentageBasedImageColorSetter>();
        colour._image = image;
        var fader = cover.AddComponent<UI_Fader>();
        fader._percentage = percentage;
        fader._setter = colour;
        var dark = Color.FromHex("#1b2333");
        // In and out refer to the cover, not the scene: fading in goes from clear to dark, fading
        // out from dark to clear. Both ends share one hue and differ only in alpha, so the tint
        // does not shift on the way.
        fader._fadeIn = new ColorFromTo(dark.WithAlpha(0f), dark);
        fader._fadeOut = new ColorFromTo(dark, dark.WithAlpha(0f));
        fader._durationCurve = new DurationCurve(0.45f, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f));
        return fader;
    }

    // ---- settings ----

    public const string SOUND = "Sound";

    /// <summary>
    /// One round switch under the experience gauge for sound effects and music together (the
    /// settings panel holds them apart). It shows the stored settings, so the icon tells the truth
    /// after a restart.
    /// </summary>
    private static UI_Toggle SoundButton(SceneObject hud)
    {
        var plate = Image(hud, SOUND, new Vector2(1f, 1f), new Vector2(120f, 120f), new Vector2(-40f, -300f), s_panel, Icons.Circle);
        plate.RaycastTarget = true;
        var on = Image(plate.SceneObject, "On", new Vector2(0.5f, 0.5f), new Vector2(84f, 84f), Vector2.Zero, Color.White, Icons.SoundOn);
        var off = Image(plate.SceneObject, "Off", new Vector2(0.5f, 0.5f), new Vector2(84f, 84f), Vector2.Zero, Color.White, Icons.SoundOff);

        var toggle = plate.SceneObject.AddComponent<Toggle>();
        toggle.Checkmark = on.SceneObject;
        var response = plate.SceneObject.AddComponent<UI_SoundAndMusicToggleResponse>();
        response._toggle = toggle;
        var widget = plate.SceneObject.AddComponent<UI_Toggle>();
        widget._toggleResponse = response;
        widget._offFace = off.SceneObject;
        return widget;
    }

    /// <summary>On a touch screen a soft ring marks where the finger is.</summary>
    private static UI_Cursor Cursor(SceneObject hud, Canvas canvas)
    {
        var holder = Rect(hud, "Cursor", new Vector2(0.5f, 0.5f), new Vector2(100f, 100f), Vector2.Zero);
        var ring = Image(holder, "Ring", new Vector2(0.5f, 0.5f), new Vector2(100f, 100f), Vector2.Zero, new Color(1f, 1f, 1f, 0.7f), Icons.Ring);
        // The component sits on the holder and gets only the ring as its visuals, so hiding the
        // ring does not stop the cursor from following later touches.
        var cursor = holder.AddComponent<UI_Cursor>();
        cursor._visuals = ring.SceneObject;
        cursor._canvas = canvas;
        return cursor;
    }
}
