using System.Numerics;
using Tarnwick.Platform;

using static Tarnwick.FigureCurves;

namespace Tarnwick;

/// <summary>
/// A zombie's body: a hunched low-poly figure with green skin, torn clothes hanging in strips,
/// glowing eyes and both arms held out in front, and the controller that shambles, pauses,
/// claws and falls it, driven by "Speed", "attack", "hp" and the "Die" trigger.
/// </summary>
public static class ZombieFigure
{
    public const string MODEL = "Model";
    public const string UPPER = "Upper";
    public const string HEAD = "Head";
    public const string ARM_LEFT = "ArmL";
    public const string ARM_RIGHT = "ArmR";
    public const string LEG_LEFT = "LegL";
    public const string LEG_RIGHT = "LegR";

    public const string IDLE = "Idle";
    public const string WALK = "Walk";
    public const string ATTACK = "Attack";
    public const string DEATH = "Death";

    /// <summary>Set per stride by <see cref="Behaviour_random"/>: the walk's pace (0.5 to 1) and a sway blend.</summary>
    public const string PACE = "Pace";
    public const string SWAY = "Sway";

    /// <summary>Above this "Speed" the figure walks.</summary>
    public const float WALK_THRESHOLD = 0.1f;

    /// <summary>Arms held out: pitched forward from hanging.</summary>
    public const float ARMS_FORWARD = -78f;

    private const float UpperHeight = 0.74f;

    /// <summary>No part of the figure, in any clip, is further than this from its feet (in its own units).</summary>
    public const float CULL_RADIUS = 2.5f;

    /// <summary>How a kind of zombie is dressed.</summary>
    public sealed class Look
    {
        public Look(string name, string skin, string shirt, string pants, string eye, float bulk)
        {
            Name = name;
            Skin = skin;
            Shirt = shirt;
            Pants = pants;
            Eye = eye;
            Bulk = bulk;
        }

        public string Name { get; }
        public string Skin { get; }
        public string Shirt { get; }
        public string Pants { get; }
        public string Eye { get; }

        /// <summary>Widening of the torso and limbs: a brute is broader than a walker.</summary>
        public float Bulk { get; }
    }

    private static readonly object s_lock = new();
    private static AnimatorController? s_controller;

    /// <summary>Builds the figure under <paramref name="parent"/>, facing +Z, feet at y = 0; returns its animator.</summary>
    public static Animator Build(Transform parent, Look look)
    {
        var skin = Palette.Get("Zombie_Skin_" + look.Name, look.Skin);
        var shirt = Palette.Get("Zombie_Shirt_" + look.Name, look.Shirt);
        var pants = Palette.Get("Zombie_Pants_" + look.Name, look.Pants);
        var eye = Palette.Get("Zombie_Eye_" + look.Name, look.Eye, unlit: true);
        var mouth = Palette.Get("Zombie_Mouth", "#3a1414");
        var bone = Palette.Get("Zombie_Bone", "#e9e4cf");
        var box = Mesh.Box();
        var b = look.Bulk;

        var model = new SceneObject(MODEL, parent);
        var animator = model.AddComponent<Animator>();
        // The skin is the tinted part: it alone flashes on every blow.
        var shapes = new MergedShapes(look, skin);

        Leg(shapes, model.Transform, LEG_LEFT, -0.16f * b, pants, skin, b, 0.05f);
        Leg(shapes, model.Transform, LEG_RIGHT, 0.16f * b, pants, skin, b, -0.04f);

        var upper = Palette.Pivot(model.Transform, UPPER, new Vector3(0f, UpperHeight, 0f), new Vector3(14f, 0f, 0f));
        shapes.Add(upper.Transform, box, shirt, new Vector3(0f, 0.3f, 0f), new Vector3(0.62f * b, 0.6f, 0.38f * b));
        // Bare green belly through a hole in the shirt, and ragged strips hanging off the hem.
        shapes.Add(upper.Transform, box, skin, new Vector3(0.1f * b, 0.16f, 0.19f * b), new Vector3(0.2f * b, 0.18f, 0.04f));
        shapes.Add(upper.Transform, box, bone, new Vector3(-0.14f * b, 0.36f, 0.195f * b), new Vector3(0.14f, 0.035f, 0.03f));
        shapes.Add(upper.Transform, box, bone, new Vector3(-0.14f * b, 0.3f, 0.195f * b), new Vector3(0.12f, 0.035f, 0.03f));
        float[] strips = { -0.24f, -0.08f, 0.1f, 0.24f };
        float[] lengths = { 0.2f, 0.12f, 0.24f, 0.1f };
        for (var i = 0; i < strips.Length; i++)
        {
            shapes.Add(upper.Transform, box, shirt, new Vector3(strips[i] * b, -0.02f - lengths[i] / 2f, 0.17f * b),
                new Vector3(0.1f * b, lengths[i], 0.04f), new Vector3(0f, 0f, (i % 2 == 0 ? 8f : -10f)));
        }

        var head = Palette.Pivot(upper.Transform, HEAD, new Vector3(0f, 0.82f, 0.06f), new Vector3(10f, 0f, 8f));
        shapes.Add(head.Transform, box, skin, Vector3.Zero, new Vector3(0.46f, 0.44f, 0.44f));
        shapes.Add(head.Transform, box, skin, new Vector3(0f, 0.1f, 0.22f), new Vector3(0.46f, 0.08f, 0.06f));
        // Eyes are a few pixels across on screen: a box reads the same as a ball at a quarter of its triangles.
        shapes.Add(head.Transform, box, eye, new Vector3(-0.11f, 0.02f, 0.22f), new Vector3(0.1f, 0.1f, 0.05f));
        shapes.Add(head.Transform, box, eye, new Vector3(0.12f, 0.0f, 0.22f), new Vector3(0.08f, 0.08f, 0.05f));
        shapes.Add(head.Transform, box, mouth, new Vector3(0f, -0.13f, 0.22f), new Vector3(0.26f, 0.08f, 0.03f));
        shapes.Add(head.Transform, box, bone, new Vector3(-0.05f, -0.1f, 0.235f), new Vector3(0.04f, 0.04f, 0.02f));
        shapes.Add(head.Transform, box, bone, new Vector3(0.06f, -0.1f, 0.235f), new Vector3(0.04f, 0.04f, 0.02f));
        shapes.Add(head.Transform, box, pants, new Vector3(0.1f, 0.24f, -0.04f), new Vector3(0.16f, 0.06f, 0.2f), new Vector3(0f, 0f, 12f));

        Arm(shapes, upper.Transform, ARM_LEFT, -0.4f * b, shirt, skin, b, 0.3f);
        Arm(shapes, upper.Transform, ARM_RIGHT, 0.4f * b, shirt, skin, b, 0.18f);
        shapes.Bake();

        animator.Controller = Controller;
        // Standing, clawing or lying dead, no part reaches further than this from the feet:
        // a zombie out of every camera's view leaves its bones alone.
        animator.CullRadius = CULL_RADIUS;
        return animator;
    }

