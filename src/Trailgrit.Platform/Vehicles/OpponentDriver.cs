using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;

namespace Trailgrit.Platform.Vehicles;

/// <summary>
/// The computer driver of a <see cref="CarPhysics"/>: steers at its current waypoint, brakes in
/// time for the bends ahead, keeps to its speed limit when that is on, and steers round cars its
/// sensor rays find ahead. A waypoint is passed when it lies nearer than <see cref="PassRadius"/> on the level of
/// the car; the driver then moves on to the next one (wrapping round) and counts it. It frees itself:
/// it backs out after 2 s without moving, and is put back on the route, upright at its last
/// waypoint and facing the next, when upturned or when 4 s bring it no nearer its waypoint.
/// </summary>
public sealed class OpponentDriver : Behaviour
{
    private const float StillSpeed = 3f;
    private const float ReverseAfter = 2f;
    private const float ReverseFor = 1.5f;
    private const float ResetAfterStuck = 4f;
    private const float ResetAfterUpturned = 1.5f;

    private CarPhysics? _car;
    private PhysicsWorld? _physics;
    private float _stillTime;
    private float _stuckTime;
    private float _nearest = float.MaxValue;
    private float _upturnedTime;
    private float _reverseTime;
    private float _reverseSteer;
    private readonly List<CarPhysics> _cars = new();

    /// <summary>The route; when none was given, the scene's route is taken when the driver is switched on.</summary>
    public WaypointRoute? Route { get; set; }

    /// <summary>Index of the waypoint the car drives at.</summary>
    public int CurrentWaypoint { get; set; }

    /// <summary>Waypoints passed since the start, across laps: the car's race progress.</summary>
    public int WaypointsPassed { get; set; }

    /// <summary>
    /// Metres within which a waypoint counts as passed. Wide enough to take in the road and its
    /// run-off: a car the pack shoves wide as it goes by still counts the waypoint and drives on,
    /// where a tighter circle made it turn back across the field and, as that brought it no
    /// nearer for 4 s, reset.
    /// </summary>
    public float PassRadius { get; set; } = 16f;

    /// <summary>Holds the car to <see cref="MaximumSpeed"/> when on.</summary>
    public bool LimitSpeed { get; set; }

    /// <summary>Speed limit in km/h, used while <see cref="LimitSpeed"/> is on.</summary>
    public float MaximumSpeed { get; set; } = 60f;

    /// <summary>Speed in km/h the driver slows to for a right-angle corner.</summary>
    public float CornerSpeed { get; set; } = 38f;

    /// <summary>Sideways acceleration the driver takes a bend at, m/s².</summary>
    public float CorneringGrip { get; set; } = 5f;

    /// <summary>Deceleration the driver counts on when braking for a bend ahead, m/s².</summary>
    public float BrakingGrip { get; set; } = 6f;

    /// <summary>Length of the two rays angled ahead to either side, metres.</summary>
    public float WideRayLength { get; set; } = 20f;

    /// <summary>Length of the ray straight ahead, metres.</summary>
    public float TightRayLength { get; set; } = 20f;

    /// <summary>Length of the rays to the left and right, metres.</summary>
    public float SideRayLength { get; set; } = 4f;

    /// <summary>
    /// Metres over a waypoint (itself half a metre over its road) that a put-back car's ground is
    /// looked for from: from higher up, under a bridge the deck overhead was found instead of the road.
    /// </summary>
    public const float GroundSearchHeight = 2.5f;

    /// <summary>How many times the driver was put back on the route.</summary>
    public int ResetCount { get; private set; }

    /// <summary>True while backing out after getting stuck.</summary>
    public bool IsReversing => _reverseTime > 0f;

