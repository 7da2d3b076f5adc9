using System.Numerics;
using Trailgrit.Platform.Core;

namespace Trailgrit.Platform.Vehicles;

/// <summary>One wheel of a <see cref="CarPhysics"/>: where it hangs, what it does, and what its suspension ray found last step.</summary>
public sealed class CarWheel
{
    internal CarWheel(Transform visual, Vector3 localPosition, bool steers, bool driven, bool handbrake)
    {
        Visual = visual;
        LocalPosition = localPosition;
        Steers = steers;
        Driven = driven;
        Handbrake = handbrake;
    }

    /// <summary>The drawn wheel, a child of the car; placed every frame.</summary>
    public Transform Visual { get; }

    /// <summary>The wheel centre at full droop, in the car's local space.</summary>
    public Vector3 LocalPosition { get; }

    public bool Steers { get; }

    public bool Driven { get; }

    /// <summary>Locked by the handbrake (the rear wheels).</summary>
    public bool Handbrake { get; }

    public bool Grounded { get; internal set; }

    /// <summary>Metres the spring is pressed in; 0 in the air.</summary>
    public float Compression { get; internal set; }

    /// <summary>Newtons the ground pushes back with.</summary>
    public float Load { get; internal set; }

    public Vector3 ContactPoint { get; internal set; }

    public Vector3 ContactNormal { get; internal set; }

    /// <summary>Friction of the collider under the wheel.</summary>
    public float GroundFriction { get; internal set; } = 1f;

    /// <summary>Spin of the drawn wheel, degrees.</summary>
    public float SpinAngle { get; internal set; }

    /// <summary>True while the tyre slides more than it grips.</summary>
    public bool Slipping { get; internal set; }
}
