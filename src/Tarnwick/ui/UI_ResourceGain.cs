using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>A floating "+N" label that slides along a path and goes back to its pool.</summary>
public sealed class UI_ResourceGain : Poolable
{
    private const float LINGER = 0.28f;

    internal UI_DefaultIntLabel? _label;
    internal PercentageAnimation? _percentage;
    internal PercentageBasedTransformPositionSetter? _setter;
    internal WaitTime? _wait;
    internal DurationCurve? _durationCurve;

    private Vector3FromTo? _fromTo;
    private int _gain;
    private Action<float>? _set;
    private Action? _giveBack;
    private Action? _linger;
    private bool _showing;

    public int Gain => _gain;
    public Vector3FromTo? Path => _fromTo;

    protected override void OnEnable()
    {
        _set ??= SetPercentage;
        _percentage?.OnPercentageUpdated.Add(_set);
    }

    protected override void OnDisable()
    {
        _percentage?.Stop();
        _percentage?.OnPercentageUpdated.Remove(_set);

        // Switched off with its parent (a counter leaving the column) mid-slide or mid-linger: the
        // slide that would have given it back has stopped, so give it back now. It stays where it
        // hangs (re-parenting now would upset the hierarchy being switched off) and is hidden
        // itself, so it does not show up again with the parent.
        if (!_showing || !SceneObject.ActiveSelf) return;
        _showing = false;
        SceneObject.SetActive(false);
        ObjectPools.Get(this).Return(this);
    }

    /// <summary>Makes the label fill its anchor area exactly.</summary>
    public void Reset()
    {
        var rect = _label != null ? _label.SceneObject.GetComponent<RectTransform>() : SceneObject.GetComponent<RectTransform>();
        if (rect == null) return;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
    }

    /// <summary>Slides along <paramref name="fromTo"/>, its end turned to the asked side, then goes back to the pool.</summary>
    public void Set(int gain, bool right, Vector3FromTo fromTo)
    {
        var to = fromTo.To;
        var x = MathF.Abs(to.X);
        fromTo.To = new Vector3(right ? x : -x, to.Y, to.Z);
        _giveBack ??= GiveBack;
        Begin(gain, fromTo, _giveBack);
    }

    /// <summary>Slides along <paramref name="fromTo"/> as given and lingers a moment at the end.</summary>
    public void Set(int gain, Vector3FromTo fromTo)
    {
        _linger ??= Linger;
        Begin(gain, fromTo, _linger);
    }

    /// <summary>
    /// Starts a slide and gives the label back at once, while the game loads: its routine and its
    /// number's buffer are made now, and play restarts them in place.
    /// </summary>
    internal void WarmUp()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        _giveBack ??= GiveBack;
        Begin(0, new Vector3FromTo(), _giveBack);
    }

    public void Add(int gain)
    {
        _gain += gain;
        _label?.Set(_gain, 0);
    }

    private void Begin(int gain, Vector3FromTo fromTo, Action onCompleted)
    {
        _showing = true;
        _fromTo = fromTo;
        _setter?.Initialize(fromTo);
        _gain = gain;
        _label?.Set(gain, 0);
        if (_percentage == null)
        {
            onCompleted();
            return;
        }

        _percentage.Initialize(_durationCurve, onCompleted);
        _percentage.Animate();
    }

    private void SetPercentage(float p) => _setter?.Set(p);

    private void Linger()
    {
        _giveBack ??= GiveBack;
        if (_wait != null && _wait.IsActiveAndEnabled) _wait.Begin(LINGER, _giveBack);
        else GiveBack();
    }

    private void GiveBack()
    {
        _showing = false;
        if (SceneObject.ActiveSelf) Return(false, true);
    }
}

/// <summary>A scale pulse of a HUD element.</summary>
public sealed class UI_ResourceGainAnimation : UI_ScalePulse
{
    public void Animate()
    {
        if (SceneObject.ActiveInHierarchy) _percentage?.Animate();
    }
}
