using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// One land of a map. Open ground is bright, themed grass with bushes, flowers and trees that
/// grow in one after another when it opens. Locked ground lies under a dark veil with a light
/// dashed outline, and it is solid: the hero cannot walk onto it. Its price tag stands over the
/// middle of the edge it shares with an open neighbour, and the hero pays by walking up to the tag
/// (a pay volume around that spot; brushing the land elsewhere pays nothing). With no open
/// neighbour across an edge the tag floats over the land's middle. The portal land carries a
/// stone arch that lights up once the land is open.
/// </summary>
public static class LandRecipe
{
    public const float SIZE = Land.SIZE;

    /// <summary>Length along the edge of the pay volume centred on the edge's middle.</summary>
    public const float PAY_WIDTH = 2f;

    /// <summary>Depth across the edge of the pay volume: it reaches half this into the open neighbour.</summary>
    public const float PAY_DEPTH = 1f;

    /// <summary>How far inside the locked land, from the edge, the tag stands.</summary>
    public const float TAG_INSET = 0.7f;

    /// <summary>Height of the solid block of a locked land: far above the hero, so it is pushed out sideways.</summary>
    public const float BLOCK_HEIGHT = 6f;

    public const float TAG_HEIGHT = 1.1f;

    /// <summary>The height of the volume over an open land that counts as the base.</summary>
    public const float BASE_HEIGHT = 3f;

    public static SceneObject Build(Transform parent, LandDefinition def, ThemeStyle style, ContentKit kit, Vector3 position) =>
        Build(parent, def, style, kit, position, null, out _);

    /// <param name="insideBase">The map's base area, told when the hero walks on this land while it is open.</param>
    /// <param name="building">The building standing on the land, or null.</param>
    public static SceneObject Build(Transform parent, LandDefinition def, ThemeStyle style, ContentKit kit, Vector3 position, InsideBase? insideBase, out Initializable? building)
    {
        var root = new SceneObject($"Land ({def.Column}, {def.Row})", parent) { Layer = ContentNames.LAND_LAYER };
        root.Transform.LocalPosition = position;
        var probe = root.AddComponent<BoxCollider>();
        probe.IsTrigger = true;
        probe.Size = new Vector3(SIZE, 1f, SIZE);

        // The ground is always there; the level's theme retextures it.
        Palette.Shape(root.Transform, "Ground", Mesh.Box(), Palette.Environment, new Vector3(0f, -0.3f, 0f), new Vector3(SIZE, 0.6f, SIZE));
        Palette.Shape(root.Transform, "Soil", SceneryRecipes.SoilMesh, SceneryRecipes.Soil(style), new Vector3(0f, -1.2f, 0f), new Vector3(SIZE, 1.2f, SIZE));
        root.AddComponent<ChangeableTheme>();

        var focus = Palette.Pivot(root.Transform, "Focus", Vector3.Zero);
        var followable = focus.AddComponent<Followable>();

        var locked = BuildLocked(root.Transform, out var detector);
        var tagHolder = Palette.Pivot(root.Transform, "Tag", new Vector3(0f, TAG_HEIGHT, 0f));
        // On the locked face, so it moves the tag only while the land is locked.
        var spot = locked.AddComponent<PaySpot>();
        spot._tag = tagHolder.Transform;
        spot._pay = detector.SceneObject;
        spot._tagHeight = TAG_HEIGHT;
        spot._tagInset = TAG_INSET;

        var open = new SceneObject("Open", root.Transform);
        // Under the open face, so a building taken in by the land stays hidden while the land is locked.
        var placed = Palette.Pivot(open.Transform, "Placed", Vector3.Zero);
        // The base is where the hero builds, not the fences it fights at: the start land and the
        // lands that carry a building.
        if (insideBase != null && (def.Start || def.Building != null)) BaseArea(open.Transform, insideBase);
        Decorate(open.Transform, def, style);
        var confetti = ParticleRecipes.Confetti(root.Transform, ParticleRecipes.ColourOf(def.Resource ?? ContentNames.GOLD));

        if (def.Portal) PortalRecipe.Build(root.Transform, open.Transform);

        // --- buildings ---
        // Beside the land, not under it: the land's scan finds it and takes it in.
        building = BuildingRecipe.Build(parent, def, kit, position);
        // --- end buildings ---

        var popIn = root.AddComponent<PercentageAnimation>();
        var unlocked = root.AddComponent<LandUnlocked>();
        unlocked._visuals = open;
        unlocked._holder = placed;
        unlocked._animation = popIn;
        unlocked._resourceType = kit.Land;
        unlocked._durationCurve = kit.PopIn;
        unlocked._scale = kit.PopScale;

        var lockedState = root.AddComponent<LandLockedState>();
        lockedState._detector = detector;
        lockedState._obj = locked;
        lockedState.ui_holder = tagHolder.Transform;
        lockedState._particleProvider = kit.Payments;
        lockedState._acquireProvider = kit.Tags.Provider;
        lockedState._gold = kit.Gold;
        lockedState._default = kit.Tags.Level;
        lockedState._acquire = Price(def, kit);
        lockedState._audio = kit.Sounds.Unlock;

        var unlockedState = root.AddComponent<LandUnlockedState>();
        unlockedState._unlocked = unlocked;
        unlockedState._particle = confetti;

        var land = root.AddComponent<Land>();
        spot._land = land;
        land._unlocked = unlocked;
        land._lockedState = lockedState;
        land._unlockedState = unlockedState;
        land._followable = followable;
        land._startingLand = def.Start;
        land._unlockInstantly = def.Start;
        return root;
    }

