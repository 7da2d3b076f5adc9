using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;

namespace Trailgrit.Platform.Vehicles;

/// <summary>
/// Puts together the objects of a four-wheel-drive jeep: the chassis body with its box, the car
/// controller and four wheel children named "WheelFL", "WheelFR", "WheelRL", "WheelRR". The
/// object's origin is at the wheel centres' height; place it a wheel radius above the ground.
/// Scene builders change the controller's numbers afterwards.
/// </summary>
public static class CarBuilder
{
    public const float Mass = 1400f;

    public static CarPhysics CreateJeep(Scene scene, string name, Vector3 position, Quaternion rotation)
    {
        var car = scene.CreateObject(name);
        car.Transform.SetPositionAndRotation(position, rotation);
        var body = car.AddComponent<Rigidbody>();
        body.Mass = Mass;
        // Low, between the axles: it leans in corners and lands level off a jump.
        body.CenterOfMass = new Vector3(0f, 0.1f, 0f);
        body.ContinuousCollision = true;
        body.AngularDrag = 0.1f;
        body.MaxAngularVelocity = 12f;
        var chassis = car.AddComponent<BoxCollider>();
        chassis.Size = new Vector3(1.8f, 0.9f, 3.9f);
        chassis.Center = new Vector3(0f, 0.7f, 0f);
        chassis.Friction = 0.4f;
        var controller = car.AddComponent<CarPhysics>();
        AddWheel(scene, controller, "WheelFL", new Vector3(-0.82f, 0f, 1.35f), front: true);
        AddWheel(scene, controller, "WheelFR", new Vector3(0.82f, 0f, 1.35f), front: true);
        AddWheel(scene, controller, "WheelRL", new Vector3(-0.82f, 0f, -1.35f), front: false);
        AddWheel(scene, controller, "WheelRR", new Vector3(0.82f, 0f, -1.35f), front: false);
        return controller;
    }

    private static void AddWheel(Scene scene, CarPhysics car, string name, Vector3 localPosition, bool front)
    {
        var wheel = scene.CreateObject(name, car.Transform);
        wheel.Transform.LocalPosition = localPosition;
        car.AddWheel(wheel.Transform, steers: front, driven: true, handbrake: !front);
    }
}
