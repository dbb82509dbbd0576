/*
 * Builds the hero as a tree of named pivots with shapes under them, plus the state machine whose
 * clips move those pivots. Build makes the legs, upper body, head, arms and sword, lets
 * HeroOutfits.Dress add the hats and other weapons, then gives the animator the shared Controller.
 * The clips address pieces by name, so the name constants tie the tree to the animation and must
 * serve both. The controller is made on first use under a lock and reused for later heroes, whose
 * code steers it through the animator's parameters.
 */
using System.Numerics;
using Tarnwick.Platform;

using static Tarnwick.FigureCurves;

namespace Tarnwick;

/// <summary>
/// The hero's body: a chunky low-poly figure of boxes and spheres (legs, torso, head with hair and
/// eyes, two arms, a sword in the right hand) and the animation controller that runs, slashes and
/// cheers it. The sword carries the hit volume, so a slash sweeps it through the strike zone.
/// </summary>
public static class HeroFigure
{
    public const string MODEL = "Model";
    public const string UPPER = "Upper";
    public const string ARM_LEFT = "ArmL";
    public const string ARM_RIGHT = "ArmR";
    public const string LEG_LEFT = "LegL";
    public const string LEG_RIGHT = "LegR";
    public const string SWORD = "Sword";

    public const string IDLE = "Idle";
    public const string RUN = "Run";
    public const string ATTACK = "Attack";
    public const string VICTORY = "Victory";

    // The parameter names the hero's code drives.
    public const string SPEED = "Speed";
    /// <summary>
    /// A level, not a pulse: the attack state holds while this is true and leaves when it turns
    /// false.
    /// </summary>
    public const string ATTACK_FLAG = "attack";
    public const string VICTORY_TRIGGER = "victory";
    /// <summary>
    /// Ends the cheer; the switch between idle and run goes by SPEED instead.
    /// </summary>
    public const string MOVING = "moving";
    public const string ATTACK_SPEED = "Attack_Speed_Multiplier";

    /// <summary>Above this "Speed" the figure runs.</summary>
    public const float RUN_THRESHOLD = 0.1f;

    /// <summary>
    /// Waist height, level with the hips. Leg and RunClip write the same 0.78 as a literal, so a
    /// change here must be made there too or the body parts from the legs.
    /// </summary>
    private const float UpperHeight = 0.78f;

    /// <summary>
    /// Guards the first build of s_controller, so two threads asking at once get the same instance.
    /// </summary>
    private static readonly object s_lock = new();
    private static AnimatorController? s_controller;

    /// <summary>What the hero's recipe wires to its components.</summary>
    public readonly struct Parts
    {
        public Parts(Animator animator, SceneObject sword, SceneObject upper)
        {
            Animator = animator;
            Sword = sword;
            Upper = upper;
        }

        public Animator Animator { get; }

        /// <summary>The blade's object: the hit volume goes here.</summary>
        public SceneObject Sword { get; }

        /// <summary>
        /// The waist pivot: it carries torso, head, arms and sword but not the legs. The clips
        /// write its height and rotation.
        /// </summary>
        public SceneObject Upper { get; }
    }

