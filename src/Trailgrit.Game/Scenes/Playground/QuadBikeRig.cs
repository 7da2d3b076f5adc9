using System.Numerics;
using Trailgrit.Game.Content;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Rendering;
using WheelsSystem;
using HingeJoint = Trailgrit.Platform.Physics.HingeJoint;

namespace Trailgrit.Game.Scenes.Playground;

/// <summary>
/// How one quad bike is tuned: its speed model, its springs, its steering and its paint. Its object
/// is named <c>Name</c>, which the vehicle switching matches; the vehicle list shows <c>DisplayName</c>.
/// </summary>
internal sealed record QuadTuning(
    string Name,
    string DisplayName,
    Color Paint,
    Vehicle.Parameters Vehicle,
    Steering.Parameters Steering,
    AngularAbsorber.Parameters Front,
    AngularAbsorber.Parameters Rear,
    float TurnK,
    float ArmPreload)
{
    /// <summary>Quick and light: the one the playground starts on.</summary>
    public static readonly QuadTuning Sport = new(
        CrossPlatformControl.SportQuadTemplate, "SPORT QUAD", new Color(0.86f, 0.2f, 0.12f),
        new Vehicle.Parameters(maxVelocityMPS: 16f, acceleration: 5f, horsepower: 20f, mass: 170f),
        new Steering.Parameters("Handlebar", torque: 900f, velocity: 110f, damper: 60f, limit: 28f, mass: 4f),
        new AngularAbsorber.Parameters("Front", torque: 1300f, damper: 70f, limit: 22f, mass: 7f),
        new AngularAbsorber.Parameters("Rear", torque: 1500f, damper: 80f, limit: 22f, mass: 7f),
        TurnK: 0.45f, ArmPreload: 10f);

    /// <summary>Heavier and slower, with softer, longer springs for the rough ground.</summary>
    public static readonly QuadTuning Trail = new(
        "TrailQuadTemplate", "TRAIL QUAD", new Color(0.2f, 0.45f, 0.24f),
        new Vehicle.Parameters(maxVelocityMPS: 11f, acceleration: 3.5f, horsepower: 30f, mass: 210f),
        new Steering.Parameters("Handlebar", torque: 1000f, velocity: 90f, damper: 70f, limit: 32f, mass: 4f),
        new AngularAbsorber.Parameters("Front", torque: 1200f, damper: 90f, limit: 28f, mass: 8f),
        new AngularAbsorber.Parameters("Rear", torque: 1400f, damper: 100f, limit: 28f, mass: 8f),
        TurnK: 0.6f, ArmPreload: 12f);
}

/// <summary>
/// Builds a quad bike: the frame body at the root with its <see cref="QuadBike"/> and controller,
/// four trailing arms on sprung hinges, steering knuckles on the front arms, four motor-hinged
/// wheels, and the drawn bike whose arms, coils and wheels follow the physics after each frame.
/// A "Seat" marker on the saddle is where a rider sits.
/// </summary>
internal static class QuadBikeRig
{
    public const float Wheelbase = 1.24f;
    public const float Track = 1.0f;

    /// <summary>The wheels' order in the bike's lists.</summary>
    public static readonly string[] Corners = ["FrontLeft", "FrontRight", "RearLeft", "RearRight"];

    /// <summary>A bike with its axles at <paramref name="position"/>, facing along <paramref name="rotation"/>, its springs tuned and its wheels geared.</summary>
    public static QuadBike Build(Scene scene, QuadTuning tuning, Vector3 position, Quaternion rotation)
    {
        var root = scene.CreateObject(tuning.Name);
        root.Transform.SetPositionAndRotation(position, rotation);
        var frame = root.AddComponent<Rigidbody>();
        frame.Mass = tuning.Vehicle.mass;
        frame.AngularDrag = 0.1f;
        var shell = scene.CreateObject("FrameCollider", root.Transform);
        shell.Transform.LocalPosition = new Vector3(0f, 0.3f, 0.05f);
        var box = shell.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.62f, 0.36f, 1.7f);
        box.Friction = 0.5f;

        var bike = root.AddComponent<QuadBike>();
        var controller = root.AddComponent<VehicleUserController>();
        controller.vehicle = bike;
        controller.turnK = tuning.TurnK;
        bike.displayName = tuning.DisplayName;
        bike.body = frame;
        bike.bodyCollider = box;
        bike.parameters = tuning.Vehicle;
        bike.steeringParameter = tuning.Steering;
        var mass = scene.CreateObject("CenterOfMass", root.Transform);
        // Lower than the parts would put it: the rider leans into turns, and without one the bike must not trip over itself.
        mass.Transform.LocalPosition = new Vector3(0f, -0.15f, 0.18f);
        bike.centerOfMass = mass.Transform;
        scene.CreateObject("CameraTarget", root.Transform).Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        scene.CreateObject("Seat", root.Transform).Transform.LocalPosition = new Vector3(0f, 0.58f, -0.22f);

