using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;

namespace WheelsSystem;

/// <summary>
/// One wheel of a <see cref="Vehicle"/>: a body on an axle hinge whose motor drives it to the wanted
/// surface speed (or holds it still), an optional steering knuckle on a turn hinge that follows the
/// <see cref="Steering"/> through a spring, and the drawn wheel, which is placed on its suspension arm
/// after each frame's physics and spins with the physical one.
/// </summary>
public sealed class Wheel : Behaviour
{
    /// <param name="name">The wheel object's name.</param>
    /// <param name="useMotor">A driven wheel.</param>
    /// <param name="useBrake">A braked wheel.</param>
    /// <param name="mass">For the vehicle builder: the wheel body's mass, kilograms.</param>
    /// <param name="deltaThickness">For the vehicle builder: extra tyre width, metres.</param>
    /// <param name="deltaRadius">For the vehicle builder: extra tyre radius, metres.</param>
    /// <param name="physicMaterial">For the vehicle builder: the tyre's friction coefficient.</param>
    public record struct Parameters(string name, bool useMotor, bool useBrake, float mass, float deltaThickness, float deltaRadius, float physicMaterial);

    /// <summary>180/π in single precision, as the motor target has always been computed.</summary>
    private const float DegreesPerRadian = 57.2957763671875f;

    private const float Watts = 746f;

    public Rigidbody? body;

    /// <summary>The steering knuckle of a steered wheel.</summary>
    public Rigidbody? turnBody;

    public Collider? bodyCollider;

    /// <summary>The axle hinge; its motor drives or holds the wheel.</summary>
    public HingeJoint? joint;

    /// <summary>The knuckle's steering hinge: spring and limits.</summary>
    public HingeJoint? turnJoint;

    /// <summary>The part the wheel hangs on; a wheel without it is never placed after physics.</summary>
    public Rigidbody? connectedBody;

    /// <summary>Set on steered wheels: it makes the wheel a front one.</summary>
    public Steering? steering;

    /// <summary>Optional linear suspension.</summary>
    public Absorber? lineralDamper;

    public Parameters parameters;

    public Parameters oldParameters;

    public Steering.Parameters steeringOldParameters;

    /// <summary>The steering angle last given to the turn hinge, degrees.</summary>
    public float steeringOldRotation;

    /// <summary>The wheel's parent object when it starts; moved to the vehicle's root and placed each frame.</summary>
    public Transform? wheelPivot;

    public float radius;

    public float maxVelocityMPS;

    public float velocityMPS;

    public float oldVelocityMPS;

    public float horsepower;

    /// <summary>Watts: <see cref="horsepower"/> × 746.</summary>
    public float newtonMeterPerSecond;

    /// <summary>Newtons at top speed: <see cref="newtonMeterPerSecond"/> ÷ <see cref="maxVelocityMPS"/>.</summary>
    public float tractionForce;

    /// <summary>The pivot's position in the absorber's frame when the wheel starts.</summary>
    public Vector3 localPosition;

    /// <summary>The suspension part that carries the wheel; a wheel without it switches itself off.</summary>
    public Transform? absorber;

    public Transform? root;

    public Vehicle? vehicle;

    private bool _hung;
    private readonly Action _placeAfterPhysics;

    public Wheel() => _placeAfterPhysics = OnUpdade;

    /// <summary>The axle motor's target becomes 0: a driven wheel is held still.</summary>
    public void StopControl()
    {
        velocityMPS = 0f;
        oldVelocityMPS = 0f;
        if (joint is null)
            return;
        joint.Motor = new JointMotor(0f, tractionForce * radius);
    }

    public void SetVelocityInMPS(float v)
    {
        if (parameters.useMotor)
            velocityMPS = v;
    }

    public void Brake(float v)
    {
        if (parameters.useBrake)
            velocityMPS = v;
    }

    /// <summary>A free-rolling wheel grips its axle while its brake is held; a driven one is braked through its speed.</summary>
    public void StartBrake()
    {
        if (!parameters.useMotor && joint is not null)
            joint.UseMotor = true;
    }

    public void EndBrake()
    {
        if (!parameters.useMotor && joint is not null)
            joint.UseMotor = false;
    }