    /// <summary>Builds the figure under <paramref name="parent"/>, facing +Z, feet at y = 0.</summary>
    public static Parts Build(Transform parent)
    {
        var skin = Palette.Get("Hero_Skin", "#f4c7a1");
        var shirt = Palette.Get("Hero_Shirt", "#2f7fe0");
        var shirtDark = Palette.Get("Hero_ShirtDark", "#2163b8");
        var pants = Palette.Get("Hero_Pants", "#3b3f63");
        var boots = Palette.Get("Hero_Boots", "#5b3a24");
        var hair = Palette.Get("Hero_Hair", "#6b3d1f");
        var eye = Palette.Get("Hero_Eye", "#1d1d26");
        var blade = Palette.Get("Hero_Blade", "#e8eef5");
        var hilt = Palette.Get("Hero_Hilt", "#d9a33a");
        var box = Mesh.Box();
        var ball = Mesh.Sphere(10);

        var model = new SceneObject(MODEL, parent);
        // The animator sits on the model root, above the pivots that its clips name.
        var animator = model.AddComponent<Animator>();

        Leg(model.Transform, LEG_LEFT, -0.15f, pants, boots);
        Leg(model.Transform, LEG_RIGHT, 0.15f, pants, boots);

        // Everything above the waist hangs from this pivot, so one twist or lean in a clip carries
        // head, arms and sword along.
        var upper = Palette.Pivot(model.Transform, UPPER, new Vector3(0f, UpperHeight, 0f));
        Palette.Shape(upper.Transform, "Torso", box, shirt, new Vector3(0f, 0.3f, 0f), new Vector3(0.62f, 0.62f, 0.4f));
        Palette.Shape(upper.Transform, "Belt", box, boots, new Vector3(0f, 0.03f, 0f), new Vector3(0.64f, 0.1f, 0.42f));
        Palette.Shape(upper.Transform, "Collar", box, shirtDark, new Vector3(0f, 0.6f, 0f), new Vector3(0.4f, 0.06f, 0.3f));

        var head = Palette.Pivot(upper.Transform, "Head", new Vector3(0f, 0.88f, 0f));
        Palette.Shape(head.Transform, "Face", ball, skin, Vector3.Zero, new Vector3(0.52f, 0.5f, 0.5f));
        Palette.Shape(head.Transform, "Hair", box, hair, new Vector3(0f, 0.17f, -0.04f), new Vector3(0.54f, 0.2f, 0.5f));
        Palette.Shape(head.Transform, "Fringe", box, hair, new Vector3(0f, 0.13f, 0.2f), new Vector3(0.46f, 0.1f, 0.14f));
        // The eyes reach z = 0.26 while the face ball ends at 0.25, so they stand out of the skin
        // instead of sinking into it.
        Palette.Shape(head.Transform, "EyeL", box, eye, new Vector3(-0.1f, 0.02f, 0.24f), new Vector3(0.07f, 0.1f, 0.04f));
        Palette.Shape(head.Transform, "EyeR", box, eye, new Vector3(0.1f, 0.02f, 0.24f), new Vector3(0.07f, 0.1f, 0.04f));

        Arm(upper.Transform, ARM_LEFT, -0.4f, shirt, skin);
        // The right shoulder is kept because the sword hangs from it and must follow the arm's
        // swing.
        var right = Arm(upper.Transform, ARM_RIGHT, 0.4f, shirt, skin);

        // The blade runs on from the arm, tilted forward, so a raised arm holds it out in front.
        var sword = Palette.Pivot(right.Transform, SWORD, new Vector3(0f, -0.52f, 0.04f), new Vector3(-35f, 0f, 0f));
        Palette.Shape(sword.Transform, "Grip", box, boots, new Vector3(0f, 0f, 0f), new Vector3(0.07f, 0.16f, 0.07f));
        // Guard, blade and tip get a pivot of their own so that Dress can hide them for another
        // weapon, while the grip and whatever sits on the sword object stay.
        var plainBlade = Palette.Pivot(sword.Transform, WeaponLook.Sword.ToString(), Vector3.Zero);
        Palette.Shape(plainBlade.Transform, "Guard", box, hilt, new Vector3(0f, -0.09f, 0f), new Vector3(0.26f, 0.05f, 0.08f));
        Palette.Shape(plainBlade.Transform, "Blade", box, blade, new Vector3(0f, -0.5f, 0f), new Vector3(0.1f, 0.78f, 0.04f));
        Palette.Shape(plainBlade.Transform, "Tip", box, blade, new Vector3(0f, -0.92f, 0f), new Vector3(0.06f, 0.08f, 0.03f), new Vector3(0f, 0f, 45f));

        var look = model.AddComponent<HeroLook>();
        // Dress looks up the body pieces by name, so it has to run after legs, torso, head and
        // arms exist.
        HeroOutfits.Dress(look, model, head.Transform, sword.Transform, plainBlade);

        animator.Controller = Controller;
        return new Parts(animator, sword, upper);
    }

    private static void Leg(Transform parent, string name, float x, Material pants, Material boots)
    {
        // The pivot is at the hip, so rotating it swings the whole leg. The boot's sole lies 0.79
        // below it, which puts it at about y = 0.
        var hip = Palette.Pivot(parent, name, new Vector3(x, 0.78f, 0f));
        var box = Mesh.Box();
        Palette.Shape(hip.Transform, "Thigh", box, pants, new Vector3(0f, -0.3f, 0f), new Vector3(0.24f, 0.62f, 0.26f));
        Palette.Shape(hip.Transform, "Boot", box, boots, new Vector3(0f, -0.7f, 0.04f), new Vector3(0.26f, 0.18f, 0.34f));
    }

