using System.Numerics;
using Tarnwick.Platform;
using PColor = Tarnwick.Platform.Color;
using PMesh = Tarnwick.Platform.Mesh;

namespace Tarnwick.Desktop;

/// <summary>
/// The scene the window shows until the game registers its own: a tiled field, a body to steer
/// (keys or mouse drag), solid blocks it cannot pass, and a pad that lights up while the body
/// stands on it. It exercises the frame, input, physics, triggers, camera and drawing together.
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

    protected internal override void Awake() => _body = GetComponent<Rigidbody>();

    protected internal override void Update()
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

    protected internal override void FixedUpdate()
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

    protected internal override void Awake() => _renderer = GetComponent<MeshRenderer>();

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<CheckMover>() == null) return;
        _inside++;
        Paint();
    }

    protected internal override void OnTriggerExit(Collider other)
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

    protected internal override void LateUpdate()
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
