using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;

namespace Trailgrit.Platform.Vehicles;

/// <summary>
/// A ray-cast car: a chassis <see cref="Rigidbody"/> held up by one suspension ray per wheel (a
/// spring and a damper along the ray) and moved by tyre forces along and across each wheel, capped
/// by the grip that the wheel's load gives. Speeds in km/h, torques in newton metres, angles in degrees.
/// </summary>
/// <remarks>
/// Braking: each braking wheel pushes back with brake torque ÷ wheel radius, so on level ground a
/// car decelerates at brake torque × wheels braking ÷ (wheel radius × mass) while the tyres hold.
/// The suspension rays run from above each wheel, inside the chassis, so a wheel finds the ground
/// even after a step that carried it below the surface; the chassis has continuous collision checks.
/// They stay on at every speed, on the ground as in the air: switched off for all eight computer
/// cars on the sandbox (300 s, in turns with them on) they gave the same laps and no reset, and
/// only 222 → 246 simulated seconds per wall second, while a jeep at top speed off a crest is the
/// case they are there for, and race pace, where they would be on anyway, is most of a race.
/// </remarks>
public sealed class CarPhysics : Behaviour
{
    private const float KmhPerMs = 3.6f;
    private readonly List<CarWheel> _wheels = new(4);
    private Rigidbody? _body;
    private Collider? _chassis;
    private PhysicsWorld? _physics;
    private float _steerAngle;
    private float[] _previousCompression = new float[4];

    // --- What the game reads and writes -------------------------------------------------------------------

    /// <summary>How the ground feels under each tyre beyond its collider's friction; none is firm everywhere.</summary>
    public IGroundFeel? Ground { get; set; }

    /// <summary>Top speed in km/h; the engine stops pushing there.</summary>
    public float MaximumSpeed { get; set; } = 120f;

    /// <summary>Torque of each driven wheel at full throttle, N·m.</summary>
    public float EngineTorque { get; set; } = 700f;

    /// <summary>Torque of each braking wheel at full brake, N·m.</summary>
    public float BrakeTorque { get; set; } = 1500f;

    /// <summary>Steering lock at a standstill, degrees.</summary>
    public float SteerAngle { get; set; } = 35f;

    /// <summary>Steering lock at top speed, degrees; the lock narrows towards it as speed grows.</summary>
    public float HighSpeedSteerAngle { get; set; } = 12f;

    /// <summary>When false the inputs are ignored: no throttle, no steering, the brakes held.</summary>
    public bool CanControl { get; set; } = true;

    /// <summary>Current speed in km/h, whichever way the car moves.</summary>
    public float Speed => (_body?.Velocity.Length() ?? 0f) * KmhPerMs;

    /// <summary>Speed along the car's nose in km/h; negative when reversing.</summary>
    public float ForwardSpeed => _body is null ? 0f : Vector3.Dot(_body.Velocity, Transform.Forward) * KmhPerMs;

    /// <summary>Throttle from −1 (full reverse) to 1.</summary>
    public float Throttle { get; set; }

    /// <summary>Foot brake from 0 to 1, on every wheel.</summary>
    public float Brake { get; set; }

    /// <summary>Steering from −1 (full left) to 1 (full right).</summary>
    public float Steering { get; set; }

    /// <summary>Handbrake from 0 to 1: locks the handbrake wheels and lets them slide.</summary>
    public float Handbrake { get; set; }

    /// <summary>
    /// The driver's nitro input from 0 to 1 (the nitro button or key), for whatever boosts the car
    /// to read; the car itself drives no differently for it.
    /// </summary>
    public float Boost { get; set; }

    /// <summary>
    /// Share of the engine torque added at forward throttle while a boost is applied: 0.6 drives with
    /// 1.6 times the torque. 0 unless something boosts the car; the top speed is raised through
    /// <see cref="MaximumSpeed"/>.
    /// </summary>
    public float TorqueBoost { get; set; }

    // --- Chassis and wheels ------------------------------------------------------------------------------

    public float WheelRadius { get; set; } = 0.42f;

    /// <summary>How far a wheel can rise from full droop, metres.</summary>
    public float SuspensionTravel { get; set; } = 0.35f;

    /// <summary>Spring rate of each wheel, N/m.</summary>
    public float SpringStiffness { get; set; } = 32000f;

