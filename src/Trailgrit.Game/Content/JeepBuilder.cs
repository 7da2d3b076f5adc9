using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Content;

/// <summary>A mesh of a jeep's model and the material it is drawn in, and the lighter meshes it switches to farther off.</summary>
public sealed record JeepPart(string Name, Mesh Mesh, Material Material, IReadOnlyList<MeshLod>? Lods = null);

/// <summary>
/// What a jeep looks like: the parts drawn on its body, standing on y = 0 and facing +Z; optionally
/// a tyre drawn on each wheel, so that the wheels turn, steer and ride the springs; tail lamps, which
/// each car lights in its own material so that they brighten when that car brakes; and where its
/// headlamps and exhaust are and how much ground it covers.
/// </summary>
public sealed record JeepLook(IReadOnlyList<JeepPart> Parts, JeepPart? Tyre = null, Mesh? TailLamps = null, JeepFittings? Fittings = null)
{
    // Shared by every showroom car and every visit: trim, glass, lamps and tyres look the same on all of them.
    private static readonly Material DesignTrim = new(new Color(0.55f, 0.55f, 0.58f), name: "JeepTrim");
    private static readonly Material DesignGlass = new(new Color(0.55f, 0.7f, 0.8f, 0.4f), name: "JeepGlass");
    private static readonly Material DesignLamps = new(Color.White, name: "JeepLamps") { Unlit = true };
    private static readonly Material DesignTyres = new(new Color(0.5f, 0.5f, 0.52f), name: "JeepTyres");

    // The box-built jeep's lamps and exhaust: headlamps in the front of the body, the pipe under the rear bumper.
    private static readonly JeepFittings ClassicFittings = new(
        new Vector3(-0.6f, 0.9f, 2.0f), new Vector3(0.6f, 0.9f, 2.0f), new Vector3(0.55f, 0.55f, -2.2f), new Vector2(3.2f, 5.3f));

    // From afar the wheels lose their spokes, and the trim (seats, racks, bars, arches) and the spare wheel go:
    // at those distances a jeep is a few dozen pixels, its paint and its wheels what shows of it.
    private const float FarWheelFrom = 30f;
    private static readonly MeshLod[] TrimLods = [new(null, 60f)];
    private static readonly MeshLod[] SpareLods = [new(null, 40f)];
    private static readonly Lazy<Mesh[]> FarWheels = new(() => [.. ShowroomJeeps.All.Select(d => ShowroomJeeps.FarWheel(d.Shape))]);

    private static readonly Lazy<Mesh> ClassicBody = new(JeepMeshes.Body);
    private static readonly Lazy<Mesh> ClassicRollBar = new(JeepMeshes.RollBar);
    private static readonly Lazy<Mesh> ClassicTyre = new(JeepMeshes.Tyre);
    private static readonly Lazy<Mesh> ClassicTailLamps = new(JeepMeshes.TailLamps);

    /// <summary>The sandbox's jeep: the box-built body in <paramref name="paint"/>, a roll bar, turning tyres and tail lamps.</summary>
    public static JeepLook Classic(Material paint, Material tyres) => new(
        [new JeepPart("Body", ClassicBody.Value, paint), new JeepPart("RollBar", ClassicRollBar.Value, tyres)],
        new JeepPart("Tyre", ClassicTyre.Value, tyres), ClassicTailLamps.Value, ClassicFittings);

    /// <summary>One of the six showroom designs, its body in <paramref name="paint"/>, its own wheels turning at its corners.</summary>
    public static JeepLook OfDesign(int design, Material paint)
    {
        var model = ShowroomJeeps.ModelOf(design);
        List<JeepPart> parts =
        [
            new JeepPart("Body", model.Body, paint),
            new JeepPart("Trim", model.Trim, DesignTrim, TrimLods),
            new JeepPart("Lamps", model.Headlamps, DesignLamps),
            new JeepPart("Glass", model.Glass, DesignGlass),
        ];
        if (model.Spare is { } spare)
            parts.Add(new JeepPart("Spare", spare, DesignTyres, SpareLods));
        return new JeepLook(parts, new JeepPart("Tyre", model.Wheel, DesignTyres, [new MeshLod(FarWheels.Value[design], FarWheelFrom)]), model.TailLamps, model.Fittings);
    }
}

