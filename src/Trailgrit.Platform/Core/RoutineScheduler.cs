/*
 * Starts, stops and resumes routines, all held in one list. Start runs the first step at once;
 * after that Resume asks each routine whether its wait is over and steps it through Run. Stopping
 * only marks a routine and sets _hasFinished, and the end of the next Resume drops the ended ones,
 * so the list never shrinks while it is being walked.
 */
using System.Collections;

namespace Trailgrit.Platform.Core;

/// <summary>
/// Keeps the running routines in start order and resumes them in the loop's two routine phases:
/// after the frame callbacks, and at the end of the frame.
/// </summary>
internal sealed class RoutineScheduler
{
    private readonly Runtime _runtime;
    private readonly List<Routine> _routines = new();
    private bool _hasFinished;

    public RoutineScheduler(Runtime runtime) => _runtime = runtime;

    public int Count => _routines.Count;

    public Routine Start(Behaviour owner, IEnumerator steps, string? name)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var routine = new Routine(owner, steps, name);
        if (!owner.GameObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            _runtime.Log.Write($"routine {name ?? "(unnamed)"} of {owner} not started: its object is inactive");
            routine.Stop();
            return routine;
        }
        _routines.Add(routine);
        // Listed before this first step, so the step can already find or stop its own routine by
        // name. The routine may have ended by the time the caller gets it.
        Run(routine, endOfFramePhase: false);
        return routine;
    }

    public void StopByName(Behaviour owner, string name)
    {
        foreach (var r in _routines)
            if (r.Owner == owner && r.Name == name)
                r.Stop();
        _hasFinished = true;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner)
                r.Stop();
        _hasFinished = true;
    }

    public bool IsRunning(Behaviour owner, string name)
    {
        foreach (var r in _routines)
            if (r.IsRunning && r.Owner == owner && r.Name == name)
                return true;
        return false;
    }

    /// <summary>Resumes every routine whose wait is over, in start order; routines started meanwhile wait for the next frame.</summary>
    public void Resume(bool endOfFramePhase)
    {
        var time = _runtime.Time;
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = _routines[i];
            // IsRunning is checked again because an earlier routine in this pass may have stopped
            // this one. Order matters for awaited routines too: a waiter listed after the routine
            // it awaits can resume in the same pass, one listed before it only in a later frame.
            if (routine.IsRunning && routine.IsReady(time, endOfFramePhase))
                Run(routine, endOfFramePhase);
            if (!routine.IsRunning)
                _hasFinished = true;
        }
        if (_hasFinished)
        {
            _routines.RemoveAll(static r => !r.IsRunning);
            _hasFinished = false;
        }
    }

    private void Run(Routine routine, bool endOfFramePhase)
    {
        try
        {
            if (!routine.Step(_runtime.Time, endOfFramePhase))
                _hasFinished = true;
        }
        catch (Exception e)
        {
            // A routine that throws is ended, not retried, and the pass goes on with the next.
            routine.Stop();
            _hasFinished = true;
            _runtime.ReportError($"routine {routine.Name ?? "(unnamed)"} of {routine.Owner}", e);
        }
    }
}
