using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;

namespace Trailgrit.Platform.Tests.Physics;

/// <summary>Small pieces the physics tests build their scenes from.</summary>
internal static class PhysicsFixtures
{
    /// <summary>A static square slab round the origin whose top face is the plane y = 0.</summary>
    public static void Floor(Scene scene, float size = 100f, string name = "Floor") =>
        Ground(scene, name, Vector2.Zero, new Vector2(size));

    /// <summary>A static slab 1 m thick whose top face lies at y = 0, centred over (x, z) = <paramref name="centre"/>.</summary>
    public static BoxCollider Ground(Scene scene, string name, Vector2 centre, Vector2 size, float? friction = null)
    {
        var ground = scene.CreateObject(name);
        ground.Transform.Position = new Vector3(centre.X, -0.5f, centre.Y);
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(size.X, 1f, size.Y);
        if (friction is { } f)
            box.Friction = f;
        return box;
    }

    /// <summary>A dynamic ball of radius 0.25 m.</summary>
    public static GameObject Ball(Scene scene, string name, Vector3 position)
    {
        var ball = scene.CreateObject(name);
        ball.Transform.Position = position;
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        return ball;
    }
}

/// <summary>Counts the trigger and collision callbacks its object receives.</summary>
internal sealed class ContactCounter : Behaviour
{
    public int Triggers { get; private set; }

    public int Collisions { get; private set; }

    public Collision? LastCollision { get; private set; }

    protected internal override void OnTriggerEnter(Collider other) => Triggers++;

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Collisions++;
        LastCollision = collision;
    }
}
