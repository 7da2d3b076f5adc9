using System.Numerics;
using Trailgrit.Game.Rider;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Rendering;
using WheelsSystem;

namespace Trailgrit.Game.Tests.Rider;

/// <summary>
/// A rider on a bike of the simplest kind: a 200 kg box frame with handlebars and a controller but
/// no wheels, over a floor (ice unless told) and, when asked, a wall ahead. The bike may float
/// without gravity, which lets a test set its motion and read what the rider's torques do to it.
/// </summary>
internal sealed class RiderFixture : IDisposable
{
    public static readonly RiderSeat Seat = new(
        Hips: new Vector3(0f, 0.68f, -0.12f),
        Grip: new Vector3(0.33f, 0f, 0f),
        Peg: new Vector3(0.58f, 0.3f, 0.02f),
        Elbow: new Vector3(0.5f, 1.0f, -0.15f),
        Knee: new Vector3(0.5f, 0.8f, 0.4f));

    public HeadlessHost Host { get; } = new(frameSeconds: GameTime.FixedDeltaTime);

    public QuadBike Bike { get; private set; } = null!;

    public QuadDriver Rider { get; private set; } = null!;

    public Rigidbody Frame => Bike.body!;

    public VehicleUserController Controller => Bike.GetComponent<VehicleUserController>()!;

    public CrashChecker Sensor => Bike.GetComponentInChildren<CrashChecker>(includeInactive: true)!;

    public DriverPhysics Ragdoll => Rider.driverPhysics!;

    public VehicleResset Reset => Bike.GetComponent<VehicleResset>()!;

    public DriverPoseControl Pose => Rider.GetComponent<DriverPoseControl>()!;

    /// <param name="at">Where the bike stands.</param>
    /// <param name="rotation">How it stands.</param>
    /// <param name="kinematic">The frame moves only where the test puts it.</param>
    /// <param name="weightless">No gravity on the frame: it keeps the motion the test gives it.</param>
    /// <param name="wallAhead">A wall 2.5 m high across the way, this far ahead of the bike.</param>
    public RiderFixture(Vector3? at = null, Quaternion? rotation = null, bool kinematic = false, bool weightless = false, float? wallAhead = null)
    {
        VehicleInput.Release();
        Host.LoadScene(scene =>
        {
            var floor = scene.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            var ground = floor.AddComponent<BoxCollider>();
            ground.Size = new Vector3(200f, 1f, 200f);
            ground.Friction = 0f;
            if (wallAhead is { } distance)
            {
                var wall = scene.CreateObject("Wall");
                wall.Transform.Position = new Vector3(0f, 1.25f, distance + 0.9f + 0.5f);
                wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 2.5f, 1f);
            }
            Bike = Build(scene, at ?? new Vector3(0f, 0.01f, 0f), rotation ?? Quaternion.Identity, kinematic, weightless);
            Rider = RiderBuilder.Mount(scene, Bike, Seat, new RiderGear(new Color(0.85f, 0.3f, 0.1f)));
        });
    }

    /// <summary>Sets the bike moving and spinning, the crash sensor that rides on it with it.</summary>
    public void Launch(Vector3 velocity, Vector3 spin = default)
    {
        Frame.Velocity = velocity;
        Frame.AngularVelocity = spin;
        var sensor = Sensor.GetComponent<Rigidbody>()!;
        sensor.Velocity = velocity + Vector3.Cross(spin, sensor.Transform.Position - Frame.WorldCenterOfMass);
        sensor.AngularVelocity = spin;
    }

    /// <summary>Runs frames until exactly <paramref name="steps"/> more physics steps have run (a frame may run none, one or two).</summary>
    public void Physics(int steps = 1)
    {
        var end = Host.Time.FixedTime + (steps - 0.5) * GameTime.FixedDeltaTime;
        while (Host.Time.FixedTime < end)
            Host.Step();
    }

    /// <summary>The frame's angular velocity about its own right axis, radians per second (positive: nose down).</summary>
    public float PitchRate => Vector3.Dot(Frame.AngularVelocity, Bike.Transform.Right);

    public void Dispose()
    {
        Host.Dispose();
        VehicleInput.Release();
    }

    private static QuadBike Build(Scene scene, Vector3 at, Quaternion rotation, bool kinematic, bool weightless)
    {
        var root = scene.CreateObject("FixtureBike");
        root.Transform.SetPositionAndRotation(at, rotation);
        var frame = root.AddComponent<Rigidbody>();
        frame.Mass = 200f;
        frame.IsKinematic = kinematic;
        frame.UseGravity = !weightless;
        frame.AngularDrag = 0f;
        var shell = scene.CreateObject("FrameCollider", root.Transform);
        shell.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        var box = shell.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 0.6f, 1.8f);
        // A fender that reaches into the crash sensor: the bike's own parts never count as a crash.
        var fender = scene.CreateObject("Fender", root.Transform);
        fender.Transform.LocalPosition = new Vector3(0f, 0.75f, 0.3f);
        fender.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.3f, 0.4f);

        var bike = root.AddComponent<QuadBike>();
        bike.body = frame;
        bike.bodyCollider = box;
        bike.parameters = new Vehicle.Parameters(maxVelocityMPS: 20f, acceleration: 4f, horsepower: 20f, mass: 200f);
        var centre = scene.CreateObject("CenterOfMass", root.Transform);
        centre.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        bike.centerOfMass = centre.Transform;
        var bar = scene.CreateObject("Handlebar", root.Transform);
        bar.Transform.LocalPosition = new Vector3(0f, 0.78f, 0.42f);
        bar.Transform.LocalRotation = MathUtil.Euler(70f, 0f, 0f);
        var steering = bar.AddComponent<Steering>();
        steering.parameters = new Steering.Parameters("Handlebar", 1000f, 90f, 50f, 30f, 5f);
        bike.steering = steering;
        var controller = root.AddComponent<VehicleUserController>();
        controller.vehicle = bike;
        controller.isMain = false;
        return bike;
    }
}
