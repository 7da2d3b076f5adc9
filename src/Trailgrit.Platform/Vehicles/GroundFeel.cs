using System.Numerics;

namespace Trailgrit.Platform.Vehicles;

/// <summary>
/// What the ground under a tyre does to it besides its collider's friction: loose ground holds the
/// tyre less (<see cref="Grip"/>, a share of what it would hold) and drags at the rolling wheel
/// (<see cref="RollingDrag"/>, a share of the wheel's load pushing back along its way).
/// </summary>
public readonly record struct GroundFeel(float Grip, float RollingDrag)
{
    /// <summary>Hard ground: the tyre's full grip and no drag.</summary>
    public static GroundFeel Firm => new(1f, 0f);
}

/// <summary>Tells a car how the ground feels where each of its tyres touches it.</summary>
public interface IGroundFeel
{
    GroundFeel At(Vector3 point);
}
