using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;

namespace Trailgrit.Platform.Vehicles;

/// <summary>
/// Where a jeep's wheels sit, so that the wheel rays and the turning wheels match the model they
/// carry. Lengths in metres.
/// </summary>
/// <param name="Track">Distance between the left and right wheel centres.</param>
/// <param name="Wheelbase">Distance between the front and rear axles.</param>
/// <param name="WheelRadius">Radius of the tyres; the suspension rays reach this far below the wheel centres.</param>
/// <param name="WheelHeight">
/// Height of the wheel centres at full droop above the object's origin: 0 puts the origin at the
/// wheel centres, as a driven car has it. The chassis box and the centre of mass keep their place
/// above the wheels.
/// </param>
public sealed record CarLayout(float Track, float Wheelbase, float WheelRadius, float WheelHeight = 0f)
{
    /// <summary>The sandbox's jeep: a 3.9 m body on 0.42 m wheels.</summary>
    public static CarLayout Standard { get; } = new(1.64f, 2.7f, 0.42f);
}

/// <summary>
/// Puts together the objects of a four-wheel-drive jeep: the chassis body with its box, the car
/// controller and four wheel children named "WheelFL", "WheelFR", "WheelRL", "WheelRR" at the
/// corners of its <see cref="CarLayout"/>. Every jeep has the same chassis box, whatever its wheels:
/// the computer drivers and the jeep's feel are tuned on it. With the standard layout the object's
/// origin is at the wheel centres' height; place it a wheel radius above the ground. Scene builders
/// change the controller's numbers afterwards.
/// </summary>
public static class CarBuilder
{
    public const float Mass = 1400f;

    public static CarPhysics CreateJeep(Scene scene, string name, Vector3 position, Quaternion rotation, CarLayout? layout = null)
    {
        var shape = layout ?? CarLayout.Standard;
        var car = scene.CreateObject(name);
        car.Transform.SetPositionAndRotation(position, rotation);
        var body = car.AddComponent<Rigidbody>();
        body.Mass = Mass;
        // Low, between the axles: it leans in corners and lands level off a jump.
        body.CenterOfMass = new Vector3(0f, shape.WheelHeight + 0.1f, 0f);
        body.ContinuousCollision = true;
        body.AngularDrag = 0.1f;
        body.MaxAngularVelocity = 12f;
        var chassis = car.AddComponent<BoxCollider>();
        chassis.Size = new Vector3(1.8f, 0.9f, 3.9f);
        chassis.Center = new Vector3(0f, shape.WheelHeight + 0.7f, 0f);
        chassis.Friction = 0.4f;
        var controller = car.AddComponent<CarPhysics>();
        controller.WheelRadius = shape.WheelRadius;
        var x = shape.Track * 0.5f;
        var z = shape.Wheelbase * 0.5f;
        var y = shape.WheelHeight;
        AddWheel(scene, controller, "WheelFL", new Vector3(-x, y, z), front: true);
        AddWheel(scene, controller, "WheelFR", new Vector3(x, y, z), front: true);
        AddWheel(scene, controller, "WheelRL", new Vector3(-x, y, -z), front: false);
        AddWheel(scene, controller, "WheelRR", new Vector3(x, y, -z), front: false);
        return controller;
    }

    private static void AddWheel(Scene scene, CarPhysics car, string name, Vector3 localPosition, bool front)
    {
        var wheel = scene.CreateObject(name, car.Transform);
        wheel.Transform.LocalPosition = localPosition;
        car.AddWheel(wheel.Transform, steers: front, driven: true, handbrake: !front);
    }
}
