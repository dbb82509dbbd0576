/*
 * Builds the pause and settings interface as scene objects and wires it up, handing back a
 * ShellParts with the pieces other code needs. Build is the way in: it makes the pause button on
 * the HUD, then a canvas of its own holding the pause menu and the settings panel, and links these
 * to the pauser, the music switch and the keys. The cover comes last, on a separate root. The
 * private builders return components or out parameters instead of storing them, so no state is
 * shared beyond constant names and colours. CardWithTitle, MenuButton, Ring and Caption are the
 * common pieces the panels are put together from.
 */
using System.Numerics;
using Tarnwick.Platform;

using static Tarnwick.RecipeWidgets;

namespace Tarnwick;

/// <summary>What the shell's recipe hands on: the pause button, for the orientation cover and the keys.</summary>
public sealed class ShellParts
{
    public ShellParts(UI_ButtonPause pause, UI_ButtonUnpause resume, UI_Settings settings, ShellKeys keys)
    {
        Pause = pause;
        Resume = resume;
        Settings = settings;
        Keys = keys;
    }

    public UI_ButtonPause Pause { get; }
    public UI_ButtonUnpause Resume { get; }
    public UI_Settings Settings { get; }
    public ShellKeys Keys { get; }
}

/// <summary>
/// The shell around play, in the HUD's style (navy cards, a violet ribbon with a gold title, round
/// green plates): the pause button on the HUD, the pause menu (resume, settings, save and quit),
/// the settings panel (sound, music, vibration, language), the cover for a device held sideways,
/// and the keys and pad that drive them. Each panel lays a dim sheet over the game that takes the
/// pointer, so a press beside the card never steers the hero.
/// </summary>
public static class ShellRecipe
{
    /// <summary>
    /// These name scene objects and are not shown to the player; the words on screen come from
    /// table keys such as "pause-resume-text". They are public, so look for uses elsewhere before
    /// changing one.
    /// </summary>
    public const string NAME = "Shell";
    public const string PAUSE_BUTTON = "Pause";
    public const string PAUSE_MENU = "Pause Menu";
    public const string SETTINGS = "Settings";
    public const string RESUME = "Resume Button";
    public const string OPEN_SETTINGS = "Open Settings";
    public const string QUIT = "Quit Button";
    public const string SOUND = "Sound Switch";
    public const string MUSIC = "Music Switch";
    public const string VIBRATION = "Vibration Switch";
    public const string LANGUAGE = "Language Choice";
    public const string BACK = "Settings Back";
    public const string COVER = "Orientation Check";

    /// <summary>
    /// Card is opaque, while Sheet at alpha 0.62 lets the game show through behind a panel. The HUD
    /// plate's colour below is Card's navy again at alpha 0.55.
    /// </summary>
    internal static readonly Color Card = new(0.1f, 0.12f, 0.2f, 1f);
    internal static readonly Color Row = new(0.17f, 0.19f, 0.27f, 1f);
    internal static readonly Color Ribbon = Color.FromHex("#7b4dff");
    internal static readonly Color Gold = Color.FromHex("#ffd23f");
    internal static readonly Color Lavender = Color.FromHex("#c7b3ff");
    internal static readonly Color Green = Color.FromHex("#37b55f");
    internal static readonly Color Grey = Color.FromHex("#4a5061");
    internal static readonly Color Red = Color.FromHex("#e2574c");
    internal static readonly Color Sheet = new(0.04f, 0.05f, 0.1f, 0.62f);
    private static readonly Color s_hudPanel = new(0.1f, 0.12f, 0.2f, 0.55f);