    /// <summary>The turn hinge's spring pulls the knuckle to the handlebars' angle.</summary>
    public void RotateFromSteering()
    {
        if (turnJoint is null || steering is null)
            return;
        var p = steering.parameters;
        turnJoint.Spring = new JointSpring(p.torque, p.damper, -steering.rotation);
        turnJoint.UseSpring = true;
    }

    /// <summary>Vehicle builder: the turn hinge's spring, damper and limits, and the knuckle's mass.</summary>
    public void UpdateSteeringParameters()
    {
        if (steering is null || turnJoint is null)
            return;
        var p = steering.parameters;
        turnJoint.Spring = new JointSpring(p.torque, p.damper, 0f);
        turnJoint.Limits = new JointLimits(-p.limit, p.limit);
        turnJoint.UseSpring = true;
        turnJoint.UseLimits = true;
        if (turnBody is not null)
            turnBody.Mass = p.mass;
        steeringOldParameters = p;
    }

    /// <summary>After the frame's physics: the drawn wheel goes where its arm holds it and spins as fast as the physical one.</summary>
    public void OnUpdade()
    {
        if (connectedBody is null || wheelPivot is null || absorber is null || root is null || body is null)
            return;
        wheelPivot.Position = VectorOperator.getWordPosition(absorber, localPosition);
        if (turnBody is not null)
        {
            if (lineralDamper is not null && steering is not null)
            {
                wheelPivot.LookAt(wheelPivot.Position + steering.Transform.Up, -steering.Transform.Forward);
            }
            else
            {
                var up = root.Up;
                var ahead = turnBody.Transform.Forward - up * Vector3.Dot(turnBody.Transform.Forward, up);
                if (ahead.LengthSquared() > 1e-8f)
                    wheelPivot.LookAt(wheelPivot.Position + Vector3.Normalize(ahead), up);
            }
        }
        var spin = Vector3.Dot(body.AngularVelocity, wheelPivot.Right);
        if (MathF.Abs(spin) > 0.9f)
            Transform.RotateAround(wheelPivot.Position, wheelPivot.Right, spin * DegreesPerRadian * Time.FrameDeltaTime);
    }

    // Enabled: the wheel finds its vehicle, sets its motor from its share of the power and hangs itself on its arm.
    protected override void OnEnabled()
    {
        vehicle = GetComponentInParent<Vehicle>();
        root = vehicle?.Transform;
        if (!_hung)
            wheelPivot = Transform.Parent;
        if (absorber is null)
        {
            Enabled = false;
            return;
        }
        newtonMeterPerSecond = horsepower * Watts;
        tractionForce = maxVelocityMPS > 0f ? newtonMeterPerSecond / maxVelocityMPS : 0f;
        if (body is not null)
        {
            radius = 0.5f * body.Transform.LossyScale.Y;
            if (radius > 0f)
                body.MaxAngularVelocity = maxVelocityMPS / radius;
        }
        SetMotor();
        if (_hung)
            return;
        _hung = true;
        if (GetComponentInParent<Absorber>() is { } carrier)
            carrier.OnUpdade += _placeAfterPhysics;
        else if (vehicle is not null)
            vehicle.OnUpdade += _placeAfterPhysics;
        if (connectedBody is not null && wheelPivot is not null && root is not null)
        {
            localPosition = VectorOperator.getLocalPosition(absorber, wheelPivot.Position);
            wheelPivot.SetParent(root);
        }
        if (bodyCollider is not null && root is not null)
        {
            var world = Runtime.Require<PhysicsWorld>();
            foreach (var other in root.GameObject.GetComponentsInChildren<Collider>(includeInactive: true))
                if (other != bodyCollider)
                    world.IgnoreCollision(bodyCollider, other);
        }
    }

    // Each physics step: a new wanted speed goes to the motor, a new steering angle to the turn hinge.
    protected override void OnPhysicsStep()
    {
        if (velocityMPS != oldVelocityMPS && velocityMPS < maxVelocityMPS)
        {
            oldVelocityMPS = velocityMPS;
            SetMotor();
        }
        if (steering is not null && steering.rotation != steeringOldRotation)
        {
            steeringOldRotation = steering.rotation;
            RotateFromSteering();
        }
    }

    private void SetMotor()
    {
        if (joint is null || radius <= 0f)
            return;
        joint.Motor = new JointMotor(velocityMPS * DegreesPerRadian / radius, tractionForce * radius);
    }
}
