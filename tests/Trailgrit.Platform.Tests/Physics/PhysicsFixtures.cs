using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;

namespace Trailgrit.Platform.Tests.Physics;

/// <summary>Small pieces the physics tests build their scenes from.</summary>
internal static class PhysicsFixtures
{
    /// <summary>A static slab whose top face is the plane y = 0.</summary>
    public static void Floor(Scene scene, float size = 100f, string name = "Floor")
    {
        var floor = scene.CreateObject(name);
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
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
