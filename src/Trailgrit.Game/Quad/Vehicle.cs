using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;

namespace WheelsSystem;

/// <summary>
/// A vehicle of rigid bodies on hinges under one root, driven by one number: the wheel speed
/// <see cref="velocityMPS"/>. Acceleration, braking and coasting change it; every driven or braked
/// wheel turns it into a hinge-motor target, so the physics spins the wheels and friction moves the
/// vehicle. Each physics step it also leans on the frame against sideways sliding and damps its roll
/// and, when going straight, its yaw. Speeds are in metres per second.
/// </summary>
public abstract class Vehicle : Behaviour
{
    /// <param name="maxVelocityMPS">Top wheel speed, m/s.</param>
    /// <param name="acceleration">m/s² per unit of throttle.</param>
    /// <param name="horsepower">Power shared among the driven wheels.</param>
    /// <param name="mass">Mass of the frame, kilograms (for the vehicle builder).</param>
    public record struct Parameters(float maxVelocityMPS, float acceleration, float horsepower, float mass);

    /// <summary>The name the player reads in the vehicle list; without one the list shows the object's name.</summary>
    public string? displayName;

    /// <summary>The frame.</summary>
    public Rigidbody? body;

    /// <summary>The frame's collider.</summary>
    public Collider? bodyCollider;

    /// <summary>Marker whose local position becomes the frame's centre of mass.</summary>
    public Transform? centerOfMass;

    public Parameters parameters;

    /// <summary>The parameters last pushed to the wheels.</summary>
    public Parameters oldParameters;

    public VehicleUserController? vehicleController;

    public Steering.Parameters steeringParameter;

    /// <summary>Parameters to push to the wheels, in wheel order.</summary>
    public List<Wheel.Parameters> wheelsParameters = new();

    public Steering? steering;

    public List<Wheel> wheels = new();

    /// <summary>The surface speed the driven wheels are told to reach; negative is reverse.</summary>
    public float velocityMPS;

    /// <summary>The speed when a brake was pressed, decaying while it is held.</summary>
    public float brakeVelocityMPS;

    public bool initialized;

    public bool createInEditorWindow;

    private AtomicEvent<Action> _onUpdade;
    private readonly List<(Transform Part, Vector3 Position, Quaternion Rotation)> _builtShape = new();

    /// <summary>Raised after each frame, once the frame's physics is done; wheels without an absorber place themselves here.</summary>
    public event Action OnUpdade { add => _onUpdade.Add(value); remove => _onUpdade.Remove(value); }

    // --- Driving, called by the controller once per physics step ----------------------------------------

    public void Accelerate(float unitSpeed)
    {
        var u = Math.Clamp(unitSpeed, -1f, 1f);
        // Throttle against the motion brakes ten times harder than it accelerates.
        if (u * velocityMPS < 0f)
            u *= 10f;
        velocityMPS = ClampSpeed(velocityMPS + Time.DeltaTime * parameters.acceleration * u);
        PushToMotorWheels();
    }

    public void ForceAccelerate(float force)
    {
        velocityMPS = ClampSpeed(velocityMPS + parameters.acceleration * force * Time.DeltaTime);
        PushToMotorWheels();
    }

    /// <summary>Coasting: the wheel speed fades towards 0.</summary>
    public void SlowDown()
    {
        velocityMPS = MathUtil.Lerp(velocityMPS, 0f, Time.DeltaTime * 0.5f);
        PushToMotorWheels();
    }

    /// <summary>
    /// The front brake holds the steered wheels to the falling speed while the driven back wheels
    /// follow the slower decay of the speed the brake started from: the nose dips, the back rolls on.
    /// </summary>
    public void FrontBrake(float value01)
    {
        var dt = Time.DeltaTime;
        BrakeSpeed(value01, dt);
        foreach (var wheel in wheels)
        {
            if (wheel.steering is not null)
            {
                if (wheel.parameters.useBrake)
                    wheel.Brake(velocityMPS);
            }
            else
            {
                brakeVelocityMPS = MathUtil.Lerp(brakeVelocityMPS, 0f, dt * 0.5f);
                if (wheel.parameters.useMotor)
                    wheel.SetVelocityInMPS(brakeVelocityMPS);
            }
        }
    }

    /// <summary>The back brake holds the unsteered wheels to the falling speed; the steered ones follow a slower decay.</summary>
    public void BackBrake(float value01)
    {
        var dt = Time.DeltaTime;
        BrakeSpeed(value01, dt);
        foreach (var wheel in wheels)
        {
            if (wheel.steering is not null)
            {
                brakeVelocityMPS = MathUtil.Lerp(brakeVelocityMPS, 0f, dt * 0.5f);
                if (wheel.parameters.useMotor)
                    wheel.SetVelocityInMPS(velocityMPS);
            }
            else if (wheel.parameters.useBrake)
            {
                wheel.Brake(velocityMPS);
            }
        }
    }

    public void StartBrake(bool isFront)
    {
        brakeVelocityMPS = velocityMPS;
        foreach (var wheel in wheels)
            if ((wheel.steering is not null) == isFront)
                wheel.StartBrake();
    }

    public void EndBrake(bool isFront)
    {
        foreach (var wheel in wheels)
            if ((wheel.steering is not null) == isFront)
                wheel.EndBrake();
    }

    public void RotateSteering(float unitSpeed) => steering?.Rotate(unitSpeed);

    public void NormalizeSteering() => steering?.Normalize();

    /// <summary>Speed 0, every wheel held still, and the rider's control cut (a crash).</summary>
    public void StopControl()
    {
        ForceStopControl();
        if (vehicleController is not null)
            vehicleController.Enabled = false;
    }

