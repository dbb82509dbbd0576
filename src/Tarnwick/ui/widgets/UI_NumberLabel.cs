using System.Collections;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// A label for a number that may count from one value to another over game time; what the
/// number looks like is the subclass's.
/// </summary>
public abstract class UI_NumberLabel : Behaviour
{
    private Routine? _routine;

    public Listeners<float> OnUpdated { get; } = new();

    /// <summary>True while a count runs.</summary>
    public bool Counting => _routine is { IsRunning: true };

    /// <summary>Shows <paramref name="to"/> at once; a running count is left running.</summary>
    public void SetLabel(float to)
    {
        OnUpdated.Raise(to);
        UpdateLabel(to);
    }

    /// <summary>Counts from <paramref name="from"/> to <paramref name="to"/> along the curve, stopping a count already running.</summary>
    public void AnimateLabel(float from, float to, float duration, AnimationCurve? curve, Action? onCompleted)
    {
        if (_routine != null) StopRoutine(_routine);
        _routine = null;
        if (!IsActiveAndEnabled)
        {
            // Nothing runs on a hidden label: it shows the end and is done.
            SetLabel(to);
            onCompleted?.Invoke();
            return;
        }

        _routine = StartRoutine(Count(from, to, duration, curve, onCompleted));
    }

    private IEnumerator Count(float from, float to, float duration, AnimationCurve? curve, Action? onCompleted)
    {
        var t = 0f;
        while (true)
        {
            // A count of no length shows its end at once instead of dividing by zero.
            t = duration > 0f ? t + Engine.Current.Time.DeltaTime / duration : 1.0001f;
            var c = Math.Clamp(curve != null ? curve.Evaluate(Math.Clamp(t, 0f, 1f)) : Math.Clamp(t, 0f, 1f), 0f, 1f);
            var v = from + (to - from) * c;
            OnUpdated.Raise(v);
            UpdateLabel(v);
            yield return null;
            if (t > 1f) break;
        }

        _routine = null;
        onCompleted?.Invoke();
    }

    protected abstract void UpdateLabel(float amount);
}
