using System.Numerics;
using Tarnwick.Platform;
using PColor = Tarnwick.Platform.Color;
using PMesh = Tarnwick.Platform.Mesh;

namespace Tarnwick.Desktop;

/// <summary>
/// The engine check scene, shown with --check-scene instead of the game: a tiled field, a body to steer
/// (keys or mouse drag), solid blocks it cannot pass, and a pad that lights up while the body
/// stands on it. Over the pad hangs a price tag (a world canvas) that the body pays off by
/// standing on the pad, sparks rise from the pad, and a HUD panel shows the pad's state, how near
/// the body is and how much is paid. It exercises the frame, input, physics, triggers, camera,
/// particles, canvases and drawing together.
/// </summary>
internal static class CheckScene
{
    public const string SceneName = "EngineCheck";
    public const string Caption = "Engine check: arrows / WASD or drag to move";

    public const int Columns = 6;
    public const int Rows = 10;
    public const float TileSize = 2f;

    public static readonly Vector3 BodyStart = new(-1f, 0f, 4f);
    public static readonly Vector3 PadCentre = new(2f, 0f, 7f);

    /// <summary>The price tag's centre from the pad's: above it, a little towards the middle of the view.</summary>
    public static readonly Vector3 TagOffset = new(-0.9f, 2.2f, 0f);

    /// <summary>The HUD's layout size; the default window shows it at half scale.</summary>
    public static readonly Vector2 HudReference = new(1080f, 1920f);

    /// <summary>The HUD panel, in HUD units from the top-left corner of the screen (x right, y down).</summary>
    public static readonly Vector2 PanelAt = new(24f, 90f);

    public static readonly Vector2 PanelSize = new(520f, 190f);

    /// <summary>The nearness bar inside the panel, from the panel's top-left (x right, y down).</summary>
    public static readonly Vector2 BarAt = new(28f, 118f);

    public static readonly Vector2 BarSize = new(320f, 44f);

    public static readonly PColor BarFillColor = PColor.FromHex("#7CFC6A");
    public static readonly PColor PanelColor = new(0.07f, 0.08f, 0.13f, 0.82f);

    /// <summary>Solid blocks: centre (on the ground) and size.</summary>
    public static readonly (Vector3 centre, Vector3 size)[] Blocks =
    {
        (new Vector3(-3.5f, 0f, 9f), new Vector3(2f, 1.2f, 2f)),
        (new Vector3(3f, 0f, 12.5f), new Vector3(3f, 1.6f, 1.2f)),
        (new Vector3(-1.5f, 0f, 15.5f), new Vector3(1.2f, 2.2f, 1.2f)),
        (new Vector3(1.5f, 0f, 2f), new Vector3(1.2f, 0.8f, 1.2f)),
    };

    private static readonly PColor GrassLight = PColor.FromHex("#7CCB4E");
    private static readonly PColor GrassDark = PColor.FromHex("#63B23E");
    private static readonly PColor Stone = PColor.FromHex("#C9B38F");
    private static readonly PColor Crate = PColor.FromHex("#D9883A");
    private static readonly PColor BodyBlue = PColor.FromHex("#3F7FE8");
    private static readonly PColor Skin = PColor.FromHex("#F4CDA5");
    private static readonly PColor Hat = PColor.FromHex("#E8453C");

    public static void Load(Engine engine) => engine.LoadSceneNow(SceneName, Build);

