using System.Numerics;
using Trailgrit.Platform.Core;

namespace Trailgrit.Platform.Physics;

/// <summary>
/// Makes an object a moving body. A dynamic body drives its transform after every physics step; a
/// kinematic one follows its transform and pushes dynamic bodies out of its way. Moving a dynamic
/// body's transform from code teleports it and forgets its contacts. Angular values are in radians
/// per second; forces in newtons, torques in newton metres, impulses in newton seconds.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float _mass = 1f;
    private bool _isKinematic;
    private Vector3 _centerOfMass;

    /// <summary>Mass in kilograms; 1 unless set.</summary>
    public float Mass
    {
        get => _mass;
        set => Changed(ref _mass, float.IsFinite(value) && value > 0f ? value : _mass);
    }

    /// <summary>A kinematic body is moved by its transform, not by forces.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set => Changed(ref _isKinematic, value);
    }

    /// <summary>The point, in the object's local space, about which the body turns and where gravity pulls.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set => Changed(ref _centerOfMass, value);
    }

    public bool UseGravity { get; set; } = true;

    /// <summary>Linear drag per second: velocity falls by this fraction of itself each second.</summary>
    public float Drag { get; set; }

    /// <summary>Angular drag per second; 0.05 unless set.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Angular speed limit in radians per second; 7 unless set.</summary>
    public float MaxAngularVelocity { get; set; } = 7f;

    /// <summary>Continuous collision checks for fast bodies (cars at top speed over thin ground).</summary>
    public bool ContinuousCollision { get; set; }

    /// <summary>World velocity in metres per second.</summary>
    public Vector3 Velocity
    {
        get => Body?.Velocity ?? _pendingVelocity;
        set
        {
            _pendingVelocity = value;
            Body?.SetVelocity(value);
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.AngularVelocity ?? _pendingAngularVelocity;
        set
        {
            _pendingAngularVelocity = value;
            Body?.SetAngularVelocity(value);
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Transform.TransformPoint(_centerOfMass);

    /// <summary>World velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Adds a world-space force at the centre of mass for the next step.</summary>
    public void AddForce(Vector3 force) => _force += force;

    /// <summary>Adds a force given in the object's local axes.</summary>
    public void AddRelativeForce(Vector3 localForce) => _force += Transform.TransformDirection(localForce);

    /// <summary>Adds a world-space force at a world point: a force plus the torque it makes about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint)
    {
        _force += force;
        _torque += Vector3.Cross(worldPoint - WorldCenterOfMass, force);
    }

    public void AddTorque(Vector3 torque) => _torque += torque;

    public void AddRelativeTorque(Vector3 localTorque) => _torque += Transform.TransformDirection(localTorque);

    /// <summary>Changes the velocity at once by impulse ÷ mass; given before the world has built the body, it lands when it is built.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (Body is { } link)
            link.ApplyImpulse(impulse, null);
        else
            _pendingImpulse += impulse;
    }

    /// <summary>An impulse at a world point: it changes the spin as well as the velocity.</summary>
    public void AddImpulseAtPosition(Vector3 impulse, Vector3 worldPoint)
    {
        if (Body is { } link)
        {
            link.ApplyImpulse(impulse, worldPoint);
            return;
        }
        _pendingImpulse += impulse;
        _pendingAngularImpulse += Vector3.Cross(worldPoint - WorldCenterOfMass, impulse);
    }

    internal BodyLink? Body { get; set; }

    private Vector3 _force;
    private Vector3 _torque;
    private Vector3 _pendingVelocity;
    private Vector3 _pendingAngularVelocity;
    private Vector3 _pendingImpulse;
    private Vector3 _pendingAngularImpulse;

    /// <summary>Takes the forces gathered since the last step.</summary>
    internal void TakeForces(out Vector3 force, out Vector3 torque)
    {
        force = _force;
        torque = _torque;
        _force = Vector3.Zero;
        _torque = Vector3.Zero;
    }

    /// <summary>Takes the impulses given while the body was not built yet.</summary>
    internal void TakePendingImpulses(out Vector3 impulse, out Vector3 angularImpulse)
    {
        impulse = _pendingImpulse;
        angularImpulse = _pendingAngularImpulse;
        _pendingImpulse = Vector3.Zero;
        _pendingAngularImpulse = Vector3.Zero;
    }

    internal Vector3 PendingVelocity => _pendingVelocity;

    internal Vector3 PendingAngularVelocity => _pendingAngularVelocity;

    protected internal override void OnEnabled() => Runtime.Require<PhysicsWorld>().MarkChanged(this);

    protected internal override void OnDisabled() => Runtime.Require<PhysicsWorld>().Detach(this);

    private void Changed<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        if (IsActiveAndEnabled)
            Runtime.Require<PhysicsWorld>().MarkChanged(this);
    }
}