    /// <summary>
    /// Returns the shoulder pivot, not the hand. At x = 0.4 the sleeve's inner side is at 0.3, just
    /// inside the torso's side at 0.31, so no gap shows.
    /// </summary>
    private static SceneObject Arm(Transform parent, string name, float x, Material sleeve, Material skin)
    {
        var shoulder = Palette.Pivot(parent, name, new Vector3(x, 0.54f, 0f));
        var box = Mesh.Box();
        Palette.Shape(shoulder.Transform, "Sleeve", box, sleeve, new Vector3(0f, -0.16f, 0f), new Vector3(0.2f, 0.34f, 0.22f));
        Palette.Shape(shoulder.Transform, "Hand", Mesh.Sphere(8), skin, new Vector3(0f, -0.44f, 0f), new Vector3(0.2f, 0.2f, 0.2f));
        return shoulder;
    }

    /// <summary>The controller every hero shares: idle, run, slash and cheer.</summary>
    public static AnimatorController Controller
    {
        get
        {
            lock (s_lock) return s_controller ??= BuildController();
        }
    }

    /// <summary>
    /// Declares the parameters first, then the states, then the transitions that refer to both. The
    /// result is shared, so a change to it reaches every hero.
    /// </summary>
    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("Hero");
        // The attack speed starts at 1, so the slash has its normal pace before the hero's code
        // sets another.
        c.AddFloat(SPEED).AddBool(ATTACK_FLAG).AddTrigger(VICTORY_TRIGGER).AddBool(MOVING).AddFloat(ATTACK_SPEED, 1f);

        var idle = c.AddState(IDLE, IdleClip());
        var run = c.AddState(RUN, RunClip());
        var attack = c.AddState(ATTACK, AttackClip()).WithSpeedParameter(ATTACK_SPEED);
        var victory = c.AddState(VICTORY, VictoryClip());
        c.DefaultState = idle;

        // Cheering wins over everything; it lasts until the hero may move again.
        c.AddAnyStateTransition(victory).WhenTrigger(VICTORY_TRIGGER).WithDuration(0.1f);
        // If "moving" is still true when the cheer starts, this condition is met at once, so it
        // should be false for as long as the cheer is to last.
        victory.AddTransition(idle).WhenTrue(MOVING).WithDuration(0.15f);

        idle.AddTransition(attack).WhenTrue(ATTACK_FLAG).WithDuration(0.05f);
        run.AddTransition(attack).WhenTrue(ATTACK_FLAG).WithDuration(0.05f);
        // Attack has no direct way to run: a hero who stops slashing at speed passes through idle
        // first.
        attack.AddTransition(idle).WhenFalse(ATTACK_FLAG).WithDuration(0.1f);