    /// <summary>Damper of each wheel, N·s/m.</summary>
    public float SpringDamper { get; set; } = 3200f;

    /// <summary>Tyre friction coefficient, times the ground's friction.</summary>
    public float TyreGrip { get; set; } = 1.1f;

    /// <summary>Share of grip left across a wheel with the handbrake on.</summary>
    public float HandbrakeGrip { get; set; } = 0.35f;

    /// <summary>Newtons per metre of difference in compression across an axle; keeps the body flat in corners.</summary>
    public float AntiRoll { get; set; } = 9000f;

    /// <summary>
    /// How much of a tyre's sideways force acts at the ground (1) rather than at the centre of mass
    /// height (0): a jeep leans and can roll when thrown, but does not trip over its own tyres.
    /// </summary>
    public float RollInfluence { get; set; } = 0.35f;

    /// <summary>
    /// Per second, how fast yaw the steering does not ask for dies away while the handbrake is off
    /// and the wheels are down: the hand that catches a slide, so a handbrake turn ends in a
    /// straight line instead of a spin. 0 turns it off. Roll and pitch are left alone.
    /// </summary>
    public float YawStability { get; set; } = 4f;

    /// <summary>Top reverse speed, km/h.</summary>
    public float ReverseSpeed { get; set; } = 30f;

    public IReadOnlyList<CarWheel> Wheels => _wheels;

    public Rigidbody? Body => _body;

    /// <summary>The steering angle of the front wheels this step, degrees.</summary>
    public float CurrentSteerAngle => _steerAngle;

    /// <summary>Metres from the rearmost wheel to the foremost; 0 before the wheels are added.</summary>
    public float Wheelbase
    {
        get
        {
            if (_wheels.Count == 0)
                return 0f;
            var front = float.MinValue;
            var rear = float.MaxValue;
            foreach (var w in _wheels)
            {
                front = MathF.Max(front, w.LocalPosition.Z);
                rear = MathF.Min(rear, w.LocalPosition.Z);
            }
            return front - rear;
        }
    }

    /// <summary>The steering lock at a speed in km/h, either way: it narrows from <see cref="SteerAngle"/> towards <see cref="HighSpeedSteerAngle"/> at top speed.</summary>
    public float LockAngleAt(float speed) => MathUtil.Lerp(SteerAngle, HighSpeedSteerAngle, MathF.Abs(speed) / MathF.Max(1f, MaximumSpeed));

    /// <summary>True when at least one wheel touches the ground.</summary>
    public bool IsGrounded
    {
        get
        {
            foreach (var w in _wheels)
                if (w.Grounded)
                    return true;
            return false;
        }
    }

    /// <summary>Adds a wheel whose drawn object is a child of the car, at its full-droop position.</summary>
    public CarWheel AddWheel(Transform visual, bool steers, bool driven, bool handbrake)
    {
        var wheel = new CarWheel(visual, visual.LocalPosition, steers, driven, handbrake);
        _wheels.Add(wheel);
        if (_previousCompression.Length < _wheels.Count)
            Array.Resize(ref _previousCompression, _wheels.Count * 2);
        return wheel;
    }

    protected internal override void OnStart()
    {
        _body = GetComponent<Rigidbody>();
        _chassis = GetComponent<Collider>();
        _physics = Runtime.Require<PhysicsWorld>();
        if (_body is null)
            Runtime.Log.Write($"car {Name} has no rigid body; it cannot drive");
    }

