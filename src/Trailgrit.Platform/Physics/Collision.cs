using System.Numerics;

namespace Trailgrit.Platform.Physics;

/// <summary>What a collision-enter callback learns about the contact that just began.</summary>
/// <param name="Collider">The other object's collider.</param>
/// <param name="Point">A world point of the contact.</param>
/// <param name="Normal">The contact normal, pointing from the other collider towards this object.</param>
/// <param name="RelativeVelocity">How fast the two approached each other, in metres per second.</param>
public readonly record struct Collision(Collider Collider, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity)
{
    public Core.GameObject GameObject => Collider.GameObject;
}
