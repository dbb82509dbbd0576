using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The chest board screen: nine chests, the best one shown open beside them, the keys row, and the
/// Next button once the keys are spent (at once when there were none). Opened after a level when
/// the player holds a key; Next goes back to the game.
/// </summary>
public sealed class UI_Rewards : Behaviour
{
    internal SceneObject? _visuals;
    internal UI_RewardsHolder? _holder;
    internal UI_Attractor? _attractor;
    internal UI_GemSwarm? _swarm;
    internal UI_KeyUsedProcessor? _processor;
    internal UI_ScalePulse? _animation;
    internal SceneObject? _keys;
    internal UI_Button? _next;
    internal UI_Button? _ad;
    internal UI_Button? _no;
    internal Rewards? _rewards;

    private static readonly EngineInstance<UI_Rewards> s_instance = new();

    private Action? _keyUsed;
    private Action? _close;

    /// <summary>The screen was prepared (the board laid out).</summary>
    public Listeners OnPrepared { get; } = new();

    /// <summary>The player left the screen with Next.</summary>
    public Listeners OnClosed { get; } = new();

    public UI_Attractor? Attractor => _attractor;
    public UI_GemSwarm? Swarm => _swarm;
    public UI_RewardsHolder? Holder => _holder;
    public Rewards? Board => _rewards;
    public UI_Button? Next => _next;

    public bool IsOpen => _visuals is { ActiveSelf: true };

    /// <summary>A chest is opening or its gems are still in the air.</summary>
    public bool Busy => Opening || (_swarm != null && _swarm.Live > 0);

    /// <summary>A key was spent on a chest whose gems do not show yet.</summary>
    public bool Opening
    {
        get
        {
            var slots = _holder?.Slots;
            if (slots == null) return false;
            for (var i = 0; i < slots.Count; i++)
            {
                if (slots[i].Shown is UI_GemReward { Opening: true }) return true;
            }

            return false;
        }
    }

    /// <summary>The board screen of <paramref name="engine"/>'s scene, or none.</summary>
    public static UI_Rewards? Of(Engine engine)
    {
        var screen = s_instance.Of(engine);
        return screen != null && screen.IsAlive ? screen : null;
    }

    protected override void Awake()
    {
        s_instance.Set(this);
        _rewards ??= Engine.Current.Scene.FindObjectOfType<Rewards>();
        _processor?.Initialize(_keys, _next, _ad, _no, _rewards);
        _keyUsed ??= () => _processor?.Handle();
        _holder?.Initialize(this, _rewards, _keyUsed);
    }

    protected override void OnEnable()
    {
        _close ??= Close;
        _next?.OnPressed.Add(_close);
    }

    protected override void OnDisable() => _next?.OnPressed.Remove(_close);

    /// <summary>Shows the screen; <paramref name="roll"/> rolls a new board first.</summary>
    public void Open(bool roll)
    {
        if (roll) _rewards?.Initialize();
        _visuals?.SetActive(true);
        Prepare();
    }

    public void Prepare()
    {
        _swarm?.Clear();
        _keys?.SetActive(true);
        _holder?.Prepare();
        _next?.SceneObject.SetActive(false);
        _ad?.SceneObject.SetActive(false);
        _no?.SceneObject.SetActive(false);
        OnPrepared.Raise();
        if (_animation is UI_ResourceGainAnimation pop) pop.Animate();
        // Nothing to open with: the way out shows at once.
        if (Wallet.Get<Keys>().Amount <= 0) _processor?.ShowNext(false);
    }

    public void Close()
    {
        if (!IsOpen) return;
        _swarm?.Clear();
        _visuals?.SetActive(false);
        OnClosed.Raise();
    }
}