    /// <summary>Puts the car back on the route: at its last waypoint, facing the next, clear of other cars.</summary>
    public void ResetToRoute()
    {
        if (_car?.Body is not { } body || Route is not { Count: > 0 } route)
            return;
        var from = route[route.Previous(CurrentWaypoint)].Position;
        var to = route[CurrentWaypoint].Position;
        var along = (to - from) with { Y = 0f };
        // The road climbs or falls between the waypoints as much per metre further on.
        var climb = along.LengthSquared() > 1e-4f ? (to.Y - from.Y) / along.Length() : 0f;
        along = along.LengthSquared() > 1e-4f ? Vector3.Normalize(along) : Transform.Forward with { Y = 0f };
        if (along.LengthSquared() < 1e-4f)
            along = Vector3.UnitZ;
        var across = Vector3.Cross(Vector3.UnitY, along);
        Runtime.FindObjectsOfType(_cars);
        var spot = from;
        var found = false;
        for (var step = 0; step < 6 && !found; step++)
        {
            foreach (var side in SideOffsets)
            {
                var candidate = from + along * (step * 6f) + across * side + Vector3.UnitY * (climb * step * 6f);
                if (IsClear(candidate, _cars))
                {
                    spot = candidate;
                    found = true;
                    break;
                }
            }
        }
        var ground = spot.Y;
        if (_physics!.RayCast(spot + Vector3.UnitY * GroundSearchHeight, -Vector3.UnitY, out var hit, 100f, ignore: Transform.Root))
            ground = hit.Point.Y;
        Transform.SetPositionAndRotation(new Vector3(spot.X, ground + _car.WheelRadius + 0.3f, spot.Z), MathUtil.LookRotation(along, Vector3.UnitY));
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        ClearTimers();
        ResetCount++;
    }

    protected internal override void OnEnabled()
    {
        _car = GetComponent<CarPhysics>();
        _physics = Runtime.Require<PhysicsWorld>();
        Route ??= FindObjectOfType<WaypointRoute>();
        ClearTimers();
    }

    protected internal override void OnDisabled()
    {
        if (_car is null)
            return;
        _car.Throttle = 0f;
        _car.Steering = 0f;
        _car.Brake = 0f;
    }

    protected internal override void OnPhysicsStep()
    {
        if (_car is null || _car.Body is null || Route is not { Count: > 0 } route || !_car.CanControl)
            return;
        if (CurrentWaypoint < 0 || CurrentWaypoint >= route.Count)
            CurrentWaypoint = 0;
        var dt = Time.DeltaTime;
        PassWaypoint(route);
        if (NeedsReset(route, dt))
        {
            ResetToRoute();
            return;
        }
        if (_reverseTime > 0f)
        {
            _reverseTime -= dt;
            _car.Throttle = -1f;
            _car.Brake = 0f;
            _car.Steering = _reverseSteer;
            return;
        }
        Drive(route);
    }

    // --- Details ------------------------------------------------------------------------------------------

    private static readonly float[] SideOffsets = [0f, -4f, 4f];

    /// <summary>Waypoints and metres of road ahead that the driver reads for bends: room to brake from top speed.</summary>
    private const int BendLookAhead = 8;
    private const float BendHorizon = 160f;
    private const float Gravity = 9.81f;

    private void PassWaypoint(WaypointRoute route)
    {
        var target = route[CurrentWaypoint].Position;
        var level = target with { Y = Transform.Position.Y };
        if (Transform.InverseTransformPoint(level).Length() >= PassRadius)
            return;
        CurrentWaypoint = route.Next(CurrentWaypoint);
        WaypointsPassed++;
        _nearest = float.MaxValue;
    }

    /// <summary>
    /// Counts still, stuck and upturned time; starts backing out, and says when only a reset helps.
    /// Stuck means no progress: the car has not come half a metre nearer its waypoint than ever before.
    /// </summary>
    private bool NeedsReset(WaypointRoute route, float dt)
    {
        _upturnedTime = Transform.Up.Y < 0.3f ? _upturnedTime + dt : 0f;
        if (_upturnedTime > ResetAfterUpturned)
            return true;
        var distance = ((route[CurrentWaypoint].Position - Transform.Position) with { Y = 0f }).Length();
        if (distance < _nearest - 0.5f)
        {
            _nearest = distance;
            _stuckTime = 0f;
        }
        else
        {
            _stuckTime += dt;
        }
        if (_stuckTime > ResetAfterStuck)
            return true;
        _stillTime = _car!.Speed < StillSpeed ? _stillTime + dt : 0f;
        if (_stillTime > ReverseAfter && _reverseTime <= 0f)
        {
            _stillTime = 0f;
            _reverseTime = ReverseFor;
            // Back out with the wheels turned the other way, so that the nose swings towards the waypoint.
            _reverseSteer = _car.Steering >= 0f ? -1f : 1f;
        }
        return false;
    }

