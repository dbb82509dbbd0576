/*
 * Builds the chest board screen as a hidden canvas tree and wires its pieces into a UI_Rewards on
 * the canvas root. Build lays out the counter, prize, board, keys and buttons, while Chest makes
 * the template that the board's UI_RewardsHolder receives for gem rewards. The slots themselves
 * are empty rectangles that only mark where chests go. The chest animation controller is static
 * state, built on first use under a lock and shared by the chest templates of later builds.
 */
using System.Numerics;
using Tarnwick.Platform;

using static Tarnwick.FigureCurves;
using static Tarnwick.RecipeWidgets;

namespace Tarnwick;

/// <summary>
/// The chest board screen on the HUD's 1080×1920 canvas: a dark veil over everything, the gems
/// counter the gems fly into, the best prize on a ribbon, the nine chests in three rows, the keys
/// left, and the Next button at the bottom. It sits over the fader, so it may show while the next
/// level is built behind it.
/// </summary>
public static class RewardsScreenRecipe
{
    public const string NAME = "Rewards Screen";
    public const string SLOT = "Slot";
    public const string NEXT = "Next";

    /// <summary>
    /// Text keys. Localized puts each on a UI_LocalizedText next to its label, so no wording is set
    /// in this class.
    /// </summary>
    public const string TITLE_KEY = "rewards-title";
    public const string BEST_KEY = "rewards-best-text";
    public const string HINT_KEY = "rewards-hint-text";
    public const string NEXT_KEY = "rewards-next-button-text";
    public const string AD_KEY = "rewards-ad-button-text";
    public const string NO_KEY = "rewards-no-button-text";

    private static readonly Color s_veil = new(0.06f, 0.07f, 0.13f, 0.93f);
    private static readonly Color s_panel = new(0.17f, 0.19f, 0.27f, 1f);
    private static readonly Color s_ribbon = Color.FromHex("#7b4dff");
    private static readonly Color s_gold = Color.FromHex("#ffd23f");
    private static readonly Color s_go = Color.FromHex("#37b55f");
    private static readonly Color s_pill = new(0.1f, 0.12f, 0.2f, 1f);

    /// <summary>
    /// Guards the first build of s_chest.
    /// </summary>
    private static readonly object s_lock = new();
    /// <summary>
    /// Null until ChestController is first read, then kept for the life of the program.
    /// </summary>
    private static AnimatorController? s_chest;