    /// <summary>
    /// Creates the pieces first and connects them afterwards, because the references run both ways:
    /// the pause button needs the menu, and the resume component needs the pause button. The button
    /// hangs under the HUD, while the menus hang under a new root below the parent.
    /// </summary>
    public static ShellParts Build(SceneObject parent, SceneObject hud, ContentKit kit)
    {
        var pause = PauseButton(hud, kit);

        var root = new SceneObject(NAME, parent.Transform);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpace;
        canvas.ReferenceResolution = HudRecipe.Reference;
        canvas.SortOrder = CanvasOrder.MENU;
        RectTransform.Of(root);

        var menu = PauseMenu(root, kit, out var resumeButton, out var settingsButton, out var quitButton, out var menuFocus);
        var settings = SettingsPanel(root, kit, out var settingsFocus);

        pause.UI_Pause = menu;
        // The resume component sits on the menu object itself, not on the button it is given. It
        // gets the same menu object as the pause button does, so both act on one panel.
        var resume = menu.AddComponent<UI_ButtonUnpause>();
        resume.pauseButton = pause;
        resume.PauseMenuPopUp = menu;
        resume._button = resumeButton;
        // Settings open on top of the pause menu's own wiring: this handler only calls Open and
        // does nothing to the menu beneath.
        settingsButton.OnPressed.Add(settings.Open);
        quitButton.OnPressed.Add(AppQuit.Request);

        var pauser = root.AddComponent<GamePauser>();
        pauser.pauseButton = pause;
        root.AddComponent<MusicSwitch>();
        var keys = root.AddComponent<ShellKeys>();
        keys._pause = pause;
        keys._resume = resume;
        keys._settings = settings;
        // Settings stand ahead of the pause menu they are opened from, the reverse of the order in
        // which the two are built. Keep that order in mind when adding a panel.
        keys._menus = new[] { settingsFocus, menuFocus };

        Cover(pause);
        return new ShellParts(pause, resume, settings, keys);
    }

    // ---- the HUD's pause button ----

    private static UI_ButtonPause PauseButton(SceneObject hud, ContentKit kit)
    {
        // Beside the sound switch, under the experience gauge.
        var holder = Rect(hud, PAUSE_BUTTON, new Vector2(1f, 1f), new Vector2(120f, 120f), new Vector2(-180f, -300f));
        var plate = Image(holder, "Plate", new Vector2(0.5f, 0.5f), new Vector2(120f, 120f), Vector2.Zero, s_hudPanel, Icons.Circle);
        plate.RaycastTarget = true;
        // The bars mirror each other about the plate's centre: 22 wide at -17 and 17, they span
        // -28 to -6 and 6 to 28, which leaves a gap of 12. Their far corners lie about 42 from the
        // centre, within the circle's radius of 60.
        Icons.Panel(Image(plate.SceneObject, "Left Bar", new Vector2(0.5f, 0.5f), new Vector2(22f, 62f), new Vector2(-17f, 0f), Color.White, null), 8f);
        Icons.Panel(Image(plate.SceneObject, "Right Bar", new Vector2(0.5f, 0.5f), new Vector2(22f, 62f), new Vector2(17f, 0f), Color.White, null), 8f);
        var pause = holder.AddComponent<UI_ButtonPause>();
        pause._button = PressButton(plate.SceneObject, kit.Sounds.Click, realTime: true);
        return pause;
    }

    // ---- the pause menu ----

    private static SceneObject PauseMenu(SceneObject root, ContentKit kit, out UI_Button resume, out UI_Button settings, out UI_Button quit, out UI_MenuFocus focus)
    {
        var menu = new SceneObject(PAUSE_MENU, root.Transform);
        RectTransform.Of(menu).Stretch();
        var body = CardWithTitle(menu, new Vector2(860f, 900f), "pause-title-text");

        // Offsets count down from the card's top edge. Steps of 200 with plates 150 high leave 50
        // between buttons; a fourth button at the same step would need a taller card than 900.
        resume = MenuButton(body, RESUME, "pause-resume-text", new Vector2(0f, -250f), Green, kit, out var resumeRing);
        settings = MenuButton(body, OPEN_SETTINGS, "pause-settings-text", new Vector2(0f, -450f), Ribbon, kit, out var settingsRing);
        quit = MenuButton(body, QUIT, "pause-quit-text", new Vector2(0f, -650f), Red, kit, out var quitRing);

        focus = menu.AddComponent<UI_MenuFocus>();
        // Items and rings are parallel arrays: the ring at an index belongs to the item at that
        // index. Add, remove or reorder entries in both together, or the gold edge will appear
        // round the wrong button.
        focus._items = new[] { resume.SceneObject, settings.SceneObject, quit.SceneObject };
        focus._rings = new[] { resumeRing, settingsRing, quitRing };
        return menu;
    }