    // Under the open face, so it counts only while the land is open. On a layer of its own that
    // meets only the hero's, so the zombies crowding the fences never pair with it.
    private static void BaseArea(Transform open, InsideBase insideBase)
    {
        var area = new SceneObject("Base Area", open) { Layer = ContentNames.BASE_LAYER };
        var volume = area.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(SIZE, BASE_HEIGHT, SIZE);
        volume.Center = new Vector3(0f, BASE_HEIGHT / 2f, 0f);
        area.AddComponent<InsideBaseArea>()._base = insideBase;
    }

    /// <summary>The authored price of a land, in the loaded kinds.</summary>
    public static AcquireSettings Price(LandDefinition def, ContentKit kit) => def.Price switch
    {
        LandPriceKind.Resource => new AcquireSettings { Type = AcquireType.Resource, Resource = kit.Find(def.Resource), Required = def.Amount },
        LandPriceKind.Level => new AcquireSettings { Type = AcquireType.Level, Required = def.Amount },
        _ => new AcquireSettings(),
    };

    private static SceneObject BuildLocked(Transform parent, out HarvesterDetector detector)
    {
        var locked = new SceneObject("Locked", parent);
        // A dark veil: whatever the theme's ground, a locked land lies in shade and an open one in the sun.
        var veil = Palette.Get("Locked_Veil", new Color(0.2f, 0.24f, 0.32f, 0.42f), transparent: true);
        var line = Palette.Get("Locked_Line", "#f3f6fb");
        var box = Mesh.Box();
        Palette.Shape(locked.Transform, "Veil", box, veil, new Vector3(0f, 0.05f, 0f), new Vector3(SIZE - 0.04f, 0.1f, SIZE - 0.04f));

        // A dashed outline, inset from the edge, three dashes a side.
        const float inset = 0.45f;
        var half = SIZE / 2f - inset;
        var dash = (SIZE - 2f * inset) / 5f;
        for (var i = 0; i < 3; i++)
        {
            var along = -half + dash * (2 * i + 0.5f);
            Palette.Shape(locked.Transform, "Dash", box, line, new Vector3(along, 0.12f, half), new Vector3(dash, 0.06f, 0.12f));
            Palette.Shape(locked.Transform, "Dash", box, line, new Vector3(along, 0.12f, -half), new Vector3(dash, 0.06f, 0.12f));
            Palette.Shape(locked.Transform, "Dash", box, line, new Vector3(half, 0.12f, along), new Vector3(0.12f, 0.06f, dash));
            Palette.Shape(locked.Transform, "Dash", box, line, new Vector3(-half, 0.12f, along), new Vector3(0.12f, 0.06f, dash));
        }

        var block = locked.AddComponent<BoxCollider>();
        block.Size = new Vector3(SIZE - 0.02f, BLOCK_HEIGHT, SIZE - 0.02f);
        block.Center = new Vector3(0f, BLOCK_HEIGHT / 2f - 1f, 0f);

        var pay = new SceneObject("Pay", locked.Transform);
        var volume = pay.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        // Along the edge on its local x; the pay spot turns it to the edge it stands on.
        volume.Size = new Vector3(PAY_WIDTH, 3f, PAY_DEPTH);
        volume.Center = new Vector3(0f, 1f, 0f);
        detector = pay.AddComponent<HarvesterDetector>();
        return locked;
    }

    // What grows on an open land: a few props near the edges, placed by the cell so every land differs.
    private static void Decorate(Transform open, LandDefinition def, ThemeStyle style)
    {
        var seed = SceneryTile.Hash(def.Column * 7 + 3, def.Row * 13 + 5);
        var corners = new[] { new Vector3(-1.7f, 0f, 1.7f), new Vector3(1.7f, 0f, 1.7f), new Vector3(1.7f, 0f, -1.7f), new Vector3(-1.7f, 0f, -1.7f) };
        var pieces = 2 + (int)(seed % 2);
        var first = (int)(seed >> 4) & 3;
        for (var i = 0; i < pieces; i++)
        {
            // The back-left corner is the building's, when the land has one; a crop's corner is the crop's.
            if (def.Building != null && ((first + i) & 3) == 0) continue;
            if (CropRecipe.Takes(def, (first + i) & 3)) continue;
            var at = corners[(first + i) & 3];
            var piece = Palette.Pivot(open, "Piece", at);
            var kind = (seed >> (12 + i * 2)) % 4;
            switch (kind)
            {
                case 0: SceneryRecipes.Bush(piece.Transform, style, Vector3.Zero, 1f); break;
                case 1: SceneryRecipes.Flowers(piece.Transform, style, Vector3.Zero); break;
                case 2: SceneryRecipes.Rocks(piece.Transform, style, Vector3.Zero, 0.8f); break;
                default: SceneryRecipes.Bush(piece.Transform, style, Vector3.Zero, 0.7f); break;
            }

            // Merged under the piece, so the pop-in still scales the whole prop.
            SceneryRecipes.Merge(piece.Transform, "Land piece " + style.Name + " " + kind);
            var grow = piece.AddComponent<PercentageBasedTransformScaleSetter>();
            grow._transform = piece.Transform;
        }

        // A tuft of flowers in the middle, so an opened land never looks bare.
        var middle = Palette.Pivot(open, "Piece", new Vector3(0.9f, 0f, -0.6f));
        SceneryRecipes.Flowers(middle.Transform, style, Vector3.Zero);
        SceneryRecipes.Merge(middle.Transform, "Land tuft " + style.Name);
        middle.AddComponent<PercentageBasedTransformScaleSetter>()._transform = middle.Transform;
    }
}
