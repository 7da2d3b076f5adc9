using System.Numerics;

namespace Trailgrit.Platform.Physics;

/// <summary>Where a ray met a collider. A ray that starts inside a shape hits it at distance 0 with a zero normal.</summary>
/// <param name="Point">The world point of the hit.</param>
/// <param name="Normal">The surface normal there, unit length, or zero for a ray that started inside.</param>
/// <param name="Distance">Metres from the ray's origin.</param>
/// <param name="Collider">The collider that was hit.</param>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public Core.Transform Transform => Collider.Transform;
}
