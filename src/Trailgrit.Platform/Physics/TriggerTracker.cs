using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Trailgrit.Platform.Physics;

/// <summary>
/// Finds what overlaps each trigger after a step and calls trigger-enter once per entry: a pair
/// that stays inside is quiet, one that leaves and comes back calls again. Two static colliders
/// never trigger each other, and ignored pairs never do. A step's entries call back in the order
/// the colliders were added to the world, whatever order the world's tree lists them in.
/// </summary>
internal sealed class TriggerTracker(PhysicsWorld world)
{
    // Sized for every car inside a few triggers at once, so that a race does not grow them mid-frame.
    private const int ExpectedOverlaps = 128;

    private readonly Dictionary<Collider, List<RigidBodyShape>> _triggers = new();
    private readonly List<IDynamicTreeProxy> _candidates = new(ExpectedOverlaps);
    private readonly List<(Collider Trigger, Collider Other)> _entered = new(ExpectedOverlaps);
    private HashSet<(Collider Trigger, Collider Other)> _inside = new(ExpectedOverlaps);
    private HashSet<(Collider Trigger, Collider Other)> _now = new(ExpectedOverlaps);

    public void Track(Collider collider, RigidBodyShape shape)
    {
        if (!collider.IsTrigger)
            return;
        if (!_triggers.TryGetValue(collider, out var shapes))
            _triggers[collider] = shapes = new List<RigidBodyShape>(1);
        shapes.Add(shape);
    }

    /// <summary>The collider's shapes are about to be rebuilt.</summary>
    public void Untrack(Collider collider) => _triggers.Remove(collider);

    public void Forget(Collider collider)
    {
        _triggers.Remove(collider);
        // Through the spare set rather than a predicate, which would capture the collider anew each time.
        _now.Clear();
        foreach (var pair in _inside)
            if (pair.Trigger != collider && pair.Other != collider)
                _now.Add(pair);
        (_inside, _now) = (_now, _inside);
    }

    public void Clear()
    {
        _triggers.Clear();
        _inside.Clear();
        _now.Clear();
    }

    public void Update()
    {
        if (_triggers.Count == 0 && _inside.Count == 0)
            return;
        var tree = world.World!.DynamicTree;
        _now.Clear();
        foreach (var (trigger, shapes) in _triggers)
        {
            if (!trigger.IsActiveAndEnabled || !trigger.IsTrigger)
                continue;
            foreach (var shape in shapes)
                Overlaps(tree, trigger, shape);
        }
        foreach (var pair in _now)
            if (!_inside.Contains(pair))
                _entered.Add(pair);
        (_inside, _now) = (_now, _inside);
        _entered.Sort(InColliderOrder);
        foreach (var (trigger, other) in _entered)
        {
            Callbacks.TriggerEnter(trigger, other);
            Callbacks.TriggerEnter(other, trigger);
        }
        _entered.Clear();
    }

    private static readonly Comparison<(Collider Trigger, Collider Other)> InColliderOrder = static (x, y) =>
        x.Trigger.PhysicsId != y.Trigger.PhysicsId ? x.Trigger.PhysicsId.CompareTo(y.Trigger.PhysicsId)
        : x.Other.PhysicsId.CompareTo(y.Other.PhysicsId);

    private void Overlaps(DynamicTree tree, Collider trigger, RigidBodyShape shape)
    {
        var body = shape.RigidBody;
        if (body is null)
            return;
        var box = shape.WorldBoundingBox;
        _candidates.Clear();
        tree.Query(_candidates, box);
        foreach (var candidate in _candidates)
        {
            if (candidate is Heightfield field)
            {
                // The ground under a moving trigger counts as entered while the trigger dips into it.
                var ground = field.Collider;
                if (trigger.AttachedRigidbody is not null && ground.IsActiveAndEnabled && !world.IsIgnored(trigger, ground)
                    && field.Touches(shape))
                    _now.Add((trigger, ground));
                continue;
            }
            if (candidate is not RigidBodyShape otherShape || otherShape.RigidBody is not { } otherBody || otherBody == body)
                continue;
            var other = world.ColliderOf(otherShape);
            if (other is null || other == trigger || other.IsTrigger || !other.IsActiveAndEnabled)
                continue;
            if (trigger.AttachedRigidbody is null && other.AttachedRigidbody is null)
                continue;
            if (world.IsIgnored(trigger, other) || _now.Contains((trigger, other)))
                continue;
            var orientationA = body.Orientation;
            var orientationB = otherBody.Orientation;
            var positionA = body.Position;
            var positionB = otherBody.Position;
            if (NarrowPhase.Overlap(shape, otherShape, orientationA, orientationB, positionA, positionB))
                _now.Add((trigger, other));
        }
    }
}