    private void Drive(WaypointRoute route)
    {
        var car = _car!;
        // 1.3 s of travel, 14 m at least: shorter ran the jeep off the road on the hills' first route
        // (a clean lap 6 s slower), and raced the pack into more resets.
        var local = Transform.InverseTransformPoint(AimPoint(route, MathF.Max(14f, car.Speed / 3.6f * 1.3f)));
        var heading = MathF.Atan2(local.X, local.Z) * MathUtil.Rad2Deg;
        var steer = Math.Clamp(heading / MathF.Max(5f, car.SteerAngle * 0.8f), -1f, 1f);

        // A car pointing 45° off its line is already in a corner: corner speed, no more.
        var sharpness = MathF.Min(90f, MathF.Abs(heading) * 2f);
        var top = LimitSpeed ? MathF.Min(MaximumSpeed, car.MaximumSpeed) : car.MaximumSpeed;
        var wanted = MathF.Min(MathUtil.Lerp(top, MathF.Min(top, CornerSpeed), sharpness / 90f), BendSpeed(route, top));

        var avoid = Sense(out var blocked);
        steer = Math.Clamp(steer + avoid, -1f, 1f);
        if (blocked < 1f)
            wanted = MathF.Min(wanted, MathF.Max(12f, top * blocked));

        var speed = car.ForwardSpeed;
        if (speed > wanted + 4f)
        {
            car.Throttle = 0f;
            car.Brake = Math.Clamp((speed - wanted) / 20f, 0.1f, 1f);
        }
        else
        {
            car.Throttle = Math.Clamp((wanted - speed) / 5f, 0f, 1f);
            car.Brake = 0f;
        }
        // Off the ground, the wheels go straight: a car that landed from a hump with them turned at speed rolled over.
        car.Steering = car.IsGrounded ? steer : 0f;
        car.Handbrake = 0f;
    }

    /// <summary>
    /// The fastest the car may go now, km/h, to take every bend of the next stretch of road at the
    /// speed its tyres hold and every crest at the speed that keeps its wheels on the road, braking
    /// in time: judged one waypoint ahead, the pack came into the long bends at full speed, ran wide
    /// onto the run-off and ended against what stands there.
    /// </summary>
    private float BendSpeed(WaypointRoute route, float top)
    {
        var position = Transform.Position;
        var limit = top / 3.6f;
        var index = CurrentWaypoint;
        var here = route[index].Position;
        var previous = route[route.Previous(index)].Position;
        var distance = Level(here - position);
        // Speed braking takes off on the way, as v² / 2: distance times deceleration, piece by piece.
        var braking = distance * Deceleration(previous, here);
        var inbound = (here - previous) with { Y = 0f };
        for (var k = 0; k < BendLookAhead && distance < BendHorizon; k++)
        {
            var next = route[route.Next(index)].Position;
            var outbound = (next - here) with { Y = 0f };
            var turn = Angle(inbound, outbound) * MathUtil.Deg2Rad;
            var span = (inbound.Length() + outbound.Length()) * 0.5f;
            if (turn > 1e-3f)
            {
                var bend = MathF.Max(CornerSpeed / 3.6f, MathF.Sqrt(CorneringGrip * span / turn));
                limit = MathF.Min(limit, MathF.Sqrt(bend * bend + 2f * braking));
            }
            // Over a crest the road falls away from the car faster than it falls once past this speed:
            // airborne, it neither brakes nor steers, and a bend behind the crest found it flying.
            var crest = Slope(previous, here) - Slope(here, next);
            if (crest > 1e-3f)
            {
                var aloft = MathF.Max(CornerSpeed / 3.6f, MathF.Sqrt(Gravity * span / crest));
                limit = MathF.Min(limit, MathF.Sqrt(aloft * aloft + 2f * braking));
            }
            distance += outbound.Length();
            braking += outbound.Length() * Deceleration(here, next);
            (previous, here, inbound, index) = (here, next, outbound, route.Next(index));
        }
        return limit * 3.6f;
    }

    /// <summary>
    /// What the brakes take off the car's speed between two points of the road, m/s²: down a slope
    /// gravity takes back part of it. Counted as on the level, the pack came over the crest before
    /// a bend braking too late and ran off the road on its outside.
    /// </summary>
    private float Deceleration(Vector3 from, Vector3 to)
    {
        var slope = Slope(from, to);
        return MathF.Max(1f, BrakingGrip + Gravity * MathF.Sin(slope));
    }

    /// <summary>The angle the road climbs at from one point to the next, radians; negative downhill.</summary>
    private static float Slope(Vector3 from, Vector3 to) => MathF.Atan2(to.Y - from.Y, MathF.Max(1e-3f, Level(to - from)));