    private static void Build(SceneObject root)
    {
        var grassA = new Material("CheckGrassA", GrassLight);
        var grassB = new Material("CheckGrassB", GrassDark);
        var stone = new Material("CheckStone", Stone);
        var crate = new Material("CheckCrate", Crate);
        var body = new Material("CheckBody", BodyBlue);
        var skin = new Material("CheckSkin", Skin);
        var hat = new Material("CheckHat", Hat);
        var pad = new Material("CheckPad", CheckPad.IdleColor) { Transparent = true };

        var sun = new SceneObject("Sun", root.Transform);
        sun.Transform.Rotation = MathUtil.FromEuler(52f, -35f, 0f);
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = new PColor(1f, 0.97f, 0.9f);
        light.Intensity = 0.75f;
        light.Ambient = new PColor(0.5f, 0.52f, 0.58f);

        // Ground: Columns × Rows flat tiles in alternating greens, starting at the origin's row.
        var ground = new SceneObject("Ground", root.Transform);
        for (var row = 0; row < Rows; row++)
        {
            for (var col = 0; col < Columns; col++)
            {
                var tile = new SceneObject($"Tile {col},{row}", ground.Transform);
                tile.Transform.LocalPosition = new Vector3((col - (Columns - 1) * 0.5f) * TileSize, -0.15f, row * TileSize);
                tile.Transform.LocalScale = new Vector3(TileSize * 0.98f, 0.3f, TileSize * 0.98f);
                AddMesh(tile, PMesh.Box(), ((row + col) & 1) == 0 ? grassA : grassB);
            }
        }

        // A low stone rim around the field, so the body cannot walk off it.
        var width = Columns * TileSize;
        var depth = Rows * TileSize;
        var zMid = (depth - TileSize) * 0.5f;
        AddWall(root, "Rim West", new Vector3(-width * 0.5f - 0.25f, 0f, zMid), new Vector3(0.5f, 0.5f, depth + 1f), stone);
        AddWall(root, "Rim East", new Vector3(width * 0.5f + 0.25f, 0f, zMid), new Vector3(0.5f, 0.5f, depth + 1f), stone);
        AddWall(root, "Rim South", new Vector3(0f, 0f, -TileSize * 0.5f - 0.25f), new Vector3(width, 0.5f, 0.5f), stone);
        AddWall(root, "Rim North", new Vector3(0f, 0f, depth - TileSize * 0.5f + 0.25f), new Vector3(width, 0.5f, 0.5f), stone);

        for (var i = 0; i < Blocks.Length; i++)
        {
            AddWall(root, $"Block {i}", Blocks[i].centre, Blocks[i].size, crate);
        }

        var padObj = new SceneObject("Pad", root.Transform);
        padObj.Transform.LocalPosition = PadCentre + new Vector3(0f, 0.03f, 0f);
        padObj.Transform.LocalScale = new Vector3(3f, 0.06f, 3f);
        AddMesh(padObj, PMesh.Box(), pad);
        var padTrigger = padObj.AddComponent<BoxCollider>();
        padTrigger.IsTrigger = true;
        // Tall enough to catch the body whatever the pad's thinness.
        padTrigger.Size = new Vector3(1f, 40f, 1f);
        padObj.AddComponent<CheckPad>();

        var hero = new SceneObject("Body", root.Transform) { Tag = "Player" };
        hero.Transform.LocalPosition = BodyStart;
        hero.AddComponent<Rigidbody>();
        var capsule = hero.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.45f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        hero.AddComponent<CheckMover>();

        // The figure is drawn a little larger than the unit pieces it is made of.
        var figure = new SceneObject("Figure", hero.Transform);
        figure.Transform.LocalScale = new Vector3(1.25f, 1.25f, 1.25f);
        AddPart(figure, "Torso", PMesh.Capsule(), body, new Vector3(0f, 0.5f, 0f), new Vector3(0.7f, 0.45f, 0.7f));
        AddPart(figure, "Head", PMesh.Sphere(), skin, new Vector3(0f, 1.2f, 0f), new Vector3(0.6f, 0.6f, 0.6f));
        AddPart(figure, "Hat", PMesh.Cone(), hat, new Vector3(0f, 1.58f, 0f), new Vector3(0.42f, 0.3f, 0.42f));
        // A nose, so the facing shows.
        AddPart(figure, "Nose", PMesh.Box(), hat, new Vector3(0f, 1.2f, 0.3f), new Vector3(0.12f, 0.12f, 0.12f));

        var camObj = new SceneObject("Camera", root.Transform) { Tag = RenderWorld.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.BackgroundColor = PColor.FromHex("#A9DDF3");
        var follow = camObj.AddComponent<CheckFollow>();
        follow.Target = hero.Transform;
        follow.SnapNow();

        var sparks = AddSparks(padObj);
        var tag = AddTag(root);
        var hud = AddHud(root);
        CheckBars.AddFromEnvironment(root);
        var show = root.AddComponent<CheckHud>();
        show.Pad = padObj.GetComponent<CheckPad>();
        show.Body = hero.Transform;
        show.Sparks = sparks;
        show.TagAmount = tag;
        (show.State, show.Nearness, show.Paid) = hud;
    }

    /// <summary>Sparks rising from the pad: a trickle while it is free, a puff and a stream while the body is on it.</summary>
    private static ParticleSystem AddSparks(SceneObject pad)
    {
        var obj = new SceneObject("Sparks", pad.Transform.Parent);
        obj.Transform.LocalPosition = PadCentre + new Vector3(0f, 0.1f, 0f);
        obj.Transform.LocalRotation = MathUtil.FromEuler(-90f, 0f, 0f); // the cone's +Z points up
        var sparks = obj.AddComponent<ParticleSystem>();
        sparks.Looping = true;
        sparks.Duration = 1f;
        sparks.EmissionRate = CheckHud.IdleSparkRate;
        sparks.MaxParticles = 200;
        sparks.Shape = ParticleShape.Cone;
        sparks.ShapeRadius = 1.2f;
        sparks.ConeAngle = 15f;
        sparks.StartLifetime = new FloatRange(0.8f, 1.4f);
        sparks.StartSpeed = new FloatRange(1.5f, 3f);
        sparks.StartSize = new FloatRange(0.14f, 0.26f);
        sparks.StartColor = PColor.FromHex("#FFE066");
        sparks.GravityModifier = 0.15f;
        sparks.SimulationSpace = ParticleSimulationSpace.World;
        sparks.UseColorOverLifetime = true;
        sparks.ColorOverLifetimeStart = PColor.White;
        sparks.ColorOverLifetimeEnd = new PColor(1f, 1f, 1f, 0f);
        sparks.MaxParticleSize = 0.05f;
        sparks.PlayOnAwake = true;
        return sparks;
    }

    /// <summary>A dark rounded plate with a coin and the price, turned to face the camera.</summary>
    private static Text AddTag(SceneObject root)
    {
        var obj = new SceneObject("Price Tag", root.Transform);
        obj.Transform.LocalPosition = PadCentre + TagOffset;
        obj.Transform.LocalRotation = MathUtil.FromEuler(CheckFollow.Pitch, 0f, 0f);
        var canvas = obj.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.WorldScale = 0.01f;
        RectTransform.Of(obj).SizeDelta = new Vector2(220f, 96f);

        var plate = Widget<Image>(obj, "Plate");
        plate.RectTransform.Stretch();
        plate.Sprite = CheckArt.TagPlate;
        plate.Color = PanelColor;
        var coin = Widget<Image>(obj, "Coin");
        coin.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(70f, 70f), new Vector2(14f, 0f));
        coin.Sprite = CheckArt.Coin;
        var amount = Widget<Text>(obj, "Amount");
        amount.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(120f, 90f), new Vector2(94f, 0f));
        amount.FontSize = 56f;
        amount.Bold = true;
        amount.Alignment = TextAlign.MiddleLeft;
        amount.SetNumber(CheckHud.Price);
        return amount;
    }

    /// <summary>The HUD: a panel at the top left with the pad's state, a nearness bar and a paid dial.</summary>
    private static (Text state, Image nearness, Image paid) AddHud(SceneObject root)
    {
        var obj = new SceneObject("HUD", root.Transform);
        var canvas = obj.AddComponent<Canvas>();
        canvas.ReferenceResolution = HudReference;
        canvas.SortOrder = 10;

        var panel = Widget<Image>(obj, "Panel");
        panel.RectTransform.Place(new Vector2(0f, 1f), PanelSize, new Vector2(PanelAt.X, -PanelAt.Y));
        panel.Sprite = CheckArt.Panel;
        panel.Color = PanelColor;
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.95f;

        var state = Widget<Text>(panel.SceneObject, "State");
        state.RectTransform.Place(new Vector2(0f, 1f), new Vector2(330f, 80f), new Vector2(28f, -22f));
        state.FontSize = 46f;
        state.Bold = true;
        state.Alignment = TextAlign.MiddleLeft;
        state.Value = CheckHud.FreeText;

        var bar = Widget<Image>(panel.SceneObject, "Bar");
        bar.RectTransform.Place(new Vector2(0f, 1f), BarSize, new Vector2(BarAt.X, -BarAt.Y));
        bar.Sprite = CheckArt.Bar;
        bar.Color = new PColor(0f, 0f, 0f, 0.5f);
        var fill = Widget<Image>(bar.SceneObject, "Fill");
        fill.RectTransform.Stretch();
        fill.Sprite = CheckArt.Bar;
        fill.Color = BarFillColor;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;

        var dial = Widget<Image>(panel.SceneObject, "Dial");
        dial.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(130f, 130f), new Vector2(-28f, 0f));
        dial.Sprite = CheckArt.Disc;
        dial.Color = new PColor(0f, 0f, 0f, 0.5f);
        var paid = Widget<Image>(dial.SceneObject, "Paid");
        paid.RectTransform.Stretch();
        paid.Sprite = CheckArt.Disc;
        paid.Color = PColor.FromHex("#FFC93C");
        paid.Type = ImageType.Filled;
        paid.FillMethod = FillMethod.Radial360;
        paid.FillAmount = 0f;
        var coin = Widget<Image>(dial.SceneObject, "Coin");
        coin.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(84f, 84f), Vector2.Zero);
        coin.Sprite = CheckArt.Coin;
        return (state, fill, paid);
    }

    private static T Widget<T>(SceneObject parent, string name) where T : Widget, new()
    {
        var obj = new SceneObject(name, parent.Transform);
        var widget = obj.AddComponent<T>();
        widget.RaycastTarget = false;
        return widget;
    }

    private static void AddWall(SceneObject root, string name, Vector3 groundCentre, Vector3 size, Material material)
    {
        var obj = new SceneObject(name, root.Transform);
        obj.Transform.LocalPosition = groundCentre + new Vector3(0f, size.Y * 0.5f, 0f);
        obj.Transform.LocalScale = size;
        AddMesh(obj, PMesh.Box(), material);
        obj.AddComponent<BoxCollider>();
    }

    private static void AddPart(SceneObject parent, string name, PMesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var part = new SceneObject(name, parent.Transform);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        AddMesh(part, mesh, material);
    }

    private static MeshRenderer AddMesh(SceneObject obj, PMesh mesh, Material material)
    {
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }
}

