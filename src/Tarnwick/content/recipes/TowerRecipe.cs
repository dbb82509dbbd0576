using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Turns a tower's head, and so its barrel, towards the first strikable thing in its gun's range.</summary>
public sealed class GunAim : Behaviour
{
    internal Gun? _gun;
    internal Transform? _head;

    /// <summary>Turning speed in degrees per second.</summary>
    internal float _speed = 540f;

    public IHarvestable? Target { get; private set; }

    protected override void Update()
    {
        if (_gun == null || _head == null || !LevelPlay.IsPlaying) return;
        Target = null;
        var list = _gun.Harvestables;
        for (var i = 0; i < list.Count; i++)
        {
            var h = list[i];
            if (h == null || h is Component { IsAlive: false } || !h.Harvestable) continue;
            Target = h;
            break;
        }

        if (Target == null) return;
        var d = Target.Transform.Position - _head.Position;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-6f) return;
        var want = MathUtil.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
        _head.Rotation = MathUtil.RotateTowards(_head.Rotation, want, _speed * Engine.Current.Time.DeltaTime);
    }
}

/// <summary>
/// The shooting tower: a round stone tower that rises in three stages (base, body, battlements
/// with the turret). Its turret turns its barrel to the zombie it shoots at, with a muzzle flash of
/// sparks and glowing bullets. A crate of coins at its foot fills as its stock does, a sign above
/// shows the stock, and an anvil in the land's far corner opens the blacksmith window for the tower's own gun.
/// </summary>
public static class TowerRecipe
{
    /// <summary>How far the gun reaches, in world units from the turret.</summary>
    public const float RANGE = 7.5f;

    public const float TOP = 2.55f;

    /// <summary>
    /// Where the anvil of the tower's blacksmith stands, from the tower: in the land's far corner
    /// across from it. The straight ways between the land's middle, the tower and the tags of its
    /// edges all keep more than the hero's radius from the anvil's volume, so its window opens
    /// only for a hero who goes to it, and the fence's side stays clear.
    /// </summary>
    public static Vector3 SmithAt { get; } = new(3.6f, 0f, 0.2f);

    /// <summary>Side of the anvil's square volume.</summary>
    public const float SMITH_SIZE = 0.8f;

    /// <summary>The pile is moved by the gun between two fixed places in its parent; this parent turns that into a rise.</summary>
    private const float PILE_SCALE = 2.5f;

    private static readonly Vector3 s_pileEmptyLocal = new(9.567395f, 9.536743e-9f, 1.807199f);

