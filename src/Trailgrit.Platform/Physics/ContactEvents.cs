using System.Numerics;
using Jitter2.Dynamics;
using Trailgrit.Platform.Core;

namespace Trailgrit.Platform.Physics;

/// <summary>
/// Turns the world's contact begin and end events into one collision-enter callback per pair of
/// colliders that start touching. The world reports pairs of shapes (a chassis touches many terrain
/// triangles at once), so pairs of colliders are counted and only the first shape contact calls back.
/// Events are queued during the step (worker threads may raise them) and dispatched after it, in
/// an order fixed by the shapes (see <see cref="Dispatch"/>).
/// </summary>
internal sealed class ContactEvents
{
    private readonly PhysicsWorld _world;
    private readonly object _gate = new();
    private readonly Action<Arbiter> _onBegin;
    private readonly Action<Arbiter> _onEnd;
    // Sized for a race's worth of touching shapes (eight cars on terrain triangles, each other and the
    // roadside), so that growing them does not allocate in the middle of a race.
    private const int ExpectedContacts = 1024;

    private readonly HashSet<ArbiterKey> _active = new(ExpectedContacts);
    private readonly Dictionary<(Collider, Collider), int> _touching = new(ExpectedContacts);
    private readonly List<(Collider, Collider)> _forgotten = new();
    private List<Event> _pending = new(ExpectedContacts);
    private List<Event> _dispatching = new(ExpectedContacts);

    public ContactEvents(PhysicsWorld world)
    {
        _world = world;
        _onBegin = arbiter => Queue(arbiter, begin: true);
        _onEnd = arbiter => Queue(arbiter, begin: false);
    }

    public void Watch(RigidBody body)
    {
        body.BeginCollide += _onBegin;
        body.EndCollide += _onEnd;
    }

    /// <summary>
    /// Calls back for the step's events: the pairs that began touching, then those that ended, as
    /// the world raises them, each in order of their shapes' ids. The world raises them in the order
    /// its broad phase keeps pairs, slots chosen by hash codes seeded anew in every process, so the
    /// same crash would call its sensor first about one thing in one launch and about another in the next.
    /// </summary>
    public void Dispatch()
    {
        lock (_gate)
            (_pending, _dispatching) = (_dispatching, _pending);
        _dispatching.Sort(InShapeOrder);
        foreach (var e in _dispatching)
        {
            var a = _world.ColliderOf(e.Key.Key1);
            var b = _world.ColliderOf(e.Key.Key2);
            if (e.Begin)
            {
                if (!_active.Add(e.Key) || a is null || b is null)
                    continue;
                var pair = Ordered(a, b);
                var count = _touching.GetValueOrDefault(pair);
                _touching[pair] = count + 1;
                if (count == 0 && !a.IsTrigger && !b.IsTrigger)
                    RaiseEnter(e, a, b);
            }
            else
            {
                if (!_active.Remove(e.Key) || a is null || b is null)
                    continue;
                var pair = Ordered(a, b);
                var count = _touching.GetValueOrDefault(pair) - 1;
                if (count <= 0)
                    _touching.Remove(pair);
                else
                    _touching[pair] = count;
            }
        }
        _dispatching.Clear();
    }

    /// <summary>A collider left the world: its pairs end without callbacks.</summary>
    public void Forget(Collider collider)
    {
        foreach (var pair in _touching.Keys)
            if (pair.Item1 == collider || pair.Item2 == collider)
                _forgotten.Add(pair);
        foreach (var pair in _forgotten)
            _touching.Remove(pair);
        _forgotten.Clear();
    }

    public void Clear()
    {
        lock (_gate)
            _pending.Clear();
        _active.Clear();
        _touching.Clear();
    }

    private void Queue(Arbiter arbiter, bool begin)
    {
        var key = arbiter.Handle.Data.Key;
        lock (_gate)
            _pending.Add(new Event(arbiter, key, begin));
    }

    private static (Collider, Collider) Ordered(Collider a, Collider b) =>
        a.PhysicsId <= b.PhysicsId ? (a, b) : (b, a);

    private void RaiseEnter(Event e, Collider a, Collider b)
    {
        var bodyA = a.AttachedRigidbody;
        var bodyB = b.AttachedRigidbody;
        var positionA = a.Transform.Position;
        var positionB = b.Transform.Position;
        var point = (positionA + positionB) * 0.5f;
        var normal = Vector3.Zero;
        // The arbiter may already serve another pair if this one ended in the same step; check its key.
        ref var data = ref e.Arbiter.Handle.Data;
        if (data.Key.Equals(e.Key))
        {
            var contact = data.Contact0;
            normal = JitterMath.ToV(contact.Normal);
            if (normal.LengthSquared() > 1e-8f)
                point = JitterMath.ToV(e.Arbiter.Body1.Position) + JitterMath.ToV(contact.RelativePosition1);
        }
        if (normal.LengthSquared() < 1e-8f)
            normal = positionA - positionB;
        normal = normal.LengthSquared() > 1e-8f ? Vector3.Normalize(normal) : Vector3.UnitY;
        // Orient it from B towards A, whichever way the world had it.
        if (Vector3.Dot(normal, positionA - point) < Vector3.Dot(normal, positionB - point))
            normal = -normal;
        var velocityA = bodyA?.Velocity ?? Vector3.Zero;
        var velocityB = bodyB?.Velocity ?? Vector3.Zero;
        Callbacks.CollisionEnter(a, new Collision(b, point, normal, velocityA - velocityB));
        Callbacks.CollisionEnter(b, new Collision(a, point, -normal, velocityB - velocityA));
    }

    private static readonly Comparison<Event> InShapeOrder = static (x, y) =>
        x.Begin != y.Begin ? (x.Begin ? -1 : 1)
        : x.Key.Key1 != y.Key.Key1 ? x.Key.Key1.CompareTo(y.Key.Key1)
        : x.Key.Key2.CompareTo(y.Key.Key2);

    private readonly record struct Event(Arbiter Arbiter, ArbiterKey Key, bool Begin);
}

/// <summary>Calls the contact callbacks of every live behaviour on a collider's object and, if elsewhere, on its rigid body's object.</summary>
/// <remarks>
/// Called straight rather than through a delegate per kind: a lambda's delegate is made the first time
/// its line runs, which would be the middle of a race (the first crash, the first car on the body of another).
/// </remarks>
internal static class Callbacks
{
    public static void CollisionEnter(Collider self, Collision collision)
    {
        Each(self.GameObject, collision, trigger: null);
        if (self.AttachedRigidbody is { } body && body.GameObject != self.GameObject)
            Each(body.GameObject, collision, trigger: null);
    }

    public static void TriggerEnter(Collider self, Collider other)
    {
        Each(self.GameObject, default, other);
        if (self.AttachedRigidbody is { } body && body.GameObject != self.GameObject)
            Each(body.GameObject, default, other);
    }

    /// <summary>Trigger-enter with <paramref name="trigger"/>'s collider when given, else collision-enter with <paramref name="collision"/>.</summary>
    private static void Each(GameObject gameObject, Collision collision, Collider? trigger)
    {
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { IsActiveAndEnabled: true } behaviour || behaviour.IsDestroyed)
                continue;
            try
            {
                if (trigger is null)
                    behaviour.OnCollisionEnter(collision);
                else
                    behaviour.OnTriggerEnter(trigger);
            }
            catch (Exception e)
            {
                gameObject.Runtime.ReportError($"contact callback of {behaviour}", e);
            }
        }
    }
}
