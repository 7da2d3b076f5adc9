using System.Numerics;
using Jitter2.Collision.Shapes;
using Trailgrit.Platform.Core;

namespace Trailgrit.Platform.Physics;

/// <summary>
/// The shape of an object for physics. A trigger collider reports what enters it and pushes
/// nothing; a solid one collides. A disabled collider takes no part at all. A collider belongs to
/// the nearest <see cref="Rigidbody"/> on its object or above it; without one it is static.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private float _friction = 0.6f;
    private float _bounciness;
    private Vector3 _center;

    public bool IsTrigger
    {
        get => _isTrigger;
        set => Set(ref _isTrigger, value);
    }

    /// <summary>Coefficient of friction, 0 (ice) and up; 0.6 unless set. A body with several colliders uses its first solid one's.</summary>
    public float Friction
    {
        get => _friction;
        set => Set(ref _friction, MathF.Max(0f, value));
    }

    /// <summary>Restitution from 0 (no bounce, the default) to 1 (no energy lost).</summary>
    public float Bounciness
    {
        get => _bounciness;
        set => Set(ref _bounciness, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Offset of the shape from the object's origin, in its local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set => Set(ref _center, value);
    }

    /// <summary>Layer 0 to 31; ray casts take a mask of the layers they see.</summary>
    public int Layer { get; set; }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>A number the world gives the collider to order pairs; 0 until it first joins a world.</summary>
    internal int PhysicsId { get; set; }

    /// <summary>Meshes and terrain never move: they always get their own static body.</summary>
    internal virtual bool IsStaticOnly => false;

    /// <summary>The shapes in the collider's own frame (its origin, unrotated), with its world scale applied.</summary>
    internal abstract void CreateShapes(Vector3 scale, List<RigidBodyShape> shapes);

    // Shape changes take effect at the next physics step or ray cast.
    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        if (IsActiveAndEnabled)
            Runtime.Require<PhysicsWorld>().MarkChanged(this);
    }

    protected internal override void OnEnabled() => Runtime.Require<PhysicsWorld>().MarkChanged(this);

    protected internal override void OnDisabled() => Runtime.Require<PhysicsWorld>().Detach(this);
}