    public static ShootingTower Build(BuildingParts parts, out StagesAcquirableSettings[] stages)
    {
        var def = parts.Definition;
        var kit = parts.Kit;
        var list = new List<StagesAcquirableSettings>();
        var cyl = Mesh.Cylinder();
        var box = Mesh.Box();

        var lower = BuildingRecipe.Stage(parts, "Base", 0.25f, list);
        Palette.Shape(lower.Transform, "Plinth", cyl, BuildingFigures.StoneDark, new Vector3(0f, 0.15f, 0f), new Vector3(1.55f, 0.3f, 1.55f));
        Palette.Shape(lower.Transform, "Wall", cyl, BuildingFigures.Stone, new Vector3(0f, 0.75f, 0f), new Vector3(1.3f, 0.9f, 1.3f));
        Palette.Shape(lower.Transform, "Door", box, BuildingFigures.WoodDark, new Vector3(0f, 0.55f, -0.62f), new Vector3(0.42f, 0.7f, 0.1f));

        var body = BuildingRecipe.Stage(parts, "Body", 0.6f, list);
        Palette.Shape(body.Transform, "Wall", cyl, BuildingFigures.Stone, new Vector3(0f, 1.65f, 0f), new Vector3(1.15f, 0.95f, 1.15f));
        Palette.Shape(body.Transform, "Band", cyl, BuildingFigures.StoneDark, new Vector3(0f, 1.2f, 0f), new Vector3(1.34f, 0.12f, 1.34f));
        Palette.Shape(body.Transform, "Window", box, BuildingFigures.Slate, new Vector3(0f, 1.7f, -0.56f), new Vector3(0.18f, 0.34f, 0.08f));

        var top = BuildingRecipe.Stage(parts, "Top", 1f, list);
        Palette.Shape(top.Transform, "Ledge", cyl, BuildingFigures.StoneDark, new Vector3(0f, 2.2f, 0f), new Vector3(1.45f, 0.16f, 1.45f));
        BuildingFigures.Battlements(top.Transform, 0.62f, 2.4f, 8);
        Palette.Shape(top.Transform, "Banner Pole", cyl, BuildingFigures.WoodDark, new Vector3(-0.5f, 2.85f, 0.45f), new Vector3(0.06f, 1.1f, 0.06f));
        Palette.Shape(top.Transform, "Banner", box, BuildingFigures.ClothStripe, new Vector3(-0.32f, 3.2f, 0.45f), new Vector3(0.34f, 0.24f, 0.03f));

        // The gun sits on the battlements; its range is a sphere around the turret.
        var gunObject = Palette.Pivot(top.Transform, "Gun", new Vector3(0f, TOP, 0f));
        var range = gunObject.AddComponent<SphereCollider>();
        range.Radius = RANGE;
        range.IsTrigger = true;
        gunObject.AddComponent<Rigidbody>().IsKinematic = true;
        var head = Palette.Pivot(gunObject.Transform, "Head", Vector3.Zero);
        Palette.Shape(head.Transform, "Turret", cyl, BuildingFigures.Slate, new Vector3(0f, 0.12f, 0f), new Vector3(0.7f, 0.3f, 0.7f));
        Palette.Shape(head.Transform, "Dome", Mesh.Sphere(8), BuildingFigures.Slate, new Vector3(0f, 0.28f, 0f), new Vector3(0.55f, 0.4f, 0.55f));
        Palette.Shape(head.Transform, "Barrel", cyl, BuildingFigures.Iron, new Vector3(0f, 0.22f, 0.42f), new Vector3(0.17f, 0.5f, 0.17f), new Vector3(90f, 0f, 0f));
        Palette.Shape(head.Transform, "Muzzle Ring", cyl, BuildingFigures.Gold, new Vector3(0f, 0.22f, 0.68f), new Vector3(0.22f, 0.06f, 0.22f), new Vector3(90f, 0f, 0f));
        var muzzle = Palette.Pivot(head.Transform, "Muzzle", new Vector3(0f, 0.22f, 0.75f));
        var flash = MuzzleFlash(muzzle.Transform);

        var gun = gunObject.AddComponent<Gun>();
        gun._visuals = parts.Visuals.Transform;
        gun._particle = flash;
        gun._gold = kit.Gold;
        gun._detector = parts.Detector;
        gun._provider = kit.Drops;
        gun._shotBarrel = muzzle.Transform;
        gun._bullet = BulletRecipe.Template(kit);
        gun._settings = Stock(def, kit);
        gun._damageSettings = Upgrade(def.Damage);
        gun._rateSettings = Upgrade(def.Rate);
        var aim = gunObject.AddComponent<GunAim>();
        aim._gun = gun;
        aim._head = head.Transform;

        gun._pile = Pile(top.Transform, def, kit);

        var sign = BuildingRecipe.Sign(top.Transform, "Stock Sign", new Vector3(-0.55f, 4.35f, 0f), new Vector2(280f, 100f));
        var accumulator = sign.AddComponent<UI_Accumulator>();
        accumulator._provider = Lines(kit);
        gun._accumulatorUI = accumulator;

        // The tower's own blacksmith: an anvil out of the way, working once the tower is complete.
        BuildingFigures.Anvil(top.Transform, SmithAt, 1.1f);
        var smithObject = BuildingRecipe.UseVolume(top.Transform, "Tower Smith", SmithAt, new Vector3(SMITH_SIZE, 2f, SMITH_SIZE));
        var smith = smithObject.AddComponent<Blacksmith>();

        var tower = parts.Root.AddComponent<ShootingTower>();
        tower._gun = gun;
        var showSign = gunObject.AddComponent<InitializeAccumulator>();
        showSign._initializable = tower;
        showSign._gun = gun;
        var sell = gunObject.AddComponent<InitializeBlacksmithOnBuild>();
        sell._initializable = tower;
        sell._blacksmith = smith;
        sell._gun = gun;

        stages = list.ToArray();
        return tower;
    }