        // Both comparisons are strict. At a speed of exactly 0.1 neither holds, so the figure
        // stays in whichever of the two states it is in.
        idle.AddTransition(run).WhenGreater(SPEED, RUN_THRESHOLD).WithDuration(0.1f);
        run.AddTransition(idle).WhenLess(SPEED, RUN_THRESHOLD).WithDuration(0.12f);
        return c;
    }

    /// <summary>
    /// All curves share a 1.6 second period, so breathing and arm sway repeat together. Heights are
    /// absolute: the body rises from 0.78 to 0.805. The arms' Z angles are mirrored to spread both
    /// outwards.
    /// </summary>
    private static MotionClip IdleClip() =>
        new MotionClip(IDLE)
            .Move(UPPER, MotionAxis.Y, Loop(1.6f, UpperHeight, UpperHeight + 0.025f))
            .Rotate(ARM_LEFT, MotionAxis.Z, Loop(1.6f, -4f, -7f))
            .Rotate(ARM_RIGHT, MotionAxis.Z, Loop(1.6f, 4f, 7f))
            .Rotate(ARM_RIGHT, MotionAxis.X, Loop(1.6f, -12f, -16f));

    /// <summary>
    /// Each arm swings against the leg on its own side. The right arm swings less, 28 degrees
    /// against 42, and is shifted by -22 to keep the sword forward.
    /// </summary>
    private static MotionClip RunClip()
    {
        // One full stride takes T seconds and holds two steps, so the bob and lean use T / 2. Legs
        // lift by 0.06 and the body by 0.07, which keeps them together.
        const float T = 0.5f;
        return new MotionClip(RUN)
            .Rotate(LEG_LEFT, MotionAxis.X, Swing(T, 38f))
            .Rotate(LEG_RIGHT, MotionAxis.X, Swing(T, -38f))
            .Rotate(ARM_LEFT, MotionAxis.X, Swing(T, -42f))
            .Rotate(ARM_RIGHT, MotionAxis.X, Shift(Swing(T, 28f), -22f))
            .Rotate(UPPER, MotionAxis.X, Loop(T / 2f, 8f, 10f))
            .Move(UPPER, MotionAxis.Y, Loop(T / 2f, UpperHeight, UpperHeight + 0.07f))
            .Move(LEG_LEFT, MotionAxis.Y, Loop(T / 2f, 0.78f, 0.84f))
            .Move(LEG_RIGHT, MotionAxis.Y, Loop(T / 2f, 0.78f, 0.84f));
    }

    // A horizontal slash from the right across the front, then the arm goes back up high, over
    // the head of whatever stands there: the blade sweeps through the strike zone once a pass,
    // so a zombie standing in it is hit once per swing.
    private static MotionClip AttackClip()
    {
        // Negative pitch lifts the hanging arm forward. It stays near -50 for the cut, rises to
        // -150 by 0.2 s, and comes down only after 0.36 s.
        var armPitch = Keys((0f, -50f), (0.13f, -58f), (0.2f, -150f), (0.36f, -150f), (0.45f, -50f));
        // The cut is the drop from 85 to -65 in the first 0.13 s. The way back to 85 falls in the
        // time the arm is held high, so the blade returns overhead. First and last keys match in
        // each curve, so repeated slashes join without a jump.
        var armYaw = Keys((0f, 85f), (0.13f, -65f), (0.2f, -45f), (0.36f, 85f), (0.45f, 85f));
        var twist = Keys((0f, 15f), (0.13f, -18f), (0.3f, 0f), (0.45f, 15f));
        return new MotionClip(ATTACK)
            .Rotate(ARM_RIGHT, MotionAxis.X, armPitch)
            .Rotate(ARM_RIGHT, MotionAxis.Y, armYaw)
            .Rotate(UPPER, MotionAxis.Y, twist)
            .Rotate(ARM_LEFT, MotionAxis.X, Keys((0f, 20f), (0.13f, -30f), (0.45f, 20f)))
            .Rotate(LEG_LEFT, MotionAxis.X, Keys((0f, -12f), (0.45f, -12f)))
            .Rotate(LEG_RIGHT, MotionAxis.X, Keys((0f, 14f), (0.45f, 14f)));
    }

    /// <summary>
    /// The hop peaks at 0.32 after 0.15 s, lands at 0.3 s and rests until 0.6 s. Arms and legs have
    /// their widest spread on the same 0.15 s key, so the timings must be changed together. An arm
    /// pitch near -180 points straight up.
    /// </summary>
    private static MotionClip VictoryClip()
    {
        const float T = 0.6f;
        return new MotionClip(VICTORY)
            .Move(string.Empty, MotionAxis.Y, Keys((0f, 0f), (0.15f, 0.32f), (0.3f, 0f), (T, 0f)))
            .Rotate(ARM_LEFT, MotionAxis.X, Keys((0f, -165f), (0.15f, -175f), (T, -165f)))
            .Rotate(ARM_RIGHT, MotionAxis.X, Keys((0f, -165f), (0.15f, -175f), (T, -165f)))
            .Rotate(ARM_LEFT, MotionAxis.Z, Keys((0f, -15f), (0.15f, -25f), (T, -15f)))
            .Rotate(ARM_RIGHT, MotionAxis.Z, Keys((0f, 15f), (0.15f, 25f), (T, 15f)))
            .Rotate(LEG_LEFT, MotionAxis.Z, Keys((0f, 0f), (0.15f, -10f), (0.3f, 0f), (T, 0f)))
            .Rotate(LEG_RIGHT, MotionAxis.Z, Keys((0f, 0f), (0.15f, 10f), (0.3f, 0f), (T, 0f)));
    }
}