    // ---- the settings panel ----

    private static UI_Settings SettingsPanel(SceneObject root, ContentKit kit, out UI_MenuFocus focus)
    {
        var panel = new SceneObject(SETTINGS, root.Transform);
        RectTransform.Of(panel).Stretch();
        // The sheet, the card and the focus list live on this child, while UI_Settings sits on the
        // panel above it. Hiding the visuals therefore leaves the object that carries UI_Settings
        // active.
        var visuals = new SceneObject("Visuals", panel.Transform);
        RectTransform.Of(visuals).Stretch();
        var body = CardWithTitle(visuals, new Vector2(900f, 1240f), "settings-title-text");

        // Rows are 140 high and step down by 170, from -230 to -740 with the language row, so 30
        // stays free between them.
        var sound = SwitchRow<UI_VolumeToggleResponse>(body, SOUND, "settings-sound-text", -230f, out var soundRing);
        var music = SwitchRow<UI_MusicToggleResponse>(body, MUSIC, "settings-music-text", -400f, out var musicRing);
        var vibration = SwitchRow<UI_VibrationToggleResponse>(body, VIBRATION, "settings-vibration-text", -570f, out var vibrationRing);
        var language = LanguageRow(body, kit, -740f, out var languageRing);
        var back = MenuButton(body, BACK, "settings-back-text", new Vector2(0f, -1000f), Green, kit, out var backRing);

        var settings = panel.AddComponent<UI_Settings>();
        settings._visuals = visuals;
        settings._close = back;
        settings._responses = new UI_ToggleResponse[] { sound, music, vibration };

        focus = visuals.AddComponent<UI_MenuFocus>();
        // Listed from top to bottom as the rows appear, with the rings below in the same order.
        // The null-forgiving marks hold because SwitchRow sets _toggle before it returns.
        focus._items = new[] { sound._toggle!.SceneObject, music._toggle!.SceneObject, vibration._toggle!.SceneObject, language.SceneObject, back.SceneObject };
        focus._rings = new[] { soundRing, musicRing, vibrationRing, languageRing, backRing };
        return settings;
    }

    /// <summary>
    /// One layout serves the three switches, and the type argument decides which response the
    /// switch drives. The new() constraint is there for AddComponent. A negative y moves the row
    /// down from the card's top edge, and the ring goes out to the caller for the focus list.
    /// </summary>
    private static T SwitchRow<T>(SceneObject card, string name, string key, float y, out SceneObject ring) where T : UI_ToggleResponse, new()
    {
        // The suffix keeps the row's name apart from the holder's: "Sound Switch Row" is the
        // strip, "Sound Switch" the part that is pressed.
        var row = Icons.Panel(Image(card, name + " Row", new Vector2(0.5f, 1f), new Vector2(800f, 140f), new Vector2(0f, y), Row, null), 40f);
        Caption(row.SceneObject, key, new Vector2(0f, 0.5f), new Vector2(460f, 100f), new Vector2(40f, 0f), 58f, Color.White, TextAlign.MiddleLeft);

        var holder = Rect(row.SceneObject, name, new Vector2(1f, 0.5f), new Vector2(240f, 110f), new Vector2(-30f, 0f));
        ring = Ring(holder, new Vector2(240f, 110f));
        // The holder takes the pointer for the switch; its two faces lie on it.
        var hit = holder.AddComponent<Image>();
        // Alpha 0 leaves the pressing area unseen, so only the On or Off face shows.
        hit.Color = new Color(0f, 0f, 0f, 0f);
        var on = Icons.Panel(Image(holder, "On", new Vector2(0.5f, 0.5f), new Vector2(240f, 110f), Vector2.Zero, Green, null), 55f);
        Caption(on.SceneObject, "settings-on-text", new Vector2(0.5f, 0.5f), new Vector2(220f, 90f), Vector2.Zero, 52f, Color.White, TextAlign.MiddleCenter);
        var off = Icons.Panel(Image(holder, "Off", new Vector2(0.5f, 0.5f), new Vector2(240f, 110f), Vector2.Zero, Grey, null), 55f);
        Caption(off.SceneObject, "settings-off-text", new Vector2(0.5f, 0.5f), new Vector2(220f, 90f), Vector2.Zero, 52f, new Color(1f, 1f, 1f, 0.7f), TextAlign.MiddleCenter);

        var toggle = holder.AddComponent<Toggle>();
        // The two faces share one size and place, so just one should show at a time. The On face
        // is the toggle's checkmark; the Off face goes to UI_Toggle below.
        toggle.Checkmark = on.SceneObject;
        var response = holder.AddComponent<T>();
        response._toggle = toggle;
        var widget = holder.AddComponent<UI_Toggle>();
        widget._toggleResponse = response;
        widget._offFace = off.SceneObject;
        return response;
    }

