using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.RaceUi;

/// <summary>
/// The player car's lap timer in a time trial: it runs the clock while the race runs, counts laps
/// of the route, keeps the best lap, raises the wrong-way sign and ends the race after the last lap.
/// A lap counts only once the car has passed the route's quarter, half and three-quarter marks in
/// that order and then crosses the first waypoint, so cutting back across the line pays nothing.
/// </summary>
public sealed class AIVehicle : Behaviour
{
    /// <summary>Seconds the car must face against the route, at speed, before the sign shows.</summary>
    public const float WrongWaySeconds = 1f;

    /// <summary>Below this speed, m/s, the car is turning round or parked, not going the wrong way.</summary>
    public const float WrongWaySpeed = 3f;

    private readonly List<float> _lapTimes = new();
    private Vector3 _lastPosition;
    private float _lastAlong;
    private int _nextMark = 1;
    private float _facingBack;

    /// <summary>The route the laps are counted on.</summary>
    public WaypointRoute? Route { get; set; }

    /// <summary>Laps that make the race.</summary>
    public int Laps { get; set; } = 1;

    /// <summary>Seconds since the release, stopped at the finish.</summary>
    public float RaceTime { get; private set; }

    /// <summary>Seconds of the lap under way.</summary>
    public float LapTime { get; private set; }

    /// <summary>Times of the laps done, in order.</summary>
    public IReadOnlyList<float> LapTimes => _lapTimes;

    /// <summary>The fastest lap so far, seconds; 0 before the first.</summary>
    public float playerBestTime { get; private set; }

    protected override void OnWake()
    {
        AIControl.CurrentVehicle = this;
        _lastPosition = Transform.Position;
        if (Route is { } route)
            _lastAlong = RouteLine.Locate(route, _lastPosition).Along;
    }

    protected override void OnDestroyed()
    {
        if (AIControl.CurrentVehicle == this)
            AIControl.CurrentVehicle = null;
    }

    protected override void OnPhysicsStep()
    {
        var dt = Time.DeltaTime;
        var position = Transform.Position;
        var velocity = (position - _lastPosition) / dt;
        _lastPosition = position;
        if (GameUI.manage is not { gameStarted: true, gameFinished: false } ui || Route is not { Count: > 1 } route)
            return;
        RaceTime += dt;
        LapTime += dt;

        var place = RouteLine.Locate(route, position);
        ui.carWrongWay = FacesTheWrongWay(place, velocity, dt);
        if (CompletesLap(place))
            FinishLap(ui);
        _lastAlong = place.Along;
    }

    private bool FacesTheWrongWay(RoutePlace place, Vector3 velocity, float dt)
    {
        var forward = Transform.Forward with { Y = 0f };
        var level = velocity with { Y = 0f };
        if (forward.LengthSquared() < 1e-6f || Vector3.Dot(Vector3.Normalize(forward), place.Direction) >= 0f)
            _facingBack = 0f;
        else if (level.Length() >= WrongWaySpeed)
            _facingBack += dt;
        return _facingBack > WrongWaySeconds;
    }

    /// <summary>Marks are passed in order; the lap ends where the distance along the route wraps from the end to the start.</summary>
    private bool CompletesLap(RoutePlace place)
    {
        var length = place.Length;
        if (_nextMark < 4 && MathF.Abs(place.Along - length * _nextMark / 4f) < length / 8f)
            _nextMark++;
        var wrapped = _lastAlong > length * 0.75f && place.Along < length * 0.25f;
        return wrapped && _nextMark == 4;
    }

    private void FinishLap(GameUI ui)
    {
        _lapTimes.Add(LapTime);
        playerBestTime = _lapTimes.Min();
        LapTime = 0f;
        _nextMark = 1;
        if (_lapTimes.Count < Laps)
            return;
        ui.carWrongWay = false;
        ui.gameFinished = true;
    }
}
