using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The hero: the figure of <see cref="HeroFigure"/> on a physics body with a capsule, the
/// <see cref="Character"/> service and its settings, the hit volume on the sword, and the point
/// the camera follows.
/// </summary>
public static class HeroRecipe
{
    public const string NAME = "Hero";
    public const float RADIUS = 0.45f;
    public const float HEIGHT = 2.1f;

    /// <summary>The figure is drawn a little larger than life, so it reads from the camera's height.</summary>
    public const float FIGURE_SCALE = 1.15f;

    /// <summary>Experience needed for level 2, 3, … (then each level needs <see cref="INCREASE"/> more).</summary>
    public static int[] LevelRequirements { get; } = new[] { 25, 60, 100, 150, 210, 280 };

    public const int INCREASE = 80;
    public const float SPEED = 4.5f;

    public static Character Build(SceneObject hero, ContentKit kit, UI_LevelUp? levelUp, out Followable followable)
    {
        var body = hero.AddComponent<Rigidbody>();
        var capsule = hero.AddComponent<CapsuleCollider>();
        capsule.Radius = RADIUS;
        capsule.Height = HEIGHT;
        capsule.Center = new Vector3(0f, HEIGHT / 2f, 0f);

        var parts = HeroFigure.Build(hero.Transform);
        parts.Animator.Transform.LocalScale = new Vector3(FIGURE_SCALE);
        Shadow(hero.Transform);

        var blade = parts.Sword.AddComponent<BoxCollider>();
        blade.IsTrigger = true;
        blade.Size = new Vector3(0.35f, 1.1f, 0.35f);
        blade.Center = new Vector3(0f, -0.5f, 0f);
        var hit = parts.Sword.AddComponent<HarvestHit>();
        hit._audio = kit.Sounds.Hit;

        var animator = hero.AddComponent<CharacterAnimator>();
        animator._animator = parts.Animator;

        var focus = Palette.Pivot(hero.Transform, "Focus", new Vector3(0f, 0.5f, 0f));
        followable = focus.AddComponent<Followable>();

        var character = hero.AddComponent<Character>();
        character._rigidbody = body;
        character._hit = hit;
        character._animator = animator;
        character._levelUp = levelUp;
        character._gold = kit.Gold;
        character._audio = kit.Sounds.LevelUp;
        character._particle = kit.ExperienceSwarm;
        character._requiredJoystickMoveDistance = 5f;
        character._speed = SPEED;
        character._levelRequirements = (int[])LevelRequirements.Clone();
        character._increaseRequired = INCREASE;
        character._damage = new UpgradeSettings { Starting = 1, Max = 10, Increase = 1, StartingCost = 20, CostIncrease = 15 };
        character._rate = new UpgradeSettings { Starting = 1, Max = 5, Increase = 1, StartingCost = 25, CostIncrease = 20 };
        character._distance = 1f;
        character._radius = 0.9f;
        return character;
    }

    // A soft dark disc under the feet, so the hero reads against the ground from above.
    private static void Shadow(Transform hero)
    {
        var shade = Palette.Get("Hero_Shadow", new Color(0f, 0f, 0f, 0.28f), unlit: true, transparent: true);
        Palette.Shape(hero, "Shadow", Mesh.Disc(), shade, new Vector3(0f, 0.03f, 0f), new Vector3(0.95f, 1f, 0.95f));
    }
}
