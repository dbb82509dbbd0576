using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>How one kind of zombie is made and tuned.</summary>
public sealed class ZombieKind
{
    public ZombieKind(string name, ZombieFigure.Look look, float scale, int health, float speed, Vector2 every, Vector2 howLong, string[] drops, (int Min, int MaxExclusive) amount)
    {
        Name = name;
        Look = look;
        Scale = scale;
        Health = health;
        Speed = speed;
        Every = every;
        HowLong = howLong;
        Drops = drops;
        Amount = amount;
    }

    public string Name { get; }
    public ZombieFigure.Look Look { get; }
    public float Scale { get; }
    public int Health { get; }
    public float Speed { get; }
    public Vector2 Every { get; }
    public Vector2 HowLong { get; }

    /// <summary>The resource kinds one may drop, by name; one is picked per death.</summary>
    public string[] Drops { get; }

    public (int Min, int MaxExclusive) Amount { get; }
}

/// <summary>The zombie templates, one per kind, and the names a level's spawner may ask for.</summary>
public sealed class ZombieKit
{
    private readonly Dictionary<string, Spawnable> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<Spawnable, int> _hordes = new();

    internal ZombieKit(IReadOnlyList<ZombieKind> kinds, IReadOnlyList<Spawnable> templates, Audio[] deaths)
    {
        Kinds = kinds;
        Templates = templates;
        Deaths = deaths;
        var names = new string[kinds.Count];
        for (var i = 0; i < kinds.Count; i++)
        {
            names[i] = kinds[i].Name;
            _templates[kinds[i].Name] = templates[i];
        }

        Names = names;
    }

    public IReadOnlyList<ZombieKind> Kinds { get; }
    public IReadOnlyList<Spawnable> Templates { get; }
    public IReadOnlyList<string> Names { get; }
    public Audio[] Deaths { get; }

    public Spawnable? Get(string? name) => name != null && _templates.TryGetValue(name, out var template) ? template : null;

    /// <summary>
    /// Lets each kind's pool hold as many zombies as the spawners of a level may have out at once.
    /// A full pool takes back its oldest clone, so a pool smaller than the level's horde would pull
    /// zombies off the fences in mid-fight. Pools only ever grow: their clones stay made.
    /// </summary>
    public void Reserve(IReadOnlyList<SpawnerDefinition> spawners)
    {
        foreach (var (name, template) in _templates)
        {
            var most = 0;
            for (var i = 0; i < spawners.Count; i++)
            {
                var rows = spawners[i].Zombies;
                for (var r = 0; r < rows.Count; r++)
                {
                    if (!string.Equals(rows[r].Kind, name, StringComparison.Ordinal)) continue;
                    most += spawners[i].Limit;
                    break;
                }
            }

            if (most > template._limit) template._limit = most;
            if (most > HordeOf(template)) _hordes[template] = most;
        }
    }

    /// <summary>The most zombies of this kind any level reserved so far may have out at once.</summary>
    public int HordeOf(Spawnable template) => _hordes.TryGetValue(template, out var most) ? most : 0;
}

/// <summary>
/// A zombie: the figure of <see cref="ZombieFigure"/> on a trigger capsule of the zombie layer, its
/// model (walking, pausing, battering the fence ahead, dying), the hit burst and pulse, the health
/// bar over its head and its drop. Pooled: spawners take clones and the clones return themselves.
/// </summary>
public static class ZombieRecipe
{
    public const float RADIUS = 0.4f;
    public const float HEIGHT = 2f;

    /// <summary>The figure stands this tall at scale 1; the bar floats above it.</summary>
    public const float FIGURE_HEIGHT = 2.05f;

    public const float BAR_WIDTH = 110f;
    public const float BAR_HEIGHT = 16f;

    /// <summary>The walker: the common kind, sent from the first hero level.</summary>
    public static ZombieKind Walker { get; } = new(ContentNames.WALKER,
        new ZombieFigure.Look("walker", "#7fbf5a", "#8a6a4a", "#4b536e", "#fff25a", 1f),
        1.1f, 4, 1.5f, new Vector2(1.5f, 3f), new Vector2(0.6f, 1.2f), new[] { ContentNames.GOLD, ContentNames.MEAT }, (2, 5));