    private static void Leg(MergedShapes shapes, Transform parent, string name, float x, Material pants, Material skin, float bulk, float torn)
    {
        var hip = Palette.Pivot(parent, name, new Vector3(x, 0.74f, 0f));
        var box = Mesh.Box();
        shapes.Add(hip.Transform, box, pants, new Vector3(0f, -0.26f - torn / 2f, 0f), new Vector3(0.24f * bulk, 0.52f - torn, 0.26f * bulk));
        // The trouser leg is torn off short: green shin below it.
        shapes.Add(hip.Transform, box, skin, new Vector3(0f, -0.6f, 0f), new Vector3(0.18f * bulk, 0.2f, 0.2f * bulk));
        shapes.Add(hip.Transform, box, skin, new Vector3(0f, -0.69f, 0.06f), new Vector3(0.2f * bulk, 0.1f, 0.32f));
    }

    private static void Arm(MergedShapes shapes, Transform parent, string name, float x, Material sleeve, Material skin, float bulk, float sleeveLength)
    {
        var shoulder = Palette.Pivot(parent, name, new Vector3(x, 0.52f, 0f), new Vector3(ARMS_FORWARD, 0f, 0f));
        var box = Mesh.Box();
        shapes.Add(shoulder.Transform, box, sleeve, new Vector3(0f, -sleeveLength / 2f, 0f), new Vector3(0.2f * bulk, sleeveLength, 0.22f * bulk));
        shapes.Add(shoulder.Transform, box, skin, new Vector3(0f, -0.36f, 0f), new Vector3(0.15f * bulk, 0.36f, 0.16f * bulk));
        shapes.Add(shoulder.Transform, box, skin, new Vector3(0f, -0.6f, 0.02f), new Vector3(0.19f * bulk, 0.14f, 0.1f));
    }

    /// <summary>The controller every zombie shares.</summary>
    public static AnimatorController Controller
    {
        get
        {
            lock (s_lock) return s_controller ??= BuildController();
        }
    }

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("Zombie");
        c.AddFloat(ZombieAnimator.SPEED_NAME).AddBool(ZombieAnimator.ATTACK_NAME).AddInt(ZombieAnimator.HEALTH_NAME, 1)
            .AddTrigger(ZombieAnimator.DIE_NAME).AddFloat(PACE, 1f).AddFloat(SWAY);

        var idle = c.AddState(IDLE, IdleClip());
        var walk = c.AddState(WALK, WalkClip()).WithSpeedParameter(PACE);
        walk.AddBehaviour(new Behaviour_random { float_name = SWAY, pause_name = PACE });
        var attack = c.AddState(ATTACK, AttackClip());
        var death = c.AddState(DEATH, DeathClip(), loop: false);
        c.DefaultState = idle;

