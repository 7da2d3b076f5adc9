using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.RaceUi;

/// <summary>
/// The player car's drift scorer in a time trial. A drift is the car sliding on its wheels with its
/// nose turned from where it travels by more than <see cref="DriftSlipDegrees"/> at more than
/// <see cref="DriftSpeed"/>; it earns slip angle × speed × <see cref="PointsRate"/> points a
/// second, so a long, wide, fast slide earns most. It ends once the slide has stopped for
/// <see cref="SlideGraceSeconds"/> (the race screen then banks it) or at once when the car hits
/// something (nothing is banked). Running off the road or hitting a wall is a penalty, which the
/// race screen adds up and which bars banking while it lasts.
/// </summary>
public sealed class VehicleControl : Behaviour
{
    /// <summary>Slip angle, degrees, above which the car is sliding rather than cornering.</summary>
    public const float DriftSlipDegrees = 12f;

    /// <summary>Beyond this slip angle, degrees, the car is spinning or reversing, not drifting.</summary>
    public const float SpinSlipDegrees = 100f;

    /// <summary>Slowest speed of a drift, km/h.</summary>
    public const float DriftSpeed = 25f;

    /// <summary>Points per degree of slip per km/h per second.</summary>
    public const float PointsRate = 0.12f;

    /// <summary>Seconds a slide may straighten while the player flicks the car the other way before the drift ends.</summary>
    public const float SlideGraceSeconds = 0.3f;

    /// <summary>Seconds a wall hit is a penalty for: long enough to cost a clipped corner, short enough to race on.</summary>
    public const float WallPenaltySeconds = 2f;

    /// <summary>A contact this fast, m/s, at a normal this close to level is a hit, not a brush or a landing.</summary>
    public const float HitSpeed = 1.5f;

    private CarPhysics? _car;
    private float _points;
    private float _grace;
    private float _sinceHit = float.PositiveInfinity;

    /// <summary>The route whose line is the road's centre; none, and no distance from it is a penalty.</summary>
    public WaypointRoute? Route { get; set; }

    /// <summary>Metres from the route's line beyond which the car is off the road.</summary>
    public float RoadHalfWidth { get; set; } = 8f;

    /// <summary>The slip angle of the last physics step, degrees.</summary>
    public float SlipAngle { get; private set; }

    /// <summary>True while a drift runs.</summary>
    public bool Drifting { get; private set; }

    /// <summary>True while the car is off the road or just hit a wall.</summary>
    public bool InPenalty { get; private set; }

    protected override void OnWake() => _car = GetComponent<CarPhysics>();

    protected override void OnPhysicsStep()
    {
        var dt = Time.DeltaTime;
        _sinceHit += dt;
        if (GameUI.manage is not { } ui || _car?.Body is not { } body)
            return;
        if (!ui.gameStarted || ui.gameFinished || ui.carWrongWay)
        {
            EndDrift();
            ui.driftAmount = 0;
            ui.carPenalty = false;
            return;
        }

        InPenalty = _sinceHit < WallPenaltySeconds || OffRoad();
        ui.carPenalty = InPenalty;
        if (InPenalty)
            ui.canDrift = false;

        var velocity = body.Velocity with { Y = 0f };
        var speed = velocity.Length() * 3.6f;
        SlipAngle = Slip(velocity);
        var sliding = _car.IsGrounded && speed >= DriftSpeed && SlipAngle > DriftSlipDegrees && SlipAngle < SpinSlipDegrees;
        if (sliding)
        {
            Drifting = true;
            _grace = SlideGraceSeconds;
            _points += SlipAngle * speed * PointsRate * dt;
        }
        else if (Drifting)
        {
            _grace -= dt;
            if (_grace <= 0f)
                EndDrift();
        }
        ui.driftAmount = (int)_points;
    }

    /// <summary>A hit on a wall or another car ends the drift unpaid and starts the wall penalty.</summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        if (MathF.Abs(collision.Normal.Y) > 0.5f || collision.RelativeVelocity.Length() < HitSpeed)
            return;
        _sinceHit = 0f;
        EndDrift();
        if (GameUI.manage is not { gameStarted: true } ui)
            return;
        ui.canDrift = false;
        ui.carPenalty = true;
        ui.driftAmount = 0;
    }

    private void EndDrift()
    {
        Drifting = false;
        _points = 0f;
        _grace = 0f;
    }

    private bool OffRoad() => Route is { Count: > 1 } route && RouteLine.Locate(route, Transform.Position).Aside > RoadHalfWidth;

    /// <summary>Degrees between where the nose points and where the car travels, level; 0 when nearly still.</summary>
    private float Slip(Vector3 levelVelocity)
    {
        var forward = Transform.Forward with { Y = 0f };
        if (levelVelocity.LengthSquared() < 1f || forward.LengthSquared() < 1e-6f)
            return 0f;
        var cos = Vector3.Dot(Vector3.Normalize(forward), Vector3.Normalize(levelVelocity));
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * MathUtil.Rad2Deg;
    }
}