/// <summary>Steers the body: keyboard axes, or a mouse drag away from where the button went down.</summary>
internal sealed class CheckMover : Behaviour
{
    public const float Speed = 5f;

    /// <summary>A drag shorter than this, in pixels, does not move the body.</summary>
    public const float DragDeadZone = 8f;

    private Rigidbody? _body;
    private Vector2 _pressAt;
    private bool _dragging;

    /// <summary>The direction asked for this frame, on the ground (x, z), length 0..1.</summary>
    public Vector2 Wish { get; private set; }

    protected override void Awake() => _body = GetComponent<Rigidbody>();

    protected override void Update()
    {
        var input = SceneObject.Engine!.Input;
        var wish = new Vector2(input.GetAxisRaw(InputState.HorizontalAxis), input.GetAxisRaw(InputState.VerticalAxis));

        if (input.GetMouseButtonDown(0))
        {
            _pressAt = input.MousePosition;
            _dragging = true;
        }
        else if (!input.GetMouseButton(0))
        {
            _dragging = false;
        }

        if (_dragging)
        {
            // Screen up is forward (+Z): the camera looks along +Z.
            var drag = input.MousePosition - _pressAt;
            if (drag.Length() > DragDeadZone) wish = drag;
        }

        if (wish.LengthSquared() > 1f) wish = Vector2.Normalize(wish);
        Wish = wish;
    }