    /// <summary>
    /// MetaRecipe passes in the board after giving it its awards, and hands the returned screen to
    /// RewardsFlow. The screen comes back with its visuals off.
    /// </summary>
    public static UI_Rewards Build(SceneObject parent, ContentKit kit, Rewards rewards)
    {
        var root = new SceneObject(NAME, parent.Transform);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpace;
        canvas.ReferenceResolution = HudRecipe.Reference;
        canvas.SortOrder = CanvasOrder.REWARDS;
        RectTransform.Of(root);

        var visuals = new SceneObject("Visuals", root.Transform);
        RectTransform.Of(visuals).Stretch();
        var veil = visuals.AddComponent<Image>();
        veil.Color = s_veil;
        // The veil takes the pointer, so presses that miss the chests and buttons do not fall
        // through to what is under the screen.
        veil.RaycastTarget = true;

        var title = Label(visuals, "Title", new Vector2(0.5f, 1f), new Vector2(960f, 110f), new Vector2(0f, -250f), 84f, s_gold, TextAlign.MiddleCenter);
        Localized(title, TITLE_KEY);

        // The gems counter, and on its icon the point the gems fly into.
        var gemsPill = Image(visuals, "Gems", new Vector2(0.5f, 1f), new Vector2(300f, 110f), new Vector2(0f, -110f), s_pill, null);
        Icons.Panel(gemsPill, 55f);
        var gemIcon = Image(gemsPill.SceneObject, "Icon", new Vector2(0f, 0.5f), new Vector2(92f, 92f), new Vector2(12f, 0f), Color.White, MetaIcons.Gem);
        var gemText = Label(gemsPill.SceneObject, "Amount", new Vector2(0f, 0.5f), new Vector2(180f, 96f), new Vector2(112f, 0f), 62f, Color.White, TextAlign.MiddleLeft);
        var gemLabel = gemsPill.SceneObject.AddComponent<UI_DefaultIntLabel>();
        gemLabel._text = gemText;
        gemsPill.SceneObject.AddComponent<UI_Gems>()._label = gemLabel;
        var attractor = gemsPill.SceneObject.AddComponent<UI_Attractor>();
        // The field is the icon's rectangle, not the whole pill's, so the target is the gem
        // picture at the pill's left end.
        attractor._field = gemIcon.RectTransform;

        // The best prize: open from the start, not pressable.
        var ribbon = Image(visuals, "Best", new Vector2(0.5f, 1f), new Vector2(640f, 250f), new Vector2(0f, -380f), s_ribbon, null);
        Icons.Panel(ribbon, 50f);
        Localized(Label(ribbon.SceneObject, "Caption", new Vector2(0f, 0.5f), new Vector2(360f, 90f), new Vector2(30f, 0f), 54f, Color.White, TextAlign.MiddleLeft), BEST_KEY);
        // An empty 220 unit square for the best chest, smaller than the 270 of a board slot. Chest
        // lays its pieces out in fractions for this reason.
        var bestSlot = Rect(ribbon.SceneObject, "Best Slot", new Vector2(1f, 0.5f), new Vector2(220f, 220f), new Vector2(-20f, 0f));
        var best = ribbon.SceneObject.AddComponent<UI_BestReward>();
        best._transform = RectTransform.Of(bestSlot);

        var board = Image(visuals, "Board", new Vector2(0.5f, 0.5f), new Vector2(960f, 940f), new Vector2(0f, -110f), s_panel, null);
        Icons.Panel(board, 60f);
        for (var i = 0; i < Rewards.SLOTS; i++)
        {
            // Slots fill from the top left, row by row. Column runs -1, 0, 1 and row runs 1, 0,
            // -1, so slot 0 sits at (-300, 300) and slot 5 at (300, 0), the right end of the
            // middle row. The arithmetic centres nine slots; a tenth would get row -2 and land
            // below the board.
            var column = i % 3 - 1;
            var row = 1 - i / 3;
            // A step of 300 with slots of 270 leaves gaps of 30, and three slots span 870 of the
            // board's 960 by 940.
            var slot = Rect(board.SceneObject, SLOT + " " + i, new Vector2(0.5f, 0.5f), new Vector2(270f, 270f), new Vector2(column * 300f, row * 300f));
            slot.AddComponent<UI_RewardHolder>()._transform = RectTransform.Of(slot);
        }

        var holder = board.SceneObject.AddComponent<UI_RewardsHolder>();
        holder._reward = best;
        // The awards MetaRecipe loads are GemReward, and this one group pairs that type with the
        // chest template. Another type of reward would need a group of its own.
        holder._visuals = new RewardVisuals { _groups = new[] { new RewardAndUIGroup(new GemReward(), Chest(kit)) } };

        // The keys left, with a hint; hidden once they are spent.
        var keys = Rect(visuals, "Keys", new Vector2(0.5f, 0f), new Vector2(900f, 120f), new Vector2(0f, 220f));
        var keysPill = Image(keys, "Pill", new Vector2(0f, 0.5f), new Vector2(200f, 110f), Vector2.Zero, s_pill, null);
        Icons.Panel(keysPill, 55f);
        Image(keysPill.SceneObject, "Icon", new Vector2(0f, 0.5f), new Vector2(88f, 88f), new Vector2(12f, 0f), Color.White, MetaIcons.Key);
        var keyText = Label(keysPill.SceneObject, "Amount", new Vector2(0f, 0.5f), new Vector2(90f, 96f), new Vector2(104f, 0f), 62f, Color.White, TextAlign.MiddleLeft);
        var keyLabel = keysPill.SceneObject.AddComponent<UI_DefaultIntLabel>();
        keyLabel._text = keyText;
        keysPill.SceneObject.AddComponent<UI_Keys>()._label = keyLabel;
        Localized(Label(keys, "Hint", new Vector2(1f, 0.5f), new Vector2(680f, 100f), Vector2.Zero, 48f, Color.White, TextAlign.MiddleLeft), HINT_KEY);

        // Measured from the bottom edge, Next covers 200 to 350, the advert pair 110 to 260 and
        // the keys 220 to 340. These bands overlap, so showing two of the sets together would draw
        // one over another.
        var next = WideButton(visuals, NEXT, new Vector2(0f, 200f), s_go, NEXT_KEY);
        // At ±250 with a width of 440, the two buttons leave a gap of 60 between them.
        var ad = WideButton(visuals, "Advert", new Vector2(-250f, 110f), s_ribbon, AD_KEY);
        var no = WideButton(visuals, "Decline", new Vector2(250f, 110f), Color.FromHex("#4a5061"), NO_KEY);

        // Made after the other children of Visuals, because later siblings are drawn over earlier
        // ones and the gems must fly above the board.
        var swarm = GemSwarm(visuals);

        var processor = root.AddComponent<UI_KeyUsedProcessor>();
        processor._adSeenSound = kit.Sounds.LevelUp;

        // The component sits on the root rather than on Visuals, so it stays active while the
        // screen is hidden.
        var screen = root.AddComponent<UI_Rewards>();
        screen._visuals = visuals;
        screen._holder = holder;
        screen._attractor = attractor;
        screen._swarm = swarm;
        screen._processor = processor;
        screen._keys = keys;
        screen._next = next;
        screen._ad = ad;
        screen._no = no;
        screen._rewards = rewards;
        visuals.SetActive(false);
        return screen;
    }

