using System.Collections;

namespace Tarnwick.Platform;

/// <summary>Waits the given seconds of game time (frozen while the time scale is 0). Reusable.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; set; }
}

/// <summary>Waits the given seconds of real time, whatever the time scale. Reusable.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
    public float Seconds { get; set; }
}

/// <summary>Waits until the predicate holds, checked once a frame.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> predicate) => Predicate = predicate;
    public Func<bool> Predicate { get; }
}

/// <summary>
/// A resumable routine owned by a behaviour. Yield null for the next frame, a wait object, another
/// routine to wait for it, or an enumerator to run it nested.
/// </summary>
public sealed class Routine
{
    private readonly List<IEnumerator> _stack = new(2);
    private double _resumeGame = double.NegativeInfinity;
    private double _resumeReal = double.NegativeInfinity;
    private readonly IEnumerator _body;
    private Routine? _waitFor;
    private int _waitForRun;
    private Func<bool>? _until;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _body = body;
        _stack.Add(body);
    }

    public Behaviour Owner { get; }
    public bool IsRunning { get; private set; } = true;

    /// <summary>The frame it was started in; it first resumes in the next one.</summary>
    internal long StartFrame { get; set; }

    /// <summary>Counts the runs of this object; a routine waiting on it waits for one run only.</summary>
    internal int Run { get; private set; }

    /// <summary>Still in the runner's list (a stopped or finished one leaves it at the next pass).</summary>
    internal bool Scheduled { get; set; }

    /// <summary>Inside its own step, so its body is on the stack.</summary>
    internal bool Stepping { get; private set; }

    /// <summary>
    /// Done or stopped and not inside its body: safe to run again. One stopped in this frame may still
    /// sit in the runner's list; it is then run again from there, so a timer restarted on every blow
    /// (a health bar hiding a moment after the last one) does not make a routine each time.
    /// </summary>
    public bool Reusable => !IsRunning && !Stepping;

    internal void Stop() => IsRunning = false;

    /// <summary>Rewinds the body for another run in this object; false when the body cannot rewind.</summary>
    internal bool Rewind()
    {
        try
        {
            _body.Reset();
        }
        catch (NotSupportedException)
        {
            return false;
        }

        _stack.Clear();
        _stack.Add(_body);
        _waitFor = null;
        _until = null;
        _resumeGame = double.NegativeInfinity;
        _resumeReal = double.NegativeInfinity;
        Run++;
        IsRunning = true;
        return true;
    }

    internal bool Ready(GameTime time)
    {
        if (time.Time < _resumeGame || time.UnscaledTime < _resumeReal) return false;
        if (_waitFor != null && _waitFor.IsRunning && _waitFor.Run == _waitForRun) return false;
        if (_until != null && !_until()) return false;
        return true;
    }

    /// <summary>Runs to the next yield; false once finished or stopped.</summary>
    internal bool Step(GameTime time)
    {
        Stepping = true;
        try
        {
            return StepBody(time);
        }
        finally
        {
            Stepping = false;
        }
    }

    private bool StepBody(GameTime time)
    {
        _waitFor = null;
        _until = null;
        _resumeGame = double.NegativeInfinity;
        _resumeReal = double.NegativeInfinity;
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack[^1];
            if (!top.MoveNext())
            {
                _stack.RemoveAt(_stack.Count - 1);
                continue;
            }

            if (!IsRunning) break;
            switch (top.Current)
            {
                case null:
                    return true;
                case WaitForSeconds w:
                    _resumeGame = time.Time + w.Seconds;
                    return true;
                case WaitForSecondsRealtime w:
                    _resumeReal = time.UnscaledTime + w.Seconds;
                    return true;
                case WaitUntil w:
                    if (w.Predicate()) continue;
                    _until = w.Predicate;
                    return true;
                case Routine r:
                    if (!r.IsRunning) continue;
                    _waitFor = r;
                    _waitForRun = r.Run;
                    return true;
                case IEnumerator nested:
                    _stack.Add(nested);
                    continue;
                default:
                    return true;
            }
        }

        IsRunning = false;
        Owner.ForgetRoutine(this);
        return false;
    }
}

/// <summary>Advances every running routine once per frame, after the frame updates.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> _routines = new();
    private readonly GameTime _time;
    private readonly Engine _engine;

    internal RoutineRunner(Engine engine)
    {
        _engine = engine;
        _time = engine.Time;
    }

    public int Count => _routines.Count;

    /// <summary>Routines started since the engine began; the bench tells quiet frames by it.</summary>
    public long StartedCount { get; private set; }

    internal void Start(Routine r)
    {
        StartedCount++;
        // A routine runs to its first yield inside StartRoutine.
        r.StartFrame = _time.FrameCount;
        var alive = true;
        try
        {
            alive = r.Step(_time);
        }
        catch (Exception ex)
        {
            r.Stop();
            _engine.ReportCallbackException(ex, r.Owner, "routine");
            return;
        }

        if (!alive || r.Scheduled) return;
        r.Scheduled = true;
        _routines.Add(r);
    }

    internal void Tick()
    {
        var n = _routines.Count;
        var write = 0;
        for (var i = 0; i < n; i++)
        {
            var r = _routines[i];
            // One started during this frame has already run its first step.
            if (r.IsRunning && r.StartFrame != _time.FrameCount && r.Ready(_time))
            {
                try
                {
                    r.Step(_time);
                }
                catch (Exception ex)
                {
                    r.Stop();
                    r.Owner.ForgetRoutine(r);
                    _engine.ReportCallbackException(ex, r.Owner, "routine");
                }
            }

            if (r.IsRunning) _routines[write++] = r;
            else r.Scheduled = false;
        }

        // Routines started during this pass were appended after n.
        for (var i = n; i < _routines.Count; i++) _routines[write++] = _routines[i];
        _routines.RemoveRange(write, _routines.Count - write);
    }
}
