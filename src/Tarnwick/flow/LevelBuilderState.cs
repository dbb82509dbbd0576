using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Covers the view, throws the last level's map away, builds the current level's map, and a
/// moment later (once the old map has left physics) scans it, starts its lands and places the hero.
/// </summary>
public sealed class LevelBuilderState : StateBase
{
    public const float BUILD_DELAY = 0.04f;

    private readonly WaitTime? _wait;
    private readonly ResourceType? _type;
    private readonly Action _build;
    private IStateMachine? _states;
    private MapLevel? _level;

    public LevelBuilderState(WaitTime? wait, ResourceType? type)
    {
        _wait = wait;
        _type = type;
        _build = Build;
    }

    /// <summary>The map of the level being played; null before the first build.</summary>
    public Map? Map { get; private set; }

    public override void Set(IStateMachine states)
    {
        base.Set(states);
        _states = states;
    }

    public override void Begin(bool starting)
    {
        SceneServices.Get<UI_Fader>()?.FadeInInstantly();
        // Zombies live in their pools, not in the map: every one still out goes back, so none
        // walks on into the next level.
        Zombie.ReturnAll();
        if (Map != null)
        {
            SceneObject.Destroy(Map.SceneObject);
            Map = null;
        }

        // Shots still flying belong to the old map's towers.
        TowerBullet.RecallAll();

        var counter = SceneServices.Get<Resources>()?.Get(_type);
        if (counter != null) counter.Balance = 0;

        _level = SceneServices.Get<LevelManager>()?.GetCurrent<MapLevel>();
        var template = _level?.Map;
        if (template == null)
        {
            Debugger.Logger<WarningLogger>().Log("Current Level Has No Map. Must Fix.", null);
        }
        else
        {
            var instance = SceneObject.Instantiate(template.SceneObject);
            instance.Transform.Position = System.Numerics.Vector3.Zero;
            Map = instance.GetComponent<Map>();
        }

        if (_wait != null) _wait.Begin(BUILD_DELAY, _build);
        else _build();
    }

    private void Build()
    {
        if (Map != null)
        {
            Map.SetTheme(_level?.Theme);
            Map.Initialize();
            Map.Begin();
        }

        SceneServices.Get<Character>()?.Restart();
        RaiseOnBegin();
        _states?.Set(typeof(PlayingState));
    }

    public override void End() => RaiseOnEnd();
}
