/*
 * Drives the level cycle from the first build through play, portal and report to the build of the
 * next level. StartCycle sets up the services, the level list and the state manager; tests then
 * step simulated frames and watch the machine's current state and the states' OnBegin events. The
 * _cycle and _levels fields are null until StartCycle has run, so it comes before any use of
 * Machine, Builder or State. Entering a portal during play raises the level number, wipes the land
 * progress and leads to a new map.
 */
using System.Numerics;
using Tarnwick.Platform;
using Tarnwick.Tests.World;

namespace Tarnwick.Tests.Flow;

public sealed class LevelCycleTests : IDisposable
{
    /// <summary>
    /// Three cells, each 5 wide, have their centres at x -5, 0 and 5, the positions LevelMap gives
    /// to the start land, the shop and the portals.
    /// </summary>
    private static readonly Vector2 ThreeCells = new(15f, 5f);

    /// <summary>
    /// Field initializers run in textual order, so this world exists before the sound template is
    /// made and before the constructor's maps use its Gold and Lands.
    /// </summary>
    private readonly LandWorld _lw = new();
    private readonly Audio _endSound = TestWorld.Template<Audio>("Level End");
    private readonly MapLevel _first;
    private readonly MapLevel _second;
    private InGameStateManager _cycle = null!;
    private LevelManager _levels = null!;

    public LevelCycleTests()
    {
        _first = new MapLevel(LevelMap("First", portals: 1), new Theme(Texture.Solid(Color.White)));
        _second = new MapLevel(LevelMap("Second", portals: 1), new Theme(Texture.Solid(Color.White)));
    }

    public void Dispose() => _lw.Dispose();

    private TestWorld World => _lw.World;
    private IStateMachine Machine => _cycle.Machine!;
    private LevelBuilderState Builder => _cycle.State<LevelBuilderState>()!;
    private IPreferenceStore Store => World.Store;

    // Start land on the west cell, a land for sale in the middle, the portal(s) on the east cell.
    private Map LevelMap(string name, int portals)
    {
        // Both lands share this setup, price included; the start land differs in name, position
        // and the two flags set below.
        LandSetup Setup(string land, float x) => new()
        {
            Name = name + " " + land,
            Position = new Vector3(x, 0f, 0f),
            Gold = _lw.Gold,
            Counter = _lw.Lands,
            Price = new AcquireSettings { Type = AcquireType.Resource, Resource = _lw.Gold, Required = 60 },
        };
        var start = Setup("Start", -5f);
        start.Instant = true;
        start.Starting = true;
        return LandKit.Template(ThreeCells, root =>
        {
            // Portals stand 1.5 apart along z, so a hero at z 0.75 is midway between the first
            // two, which the test with two portals uses.
            for (var i = 0; i < portals; i++)
            {
                var portal = new SceneObject("Portal " + i, root);
                portal.Transform.Position = new Vector3(5f, 0f, i * 1.5f);
                portal.AddComponent<BoxCollider>().IsTrigger = true;
                portal.AddComponent<Portal>();
            }
        }, start, Setup("Shop", 0f));
    }

    /// <summary>
    /// Both ends of the fade are black and differ only in alpha.
    /// </summary>
    private static readonly Color Clear = new(0f, 0f, 0f, 0f);
    private static readonly Color Black = new(0f, 0f, 0f, 1f);
    private Image? _faderImage;

    // A full-screen fader that covers and uncovers in half a second.
    private void MakeFader() => SceneObject.Build("Fader", root =>
    {
        _faderImage = root.AddComponent<Image>();
        var animation = root.AddComponent<PercentageAnimation>();
        var setter = root.AddComponent<PercentageBasedImageColorSetter>();
        setter._image = _faderImage;
        var fader = root.AddComponent<UI_Fader>();
        fader._percentage = animation;
        fader._setter = setter;
        fader._fadeIn = new ColorFromTo(Clear, Black);
        fader._fadeOut = new ColorFromTo(Black, Clear);
        fader._durationCurve = new DurationCurve(0.5f, AnimationCurve.Linear(0f, 0f, 1f, 1f));
    });