    public static AccumulationSettings Stock(BuildingDefinition def, ContentKit kit)
    {
        var entries = new AccumulationResourceSettings[def.StockKinds.Count];
        for (var i = 0; i < entries.Length; i++)
        {
            var kind = def.StockKinds[i];
            entries[i] = new AccumulationResourceSettings { Resource = kit.Find(kind.Resource), AutoCollect = kind.Auto, Amount = 1, Max = 10 };
        }

        return new AccumulationSettings(def.StockRate, entries);
    }

    public static UpgradeSettings Upgrade(UpgradeDefinition u) =>
        new() { Starting = u.Starting, Max = u.Max, Increase = u.Increase, StartingCost = u.Cost, CostIncrease = u.CostIncrease };

    // A crate of coins at the tower's foot; the heap inside rises out of it as the stock fills.
    private static Transform Pile(Transform parent, BuildingDefinition def, ContentKit kit)
    {
        var at = new Vector3(-0.2f, 0.08f, -1.05f);
        var box = Mesh.Box();
        var crate = Palette.Pivot(parent, "Crate", at);
        Palette.Shape(crate.Transform, "Floor", box, BuildingFigures.WoodDark, new Vector3(0f, 0.03f, 0f), new Vector3(0.8f, 0.06f, 0.55f));
        Palette.Shape(crate.Transform, "Front", box, BuildingFigures.Wood, new Vector3(0f, 0.2f, -0.25f), new Vector3(0.8f, 0.36f, 0.06f));
        Palette.Shape(crate.Transform, "Back", box, BuildingFigures.Wood, new Vector3(0f, 0.2f, 0.25f), new Vector3(0.8f, 0.36f, 0.06f));
        Palette.Shape(crate.Transform, "Left", box, BuildingFigures.Wood, new Vector3(-0.37f, 0.2f, 0f), new Vector3(0.06f, 0.36f, 0.5f));
        Palette.Shape(crate.Transform, "Right", box, BuildingFigures.Wood, new Vector3(0.37f, 0.2f, 0f), new Vector3(0.06f, 0.36f, 0.5f));

        // The gun moves the pile 0.24 along its parent's -x: this parent points -x up, and scales it.
        var anchor = new SceneObject("Pile Anchor", crate.Transform);
        anchor.Transform.LocalEulerAngles = new Vector3(0f, 0f, -90f);
        anchor.Transform.LocalScale = new Vector3(PILE_SCALE);
        var empty = new Vector3(0f, -0.34f, 0f);
        // Rotated by -90 about z, local (x, y, z) lands at (y, -x, z) in the crate.
        var turned = new Vector3(s_pileEmptyLocal.Y, -s_pileEmptyLocal.X, s_pileEmptyLocal.Z) * PILE_SCALE;
        anchor.Transform.LocalPosition = empty - turned;
        var pile = new SceneObject("Pile", anchor.Transform);
        pile.Transform.LocalPosition = s_pileEmptyLocal;
        var heap = new SceneObject("Heap", pile.Transform);
        heap.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        heap.Transform.LocalScale = new Vector3(1f / PILE_SCALE);
        var first = def.StockKinds.Count > 0 ? def.StockKinds[0].Resource : ContentNames.GOLD;
        var material = first == ContentNames.GOLD ? BuildingFigures.Gold : Palette.Get("Stock_" + first, ParticleRecipes.ColourOf(first));
        var ball = Mesh.Sphere(6);
        Palette.Shape(heap.Transform, "Lump", ball, material, new Vector3(0f, 0.2f, 0f), new Vector3(0.66f, 0.5f, 0.42f));
        Palette.Shape(heap.Transform, "Lump", ball, material, new Vector3(-0.16f, 0.34f, 0.04f), new Vector3(0.32f, 0.3f, 0.28f));
        Palette.Shape(heap.Transform, "Lump", ball, material, new Vector3(0.15f, 0.3f, -0.03f), new Vector3(0.3f, 0.26f, 0.26f));
        return pile.Transform;
    }