    protected internal override void OnPhysicsStep()
    {
        if (_body is null || _physics is null || _wheels.Count == 0)
            return;
        var dt = Time.DeltaTime;
        var controlled = CanControl;
        var throttle = controlled ? Math.Clamp(Throttle, -1f, 1f) : 0f;
        var brake = controlled ? Math.Clamp(Brake, 0f, 1f) : 1f;
        var handbrake = controlled ? Math.Clamp(Handbrake, 0f, 1f) : 0f;
        var steering = controlled ? Math.Clamp(Steering, -1f, 1f) : 0f;

        var speedMs = Vector3.Dot(_body.Velocity, Transform.Forward);
        var lockAngle = LockAngleAt(speedMs * KmhPerMs);
        _steerAngle = MathUtil.MoveTowards(_steerAngle, steering * lockAngle, 180f * dt);

        var drivenCount = 0;
        foreach (var w in _wheels)
            if (w.Driven)
                drivenCount++;
        var drivePerWheel = DriveForce(throttle, speedMs, drivenCount, dt);

        var up = Transform.Up;
        var massShare = _body.Mass / _wheels.Count;
        var centre = _body.WorldCenterOfMass;
        for (var i = 0; i < _wheels.Count; i++)
            Suspension(i, up, dt);
        ApplyAntiRoll(up);
        for (var i = 0; i < _wheels.Count; i++)
        {
            var w = _wheels[i];
            if (!w.Grounded)
                continue;
            Tyre(w, up, centre, massShare, w.Driven ? drivePerWheel : 0f, brake, handbrake, dt);
        }
        StabiliseYaw(up, speedMs, handbrake, dt);
    }

    protected internal override void OnAfterFrame()
    {
        var dt = Time.DeltaTime;
        var forward = _body is null ? 0f : Vector3.Dot(_body.Velocity, Transform.Forward);
        foreach (var w in _wheels)
        {
            if (w.Visual.IsDestroyed)
                continue;
            w.SpinAngle = MathUtil.Wrap360(w.SpinAngle + forward / WheelRadius * dt * MathUtil.Rad2Deg);
            w.Visual.LocalPosition = w.LocalPosition + new Vector3(0f, w.Compression, 0f);
            var steer = w.Steers ? _steerAngle : 0f;
            w.Visual.LocalRotation = MathUtil.Euler(0f, steer, 0f) * MathUtil.Euler(w.SpinAngle, 0f, 0f);
        }
    }

    // --- Details ------------------------------------------------------------------------------------------

    /// <summary>Engine force per driven wheel, held so that one step never carries the car past its top (or reverse) speed.</summary>
    private float DriveForce(float throttle, float speedMs, int drivenCount, float dt)
    {
        if (drivenCount == 0 || throttle == 0f)
            return 0f;
        var torque = throttle > 0f ? EngineTorque * (1f + MathF.Max(0f, TorqueBoost)) : EngineTorque;
        var force = throttle * torque / WheelRadius;
        var top = (throttle > 0f ? MaximumSpeed : ReverseSpeed) / KmhPerMs;
        var headroom = top - MathF.Abs(speedMs) * (MathF.Sign(speedMs) == MathF.Sign(throttle) ? 1f : -1f);
        if (headroom <= 0f)
            return 0f;
        var mostPerWheel = headroom * _body!.Mass / dt / drivenCount;
        return Math.Clamp(force, -mostPerWheel, mostPerWheel);
    }

    private void Suspension(int index, Vector3 up, float dt)
    {
        var w = _wheels[index];
        var top = Transform.TransformPoint(w.LocalPosition + new Vector3(0f, SuspensionTravel, 0f));
        var reach = SuspensionTravel + WheelRadius;
        // The wheels stand on nothing the body passes through: a car let through another does not ride up on it.
        if (!_physics!.RayCast(top, -up, out var hit, reach, ignore: Transform.Root, seenBy: _chassis) || hit.Collider.IsTrigger)
        {
            w.Grounded = false;
            w.Compression = 0f;
            w.Load = 0f;
            _previousCompression[index] = 0f;
            return;
        }
        // Past full travel the damper keeps working and the bump stop takes whatever is left of
        // this corner's fall, within the step: a hard landing never sinks a hub into the ground.
        var pressed = reach - hit.Distance;
        var compression = MathF.Min(SuspensionTravel, pressed);
        var speed = (pressed - _previousCompression[index]) / dt;
        _previousCompression[index] = pressed;
        var load = MathF.Max(0f, SpringStiffness * compression + SpringDamper * speed);
        if (pressed > SuspensionTravel)
        {
            var falling = -Vector3.Dot(_body!.GetPointVelocity(top), up);
            load += MathF.Max(0f, falling) * _body.Mass / _wheels.Count / dt;
        }
        w.Grounded = true;
        w.Compression = compression;
        w.Load = load;
        w.ContactPoint = hit.Point;
        w.ContactNormal = hit.Normal.LengthSquared() > 0.5f ? hit.Normal : up;
        w.GroundFriction = hit.Collider.Friction;
        _body!.AddForceAtPosition(up * load, top);
    }