    protected override void FixedUpdate()
    {
        if (_body == null) return;
        var v = new Vector3(Wish.X, 0f, Wish.Y) * Speed;
        _body.Velocity = v;
        if (v.LengthSquared() > 1e-4f)
        {
            var face = MathUtil.LookRotation(v, Vector3.UnitY);
            Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, face, 720f * SceneObject.Engine!.Time.FixedDeltaTime);
        }
    }
}

/// <summary>The translucent pad: its colour changes while the body is inside its trigger.</summary>
internal sealed class CheckPad : Behaviour
{
    public static readonly PColor IdleColor = new(1f, 0.86f, 0.2f, 0.55f);
    public static readonly PColor ActiveColor = new(0.2f, 0.9f, 1f, 0.8f);

    private readonly MaterialPropertyBlock _block = new();
    private MeshRenderer? _renderer;
    private int _inside;

    public bool Occupied => _inside > 0;

    protected override void Awake() => _renderer = GetComponent<MeshRenderer>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<CheckMover>() == null) return;
        _inside++;
        Paint();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<CheckMover>() == null) return;
        _inside = Math.Max(0, _inside - 1);
        Paint();
    }

    private void Paint()
    {
        if (_renderer == null) return;
        _block.SetColor(MaterialProperty.BaseColor, Occupied ? ActiveColor : IdleColor);
        _renderer.SetPropertyBlock(_block);
    }
}

