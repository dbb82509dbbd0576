using System.Numerics;
using Tarnwick.Platform;
using Tarnwick.Tests.Combat;

namespace Tarnwick.Tests.Integration;

/// <summary>
/// The real game on a small level of buildings, steered only through a scripted pointer: the
/// hero walks to points by dragging towards them, as a player's finger would.
/// </summary>
internal sealed class BuildingWalk : IDisposable
{
    /// <summary>Start (1, 0) carries the tower; (0, 0) an exchanger; (2, 0) a blacksmith; (1, 1) the portal.</summary>
    public const string LEVEL = """
    {
      "theme": "meadow",
      "lands": [
        { "cell": [1, 0], "start": true,
          "building": { "kind": "tower", "first": { "resource": "gold", "amount": 20 }, "second": { "resource": "gold", "amount": 60 },
                        "stock": { "rate": 2, "kinds": [ { "resource": "gold" } ] } } },
        { "cell": [0, 0], "price": { "resource": "gold", "amount": 5 },
          "building": { "kind": "exchanger", "first": { "level": 1 }, "second": { "resource": "gold", "amount": 40 },
                        "takes": { "resource": "meat", "amount": 10 }, "gives": 2 } },
        { "cell": [2, 0], "price": { "resource": "gold", "amount": 5 },
          "building": { "kind": "blacksmith", "second": { "resource": "gold", "amount": 10 } } },
        { "cell": [1, 1], "price": { "resource": "gold", "amount": 10 }, "portal": true }
      ]
    }
    """;

    // Above the blacksmith window's card, so the hero can walk away while the window is open.
    public static readonly Vector2 Press = new(270f, 700f);
    private const float REACH = 110f;

    private readonly string _levelFile;
    private readonly bool _ownsFile;

    public BuildingWalk(IPreferenceStore? store = null, string? levelFile = null)
    {
        _ownsFile = levelFile == null;
        _levelFile = levelFile ?? WriteLevel();
        Input = new ScriptedInput();
        Game = new GameWorld(store, Input, levelFile: _levelFile);
        Game.StepUntil(() => Game.Playing, 3f, "the level to begin");
    }

    public GameWorld Game { get; }
    public ScriptedInput Input { get; }
    public string LevelFile => _levelFile;

    public static string WriteLevel()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tarnwick-building-levels");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, LEVEL);
        return path;
    }

    public T Only<T>() where T : Component => Game.Map!.SceneObject.GetComponentsInChildren<T>(true).Single();

    public ShootingTower Tower => Only<ShootingTower>();
    public ExchangerBuilding ExchangerBuilding => Only<ExchangerBuilding>();
    public BlacksmithBuilding BlacksmithBuilding => Only<BlacksmithBuilding>();

    public Vector3 Hero => Game.Hero.Transform.Position;

    /// <summary>Drags towards <paramref name="target"/> until the hero stands within <paramref name="near"/> of it, then lets go.</summary>
    public void WalkTo(Vector3 target, float near = 0.2f, float seconds = 15f, Action? everyFrame = null)
    {
        Input.PointerDown(Press);
        Game.Step();
        Game.StepUntil(() =>
        {
            everyFrame?.Invoke();
            var d = target - Hero;
            var flat = new Vector2(d.X, d.Z);
            if (flat.Length() <= near) return true;
            // Slower when close, so the hero stops on the spot rather than run past it.
            var pull = Math.Clamp(flat.Length() / 1.5f, 0.35f, 1f);
            Input.PointerDrag(Press + Vector2.Normalize(flat) * REACH * pull);
            return false;
        }, seconds, $"the hero to reach {target} (at {Hero})");
        Input.PointerUp();
        Game.Step();
    }

    /// <summary>Stands still for <paramref name="seconds"/>, or until <paramref name="until"/> holds.</summary>
    public void Wait(float seconds, Func<bool>? until = null, Action? everyFrame = null)
    {
        var frames = (int)MathF.Ceiling(seconds / GameWorld.FRAME);
        for (var i = 0; i < frames; i++)
        {
            if (until != null && until()) return;
            Game.Step();
            everyFrame?.Invoke();
        }

        if (until != null) Assert.True(until(), $"gave up after {seconds} s");
    }

    public void Click(Vector2 at)
    {
        Input.PointerDown(at);
        Game.Step();
        Input.PointerDrag(at + new Vector2(2f, 0f));
        Game.Step();
        Input.PointerUp();
        for (var i = 0; i < 20; i++) Game.Step();
    }

    /// <summary>The whole experience the hero has gathered, across its levels.</summary>
    public int TotalExperience
    {
        get
        {
            var e = Game.Hero.Experience!;
            var total = e.Current;
            for (var l = 1; l < e.Level; l++) total += e.RequirementOf(l);
            return total;
        }
    }

    /// <summary>A zombie made like the game's (collider, spawnable, animator), standing still with <paramref name="health"/>.</summary>
    public Zombie Zombie(Vector3 at, int health)
    {
        var kit = Game.Kit;
        var template = SceneObject.CreateTemplate("Test Zombie " + health, root =>
        {
            root.AddComponent<SphereCollider>().Radius = 0.4f;
            root.AddComponent<Spawnable>();
            root.AddComponent<WaitTime>();
            var animator = root.AddComponent<Animator>();
            animator.Controller = HordeRig.ZombieController();
            root.AddComponent<ZombieAnimator>()._animator = animator;
            var zombie = root.AddComponent<Zombie>();
            zombie._idle = true;
            zombie._startingHealth = health;
            zombie._randomType = new ResourceType?[] { kit.Gold };
            zombie._randomAmount = (5, 6);
            zombie._provider = kit.Drops;
        }).GetComponent<Zombie>()!;
        var spawnable = template.GetComponent<Spawnable>()!.Get<Spawnable>(false)!;
        spawnable.Spawn(at, -Vector3.UnitZ, null);
        spawnable.SceneObject.SetActive(true);
        return spawnable.GetComponent<Zombie>()!;
    }

    public void Dispose()
    {
        Game.Dispose();
        if (!_ownsFile) return;
        try
        {
            File.Delete(_levelFile);
        }
        catch (IOException)
        {
        }
    }
}