        c.AddAnyStateTransition(death).WhenTrigger(ZombieAnimator.DIE_NAME).WithDuration(0.08f);
        // A new life from the pool: health is written back, and the figure stands up at once.
        death.AddTransition(idle).WhenGreater(ZombieAnimator.HEALTH_NAME, 0f).WithDuration(0f);

        idle.AddTransition(attack).WhenTrue(ZombieAnimator.ATTACK_NAME).WithDuration(0.1f);
        walk.AddTransition(attack).WhenTrue(ZombieAnimator.ATTACK_NAME).WithDuration(0.1f);
        attack.AddTransition(idle).WhenFalse(ZombieAnimator.ATTACK_NAME).WithDuration(0.15f);

        idle.AddTransition(walk).WhenGreater(ZombieAnimator.SPEED_NAME, WALK_THRESHOLD).WithDuration(0.15f);
        walk.AddTransition(idle).WhenLess(ZombieAnimator.SPEED_NAME, WALK_THRESHOLD).WithDuration(0.2f);
        return c;
    }

    // Standing still: a slow sway with the arms drooping a little.
    private static MotionClip IdleClip()
    {
        const float T = 2f;
        return new MotionClip(IDLE)
            .Rotate(UPPER, MotionAxis.Z, Loop(T, -4f, 4f))
            .Rotate(UPPER, MotionAxis.X, Loop(T, 14f, 18f))
            .Rotate(HEAD, MotionAxis.Z, Loop(T, 10f, -6f))
            .Rotate(ARM_LEFT, MotionAxis.X, Loop(T, ARMS_FORWARD + 12f, ARMS_FORWARD + 20f))
            .Rotate(ARM_RIGHT, MotionAxis.X, Loop(T, ARMS_FORWARD + 18f, ARMS_FORWARD + 10f));
    }

    // A stiff-legged shamble: short strides, the body rolling from side to side, arms bobbing out in front.
    private static MotionClip WalkClip()
    {
        const float T = 0.9f;
        return new MotionClip(WALK)
            .Rotate(LEG_LEFT, MotionAxis.X, Swing(T, 24f))
            .Rotate(LEG_RIGHT, MotionAxis.X, Swing(T, -24f))
            .Rotate(UPPER, MotionAxis.Z, Swing(T, 7f))
            .Rotate(UPPER, MotionAxis.X, Loop(T / 2f, 14f, 20f))
            .Move(UPPER, MotionAxis.Y, Loop(T / 2f, UpperHeight, UpperHeight - 0.05f))
            .Rotate(HEAD, MotionAxis.Z, Swing(T, -9f))
            .Rotate(ARM_LEFT, MotionAxis.X, Shift(Swing(T, 7f), ARMS_FORWARD))
            .Rotate(ARM_RIGHT, MotionAxis.X, Shift(Swing(T, -7f), ARMS_FORWARD));
    }

    // Both arms up and down on the fence, once a second: the blow lands as they come down.
    private static MotionClip AttackClip()
    {
        var arms = Keys((0f, ARMS_FORWARD), (0.45f, -150f), (0.8f, -35f), (1f, ARMS_FORWARD));
        var armsLate = Keys((0f, ARMS_FORWARD), (0.5f, -145f), (0.85f, -40f), (1f, ARMS_FORWARD));
        return new MotionClip(ATTACK)
            .Rotate(ARM_LEFT, MotionAxis.X, arms)
            .Rotate(ARM_RIGHT, MotionAxis.X, armsLate)
            .Rotate(UPPER, MotionAxis.X, Keys((0f, 14f), (0.45f, 2f), (0.8f, 30f), (1f, 14f)))
            .Rotate(HEAD, MotionAxis.X, Keys((0f, 10f), (0.45f, -12f), (0.8f, 18f), (1f, 10f)))
            .Rotate(LEG_LEFT, MotionAxis.X, Keys((0f, -10f), (1f, -10f)))
            .Rotate(LEG_RIGHT, MotionAxis.X, Keys((0f, 12f), (1f, 12f)));
    }

    // Toppling backwards round the feet, arms flung up, and lying there.
    private static MotionClip DeathClip() =>
        new MotionClip(DEATH)
            .Rotate(string.Empty, MotionAxis.X, Keys((0f, 0f), (0.15f, 12f), (0.55f, -84f), (0.7f, -78f), (0.8f, -82f)))
            .Move(string.Empty, MotionAxis.Y, Keys((0f, 0f), (0.55f, 0.12f), (0.8f, 0.1f)))
            .Rotate(ARM_LEFT, MotionAxis.X, Keys((0f, ARMS_FORWARD), (0.4f, -160f), (0.8f, -150f)))
            .Rotate(ARM_RIGHT, MotionAxis.X, Keys((0f, ARMS_FORWARD), (0.45f, -170f), (0.8f, -140f)))
            .Rotate(HEAD, MotionAxis.Z, Keys((0f, 8f), (0.6f, 30f), (0.8f, 28f)))
            .Rotate(LEG_LEFT, MotionAxis.X, Keys((0f, 0f), (0.55f, -20f), (0.8f, -18f)));
}