    /// <summary>
    /// Laid out like a switch row, but with a plate 360 wide in place of 240, so the caption
    /// narrows from 460 to 360. Caption, plate and the insets of 40 and 30 add up to 790 of the
    /// row's 800.
    /// </summary>
    private static UI_LanguageChoice LanguageRow(SceneObject card, ContentKit kit, float y, out SceneObject ring)
    {
        var row = Icons.Panel(Image(card, "Language Row", new Vector2(0.5f, 1f), new Vector2(800f, 140f), new Vector2(0f, y), Row, null), 40f);
        Caption(row.SceneObject, "settings-language-text", new Vector2(0f, 0.5f), new Vector2(360f, 100f), new Vector2(40f, 0f), 58f, Color.White, TextAlign.MiddleLeft);
        var holder = Rect(row.SceneObject, LANGUAGE, new Vector2(1f, 0.5f), new Vector2(360f, 110f), new Vector2(-30f, 0f));
        ring = Ring(holder, new Vector2(360f, 110f));
        var plate = Icons.Panel(Image(holder, "Plate", new Vector2(0.5f, 0.5f), new Vector2(360f, 110f), Vector2.Zero, Ribbon, null), 55f);
        plate.RaycastTarget = true;
        // A plain Label, not a Caption: it has no table key, and the choice component receives it
        // as the name to show.
        var name = Label(plate.SceneObject, "Name", new Vector2(0.5f, 0.5f), new Vector2(300f, 90f), Vector2.Zero, 50f, Gold, TextAlign.MiddleCenter);
        var choice = holder.AddComponent<UI_LanguageChoice>();
        choice._button = PressButton(plate.SceneObject, kit.Sounds.Click, realTime: true);
        choice._name = name;
        return choice;
    }

    // ---- the sideways cover ----

    private static void Cover(UI_ButtonPause pause)
    {
        // A root of its own: it is kept across loads, and keeping it must not keep the game scene.
        var root = new SceneObject(COVER);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpace;
        canvas.ReferenceResolution = HudRecipe.Reference;
        canvas.SortOrder = CanvasOrder.COVER;
        RectTransform.Of(root);

        var visuals = new SceneObject("Visuals", root.Transform);
        RectTransform.Of(visuals).Stretch();
        // Uses the opaque Card colour where the panels use the translucent Sheet, so the game is
        // hidden completely while the cover is up.
        var sheet = visuals.AddComponent<Image>();
        sheet.Color = Card;
        sheet.RaycastTarget = true;
        var phone = Icons.Panel(Image(visuals, "Phone", new Vector2(0.5f, 0.5f), new Vector2(300f, 520f), new Vector2(0f, 200f), Ribbon, null), 48f);
        Icons.Panel(Image(phone.SceneObject, "Screen", new Vector2(0.5f, 0.5f), new Vector2(240f, 420f), Vector2.Zero, Row, null), 24f);
        Image(phone.SceneObject, "Star", new Vector2(0.5f, 0.5f), new Vector2(150f, 150f), Vector2.Zero, Color.White, Icons.Star);
        Caption(visuals, "orientation-text", new Vector2(0.5f, 0.5f), new Vector2(900f, 200f), new Vector2(0f, -260f), 64f, Gold, TextAlign.MiddleCenter);

        // The check sits on the root, not on the visuals it is given: the visuals start inactive,
        // and a component placed on them would be inactive too.
        var check = root.AddComponent<OrientationCheck>();
        check._visualization = visuals;
        check.pauseButton = pause;
        visuals.SetActive(false);
    }