    // The scene's services, with the level cycle in place before the hero asks for it.
    private void StartCycle(params MapLevel[] levels) => StartCycle(false, levels);

    /// <summary>
    /// Assigns _cycle and _levels while the services are being set up. Without the fader
    /// _faderImage stays null, and a report passes with no covering fade to wait for.
    /// </summary>
    private void StartCycle(bool fader, params MapLevel[] levels) => _lw.Services(beforeHero: () =>
    {
        if (fader) MakeFader();
        SceneObject.Build("Levels", root =>
        {
            _levels = root.AddComponent<LevelManager>();
            _levels._levels = levels;
        });
        SceneObject.Build("Cycle", root =>
        {
            root.AddComponent<WaitTime>();
            _cycle = root.AddComponent<InGameStateManager>();
            _cycle._land = _lw.Lands;
            _cycle._audio = _endSound;
        });
    });

    private void WalkIntoPortal()
    {
        // The hero is moved straight onto the portal; the frames after it let the contact be
        // noticed and the cycle react.
        _lw.Hero.Transform.Position = new Vector3(5f, 0f, 0f);
        World.StepFrames(3);
    }

    private void StepUntilPlaying()
    {
        // The limit of 600 frames turns a stuck cycle into a failed assertion instead of an
        // endless loop.
        for (var i = 0; i < 600 && Machine.Current is not PlayingState; i++) World.Step();
        Assert.IsType<PlayingState>(Machine.Current);
    }

    [Fact]
    public void The_first_build_waits_a_moment_then_plays_on_the_starting_land()
    {
        StartCycle(_first, _second);
        // A leftover count of 5 is planted so that the 0 checked below shows the build resetting
        // it.
        _lw.Resources.Get(_lw.Lands)!.Balance = 5;
        var built = 0;
        Builder.OnBegin += () => built++;
        var playing = 0;
        _cycle.State<PlayingState>()!.OnBegin += () => playing++;

        World.Step();
        var began = World.Time.Time;
        Assert.IsType<LevelBuilderState>(Machine.Current);
        var map = Builder.Map!;
        Assert.Same(_first.Map!.SceneObject, map.SceneObject.Source);
        Assert.Equal(Vector3.Zero, map.Transform.Position);
        // The map is placed at once, but its lands are set up only after the delay: none here, two
        // once play begins.
        Assert.Empty(map.Lands);
        Assert.Equal(0, _lw.Counter);

        StepUntilPlaying();
        // The lower bound allows for rounding, and the upper one leaves two frames for the cycle
        // to notice that the delay is over.
        Assert.True(World.Time.Time - began >= LevelBuilderState.BUILD_DELAY - 1e-4);
        Assert.True(World.Time.Time - began < LevelBuilderState.BUILD_DELAY + 2 * HeadlessHost.DefaultFrameSeconds);
        Assert.Equal(2, map.Lands.Count);
        Assert.Equal(new Vector3(-5f, 0f, 0f), _lw.Hero.Transform.Position);
        Assert.True(_lw.Hero.Movement!.Allow);
        Assert.Equal((1, 1), (built, playing));
        Assert.Equal("_Land_Locked_State", Store.GetString("_Land_1_State"));
    }

