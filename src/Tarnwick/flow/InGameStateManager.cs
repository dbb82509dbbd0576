namespace Tarnwick;

/// <summary>Owns the level cycle: build, play, report, for ever.</summary>
public sealed class InGameStateManager : SceneService
{
    internal WaitTime? _wait;
    internal ResourceType? _land;
    internal Audio? _audio;

    private IStateMachine? _stateMachine;

    /// <summary>The level-cycle machine; null until set up.</summary>
    public IStateMachine? Machine => _stateMachine;

    protected override void Initialization()
    {
        _wait ??= GetComponent<WaitTime>();
        var builder = new LevelBuilderState(_wait, _land);
        var playing = new PlayingState(builder);
        var report = new ReportState(_audio);
        _stateMachine = new StateMachine(new IState[] { builder, playing, report }, builder);
    }

    protected override void Start() => _stateMachine?.Begin();

    protected override void Update() => _stateMachine?.Tick();

    /// <summary>The machine's instance of level-cycle state <typeparamref name="T"/>.</summary>
    public T? State<T>() where T : class, IState => _stateMachine?.State<T>();
}
