using System.Numerics;
using Trailgrit.Game.Race;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Input;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.UI;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.RaceUi;

/// <summary>
/// Puts the player's car back on the road, on the player's car: at the last waypoint it passed, on
/// the route's centre, facing the next waypoint, at rest and a little above the ground, a ghost to
/// the other cars for a second (<see cref="RescueGhost"/>), with the camera snapped behind it. The
/// race's progress stays as it was: the waypoints and laps counted, and the nitro. A time trial
/// counts <see cref="TimeTrialPenaltySeconds"/> against the lap for it.
/// </summary>
/// <remarks>
/// The player asks with <see cref="RaceBindings.Rescue"/> or the rescue button. A car upside down
/// or on its side for <see cref="UpturnedSeconds"/>, or stuck for <see cref="StuckSeconds"/> (no
/// nearer its next waypoint, and off the road at a walk or against a wall), is rescued by itself;
/// for the last <see cref="NoticeSeconds"/> of that wait a "RESCUE" notice counts down, and a key
/// or gamepad button pressed then calls it off, since the player is at the controls and may be
/// getting out. Nothing is rescued on the grid, after the finish or while the race is paused.
/// </remarks>
public sealed class PlayerRescue : Behaviour
{
    /// <summary>Seconds upside down or on its side before the car is rescued by itself.</summary>
    public const float UpturnedSeconds = 3f;

    /// <summary>Seconds stuck before the car is rescued by itself.</summary>
    public const float StuckSeconds = 6f;

    /// <summary>The last seconds of either wait, in which the notice counts down.</summary>
    public const float NoticeSeconds = 2f;

    /// <summary>Below this speed, km/h, a car off the road is getting nowhere.</summary>
    public const float WalkingSpeed = 6f;

    /// <summary>Seconds a rescue counts against a time trial's lap.</summary>
    public const float TimeTrialPenaltySeconds = 5f;

    /// <summary>Metres over the ground the wheels are put back at: the car settles onto them.</summary>
    public const float DropHeight = 0.3f;

    /// <summary>The car's up pointing lower than this is upside down or on its side (60° of tilt).</summary>
    private const float UprightAtLeast = 0.5f;

    /// <summary>Metres nearer its next waypoint than ever before that count as progress.</summary>
    private const float Progress = 0.5f;

    /// <summary>Metres past the body's nose or tail within which a wall holds the car.</summary>
    private const float WallReach = 0.8f;

    private const string AutomaticLine = "rescue: auto at waypoint ";
    private const string ManualLine = "rescue: manual at waypoint ";

    private CarPhysics? _car;
    private PlayerPosition? _progress;
    private RescueGhost? _ghost;
    private InputState? _input;
    private PhysicsWorld? _physics;
    private KeshPlayHandler? _buttons;
    private GameUI? _timeTrial;
    private RaceSession? _session;
    private float _upturned;
    private float _stuck;
    private float _nearest = float.MaxValue;
    private int _watchedWaypoint = -1;
    private int _shownCount;

    /// <summary>Metres from the route's line beyond which the car is off the road.</summary>
    public float RoadHalfWidth { get; set; } = 8f;

    /// <summary>The "RESCUE" notice, shown while an automatic rescue counts down.</summary>
    public GameObject? Notice { get; set; }

    /// <summary>The notice's count, the whole seconds left.</summary>
    public Label? NoticeCount { get; set; }

    /// <summary>Rescues in this race.</summary>
    public int Count { get; private set; }

    /// <summary>Seconds until the automatic rescue; infinite while the car is neither upturned nor stuck.</summary>
    public float SecondsLeft => MathF.Min(UpturnedSeconds - _upturned, StuckSeconds - _stuck);

    /// <summary>True while the race lets the car be rescued: released, not finished, not paused, on a route.</summary>
    public bool CanRescue =>
        _car?.Body is { IsKinematic: false }
        && _progress is { Enabled: true, waypointsContainer.Count: > 1 }
        && _session?.Player.FinishPlace is null
        && _timeTrial is not { gameFinished: true }
        && _timeTrial is not { gamePaused: true }
        && _buttons is not { IsPaused: true };

    /// <summary>The rescue key and button: puts the car back now, if the race lets it.</summary>
    public void Rescue() => Rescue(automatic: false);

    // --- Callbacks ------------------------------------------------------------------------------------------

    protected override void OnStart()
    {
        _car = GetComponent<CarPhysics>();
        _progress = GetComponent<PlayerPosition>();
        _ghost = GetComponent<RescueGhost>() ?? GameObject.AddComponent<RescueGhost>();
        _input = Runtime.Require<InputState>();
        _physics = Runtime.Require<PhysicsWorld>();
        _buttons = FindObjectOfType<KeshPlayHandler>();
        _timeTrial = FindObjectOfType<GameUI>();
        _session = FindObjectOfType<RaceSession>();
        // A rescue's log line names its waypoint: all of them made now rather than at each first rescue there.
        if (FindObjectOfType<WaypointRoute>() is { Count: > 0 } route)
        {
            NumberText.Prepare(0, route.Count - 1, AutomaticLine);
            NumberText.Prepare(0, route.Count - 1, ManualLine);
        }
        // The notice's count, and the 0 it is left at when put away.
        NumberText.Prepare(0, (int)MathF.Ceiling(NoticeSeconds));
        ShowNotice();
    }

