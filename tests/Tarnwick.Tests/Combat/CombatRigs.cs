using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Combat;

/// <summary>A strikable stand-in for a zombie: counts the blows it takes.</summary>
public sealed class Dummy : Behaviour, IHarvestable
{
    public bool Alive = true;
    public readonly List<(IHarvester Harvester, bool IsPlayer)> Blows = new();

    public bool Harvestable => Alive;

    public void Harvest(IHarvester harvester, bool isPlayer) => Blows.Add((harvester, isPlayer));
}

/// <summary>
/// Counts how often its pooled clone is taken out active (each take is one play). A clone is
/// enabled once while the pool makes it; that one is not a play.
/// </summary>
public sealed class EnableCounter : Behaviour
{
    public int[] Counter = new int[1];
    private bool _made;

    protected internal override void OnEnable()
    {
        if (_made) Counter[0]++;
        _made = true;
    }
}

/// <summary>The hero and small props for combat tests.</summary>
public static class CombatRigs
{
    public const float Distance = 1f;
    public const float Radius = 0.5f;

    public static AnimatorController HeroController() =>
        new AnimatorController("Hero")
            .AddFloat(CharacterAnimator.SPEED_NAME)
            .AddBool(CharacterAnimator.ATTACK_NAME)
            .AddTrigger(CharacterAnimator.LEVEL_UP_TRIGGER)
            .AddBool(CharacterAnimator.MOVING_NAME)
            .AddFloat(CharacterAnimator.ATTACK_SPEED_MULTIPLIER_NAME, 1f);

    /// <summary>
    /// A hero at the origin facing +Z with a solid body collider, and a hit volume one unit in
    /// front of it. <paramref name="configure"/> runs before the hero is created.
    /// </summary>
    public static Character Hero(Action<Character>? configure = null)
    {
        var obj = new SceneObject("Hero");
        obj.SetActive(false);
        var body = obj.AddComponent<Rigidbody>();
        obj.AddComponent<SphereCollider>().Radius = 0.3f;
        var animator = obj.AddComponent<Animator>();
        animator.Controller = HeroController();
        var characterAnimator = obj.AddComponent<CharacterAnimator>();
        characterAnimator._animator = animator;

        var hitObj = new SceneObject("Hit", obj.Transform);
        hitObj.Transform.LocalPosition = new Vector3(0f, 0f, Distance);
        var hitVolume = hitObj.AddComponent<SphereCollider>();
        hitVolume.Radius = Radius;
        hitVolume.IsTrigger = true;
        var hit = hitObj.AddComponent<HarvestHit>();

        var character = obj.AddComponent<Character>();
        character._rigidbody = body;
        character._animator = characterAnimator;
        character._hit = hit;
        character._levelRequirements = new[] { 10, 20 };
        character._distance = Distance;
        character._radius = Radius;
        configure?.Invoke(character);
        obj.SetActive(true);
        return character;
    }

    /// <summary>A screen joystick: a base rectangle with a knob inside it, hidden until a press.</summary>
    public static UI_Joystick Joystick()
    {
        var obj = new SceneObject("Joystick");
        obj.SetActive(false);
        var canvas = obj.AddComponent<Canvas>();
        var main = new SceneObject("Base", obj.Transform);
        var rect = RectTransform.Of(main);
        var knob = new SceneObject("Knob", main.Transform);
        RectTransform.Of(knob);
        main.SetActive(false);
        var joystick = obj.AddComponent<UI_Joystick>();
        joystick._main = rect;
        joystick._middle = knob.Transform;
        joystick._canvas = canvas;
        obj.SetActive(true);
        return joystick;
    }

    /// <summary>
    /// A bare level cycle (no levels, no map) stepped into its playing state: world objects, the
    /// hero's strikes among them, act only while a level is played.
    /// </summary>
    public static InGameStateManager Playing(TestWorld world)
    {
        var cycle = new SceneObject("Level Cycle").AddComponent<InGameStateManager>();
        world.Step();
        Assert.IsType<PlayingState>(cycle.Machine!.Current);
        return cycle;
    }

    public static Animator AnimatorOf(Character hero) => hero.GetComponent<Animator>()!;

    public static Rigidbody BodyOf(Character hero) => hero.GetComponent<Rigidbody>()!;

    public static HarvestHit HitOf(Character hero) => hero.Transform.GetChild(0).SceneObject.GetComponent<HarvestHit>()!;

    /// <summary>A strikable thing with a small collider, placed at <paramref name="position"/>.</summary>
    public static Dummy Dummy(Vector3 position, bool alive = true, string name = "Dummy")
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<SphereCollider>().Radius = 0.2f;
        var dummy = obj.AddComponent<Dummy>();
        dummy.Alive = alive;
        return dummy;
    }

    /// <summary>A swarm template: a still burst of <paramref name="count"/> long-lived particles at the object's position.</summary>
    public static Tarnwick.Particle Swarm(string name, Audio? sound, int count = 5) =>
        SceneObject.CreateTemplate(name, root =>
        {
            var effect = root.AddComponent<ParticleSystem>();
            effect.SimulationSpace = ParticleSimulationSpace.World;
            effect.Shape = ParticleShape.Point;
            effect.StartSpeed = 0f;
            effect.StartLifetime = 30f;
            effect.EmissionRate = 0f;
            effect.Looping = false;
            effect.Duration = 1f;
            effect.MaxParticles = 16;
            if (count > 0) effect.AddBurst(0f, count);
            var particle = root.AddComponent<Tarnwick.Particle>();
            particle._particle = effect;
            particle._audio = sound;
        }).GetComponent<Tarnwick.Particle>()!;

    /// <summary>A sound template whose plays are counted in the returned cell.</summary>
    public static Audio Sound(string name, out int[] plays)
    {
        var counter = new int[1];
        plays = counter;
        var template = SceneObject.CreateTemplate(name, root =>
        {
            root.AddComponent<Audio>();
            root.AddComponent<EnableCounter>().Counter = counter;
        });
        return template.GetComponent<Audio>()!;
    }
}
