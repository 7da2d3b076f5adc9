using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Trailgrit.Platform.Physics;

/// <summary>
/// Drops contacts that must not push: triggers, disabled colliders and ignored pairs; everything
/// else goes on to the world's own filter. It may run on several worker threads at once, so it only
/// reads: the maps it looks in change only between steps, on the main thread.
/// </summary>
internal sealed class ContactFilter(PhysicsWorld world, INarrowPhaseFilter? inner) : INarrowPhaseFilter
{
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var a = world.ColliderOf(shapeA);
        var b = world.ColliderOf(shapeB);
        if (a is not null && b is not null)
        {
            if (a.IsTrigger || b.IsTrigger || !a.Enabled || !b.Enabled || world.IsIgnored(a, b))
                return false;
        }
        return inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
    }
}
