using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The game scene: every service, the camera and its light, the hero, the HUD, the music, and the
/// level cycle that builds the maps. Built into a fresh scene by <see cref="TarnwickGame.Boot"/>.
/// </summary>
public static class GameScene
{
    public const string NAME = "Game";

    // Where the camera rides: above and behind the hero, looking down a little less steeply than the
    // line to it, so the hero stands about the middle of the band between the top HUD and the bottom
    // counters. Far enough back that the whole ring of neighbouring tags and a fence a land and a half
    // behind show. The pitch is a narrow choice: a degree less puts a portal six lands ahead behind
    // the level star, a degree more puts one three lands ahead and two aside behind the balances.
    public const float CAMERA_VERTICAL = 26f;
    public const float CAMERA_FORWARD = 19.5f;
    public const float CAMERA_PITCH = 50f;
    public const float CAMERA_FIELD_OF_VIEW = 50f;

    /// <param name="alone">The levels are one level file played on its own, so no random choice among them is asked for.</param>
    /// <param name="vary">Makes a level drawn after the list its number's own; null plays drawn levels as listed.</param>
    public static void Build(SceneObject root, ContentKit kit, IReadOnlyList<MapLevel> levels, GameOptions options, bool alone = false, Func<Level, int, Level?>? vary = null)
    {
        var physics = Engine.Current.Physics;
        for (var layer = 0; layer < 32; layer++)
        {
            physics.SetLayerCollision(ContentNames.LAND_LAYER, layer, false);
            physics.SetLayerCollision(ContentNames.BASE_LAYER, layer, layer == ContentNames.DEFAULT_LAYER);
        }

        // A root of its own, kept across loads; it wakes first, so titles made at set-up are translated.
        new SceneObject("Localization").AddComponent<LocalizationManager>()._language = options.Language;

        // Kept across loads, like the localisation: what outlives a level asks it whether the hero is in the base.
        new SceneObject("Inside Base Tracker").AddComponent<InsideBaseTracker>();

        // Weapons register with this when they are made, so it comes first. It outlives scene
        // loads, so it stands on its own root: keeping it must not keep the game scene.
        new SceneObject("Weapon Costs").AddComponent<WeaponCosts>();

        // Services wake in the order they are added here. Each is added after the services its
        // own set-up asks for, so none is found by a scene search on another's demand: the
        // store and resources, the camera, the HUD (fader, joystick, experience target), the
        // hero, the HUD pieces that read the hero, the unlock queue, and the level cycle.

        var services = new SceneObject("Services", root.Transform);
        services.AddComponent<SaveManager>();
        services.AddComponent<Skins>();
        var resources = services.AddComponent<Resources>();
        resources._starting = kit.Starting;
        resources._land = kit.Land;
        resources._folder = ContentKit.RESOURCES_FOLDER;
        services.AddComponent<AcquirableFactory>()._type = kit.Land;
        var levelManager = services.AddComponent<LevelManager>();
        levelManager._levels = ToArray(levels);
        levelManager._alone = alone;
        levelManager._vary = vary;
        services.AddComponent<WindowsManager>();
        services.AddComponent<GTMIntegration>();
        services.AddComponent<FocusPause>();

        Light(root);
        var camera = CameraRig(root);

        var hud = HudRecipe.Build(root, kit);
        var shell = ShellRecipe.Build(root, hud.Root!, kit);
        var specific = hud.Column.SceneObject.AddComponent<UI_SpecificResourceProvider>();
        specific._resources = hud.Column;

        var hero = new SceneObject(HeroRecipe.NAME, root.Transform);
        HeroRecipe.Build(hero, kit, hud.LevelUp, out var followable);
        camera._followable = followable;
        HudRecipe.ReadHero(hud);
        BlacksmithWindowRecipe.Build(root, kit);
        ShopWindowRecipe.Build(root, kit);
        MetaRecipe.Build(root, kit, shell);

        var queue = new SceneObject("Land Unlocked Queue", root.Transform);
        var presenter = queue.AddComponent<LandUnlockedQueue>();
        presenter._wait = queue.AddComponent<WaitTime>();
        presenter._waitBeforeBegin = 1.2f;
        presenter._waitAfterUnlock = 1f;

        var music = new SceneObject("Music", root.Transform) { Tag = ContentNames.MUSIC_SOURCE_TAG };
        // Off from the start when the player switched it off: it must not play its first note.
        music.SetActive(GameSettings.MusicEnabled);
        var player = music.AddComponent<Music>();
        player._template = kit.Sounds.Music;
        player._playOnAwake = true;

        if (Engine.Current.Dev) DebugKeysRecipe.Build(root.Transform);

        // Last, so that when the cycle builds the first level every other piece is in place.
        var cycle = new SceneObject("Level Cycle", root.Transform);
        var manager = cycle.AddComponent<InGameStateManager>();
        manager._wait = cycle.AddComponent<WaitTime>();
        manager._land = kit.Land;
        manager._audio = kit.Sounds.LevelEnd;

        // After the cycle, whose report state it shows.
        ReportRecipe.Build(root, kit);
    }

    private static void Light(SceneObject root)
    {
        var sun = new SceneObject("Sun", root.Transform);
        sun.Transform.LocalEulerAngles = new Vector3(52f, -35f, 0f);
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = Color.FromHex("#fff4e0");
        light.Intensity = 1.05f;
        light.Ambient = new Color(0.58f, 0.6f, 0.68f);
    }

    private static DefaultCamera CameraRig(SceneObject root)
    {
        var rig = new SceneObject("Main Camera", root.Transform) { Tag = RenderWorld.MainCameraTag };
        rig.Transform.LocalEulerAngles = new Vector3(CAMERA_PITCH, 0f, 0f);
        var camera = rig.AddComponent<Camera>();
        camera.FieldOfView = CAMERA_FIELD_OF_VIEW;
        camera.NearClip = 0.5f;
        camera.FarClip = 250f;
        camera.BackgroundColor = ThemeTextures.Styles[0].Backdrop;
        var follow = rig.AddComponent<DefaultCamera>();
        follow._camera = camera;
        follow._shake = rig.AddComponent<ShakePlayer>();
        follow._direction = new Vector3(0f, 0f, -1f);
        follow._vertical = CAMERA_VERTICAL;
        follow._forward = CAMERA_FORWARD;
        follow._unlockVertical = CAMERA_VERTICAL + 3f;
        follow._unlockForward = CAMERA_FORWARD + 2f;
        // Fast enough that a presented land is reached in about a second.
        follow._smoothFollow = 14f;
        follow._playerSmoothFollow = 20f;
        return follow;
    }

    private static Level?[] ToArray(IReadOnlyList<MapLevel> levels)
    {
        var array = new Level?[levels.Count];
        for (var i = 0; i < array.Length; i++) array[i] = levels[i];
        return array;
    }
}