/// <summary>Keeps the camera above and behind its target, looking down at about 55°.</summary>
internal sealed class CheckFollow : Behaviour
{
    public const float Pitch = 55f;
    public const float Distance = 15f;

    public Transform? Target { get; set; }

    /// <summary>Higher follows more tightly.</summary>
    public float Sharpness { get; set; } = 6f;

    public void SnapNow()
    {
        Transform.Rotation = MathUtil.FromEuler(Pitch, 0f, 0f);
        if (Target != null) Transform.Position = Goal();
    }

    protected override void LateUpdate()
    {
        if (Target == null) return;
        var dt = SceneObject.Engine!.Time.DeltaTime;
        var k = 1f - MathF.Exp(-Sharpness * dt);
        Transform.Position = Vector3.Lerp(Transform.Position, Goal(), k);
    }

    // Looks at a point a little ahead of the target so more of the field in front shows.
    private Vector3 Goal()
    {
        var focus = Target!.Position + new Vector3(0f, 0.8f, 2f);
        var forward = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(Pitch, 0f, 0f));
        return focus - forward * Distance;
    }
}

/// <summary>
/// Keeps the tag and the HUD in step with the pad: standing on it pays the price off and makes
/// the sparks stream; the bar shows how near the body is.
/// </summary>
internal sealed class CheckHud : Behaviour
{
    public const int Price = 25;
    public const float PayPerSecond = 10f;
    public const float IdleSparkRate = 8f;
    public const float BusySparkRate = 40f;

    /// <summary>At this distance from the pad's centre and beyond, the nearness bar is empty.</summary>
    public const float FarDistance = 8f;

    public const string FreeText = "Pad: free";
    public const string OnText = "Pad: paying";
    public const string PaidText = "Pad: paid";

    public static readonly PColor PuffColor = new(0.3f, 0.95f, 1f);