/// <summary>
/// Puts jeeps in scenes: the showroom's, the sandbox's and the showcase's, and a race's. A jeep is
/// a controller from <see cref="CarBuilder"/> dressed in a <see cref="JeepLook"/>, or the look alone
/// where nothing drives.
/// </summary>
public static class JeepBuilder
{
    /// <summary>
    /// A drivable jeep of one of the six designs, with the design's base statistics and wheels where
    /// its model has them, painted in <paramref name="paint"/>.
    /// Its model's ground is <paramref name="modelGround"/> metres above its origin: by default the
    /// bottom of the wheels, as on the road.
    /// </summary>
    public static CarPhysics Design(Scene scene, string name, int design, Material paint, Vector3 position, Quaternion rotation, float? modelGround = null)
    {
        var shape = ShowroomJeeps.All[design].Shape;
        var ground = modelGround ?? -shape.WheelRadius;
        var layout = new CarLayout(shape.Track, shape.Wheelbase, shape.WheelRadius, WheelHeight: ground + shape.WheelRadius);
        var car = CarBuilder.CreateJeep(scene, name, position, rotation, layout);
        (car.MaximumSpeed, car.EngineTorque, car.BrakeTorque, car.HighSpeedSteerAngle) = Economy.Cars[design].Base;
        Dress(scene, car, JeepLook.OfDesign(design, paint), ground);
        return car;
    }

    /// <summary>A drivable jeep in any look, its model standing on the bottom of the wheels.</summary>
    public static CarPhysics Drivable(Scene scene, string name, JeepLook look, Vector3 position, Quaternion rotation)
    {
        var car = CarBuilder.CreateJeep(scene, name, position, rotation);
        Dress(scene, car, look, -car.WheelRadius);
        return car;
    }

    /// <summary>Makes a jeep an exhibit: it cannot be driven and its body is kinematic, so it stays where it is put.</summary>
    public static void Park(CarPhysics car)
    {
        car.CanControl = false;
        car.GetComponent<Rigidbody>()!.IsKinematic = true;
    }

    /// <summary>A jeep's look alone, where nothing drives: parts under one object standing on y = 0 at <paramref name="position"/>.</summary>
    public static GameObject Model(Scene scene, string name, JeepLook look, Vector3 position, float yaw)
    {
        var jeep = scene.CreateObject(name);
        jeep.Transform.Position = position;
        jeep.Transform.LocalRotation = MathUtil.Euler(0f, yaw, 0f);
        foreach (var part in look.Parts)
            AddPart(scene, jeep.Transform, part, Vector3.Zero);
        Fit(scene, jeep.Transform, look, Vector3.Zero);
        return jeep;
    }

    /// <summary>The look on a controller: the parts at the ground height given, a tyre on each wheel object, which the controller turns, steers and lifts.</summary>
    private static void Dress(Scene scene, CarPhysics car, JeepLook look, float groundHeight)
    {
        var ground = new Vector3(0f, groundHeight, 0f);
        foreach (var part in look.Parts)
            AddPart(scene, car.Transform, part, ground);
        if (Fit(scene, car.Transform, look, ground) is { } tailLamps)
            car.GameObject.AddComponent<BrakeLights>().Lamps = tailLamps;
        if (look.Tyre is not { } tyre)
            return;
        foreach (var wheel in car.Wheels)
            AddPart(scene, wheel.Visual, tyre, Vector3.Zero).Transform.LocalRotation = MathUtil.Euler(0f, 0f, 90f);
    }

    /// <summary>
    /// The look's fittings on a jeep whose model ground is at <paramref name="ground"/>: its tail
    /// lamps in a material of their own, which it returns; the named points other effects hang
    /// on ("HeadlightL", "HeadlightR", "Exhaust"); and the soft shadow on the ground under it.
    /// </summary>
    private static Material? Fit(Scene scene, Transform jeep, JeepLook look, Vector3 ground)
    {
        Material? tailLamps = null;
        if (look.TailLamps is { } lamps)
        {
            tailLamps = BrakeLights.NewLamps(jeep.Name);
            AddPart(scene, jeep, new JeepPart("TailLamps", lamps, tailLamps), ground);
        }
        if (look.Fittings is { } fittings)
        {
            scene.CreateObject("HeadlightL", jeep).Transform.LocalPosition = ground + fittings.HeadlightLeft;
            scene.CreateObject("HeadlightR", jeep).Transform.LocalPosition = ground + fittings.HeadlightRight;
            scene.CreateObject("Exhaust", jeep).Transform.LocalPosition = ground + fittings.Exhaust;
            ContactShadow.Add(scene, jeep, fittings.Footprint, ground);
        }
        return tailLamps;
    }

    private static MeshRenderer AddPart(Scene scene, Transform parent, JeepPart part, Vector3 localPosition)
    {
        var renderer = scene.CreateObject(part.Name, parent).AddComponent<MeshRenderer>();
        renderer.Transform.LocalPosition = localPosition;
        renderer.Mesh = part.Mesh;
        renderer.Lods = part.Lods ?? [];
        renderer.Material = part.Material;
        return renderer;
    }
}
