using System.Numerics;
using Trailgrit.Game.RaceUi;
using Trailgrit.Game.Save;
using Trailgrit.Platform.Core;

namespace Trailgrit.Game.Ghosts;

/// <summary>
/// On the player's car in a time trial: takes the car's pose every physics step into buffers made
/// once, for the whole lap, and when a lap beats the route's best time (the one kept, or the ghost's
/// if that is quicker) keeps the lap as the route's ghost. The car waiting on the grid is the first
/// lap's first pose; the pose at the line ends one lap and starts the next.
/// </summary>
public sealed class GhostRecorder : Behaviour
{
    private readonly Vector3[] _positions = new Vector3[GhostLap.MaximumSamples];
    private readonly Quaternion[] _rotations = new Quaternion[GhostLap.MaximumSamples];
    private int _count;
    private bool _overflowed;
    private int _lapsSeen;

    /// <summary>The lap timer on the same car.</summary>
    public AIVehicle? Timer { get; set; }

    /// <summary>The environment and route whose ghost this is.</summary>
    public int Environment { get; set; }

    public int Route { get; set; }

    /// <summary>The lap time of the ghost kept for the route, seconds; 0 while there is none.</summary>
    public float GhostSeconds { get; set; }

    protected override void OnPhysicsStep()
    {
        if (GameUI.manage is not { } ui || Timer is null)
            return;
        if (!ui.gameStarted)
        {
            _count = 0;
            Take();
            return;
        }
        if (Timer.LapTimes.Count > _lapsSeen)
        {
            _lapsSeen = Timer.LapTimes.Count;
            Take();
            LapDone(Timer.LapTimes[^1]);
            _count = 0;
            _overflowed = false;
            Take();
            return;
        }
        if (!ui.gameFinished)
            Take();
    }

    private void Take()
    {
        if (_count == _positions.Length)
        {
            _overflowed = true;
            return;
        }
        _positions[_count] = Transform.Position;
        _rotations[_count] = Transform.Rotation;
        _count++;
    }

    private void LapDone(float seconds)
    {
        if (_overflowed || _count < 2 || Runtime.Store is not { } store)
            return;
        var best = store.GetFloat(SaveKeys.BestTimeOn(Environment, Route));
        if (GhostSeconds > 0f && (best == 0f || GhostSeconds < best))
            best = GhostSeconds;
        if (best != 0f && !(seconds < best))
            return;
        GhostSave.Keep(store, Environment, Route, new GhostLap(seconds, _positions[.._count], _rotations[.._count]));
        GhostSeconds = seconds;
    }
}