    /// <summary>Keys are read once a frame: the rescue key rescues, any other press calls off a rescue that is counting down.</summary>
    protected override void OnFrame()
    {
        if (ControlBindings.Of(Runtime, RaceBindings.Rescue).WentDown(_input!))
            Rescue();
        else if (SecondsLeft <= NoticeSeconds && _input!.AnyButtonDown)
            StopWatching();
        ShowNotice();
    }

    protected override void OnPhysicsStep()
    {
        if (!CanRescue)
        {
            StopWatching();
            return;
        }
        var dt = Time.DeltaTime;
        _upturned = Transform.Up.Y < UprightAtLeast ? _upturned + dt : 0f;
        _stuck = IsStuck() ? _stuck + dt : 0f;
        if (SecondsLeft <= 0f)
            Rescue(automatic: true);
    }

    // --- Details --------------------------------------------------------------------------------------------

    private void Rescue(bool automatic)
    {
        if (!CanRescue)
            return;
        var route = _progress!.waypointsContainer!;
        var next = _progress.currentWaypoint;
        var last = route.Previous(next);
        var spot = route[last].Position;
        var along = (route[next].Position - spot) with { Y = 0f };
        if (along.LengthSquared() < 1e-4f)
            along = Transform.Forward with { Y = 0f };
        var facing = along.LengthSquared() > 1e-4f ? MathUtil.LookRotation(along, Vector3.UnitY) : Quaternion.Identity;

        // A ghost first: the ground found below the waypoint is then the road, never a car on it.
        _ghost!.Begin();
        var ground = spot.Y;
        var chassis = GetComponent<Collider>();
        if (_physics!.RayCast(spot + Vector3.UnitY * OpponentDriver.GroundSearchHeight, -Vector3.UnitY, out var hit, 100f, ignore: Transform.Root, seenBy: chassis))
            ground = hit.Point.Y;
        Transform.SetPositionAndRotation(spot with { Y = ground + _car!.WheelRadius + DropHeight }, facing);
        var body = _car.Body!;
        body.Velocity = default;
        body.AngularVelocity = default;
        if (Runtime.Require<VehicleRegistry>().ActivePlayerCamera is { } camera && camera.Target == Transform)
            camera.SnapToTarget();
        if (_timeTrial is { } trial)
            trial.AddPenalty(TimeTrialPenaltySeconds);
        Count++;
        Runtime.Log.Write(NumberText.Of(last, automatic ? AutomaticLine : ManualLine));
        StopWatching();
    }

    /// <summary>No nearer the next waypoint, and either off the road at a walk or held by a wall.</summary>
    private bool IsStuck()
    {
        var route = _progress!.waypointsContainer!;
        var next = _progress.currentWaypoint;
        var distance = ((route[next].Position - Transform.Position) with { Y = 0f }).Length();
        if (next != _watchedWaypoint || distance < _nearest - Progress)
        {
            _watchedWaypoint = next;
            _nearest = distance;
            return false;
        }
        if (_car!.Speed >= WalkingSpeed)
            return false;
        return RouteLine.Locate(route, Transform.Position).Aside > RoadHalfWidth || AgainstAWall();
    }

    /// <summary>Something that does not move, square across the car's path just past its nose or tail.</summary>
    private bool AgainstAWall()
    {
        var reach = (GetComponent<BoxCollider>()?.Size.Z ?? 4f) * 0.5f + WallReach;
        var centre = GetComponent<Rigidbody>()!.WorldCenterOfMass;
        foreach (var way in (ReadOnlySpan<float>)[1f, -1f])
        {
            var direction = Transform.Forward * way;
            if (_physics!.RayCast(centre, direction, out var hit, reach, ignore: Transform.Root)
                && hit.Collider.AttachedRigidbody is null
                && MathF.Abs(hit.Normal.Y) < 0.5f)
                return true;
        }
        return false;
    }

    private void StopWatching()
    {
        _upturned = 0f;
        _stuck = 0f;
        _nearest = float.MaxValue;
        _watchedWaypoint = -1;
    }

    private void ShowNotice()
    {
        var left = SecondsLeft;
        var showing = left <= NoticeSeconds;
        Notice?.SetActive(showing);
        var count = showing ? (int)MathF.Ceiling(MathF.Max(left, 0.01f)) : 0;
        if (count == _shownCount || NoticeCount is null)
            return;
        _shownCount = count;
        NoticeCount.Text = NumberText.Of(count);
    }
}
