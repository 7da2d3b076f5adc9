using System.Collections;

namespace Trailgrit.Platform.Core;

/// <summary>
/// A running routine: a sequence of steps separated by waits, resumed by the main loop. Its owner
/// can stop it by this handle or by its name; it also stops when its owner's object is hidden or
/// destroyed.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _frames = new(1);

    internal Routine(Behaviour owner, IEnumerator steps, string? name)
    {
        Owner = owner;
        Name = name;
        _frames.Push(steps);
    }

    public Behaviour Owner { get; }

    /// <summary>The name it was started under, if any.</summary>
    public string? Name { get; }

    /// <summary>False once it ran to its end or was stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        IsRunning = false;
        _frames.Clear();
    }

    // --- Scheduling state, kept by the scheduler ---------------------------------------------------------

    internal long ResumeFrame { get; private set; }
    internal double ResumeTime { get; private set; }
    internal bool ResumeOnRealTime { get; private set; }
    internal Wait.ConditionWait? Condition { get; private set; }
    internal Routine? AwaitedRoutine { get; private set; }
    internal bool AtEndOfFrame { get; private set; }

    /// <summary>Whether the routine may take its next step now, in the phase given.</summary>
    internal bool IsReady(GameTime time, bool endOfFramePhase)
    {
        if (endOfFramePhase != AtEndOfFrame)
            return false;
        if (time.FrameCount < ResumeFrame)
            return false;
        if (AwaitedRoutine is not null)
            return !AwaitedRoutine.IsRunning;
        if (Condition is not null)
            return Condition.IsSatisfied();
        var now = ResumeOnRealTime ? time.RealTimeSinceStartup : time.Time;
        return now >= ResumeTime;
    }

    /// <summary>Runs steps until the next wait. Returns false when the routine has ended.</summary>
    internal bool Step(GameTime time, bool inEndOfFramePhase)
    {
        ClearWait();
        while (IsRunning && _frames.Count > 0)
        {
            var top = _frames.Peek();
            if (!top.MoveNext())
            {
                _frames.Pop();
                continue;
            }
            if (!IsRunning)
                break;
            switch (top.Current)
            {
                case null:
                case Wait.FrameWait:
                    ResumeFrame = time.FrameCount + 1;
                    return true;
                case Wait.EndOfFrameWait:
                    AtEndOfFrame = true;
                    // Asked for during the end-of-frame phase itself, it means the next frame's end.
                    ResumeFrame = inEndOfFramePhase ? time.FrameCount + 1 : time.FrameCount;
                    return true;
                case Wait.SecondsWait seconds:
                    ResumeOnRealTime = seconds.Real;
                    ResumeTime = (seconds.Real ? time.RealTimeSinceStartup : time.Time) + seconds.Duration;
                    ResumeFrame = time.FrameCount + 1;
                    return true;
                case Wait.ConditionWait condition:
                    Condition = condition;
                    ResumeFrame = time.FrameCount + 1;
                    return true;
                case Routine other:
                    AwaitedRoutine = other;
                    ResumeFrame = time.FrameCount + 1;
                    return true;
                case IEnumerator nested:
                    _frames.Push(nested);
                    continue;
                default:
                    ResumeFrame = time.FrameCount + 1;
                    return true;
            }
        }
        IsRunning = false;
        _frames.Clear();
        return false;
    }

    private void ClearWait()
    {
        Condition = null;
        AwaitedRoutine = null;
        AtEndOfFrame = false;
        ResumeOnRealTime = false;
        ResumeTime = double.NegativeInfinity;
    }
}