    /// <summary>Pairs wheels across each axle (left and right at the same length) and pushes the more compressed side down less.</summary>
    private void ApplyAntiRoll(Vector3 up)
    {
        if (AntiRoll <= 0f)
            return;
        for (var i = 0; i < _wheels.Count; i++)
        {
            var left = _wheels[i];
            if (left.LocalPosition.X >= 0f)
                continue;
            for (var j = 0; j < _wheels.Count; j++)
            {
                var right = _wheels[j];
                if (right.LocalPosition.X <= 0f || MathF.Abs(right.LocalPosition.Z - left.LocalPosition.Z) > 0.1f)
                    continue;
                var force = (left.Compression - right.Compression) * AntiRoll;
                if (left.Grounded)
                    _body!.AddForceAtPosition(up * force, Transform.TransformPoint(left.LocalPosition));
                if (right.Grounded)
                    _body!.AddForceAtPosition(up * -force, Transform.TransformPoint(right.LocalPosition));
            }
        }
    }

    private void Tyre(CarWheel w, Vector3 up, Vector3 centre, float massShare, float drive, float brake, float handbrake, float dt)
    {
        var normal = w.ContactNormal;
        var steer = w.Steers ? _steerAngle : 0f;
        var heading = Vector3.Transform(Transform.Forward, Quaternion.CreateFromAxisAngle(up, steer * MathUtil.Deg2Rad));
        var forward = heading - normal * Vector3.Dot(heading, normal);
        if (forward.LengthSquared() < 1e-6f)
            return;
        forward = Vector3.Normalize(forward);
        var side = Vector3.Normalize(Vector3.Cross(normal, forward));
        var velocity = _body!.GetPointVelocity(w.ContactPoint);
        var along = Vector3.Dot(velocity, forward);
        var across = Vector3.Dot(velocity, side);

        // Across: take out the sideways slide within this step, as far as grip allows.
        var lateral = -across * massShare / dt;
        var longitudinal = drive;
        var feel = Ground?.At(w.ContactPoint) ?? GroundFeel.Firm;
        var braking = brake + (w.Handbrake ? handbrake : 0f);
        // The brakes and soft ground stop the wheel, they never drive it backwards.
        var stopping = MathF.Min(1f, braking) * BrakeTorque / WheelRadius + feel.RollingDrag * w.Load;
        if (stopping > 0f)
            longitudinal -= MathF.Sign(along) * MathF.Min(stopping, MathF.Abs(along) * massShare / dt);
        var grip = TyreGrip * w.GroundFriction * feel.Grip * w.Load;
        var sideGrip = w.Handbrake && handbrake > 0f ? grip * HandbrakeGrip : grip;
        var lateralClamped = Math.Clamp(lateral, -sideGrip, sideGrip);
        var total = MathF.Sqrt(lateralClamped * lateralClamped + longitudinal * longitudinal);
        var scale = total > grip && total > 0f ? grip / total : 1f;
        w.Slipping = scale < 1f || MathF.Abs(lateral) > sideGrip;
        var force = forward * (longitudinal * scale) + side * (lateralClamped * scale);
        // Lift the point the tyre pushes at towards the centre of mass height: less tripping in turns.
        var lift = Vector3.Dot(centre - w.ContactPoint, up) * (1f - RollInfluence);
        _body.AddForceAtPosition(force, w.ContactPoint + up * lift);
    }

    private void StabiliseYaw(Vector3 up, float speedMs, float handbrake, float dt)
    {
        if (YawStability <= 0f || handbrake > 0f || MathF.Abs(speedMs) < 2f)
            return;
        var grounded = 0;
        foreach (var w in _wheels)
            if (w.Grounded)
                grounded++;
        var wheelbase = Wheelbase;
        if (grounded == 0 || wheelbase < 0.1f)
            return;
        // The yaw rate of a car rolling round the circle its front wheels point along.
        var asked = speedMs * MathF.Tan(_steerAngle * MathUtil.Deg2Rad) / wheelbase;
        var excess = Vector3.Dot(_body!.AngularVelocity, up) - asked;
        var share = MathF.Min(1f, YawStability * dt * grounded / _wheels.Count);
        _body.AngularVelocity -= up * (excess * share);
    }
}
