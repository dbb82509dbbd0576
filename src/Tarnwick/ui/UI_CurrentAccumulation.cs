using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// One line of a tower's sign: a counter's stock against its capacity, with a "+N" pop on every
/// production step. It reads the counter's own capacity and yield, which the store recomputes from
/// the tower's weapon; the authored entry may be shared by several towers and says neither.
/// </summary>
public sealed class UI_CurrentAccumulation : Poolable
{
    internal Text? _text;
    internal UI_ResourceGain? _gain;
    internal RectTransform? _holder;
    internal Vector3FromTo? _fromTo;

    private CurrentAccumulation? _accumulation;
    private float _every;
    private string _interval = "";
    private int _intervalAmount = -1;
    private Vector3FromTo? _path;
    private Action? _gained;
    private Action? _refresh;
    private bool _listening;

    public CurrentAccumulation? Accumulation => _accumulation;
    public float Every => _every;

    /// <summary>What the line shows now.</summary>
    public string Shown => _text?.Value ?? "";

    protected override void Awake() => _path = _fromTo?.Copy() ?? new Vector3FromTo();

    public void Initialize(float every, CurrentAccumulation counter)
    {
        Release();
        _every = every;
        _interval = "";
        _intervalAmount = -1;
        _accumulation = counter;
        if (counter == null) return;
        if (SceneObject.ActiveInHierarchy) Listen();
        Gained();
    }

    /// <summary>Fills its slot in the sign.</summary>
    public void Reset()
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null) return;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
    }

    /// <summary>Lets go of its counter; a line back in its pool must not pop for a tower it no longer shows.</summary>
    internal void Release()
    {
        Unlisten();
        _accumulation = null;
    }

    protected override void OnEnable()
    {
        if (_accumulation != null) Listen();
    }

    protected override void OnDisable() => Unlisten();

    protected override void Update()
    {
        var counter = _accumulation;
        if (counter == null || _text == null) return;
        _text.Value = FractionText.Of(counter.Current, counter.Max);
    }

    protected override void OnDestroy()
    {
        Release();
        base.OnDestroy();
    }

    private void Listen()
    {
        if (_listening || _accumulation == null) return;
        _gained ??= Gained;
        _refresh ??= Refresh;
        _accumulation.OnUpdated.Add(_gained);
        _accumulation.OnClaimed.Add(_refresh);
        _listening = true;
    }

    private void Unlisten()
    {
        if (!_listening || _accumulation == null) return;
        _accumulation.OnUpdated.Remove(_gained);
        _accumulation.OnClaimed.Remove(_refresh);
        _listening = false;
    }

    private void Gained()
    {
        var counter = _accumulation;
        if (counter == null) return;
        if (!counter.Settings.AutoCollect && _gain != null && _path != null)
        {
            var pop = UI_Resource.Take(_gain, _holder);
            if (pop != null)
            {
                pop.Reset();
                pop.Set(counter.Amount, false, _path);
            }
        }

        Refresh();
    }

    private void Refresh()
    {
        var counter = _accumulation;
        if (counter == null || _text == null) return;
        if (counter.Settings.AutoCollect)
        {
            if (counter.Amount != _intervalAmount)
            {
                _intervalAmount = counter.Amount;
                _interval = IntervalText.Of(counter.Amount, _every);
            }

            _text.Value = _interval;
        }
        else
        {
            _text.Value = FractionText.Of(counter.Current, counter.Max);
        }
    }
}