    private float _owed = Price;
    private bool _wasOn;

    public CheckPad? Pad { get; set; }
    public Transform? Body { get; set; }
    public ParticleSystem? Sparks { get; set; }
    public Text? TagAmount { get; set; }
    public Text? State { get; set; }
    public Image? Nearness { get; set; }
    public Image? Paid { get; set; }

    public int Owed => (int)MathF.Ceiling(_owed);

    protected override void Update()
    {
        var on = Pad is { Occupied: true };
        if (on) _owed = MathF.Max(0f, _owed - PayPerSecond * SceneObject.Engine!.Time.DeltaTime);

        if (Sparks != null)
        {
            if (on && !_wasOn) Sparks.Emit(new EmitParams { StartColor = PuffColor }, 30);
            Sparks.EmissionRate = on ? BusySparkRate : IdleSparkRate;
        }

        _wasOn = on;
        TagAmount?.SetNumber(Owed);
        if (State != null) State.Value = Owed == 0 ? PaidText : on ? OnText : FreeText;
        if (Paid != null) Paid.FillAmount = 1f - _owed / Price;
        if (Nearness != null && Body != null)
        {
            var d = Body.Position - CheckScene.PadCentre;
            Nearness.FillAmount = 1f - new Vector2(d.X, d.Z).Length() / FarDistance;
        }
    }
}

/// <summary>
/// The check scene's pictures, painted in code. Images stretch their picture, so each rounded
/// plate is painted at the shape (a quarter of the size) it is shown at, keeping its corners round.
/// </summary>
internal static class CheckArt
{
    private const int Size = 48;

    public static readonly Texture Panel = Rounded("CheckPanel", 130, 48, 12f);
    public static readonly Texture TagPlate = Rounded("CheckTagPlate", 55, 24, 8f);
    public static readonly Texture Bar = Rounded("CheckBar", 80, 11, 5.5f);

    /// <summary>A white disc, for tinted dials.</summary>
    public static readonly Texture Disc = Paint("CheckDisc", (x, y) =>
        Cover(Size * 0.5f - Distance(x, y, Size * 0.5f, Size * 0.5f), PColor.White));

    /// <summary>A gold coin with a darker rim and a light mark.</summary>
    public static readonly Texture Coin = Paint("CheckCoin", (x, y) =>
    {
        var d = Distance(x, y, Size * 0.5f, Size * 0.5f);
        var colour = d > Size * 0.38f ? PColor.FromHex("#D99A1E") : PColor.FromHex("#FFD23F");
        if (MathF.Abs(x - Size * 0.5f) < 3f && MathF.Abs(y - Size * 0.5f) < 9f) colour = PColor.FromHex("#FFF3B0");
        return Cover(Size * 0.5f - 1f - d, colour);
    });

    /// <summary>White with rounded corners of radius <paramref name="r"/> pixels, for tinted plates.</summary>
    private static Texture Rounded(string name, int width, int height, float r) => Paint(name, (x, y) =>
    {
        var cx = Math.Clamp(x, r, width - r);
        var cy = Math.Clamp(y, r, height - r);
        return Cover(r - Distance(x, y, cx, cy), PColor.White);
    }, width, height);

    // Pixel centres are at +0.5; coverage of the shape's edge is smoothed over a pixel.
    private static Texture Paint(string name, Func<float, float, PColor> shade, int width = Size, int height = Size)
    {
        var t = new Texture(name, width, height) { Filter = TextureFilter.Bilinear };
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++) t.Pixels[y * width + x] = shade(x + 0.5f, y + 0.5f);
        }

        t.Apply();
        return t;
    }

    private static PColor Cover(float inside, PColor colour) =>
        new(colour.R, colour.G, colour.B, colour.A * Math.Clamp(inside + 0.5f, 0f, 1f));

    private static float Distance(float x, float y, float cx, float cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
}