    [Fact]
    public void A_portal_ends_the_level_wipes_its_progress_and_builds_the_next_one()
    {
        StartCycle(_first, _second);
        StepUntilPlaying();
        var firstMap = Builder.Map!;
        // Acquiring directly skips the payment of 60, so the gold balance is only what the next
        // line sets.
        LandKit.Find(firstMap, "First Shop").GetComponent<LandLockedState>()!.Acquirable!.Acquire();
        _lw.Resources.Get(_lw.Gold)!.Balance = 40;
        Assert.Equal("_Land_Unlocked_State", Store.GetString("_Land_1_State"));

        var reports = 0;
        _cycle.State<ReportState>()!.OnBegin += () => reports++;
        (bool LandGone, int Level, int Gold, bool MovementAllowed)? atWipe = null;
        // The values are captured inside the event because the next build writes the same land key
        // again, after which the wipe could no longer be seen.
        SceneServices.Get<SaveManager>()!.OnDeleted.Add(() => atWipe = (
            !Store.HasKey("_Land_1_State"),
            Store.GetInt("CurrentLevelNumber"),
            Store.GetInt("Resource-Gold", -1),
            _lw.Hero.Movement!.Allow));

        WalkIntoPortal();
        Assert.Equal(1, reports);
        Assert.Equal(2, _levels.LevelNumber.Current);
        // At the wipe the land's key is gone, the stored level number is already 2, gold is back
        // from 40 to 100 and the hero may not move.
        Assert.Equal((true, 2, 100, false), atWipe);
        Assert.Equal(1, ObjectPools.Get(_endSound).UnavailableCount);

        StepUntilPlaying();
        World.Step();
        Assert.True(firstMap.SceneObject.IsDestroyed);
        Assert.Same(_second.Map!.SceneObject, Builder.Map!.SceneObject.Source);
        // The second map's shop uses the same key as the first one's, so progress that survived
        // the wipe would show here as unlocked.
        Assert.Equal("_Land_Locked_State", Store.GetString("_Land_1_State"));
        Assert.Equal(0, _lw.Counter);
        Assert.Equal(100, _lw.Resources.Get(_lw.Gold)!.Balance);
        Assert.True(_lw.Hero.Movement!.Allow);
        Assert.Equal(1, reports);
    }

    [Fact]
    public void Portals_do_nothing_outside_play_and_two_at_once_end_the_level_once()
    {
        var doubled = new MapLevel(LevelMap("Doubled", portals: 2), null);
        StartCycle(doubled, _second);
        World.Step();
        // Raised by hand while the level is still being built, when no state but play may react to
        // it.
        Portal.OnEntered.Raise();
        Assert.IsType<LevelBuilderState>(Machine.Current);
        Assert.Equal(1, _levels.LevelNumber.Current);

        StepUntilPlaying();
        // Standing in both portals at once.
        _lw.Hero.Transform.Position = new Vector3(5f, 0f, 0.75f);
        World.StepFrames(3);
        Assert.Equal(2, _levels.LevelNumber.Current);
        // The number is checked again after the next build, in case the second portal's entry
        // takes effect late.
        StepUntilPlaying();
        Assert.Equal(2, _levels.LevelNumber.Current);
    }

    [Fact]
    public void The_fader_covers_the_build_and_a_second_continue_restarts_the_covering_fade()
    {
        StartCycle(true, _first, _second);
        World.Step();
        // Black after a single frame, long before a half-second fade could finish, so the first
        // build starts out covered.
        Assert.Equal(Black, _faderImage!.Color);
        StepUntilPlaying();
        World.StepSeconds(0.6f);
        Assert.Equal(Clear, _faderImage.Color);

        var builds = 0;
        Builder.OnBegin += () => builds++;
        _lw.Hero.Transform.Position = new Vector3(5f, 0f, 0f);
        // The portal is entered step by step here, not through WalkIntoPortal, to catch the time
        // at which the report begins.
        for (var i = 0; i < 10 && Machine.Current is not ReportState; i++) World.Step();
        var reported = World.Time.Time;
        Assert.IsType<ReportState>(Machine.Current);

        // Continue at 0.3 s starts the half-second fade afresh, moving its end to 0.8 s. The
        // checks fall on either side of that, at about 0.7 s and 0.9 s.
        World.StepSeconds(0.3f);
        _cycle.State<ReportState>()!.Continue();
        World.StepSeconds(0.4f);
        // Without the restart the first fade would have ended at 0.5 s.
        Assert.IsType<ReportState>(Machine.Current);
        Assert.True(World.Time.Time - reported > 0.65);

        World.StepSeconds(0.2f);
        Assert.IsNotType<ReportState>(Machine.Current);
        StepUntilPlaying();
        World.StepSeconds(1f);
        // The fade that was cut short must not start a build of its own, so one build and one
        // level step are expected.
        Assert.Equal(1, builds);
        Assert.Equal(2, _levels.LevelNumber.Current);
    }
}