    /// <summary>Speed 0 and every wheel held still; the controller stays as it is.</summary>
    public void ForceStopControl()
    {
        velocityMPS = 0f;
        foreach (var wheel in GameObject.GetComponentsInChildren<Wheel>(includeInactive: true))
            wheel.StopControl();
    }

    // --- Vehicle builder ---------------------------------------------------------------------------------

    /// <summary>Copies <see cref="steeringParameter"/> into the steering, under the steering object's name.</summary>
    public void SetSteering()
    {
        if (steering is null)
            return;
        if (steeringParameter.name != steering.Name)
            steeringParameter.name = steering.Name;
        if (!steeringParameter.Equals(steering.parameters))
            steering.parameters = steeringParameter;
    }

    /// <summary>
    /// Copies each entry of <see cref="wheelsParameters"/> into its wheel (renaming the entry after the
    /// wheel) and, when the vehicle's parameters changed, shares its power evenly among the driven wheels.
    /// </summary>
    public void SetWheels()
    {
        var motors = 0;
        for (var i = 0; i < wheels.Count && i < wheelsParameters.Count; i++)
        {
            var entry = wheelsParameters[i];
            wheels[i].parameters = entry;
            if (entry.name != wheels[i].Name)
                wheelsParameters[i] = entry with { name = wheels[i].Name };
            if (entry.useMotor)
                motors++;
        }
        if (parameters.Equals(oldParameters))
            return;
        oldParameters = parameters;
        foreach (var wheel in wheels)
        {
            wheel.horsepower = parameters.horsepower / Math.Max(1, motors);
            wheel.maxVelocityMPS = parameters.maxVelocityMPS;
        }
    }

    public abstract void SetAbsorbers();

    public abstract void UpdateAbsorbers();

    // --- Callbacks ---------------------------------------------------------------------------------------

    // Enabled: the rig gets its limits and centre of mass, and its parts come on with it.
    protected override void OnEnabled()
    {
        foreach (var part in GameObject.GetComponentsInChildren<Rigidbody>(includeInactive: true))
            part.MaxAngularVelocity = 50f;
        velocityMPS = 0f;
        if (body is not null && centerOfMass is not null)
            body.CenterOfMass = centerOfMass.LocalPosition;
        vehicleController = GetComponent<VehicleUserController>();
        RememberBuiltShape();
        SwitchParts(true);
    }

    protected override void OnDisabled()
    {
        SwitchParts(false);
        RestoreBuiltShape();
    }

    // Each physics step: the frame is held against sliding sideways, rolling and, going straight, yawing.
    protected override void OnPhysicsStep()
    {
        if (body is null || vehicleController is not { IsActiveAndEnabled: true })
            return;
        var frame = body.Transform;
        var m = body.Mass;
        var velocity = body.Velocity;
        if (velocity.Length() > 2.5f)
        {
            var side = Vector3.Dot(velocity, frame.Right);
            body.AddRelativeForce(new Vector3(-m * side, 0f, 0f));
        }
        var spin = body.AngularVelocity;
        var roll = Math.Clamp(Vector3.Dot(spin, frame.Forward), -50f, 50f);
        var yaw = Math.Clamp(Vector3.Dot(spin, frame.Up), -50f, 50f);
        body.AddRelativeTorque(new Vector3(0f, 0f, -roll * m));
        body.AddRelativeTorque(new Vector3(0f, -yaw * m * (1f - MathF.Abs(vehicleController.turn)), 0f));
    }

    protected override void OnAfterFrame() => _onUpdade.Handlers?.Invoke();

    // --- Details -----------------------------------------------------------------------------------------

    private float ClampSpeed(float speed) => Math.Clamp(speed, -parameters.maxVelocityMPS, parameters.maxVelocityMPS);

    private void BrakeSpeed(float value01, float dt) =>
        velocityMPS = MathUtil.Lerp(velocityMPS, Math.Clamp(1f - value01, 0f, 1f) * velocityMPS, dt * 5f);

    private void PushToMotorWheels()
    {
        foreach (var wheel in wheels)
            if (wheel.parameters.useMotor)
                wheel.SetVelocityInMPS(velocityMPS);
    }

    private void SwitchParts(bool on)
    {
        foreach (var part in GameObject.GetComponentsInChildren<Steering>(includeInactive: true))
            part.Enabled = on;
        foreach (var part in GameObject.GetComponentsInChildren<Absorber>(includeInactive: true))
            part.Enabled = on;
        foreach (var part in GameObject.GetComponentsInChildren<Wheel>(includeInactive: true))
            part.Enabled = on;
    }

    /// <summary>
    /// The rig's bodies as they were built, relative to the frame. Joints take the pose they are built
    /// in as their rest pose, so a vehicle put away with its springs squeezed would come back with its
    /// rest pose squeezed: it is put back in its built shape while it is away.
    /// </summary>
    private void RememberBuiltShape()
    {
        if (_builtShape.Count > 0)
            return;
        foreach (var part in GameObject.GetComponentsInChildren<Rigidbody>(includeInactive: true))
            if (part.Transform != Transform)
                _builtShape.Add((part.Transform, part.Transform.LocalPosition, part.Transform.LocalRotation));
    }

    private void RestoreBuiltShape()
    {
        foreach (var (part, position, rotation) in _builtShape)
        {
            if (part.IsDestroyed)
                continue;
            part.LocalPosition = position;
            part.LocalRotation = rotation;
            if (part.GameObject.GetComponent<Rigidbody>() is { } rigid)
            {
                rigid.Velocity = Vector3.Zero;
                rigid.AngularVelocity = Vector3.Zero;
            }
        }
        if (body is not null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }
}