        var paint = new Material(tuning.Paint, name: tuning.Name + "Paint");
        Look(scene, root.Transform, "Plastics", Meshes.Plastics, paint);
        Look(scene, root.Transform, "Chassis", Meshes.Chassis, Plain);

        var handlebar = scene.CreateObject("Handlebar", root.Transform);
        handlebar.Transform.LocalPosition = new Vector3(0f, 0.78f, 0.42f);
        // Its z axis runs down the steering column, raked back a little; the bar turns about it.
        handlebar.Transform.LocalRotation = MathUtil.Euler(70f, 0f, 0f);
        var steering = handlebar.AddComponent<Steering>();
        Look(scene, handlebar.Transform, "Bar", Meshes.Handlebar, Plain);
        bike.steering = steering;

        foreach (var corner in Corners)
            bike.wheels.Add(Corner(scene, bike, corner, tuning, steering));
        bike.wheelsParameters = bike.wheels
            .Select(w => new Wheel.Parameters(w.Name, useMotor: !IsFront(w.Name), useBrake: true, mass: 12f, 0f, 0f, physicMaterial: 0.9f))
            .ToList();

        bike.SetSteering();
        bike.SetWheels();
        bike.SetAbsorbers();
        for (var i = 0; i < bike.angularAbsorbers.Count; i++)
            bike.angularAbsorbersParameters[i] = bike.angularAbsorbers[i].Name.StartsWith("Front", StringComparison.Ordinal) ? tuning.Front : tuning.Rear;
        bike.UpdateAbsorbers();
        foreach (var arm in bike.angularAbsorbers)
            TuneArm(arm, tuning.ArmPreload);
        foreach (var wheel in bike.wheels)
        {
            wheel.UpdateSteeringParameters();
            if (wheel.joint is not null)
                wheel.joint.UseMotor = wheel.parameters.useMotor;
        }
        return bike;
    }

    private static bool IsFront(string name) => name.StartsWith("Front", StringComparison.Ordinal);

    /// <summary>One corner: the arm (drawn, then physical), the knuckle of a front wheel, the wheel body and the drawn wheel.</summary>
    private static Wheel Corner(Scene scene, QuadBike bike, string corner, QuadTuning tuning, Steering steering)
    {
        var root = bike.Transform;
        var front = IsFront(corner);
        var side = corner.EndsWith("Left", StringComparison.Ordinal) ? -1f : 1f;
        var hub = new Vector3(side * Track * 0.5f, 0f, (front ? 0.5f : -0.5f) * Wheelbase);
        // Trailing arms on both axles: a bump pushes the wheel up and back, as over a kerb.
        var pivot = new Vector3(side * (front ? 0.2f : 0.16f), 0.06f, hub.Z + 0.42f);
        var armRotation = MathUtil.LookRotation(hub - pivot, Vector3.UnitY);
        var length = Vector3.Distance(hub, pivot);

        // The drawn arm is made before the physical one so that it turns before its coil is placed.
        var drawnArm = scene.CreateObject(corner + "AngularAbsorber", root);
        drawnArm.Transform.LocalPosition = pivot;
        drawnArm.Transform.LocalRotation = armRotation;
        Look(scene, drawnArm.Transform, "Arm", () => QuadMeshes.Arm(length), Plain);
        var absorber = drawnArm.AddComponent<AngularAbsorber>();

        var armBody = scene.CreateObject(corner + "ArmBody", root);
        armBody.Transform.LocalPosition = pivot;
        armBody.Transform.LocalRotation = armRotation;
        var arm = armBody.AddComponent<Rigidbody>();
        arm.Mass = (front ? tuning.Front : tuning.Rear).mass;
        var armHinge = armBody.AddComponent<HingeJoint>();
        armHinge.ConnectedBody = bike.body;
        armHinge.Axis = Vector3.Transform(Vector3.UnitX, Quaternion.Inverse(armRotation));
        absorber.body = arm;
        absorber.connectedBody = bike.body;
        absorber.joint = armHinge;
        Coil(scene, armBody, root, pivot, hub);

        var carrier = arm;
        Rigidbody? knuckle = null;
        HingeJoint? turnHinge = null;
        if (front)
        {
            var knuckleObject = scene.CreateObject(corner + "Knuckle", root);
            knuckleObject.Transform.LocalPosition = hub;
            knuckle = knuckleObject.AddComponent<Rigidbody>();
            knuckle.Mass = tuning.Steering.mass;
            turnHinge = knuckleObject.AddComponent<HingeJoint>();
            turnHinge.ConnectedBody = arm;
            turnHinge.Axis = Vector3.UnitY;
            carrier = knuckle;
        }

        var wheelBody = scene.CreateObject(corner + "WheelBody", root);
        wheelBody.Transform.LocalPosition = hub;
        // The body's height is the wheel's diameter: its radius is read from its scale.
        wheelBody.Transform.LocalScale = new Vector3(QuadMeshes.TyreWidth, 2f * QuadMeshes.WheelRadius, 2f * QuadMeshes.WheelRadius);
        var spin = wheelBody.AddComponent<Rigidbody>();
        spin.Mass = 12f;
        spin.AngularDrag = 0f;
        var tyre = wheelBody.AddComponent<SphereCollider>();
        tyre.Radius = 0.5f;
        tyre.Friction = 0.9f;
        var axle = wheelBody.AddComponent<HingeJoint>();
        axle.ConnectedBody = carrier;
        axle.Axis = Vector3.UnitX;

        var wheelPivot = scene.CreateObject(corner + "WheelPivot", drawnArm.Transform);
        wheelPivot.Transform.LocalPosition = Vector3.Transform(hub - pivot, Quaternion.Inverse(armRotation));
        wheelPivot.Transform.Rotation = root.Rotation;
        var drawnWheel = scene.CreateObject(corner, wheelPivot.Transform);
        Look(scene, drawnWheel.Transform, "Tyre", Meshes.Tyre, Plain);
        var wheel = drawnWheel.AddComponent<Wheel>();
        wheel.body = spin;
        wheel.bodyCollider = tyre;
        wheel.joint = axle;
        wheel.turnBody = knuckle;
        wheel.turnJoint = turnHinge;
        wheel.connectedBody = carrier;
        wheel.absorber = drawnArm.Transform;
        if (front)
            wheel.steering = steering;
        return wheel;
    }

    /// <summary>The coil from the arm up to the frame, its parts on the arm's body until the arm hangs them.</summary>
    private static void Coil(Scene scene, GameObject armBody, Transform root, Vector3 pivot, Vector3 hub)
    {
        var lower = pivot + (hub - pivot) * 0.55f;
        var upper = new Vector3(lower.X * 0.7f, 0.48f, lower.Z + 0.14f * MathF.Sign(pivot.Z - hub.Z));
        var down = scene.CreateObject("SpringDownDetail", armBody.Transform);
        down.Transform.Position = root.TransformPoint(lower);
        down.Transform.LookAt(root.TransformPoint(upper), Vector3.UnitY);
        scene.CreateObject("SpringDownPivot", down.Transform);
        Look(scene, down.Transform, "DownCap", Meshes.Cap, Plain);
        var coil = scene.CreateObject("Spring", down.Transform);
        coil.Transform.LocalScale = new Vector3(1f, 1f, Vector3.Distance(lower, upper));
        Look(scene, coil.Transform, "Coil", Meshes.Coil, Plain);
        var up = scene.CreateObject("SpringUpDetail", armBody.Transform);
        up.Transform.Position = root.TransformPoint(upper);
        scene.CreateObject("SpringUpPivot", up.Transform);
        Look(scene, up.Transform, "UpCap", Meshes.Cap, Plain);
        var spring = armBody.AddComponent<Spring>();
        spring.springDownDetail = down.Transform;
        spring.springUpDetail = up.Transform;
        spring.downPivot = down.Transform;
        spring.upPivot = up.Transform;
        spring.spring = coil.Transform;
    }

    /// <summary>The arm's hinge spring, damper and travel from its absorber's parameters, preloaded so the bike sits on it.</summary>
    private static void TuneArm(AngularAbsorber arm, float preload)
    {
        if (arm.joint is not { } hinge)
            return;
        var p = arm.parameters;
        // A trailing arm turning about +x lifts its wheel: the rest angle points the wheel down.
        hinge.Spring = new JointSpring(p.torque, p.damper, -preload);
        hinge.UseSpring = true;
        hinge.Limits = new JointLimits(-p.limit, p.limit);
        hinge.UseLimits = true;
        if (arm.body is not null)
            arm.body.Mass = p.mass;
    }

    private static void Look(Scene scene, Transform parent, string name, Func<Mesh> mesh, Material material)
    {
        var look = scene.CreateObject(name, parent).AddComponent<MeshRenderer>();
        look.Mesh = mesh();
        look.Material = material;
    }

    private static readonly Material Plain = new(Color.White, name: "QuadParts");

    /// <summary>Each look is built once and shared by every bike.</summary>
    private static class Meshes
    {
        private static Mesh? _plastics, _chassis, _handlebar, _tyre, _coil, _cap;

        public static Mesh Plastics() => _plastics ??= QuadMeshes.Plastics();

        public static Mesh Chassis() => _chassis ??= QuadMeshes.Chassis();

        public static Mesh Handlebar() => _handlebar ??= QuadMeshes.Handlebar();

        public static Mesh Tyre() => _tyre ??= QuadMeshes.Tyre();

        public static Mesh Coil() => _coil ??= QuadMeshes.Coil();

        public static Mesh Cap() => _cap ??= QuadMeshes.Cap();
    }
}
