using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;

namespace WheelsSystem;

/// <summary>
/// A swinging suspension arm as drawn: after each frame it turns to point along its physical arm,
/// keeping its up side on the vehicle's up side (or against it, for an arm built upside down), then
/// places the wheels hanging on it. Its coil spring is re-hung between the frame and the arm when it starts.
/// </summary>
public sealed class AngularAbsorber : Absorber
{
    /// <param name="name">The absorber object's name.</param>
    /// <param name="torque">Spring of the arm's hinge, newton metres per radian.</param>
    /// <param name="damper">Damper of the arm's hinge, newton metre seconds per radian.</param>
    /// <param name="limit">Travel of the arm either way, degrees.</param>
    /// <param name="mass">The arm's mass, kilograms.</param>
    public readonly record struct Parameters(string name, float torque, float damper, float limit, float mass)
    {
        // The name only labels the entry: two arms tuned alike are alike.
        public bool Equals(Parameters other) =>
            torque == other.torque && damper == other.damper && limit == other.limit && mass == other.mass;

        public override int GetHashCode() => HashCode.Combine(torque, damper, limit, mass);
    }

    /// <summary>The arm's hinge.</summary>
    public HingeJoint? joint;

    /// <summary>The coil spring drawn on the arm's body, if any.</summary>
    public Spring? springDetail;

    /// <summary>+1 when the arm's up axis pointed with the vehicle's when it started, −1 against.</summary>
    public float upDirection = 1f;

    public Parameters parameters;

    public Parameters oldParameters;

    public Transform? root;

    // Enabled: finds the vehicle and the coil, remembers which way up the arm was built, hangs the coil.
    protected override void OnEnabled()
    {
        root = GetComponentInParent<Vehicle>()?.Transform;
        springDetail = body?.GetComponent<Spring>();
        var up = root?.Up ?? Vector3.UnitY;
        upDirection = Vector3.Dot(Transform.Up, up) >= 0f ? 1f : -1f;
        if (springDetail is not null && connectedBody is not null)
            springDetail.SetParent(GetComponentInParent<Steering>()?.Transform ?? root, Transform);
    }

    // After each frame: point along the physical arm, then let the wheels on it place themselves.
    protected override void OnAfterFrame()
    {
        if (connectedBody is null || body is null)
            return;
        var up = (root?.Up ?? Vector3.UnitY) * upDirection;
        Transform.LookAt(Transform.Position + body.Transform.Forward, up);
        CallUpdate();
    }
}