    /// <summary>The brute: broader, darker, slower and much tougher; drops more, gold or crystal.</summary>
    public static ZombieKind Brute { get; } = new(ContentNames.BRUTE,
        new ZombieFigure.Look("brute", "#5d9a48", "#a33a2e", "#3b3247", "#ff6b3a", 1.3f),
        1.35f, 10, 0.95f, new Vector2(2.5f, 4f), new Vector2(0.8f, 1.5f), new[] { ContentNames.GOLD, ContentNames.CRYSTAL }, (5, 9));

    public static ZombieKit Build(ContentKit kit)
    {
        var kinds = new[] { Walker, Brute };
        var deaths = ZombieSounds.Build();
        var templates = new Spawnable[kinds.Length];
        for (var i = 0; i < kinds.Length; i++) templates[i] = Template(kinds[i], kit, deaths);
        return new ZombieKit(kinds, templates, deaths);
    }

    private static readonly DurationCurve s_hitPulse = new(0.22f, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.25f, 1f), new Keyframe(1f, 0f)));
    private static readonly Vector3FromTo s_hitScale = new(Vector3.One, new Vector3(1.18f, 0.86f, 1.18f));

    private static Spawnable Template(ZombieKind kind, ContentKit kit, Audio[] deaths)
    {
        var template = SceneObject.CreateTemplate("Zombie " + kind.Name, root =>
        {
            root.Layer = ContentNames.ZOMBIE_LAYER;
            var capsule = root.AddComponent<CapsuleCollider>();
            capsule.IsTrigger = true;
            capsule.Radius = RADIUS * kind.Look.Bulk;
            capsule.Height = HEIGHT * kind.Scale / 1.1f;
            capsule.Center = new Vector3(0f, capsule.Height / 2f, 0f);
            root.AddComponent<Spawnable>();
            var wait = root.AddComponent<WaitTime>();

            // The pulse scales this pivot, so the figure squashes about its feet.
            var body = Palette.Pivot(root.Transform, "Body", Vector3.Zero);
            var animator = ZombieFigure.Build(body.Transform, kind.Look);
            animator.Transform.LocalScale = new Vector3(kind.Scale);
            var shade = Palette.Get("Zombie_Shadow", new Color(0f, 0f, 0f, 0.3f), unlit: true, transparent: true);
            // A disc just above the ground: a blob shadow needs no sides.
            Palette.Shape(root.Transform, "Shadow", Mesh.Disc(), shade, new Vector3(0f, 0.03f, 0f), new Vector3(0.9f * kind.Look.Bulk, 1f, 0.9f * kind.Look.Bulk));

            var zombieAnimator = root.AddComponent<ZombieAnimator>();
            zombieAnimator._animator = animator;

            var zombie = root.AddComponent<Zombie>();
            zombie._collider = capsule;
            zombie._animator = zombieAnimator;
            zombie._wait = wait;
            zombie._provider = kit.Drops;
            zombie._audios = deaths;
            zombie._pause = true;
            zombie._every = kind.Every;
            zombie._howLong = kind.HowLong;
            var drops = new ResourceType?[kind.Drops.Length];
            for (var i = 0; i < drops.Length; i++) drops[i] = kit.Find(kind.Drops[i]);
            zombie._randomType = drops;
            zombie._randomAmount = kind.Amount;
            zombie._startingHealth = kind.Health;
            zombie._moveSpeed = kind.Speed;
            // From the zombie's middle to just past its front: it stops with its claws on the fence.
            zombie._damageableDistance = capsule.Radius + 0.15f;
            zombie._landDistance = 2f;
            zombie._layer = ContentNames.ZOMBIE_LOOK_MASK;

            Effects(root, body, zombie, kind);
            Bar(root, zombie, kind);
        });
        return template.GetComponent<Spawnable>()!;
    }

    // The burst of green bits and the squash-and-flash of the skin on every blow.
    private static void Effects(SceneObject root, SceneObject body, Zombie zombie, ZombieKind kind)
    {
        var burstObj = new SceneObject("Hit Burst", root.Transform);
        burstObj.Transform.LocalPosition = new Vector3(0f, 1.3f * kind.Scale, 0.2f);
        var burst = ParticleRecipes.OneBurst(burstObj, 12, 24, 0.1f, new Color(1f, 1f, 1f, 0f));
        burst.PlayOnAwake = false;
        burst.StartLifetime = new FloatRange(0.3f, 0.55f);
        burst.StartSpeed = new FloatRange(2.5f, 5f);
        burst.StartSize = new FloatRange(0.12f, 0.22f);
        burst.StartColor = Color.FromHex("#b6f26a");
        burst.Shape = ParticleShape.Sphere;
        burst.ShapeRadius = 0.2f;
        burst.GravityModifier = 1.5f;

        var skin = Palette.Get("Zombie_Skin_" + kind.Look.Name, kind.Look.Skin);
        var skinRenderers = new List<Renderer>();
        foreach (var renderer in body.GetComponentsInChildren<Renderer>(true))
        {
            if (ReferenceEquals(renderer.SharedMaterial, skin)) skinRenderers.Add(renderer);
        }

        var percentage = root.AddComponent<PercentageAnimation>();
        var scale = root.AddComponent<PercentageBasedTransformScaleSetter>();
        scale._transform = body.Transform;
        var colour = root.AddComponent<PercentageBasedCompositeRendererMaterialColorSetter>();
        colour._renderers = skinRenderers.ToArray();
        var effects = root.AddComponent<ZombieDamagedEffects>();
        effects._zombie = zombie;
        effects._particles = burst;
        effects._percentage = percentage;
        effects._setter = scale;
        effects._colorSetter = colour;
        effects._durationCurve = s_hitPulse;
        effects._fromTo = s_hitScale;
        effects._colorFromTo = new ColorFromTo(Color.FromHex(kind.Look.Skin), Color.FromHex("#ffe0d6"));
    }

    // A small world-space bar over the head, turned to the camera, with a timer of its own.
    private static void Bar(SceneObject root, Zombie zombie, ZombieKind kind)
    {
        var holder = new SceneObject("Health Bar", root.Transform);
        holder.Transform.LocalPosition = new Vector3(0f, FIGURE_HEIGHT * kind.Scale + 0.35f, 0f);
        var canvas = holder.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.WorldScale = PriceTagRecipes.WORLD_SCALE;
        RectTransform.Of(holder).SizeDelta = new Vector2(BAR_WIDTH, BAR_HEIGHT);
        var look = holder.AddComponent<LookAtCamera>();
        look._canvas = canvas;

        var visuals = new SceneObject("Visuals", holder.Transform);
        RectTransform.Of(visuals).Stretch();
        PriceTagRecipes.Widget<Image>(visuals, "Back", Vector2.Zero, new Vector2(BAR_WIDTH + 8f, BAR_HEIGHT + 8f), image =>
        {
            Icons.Panel(image, 8f);
            image.Color = new Color(0.1f, 0.08f, 0.08f, 0.85f);
        });
        var fill = PriceTagRecipes.Widget<Image>(visuals, "Fill", Vector2.Zero, new Vector2(BAR_WIDTH, BAR_HEIGHT), image =>
        {
            image.Type = ImageType.Filled;
            image.FillMethod = FillMethod.Horizontal;
            image.FillAmount = 1f;
            image.Color = Color.FromHex("#e8423a");
        });
        visuals.SetActive(false);
        look._whileShown = visuals;

        var bar = holder.AddComponent<UI_ZombieHealth>();
        bar._look = look;
        bar._zombie = zombie;
        bar._visuals = visuals;
        bar._image = fill;
        bar._wait = holder.AddComponent<WaitTime>();
        bar._waitBeforeDisappear = 1.5f;
    }
}