    // ---- pieces ----

    /// <summary>A dim sheet over the screen, a card in its middle with a ribbon and a title; returns the card.</summary>
    internal static SceneObject CardWithTitle(SceneObject visuals, Vector2 size, string titleKey)
    {
        // The sheet is an image on the visuals object itself and the card is its child, so the
        // card lies over the dimming. Both take the pointer, so a press between the card's buttons
        // stops there as well. Ribbon and title follow the card's width: 860 gives 820 and 740.
        var sheet = visuals.AddComponent<Image>();
        sheet.Color = Sheet;
        sheet.RaycastTarget = true;
        var card = Icons.Panel(Image(visuals, "Card", new Vector2(0.5f, 0.5f), size, Vector2.Zero, Card, null), 64f);
        card.RaycastTarget = true;
        var ribbon = Icons.Panel(Image(card.SceneObject, "Ribbon", new Vector2(0.5f, 1f), new Vector2(size.X - 40f, 150f), new Vector2(0f, -20f), Ribbon, null), 52f);
        Caption(ribbon.SceneObject, titleKey, new Vector2(0.5f, 0.5f), new Vector2(size.X - 120f, 120f), Vector2.Zero, 80f, Gold, TextAlign.MiddleCenter);
        return card.SceneObject;
    }

    /// <summary>A wide plate with a caption, a button that shrinks while held and clicks.</summary>
    internal static UI_Button MenuButton(SceneObject card, string name, string key, Vector2 offset, Color colour, ContentKit kit, out SceneObject ring)
    {
        var size = new Vector2(640f, 150f);
        var holder = Rect(card, name, new Vector2(0.5f, 1f), size, offset);
        // The ring is made before the plate so that the plate lies over it. It is a filled panel,
        // and only its rim is meant to show.
        ring = Ring(holder, size);
        var plate = Icons.Panel(Image(holder, "Plate", new Vector2(0.5f, 0.5f), size, Vector2.Zero, colour, null), 60f);
        plate.RaycastTarget = true;
        Caption(plate.SceneObject, key, new Vector2(0.5f, 0.5f), new Vector2(size.X - 60f, 110f), Vector2.Zero, 62f, Color.White, TextAlign.MiddleCenter);
        return PressButton(plate.SceneObject, kit.Sounds.Click, realTime: true);
    }

    // The gold edge round the item the keys and the pad are on.
    private static SceneObject Ring(SceneObject holder, Vector2 size)
    {
        // Adding 24 to both sides leaves a rim of 12 all round: a 640 by 150 button gets a ring of
        // 664 by 174. It starts inactive, and UI_MenuFocus receives it through the builder's out
        // parameter.
        var ring = Icons.Panel(Image(holder, "Focus", new Vector2(0.5f, 0.5f), size + new Vector2(24f, 24f), Vector2.Zero, Gold, null), 66f);
        ring.SceneObject.SetActive(false);
        return ring.SceneObject;
    }

    /// <summary>A bold caption whose text comes from the table under <paramref name="key"/>.</summary>
    internal static Text Caption(SceneObject parent, string key, Vector2 anchor, Vector2 size, Vector2 offset, float fontSize, Color color, TextAlign align)
    {
        var text = Label(parent, "Text", anchor, size, offset, fontSize, color, align);
        text.SceneObject.AddComponent<UI_LocalizedText>()._key = key;
        return text;
    }
}