    // Stretches a piece over a part of its parent, from one corner to the other in fractions.
    private static void Part(Component piece, Vector2 min, Vector2 max)
    {
        var rect = RectTransform.Of(piece.SceneObject);
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        // With zero offsets the edges lie exactly on the anchors, replacing the zero size the
        // piece was created with. Anchors of 0.08 and 0.92 give 84% of the parent: about 227 units
        // in a 270 slot and 185 in a 220 one.
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
    }

    private static void Localized(Text text, string key) => text.SceneObject.AddComponent<UI_LocalizedText>()._key = key;

    private static UI_Button WideButton(SceneObject parent, string name, Vector2 offset, Color color, string key)
    {
        // The holder keeps the place and the name, while the plate inside it shrinks about its
        // centre when pressed. The returned button belongs to the plate, so a search by name finds
        // the holder, not the button.
        var holder = Rect(parent, name, new Vector2(0.5f, 0f), new Vector2(440f, 150f), offset);
        var plate = Image(holder, "Plate", new Vector2(0.5f, 0.5f), new Vector2(440f, 150f), Vector2.Zero, color, null);
        Icons.Panel(plate, 60f);
        // Image makes pictures that ignore the pointer; without this the button would get no
        // presses.
        plate.RaycastTarget = true;
        Localized(Label(plate.SceneObject, "Text", new Vector2(0.5f, 0.5f), new Vector2(400f, 120f), Vector2.Zero, 64f, Color.White, TextAlign.MiddleCenter), key);
        // Hidden by the screen when it opens, so the button has woken before it is first shown.
        return PressButton(plate.SceneObject);
    }

    private static UI_GemSwarm GemSwarm(SceneObject visuals)
    {
        var layer = new SceneObject("Gem Swarm", visuals.Transform);
        var rect = RectTransform.Of(layer);
        // The layer covers all of Visuals, so gems can travel anywhere on the screen within its
        // coordinates.
        rect.Stretch();
        // A fixed set made once and reused, so this length is the most gems that can be in flight.
        // They ignore the pointer and do not block the chests below.
        var gems = new Image[14];
        for (var i = 0; i < gems.Length; i++) gems[i] = Image(layer, "Gem " + i, new Vector2(0.5f, 0.5f), new Vector2(64f, 64f), Vector2.Zero, Color.White, MetaIcons.Gem);
        var swarm = layer.AddComponent<UI_GemSwarm>();
        swarm._layer = rect;
        swarm._gems = gems;
        return swarm;
    }