    private static ParticleSystem MuzzleFlash(Transform muzzle)
    {
        var effect = ParticleRecipes.OneBurst(muzzle.SceneObject, 10, 20, 0.12f, new Color(1f, 0.5f, 0.1f, 0f));
        effect.PlayOnAwake = false;
        effect.StartLifetime = new FloatRange(0.15f, 0.3f);
        effect.StartSpeed = new FloatRange(2f, 4.5f);
        effect.StartSize = new FloatRange(0.08f, 0.18f);
        effect.StartColor = Color.FromHex("#ffe27a");
        effect.Shape = ParticleShape.Cone;
        effect.ConeAngle = 25f;
        effect.ShapeRadius = 0.05f;
        return effect;
    }

    // ---- the stock sign ----

    /// <summary>The stock sign's line templates, one per kind, shared by every tower of the game.</summary>
    public static UI_CurrentAccumulationProvider Lines(ContentKit kit) => kit.StockLines ??= MakeLines(kit);

    private static UI_CurrentAccumulationProvider MakeLines(ContentKit kit)
    {
        var groups = new ObjectGroup<ResourceType, UI_CurrentAccumulation>[kit.Kinds.Count];
        var gain = Gain();
        for (var i = 0; i < groups.Length; i++) groups[i] = new ObjectGroup<ResourceType, UI_CurrentAccumulation>(kit.Kinds[i], Line(kit.Kinds[i], i, gain));
        return new UI_CurrentAccumulationProvider { _groups = groups };
    }

    public const float LINE_HEIGHT = 100f;

    // A line fills the sign; its plate sits in its kind's row, so lines of different kinds stack.
    private static UI_CurrentAccumulation Line(ResourceType kind, int row, UI_ResourceGain gain) => SceneObject.CreateTemplate("Stock Line " + kind.Name, root =>
    {
        var rect = RectTransform.Of(root);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        var plate = PriceTagRecipes.Widget<Image>(root, "Plate", new Vector2(0f, row * (LINE_HEIGHT + 8f)), new Vector2(280f, LINE_HEIGHT), image =>
        {
            Icons.Panel(image, 40f);
            image.Color = new Color(0.1f, 0.12f, 0.2f, 0.86f);
        });
        PriceTagRecipes.Widget<Image>(plate.SceneObject, "Icon", new Vector2(-90f, 0f), new Vector2(78f, 78f), image => image.Sprite = Icons.ForResource(kind.Name));
        var text = PriceTagRecipes.Widget<Text>(plate.SceneObject, "Count", new Vector2(38f, 0f), new Vector2(190f, 90f), t =>
        {
            t.FontSize = 58f;
            t.Bold = true;
            t.Color = Color.White;
            t.Alignment = TextAlign.MiddleCenter;
        });
        var pops = new SceneObject("Pops", plate.SceneObject.Transform);
        RectTransform.Of(pops).Place(new Vector2(0.5f, 1f), new Vector2(160f, 70f), new Vector2(0f, 30f));
        var line = root.AddComponent<UI_CurrentAccumulation>();
        line._text = text;
        line._holder = RectTransform.Of(pops);
        line._gain = gain;
        line._fromTo = new Vector3FromTo(Vector3.Zero, new Vector3(-30f, 70f, 0f));
    }).GetComponent<UI_CurrentAccumulation>()!;

    private static readonly DurationCurve s_gainPath = new(0.9f, new AnimationCurve(new Keyframe(0f, 0f, 0f, 2.2f), new Keyframe(1f, 1f)));

    // "+N": the plus is a text of its own, so a pop sets only its cached number and builds no string.
    private static UI_ResourceGain Gain() => SceneObject.CreateTemplate("Stock Gain", root =>
    {
        var rect = RectTransform.Of(root);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        PriceTagRecipes.Widget<Text>(root, "Plus", new Vector2(-28f, 0f), new Vector2(50f, 70f), t => Pop(t, "+"));
        var text = PriceTagRecipes.Widget<Text>(root, "Amount", new Vector2(22f, 0f), new Vector2(90f, 70f), t => Pop(t, ""));
        text.Alignment = TextAlign.MiddleLeft;
        var label = root.AddComponent<UI_DefaultIntLabel>();
        label._text = text;
        RecipeWidgets.GainSlide(root, label, s_gainPath);
    }).GetComponent<UI_ResourceGain>()!;

    private static void Pop(Text text, string value)
    {
        text.Value = value;
        text.FontSize = 54f;
        text.Bold = true;
        text.Color = Color.FromHex("#ffd23f");
        text.Alignment = TextAlign.MiddleRight;
    }
}
