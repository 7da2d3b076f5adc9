using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Rider;

/// <summary>
/// The rider's ragdoll, beside the animated rider with a hierarchy that matches it bone for bone.
/// Shown, it takes the rider's pose and the bike's motion and falls as bodies on joints; put away, its
/// bodies ride along kinematic with their colliders off and the animated rider is drawn instead.
/// </summary>
public sealed class DriverPhysics : Behaviour
{
    /// <summary>The animated rider.</summary>
    public Driver? driver;

    /// <summary>The ragdoll's root object.</summary>
    public Transform? driverPhysics;

    /// <summary>The ragdoll's main body (the hips), which carries the bike's motion when it is thrown.</summary>
    public Rigidbody? rootBody;

    public List<MeshRenderer> ragdollRender = new();

    public List<MeshRenderer> driverRender = new();

    /// <summary>Every object under the animated rider, in hierarchy order.</summary>
    public List<Transform> driverTransforms = new();

    /// <summary>Every object under the ragdoll's root, in hierarchy order, one for one with <see cref="driverTransforms"/>.</summary>
    public List<Transform> ragdollTransforms = new();

    public CrashChecker? crashChecker;

    public List<Collider> colliders = new();

    public List<Rigidbody> bodyes = new();

    /// <summary>Gathers the renderers, colliders, bodies and both hierarchies; the rider calls it when it wakes.</summary>
    public void OnAwake()
    {
        var ragdoll = driverPhysics ?? Transform;
        ragdollRender = ragdoll.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        driverRender = driver?.driver?.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true) ?? new();
        colliders = GameObject.GetComponentsInChildren<Collider>(includeInactive: true);
        bodyes = GameObject.GetComponentsInChildren<Rigidbody>(includeInactive: true);
        driverTransforms.Clear();
        ragdollTransforms.Clear();
        if (driver?.driver is { } animated)
            Below(animated, driverTransforms);
        Below(ragdoll, ragdollTransforms);
    }

    /// <summary>True: the ragdoll is shown with the rider's pose and thrown with the bike's motion. False: the animated rider is back.</summary>
    public void SetActive(bool value)
    {
        foreach (var renderer in ragdollRender)
            renderer.Enabled = value;
        foreach (var renderer in driverRender)
            renderer.Enabled = !value;
        foreach (var collider in colliders)
            collider.Enabled = value;
        foreach (var body in bodyes)
            body.IsKinematic = !value;
        if (driver?.driver is { } animated && driverPhysics is { } ragdoll)
        {
            ragdoll.LocalPosition = animated.LocalPosition;
            ragdoll.LocalRotation = animated.LocalRotation;
        }
        var count = Math.Min(driverTransforms.Count, ragdollTransforms.Count);
        for (var k = 0; k < count; k++)
        {
            ragdollTransforms[k].LocalPosition = driverTransforms[k].LocalPosition;
            ragdollTransforms[k].LocalRotation = driverTransforms[k].LocalRotation;
        }
        if (!value || rootBody is null || driver?.vehicle is not { body: { } frame } bike)
            return;
        // The hips leave with the bike's velocity and a turn of its spin; the limbs keep the velocity
        // they had riding along.
        var centre = bike.centerOfMass?.Position ?? frame.WorldCenterOfMass;
        var r = rootBody.Transform.Position - centre;
        r = r.LengthSquared() > 1e-12f ? Vector3.Normalize(r) : Vector3.Zero;
        rootBody.Velocity = frame.Velocity + Vector3.Cross(frame.AngularVelocity, r);
    }

    /// <summary>
    /// Starts a thrown rider off the frame. The ragdoll is blind to the frame (its legs start astride
    /// it), so a body that only fell would come to lie inside the frame, under the bike: every body
    /// also leaves upwards over the bars and sideways, away from <paramref name="hit"/> (where the crash
    /// touched), fast enough for the hips to pass the wheels before they come down.
    /// </summary>
    public void ThrowClear(Vector3 hit)
    {
        if (driver?.vehicle is not { body: { } frame } bike)
            return;
        var right = bike.Transform.Right;
        var away = Vector3.Dot(hit - frame.Transform.Position, right) > 0f ? -right : right;
        var clear = ThrowLift * Vector3.UnitY + ThrowAside * away;
        foreach (var body in bodyes)
            body.Velocity += clear;
    }

    // Metres per second, on top of the bike's motion: from the seat's height the hips come down
    // again some 0.6 s later, and the push aside has carried them past the wheels' outer edge
    // (0.63 m from the middle) by then, even against a wall that holds them back.
    internal const float ThrowLift = 1.5f;
    internal const float ThrowAside = 2.5f;

    private static void Below(Transform parent, List<Transform> into)
    {
        foreach (var child in parent.Children)
        {
            into.Add(child);
            Below(child, into);
        }
    }
}