    /// <summary>
    /// The point <paramref name="ahead"/> metres on along the line of waypoints from where the car
    /// is beside it. Steering at it, rather than at the waypoint, keeps the car on the road's line
    /// through a bend although the wide pass circle hands it the next waypoint early, and brings a
    /// car the pack pushed off the line back onto it ahead, not across to the waypoint.
    /// </summary>
    private Vector3 AimPoint(WaypointRoute route, float ahead)
    {
        var previous = route.Previous(CurrentWaypoint);
        var before = route.Previous(previous);
        var position = Transform.Position;
        var (from, along) = (previous, Project(route[previous].Position, route[CurrentWaypoint].Position, position));
        var back = Project(route[before].Position, route[previous].Position, position);
        if (Level(back.Point - position) < Level(along.Point - position))
            (from, along) = (before, back);
        var point = along.Point;
        var left = ahead;
        var index = from;
        for (var leg = 0; leg < 4; leg++)
        {
            var end = route[route.Next(index)].Position;
            var remaining = Level(end - point);
            if (remaining >= left)
                return point + (end - point) * (left / remaining);
            left -= remaining;
            point = end;
            index = route.Next(index);
        }
        return point;
    }

    private static (Vector3 Point, float T) Project(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = (b - a) with { Y = 0f };
        var length = ab.LengthSquared();
        var t = length < 1e-6f ? 0f : Math.Clamp(Vector3.Dot((p - a) with { Y = 0f }, ab) / length, 0f, 1f);
        return (Vector3.Lerp(a, b, t), t);
    }

    private static float Level(Vector3 v) => (v with { Y = 0f }).Length();

    /// <summary>Casts the sensor rays; returns a steering correction and, in <paramref name="blocked"/>, how free the road ahead is (1 free, 0 touching).</summary>
    private float Sense(out float blocked)
    {
        blocked = 1f;
        var origin = Transform.TransformPoint(new Vector3(0f, 0.7f, 2.1f));
        var forward = Transform.Forward;
        var right = Transform.Right;
        var avoid = 0f;
        if (CarAhead(origin, forward, TightRayLength, out var ahead))
        {
            blocked = ahead / TightRayLength;
            avoid += (_lastAvoid >= 0f ? 1f : -1f) * 0.6f * (1f - blocked);
        }
        var wideLeft = Vector3.Normalize(forward - right * 0.45f);
        var wideRight = Vector3.Normalize(forward + right * 0.45f);
        if (CarAhead(origin, wideLeft, WideRayLength, out var left))
            avoid += 0.5f * (1f - left / WideRayLength);
        if (CarAhead(origin, wideRight, WideRayLength, out var rightHit))
            avoid -= 0.5f * (1f - rightHit / WideRayLength);
        if (CarAhead(Transform.Position + Vector3.UnitY * 0.7f, -right, SideRayLength, out var sideLeft))
            avoid += 0.3f * (1f - sideLeft / SideRayLength);
        if (CarAhead(Transform.Position + Vector3.UnitY * 0.7f, right, SideRayLength, out var sideRight))
            avoid -= 0.3f * (1f - sideRight / SideRayLength);
        if (avoid != 0f)
            _lastAvoid = avoid;
        return avoid;
    }

    private float _lastAvoid = 1f;

    /// <summary>
    /// Only other cars count: walls and terrain are the route's business, so the rays pass through
    /// them and see a car beyond a crest or a ramp. Measured on the sandbox, 8 computer cars over
    /// 300 s in turns with rays that stopped at the ground and props: the same waypoints passed
    /// by every car (laps of 35.5 to 37.7 s), no reset either way, and 222 → 262 simulated seconds
    /// per wall second, as the rays no longer walk the terrain.
    /// </summary>
    private bool CarAhead(Vector3 origin, Vector3 direction, float length, out float distance)
    {
        distance = length;
        if (length <= 0f || !_physics!.RayCast(origin, direction, out var hit, length, ignore: Transform.Root, bodiesOnly: true))
            return false;
        if (hit.Rigidbody?.GetComponent<CarPhysics>() is null)
            return false;
        distance = hit.Distance;
        return true;
    }

    private bool IsClear(Vector3 spot, List<CarPhysics> others)
    {
        foreach (var other in others)
        {
            if (other == _car)
                continue;
            var offset = (other.Transform.Position - spot) with { Y = 0f };
            if (offset.Length() < 5.5f)
                return false;
        }
        return true;
    }

    private void ClearTimers()
    {
        _stillTime = 0f;
        _stuckTime = 0f;
        _nearest = float.MaxValue;
        _upturnedTime = 0f;
        _reverseTime = 0f;
    }

    private static float Angle(Vector3 a, Vector3 b)
    {
        if (a.LengthSquared() < 1e-6f || b.LengthSquared() < 1e-6f)
            return 0f;
        var cos = Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b));
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * MathUtil.Rad2Deg;
    }
}