    /// <summary>The chest widget: a closed chest, and behind it the open chest with its gems and amount.</summary>
    private static UI_GemReward Chest(ContentKit kit)
    {
        var template = SceneObject.CreateTemplate("Gem Chest", root =>
        {
            var rect = RectTransform.Of(root);
            rect.SizeDelta = new Vector2(270f, 270f);
            // The clips in BuildController find this object by the name "Body", so the two must be
            // renamed together. Scaling it instead of the root leaves the root free to be fitted
            // to a slot.
            var body = new SceneObject("Body", root.Transform);
            RectTransform.Of(body).Stretch();
            var hit = body.AddComponent<Image>();
            // Invisible, yet it catches presses over the whole slot, including the gaps around the
            // chest picture.
            hit.Color = Color.Clear;
            hit.RaycastTarget = true;

            // Every piece is laid out in parts of the slot, so the chest fits a board slot and
            // the smaller best-prize slot alike.
            var closed = new SceneObject("Closed", body.Transform);
            RectTransform.Of(closed).Stretch();
            Part(Image(closed, "Chest", Vector2.Zero, Vector2.Zero, Vector2.Zero, Color.White, MetaIcons.ChestClosed), new Vector2(0.08f, 0.08f), new Vector2(0.92f, 0.92f));

            var open = new SceneObject("Open", body.Transform);
            RectTransform.Of(open).Stretch();
            // The open chest keeps to the lower 76% of the slot, leaving the upper part for the
            // gem and the amount. The gem starts at 60%, so it overlaps the chest's top.
            Part(Image(open, "Chest", Vector2.Zero, Vector2.Zero, Vector2.Zero, Color.White, MetaIcons.ChestOpen), new Vector2(0.12f, 0f), new Vector2(0.88f, 0.76f));
            Part(Image(open, "Gem", Vector2.Zero, Vector2.Zero, Vector2.Zero, Color.White, MetaIcons.Gem), new Vector2(0.06f, 0.6f), new Vector2(0.42f, 0.96f));
            // The zero anchor, size and offset do not matter, since Part sets the real rectangle
            // on the next line.
            var amount = Label(open, "Amount", Vector2.Zero, Vector2.Zero, Vector2.Zero, 66f, s_gold, TextAlign.MiddleLeft);
            Part(amount, new Vector2(0.44f, 0.6f), new Vector2(1f, 0.96f));

            // On the root, one level above the "Body" child that the clips name.
            var animator = root.AddComponent<Animator>();
            animator.Controller = ChestController;

            var button = PressButton(body);
            var chest = root.AddComponent<UI_GemReward>();
            chest._animator = animator;
            chest._text = amount;
            chest._rewardObject = open;
            chest._chestObject = closed;
            chest._button = button;
            // A WaitTime separate from the one the particle response gets below, so the two waits
            // do not share a timer.
            chest._wait = root.AddComponent<WaitTime>();
            chest._locked = kit.Sounds.Hit;
            chest._unlocked = kit.Sounds.Unlock;
            chest._claim = kit.Sounds.Coin;
            chest._amountToWait = 0.6f;

            var response = root.AddComponent<UI_GemRewardParticleResponse>();
            response._reward = chest;
            response._waitTime = root.AddComponent<WaitTime>();
            response._audio = kit.Sounds.Coin;
            response._waitAmount = 0.5f;
        });
        // Cannot be null, as the builder above has just added the component.
        return template.GetComponent<UI_GemReward>()!;
    }

    /// <summary>The chest's moves: at rest, a shake when there is no key, a hop as it opens.</summary>
    public static AnimatorController ChestController
    {
        get
        {
            // The check and the assignment happen under one lock, so two threads asking at once
            // cannot build two controllers.
            lock (s_lock) return s_chest ??= BuildController();
        }
    }

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("Chest");
        // The names come from UI_GemReward's own constants, which keeps the triggers declared here
        // and those used by the chest in step.
        c.AddTrigger(UI_GemReward.LOCKED_TRIGGER).AddTrigger(UI_GemReward.OPEN_TRIGGER);
        // Holds the scale at 1 throughout, which also returns Body to full size after another
        // state.
        var rest = c.AddState("Rest", new MotionClip("Rest").ScaleUniform("Body", Keys((0f, 1f), (1f, 1f))));
        // The axes move against each other: at 0.08 the chest is 1.12 wide and 0.9 high, at 0.16
        // it is 0.92 wide and 1.08 high. The swings shrink until both reach 1 at 0.32.
        var locked = c.AddState("Locked", new MotionClip("Locked")
            .Scale("Body", MotionAxis.X, Keys((0f, 1f), (0.08f, 1.12f), (0.16f, 0.92f), (0.24f, 1.06f), (0.32f, 1f)))
            .Scale("Body", MotionAxis.Y, Keys((0f, 1f), (0.08f, 0.9f), (0.16f, 1.08f), (0.24f, 0.96f), (0.32f, 1f))));
        // A crouch to 0.86, a leap to 1.18, then back to 1, so the state can be held after its
        // last key without leaving the chest misshapen.
        var open = c.AddState("Open", new MotionClip("Open")
            .ScaleUniform("Body", Keys((0f, 1f), (0.12f, 0.86f), (0.3f, 1.18f), (0.5f, 1f))));
        c.DefaultState = rest;
        rest.Loop = true;
        // Starting from any state lets a trigger act in the middle of another move, so opening can
        // cut a shake short.
        c.AddAnyStateTransition(locked).WhenTrigger(UI_GemReward.LOCKED_TRIGGER);
        c.AddAnyStateTransition(open).WhenTrigger(UI_GemReward.OPEN_TRIGGER);
        // An exit time of 1 means the full length of the clip, so the shake plays out before the
        // chest rests. Open has no such way back and holds its last pose until a trigger fires.
        locked.AddTransition(rest).WithExitTime(1f);
        return c;
    }
}
