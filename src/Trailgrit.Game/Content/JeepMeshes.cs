using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Content;

/// <summary>
/// A jeep made of boxes and cylinders, in two meshes so that the paint and the tyres take different
/// materials: the body (white vertex colours, tinted by its paint; glass and trim darker) and the
/// four wheels. The jeep faces +Z, stands on y = 0 and is about 4 m long.
/// </summary>
public static class JeepMeshes
{
    // The wheels and their arches sit where the controller's standard layout puts the turning wheels.
    public static float WheelRadius => CarLayout.Standard.WheelRadius;
    public static float Track => CarLayout.Standard.Track;
    public static float Wheelbase => CarLayout.Standard.Wheelbase;

    public static Mesh Body()
    {
        var trim = new Color(0.25f, 0.25f, 0.27f);
        var glass = new Color(0.2f, 0.28f, 0.35f);
        var box = MeshBuilder.Box(Vector3.One);
        return MeshBuilder.Merge(
        [
            Part(box, new Vector3(1.8f, 0.55f, 3.9f), new Vector3(0f, 0.85f, 0f)),
            Part(box, new Vector3(1.7f, 0.25f, 1.4f), new Vector3(0f, 1.2f, 1.15f)),
            Part(box, new Vector3(1.7f, 0.7f, 1.9f), new Vector3(0f, 1.45f, -0.7f)),
            Part(box, new Vector3(1.6f, 0.5f, 0.05f), new Vector3(0f, 1.5f, 0.27f), glass),
            Part(box, new Vector3(1.9f, 0.22f, 0.2f), new Vector3(0f, 0.7f, 2.05f), trim),
            Part(box, new Vector3(1.9f, 0.22f, 0.2f), new Vector3(0f, 0.7f, -2.05f), trim),
            Part(box, new Vector3(0.3f, 0.12f, 1.0f), new Vector3(-0.95f, 1.12f, Wheelbase * 0.5f), trim),
            Part(box, new Vector3(0.3f, 0.12f, 1.0f), new Vector3(0.95f, 1.12f, Wheelbase * 0.5f), trim),
            Part(box, new Vector3(0.3f, 0.12f, 1.0f), new Vector3(-0.95f, 1.12f, -Wheelbase * 0.5f), trim),
            Part(box, new Vector3(0.3f, 0.12f, 1.0f), new Vector3(0.95f, 1.12f, -Wheelbase * 0.5f), trim),
            Part(MeshBuilder.Cylinder(0.45f, 0.25f, 20), Vector3.One, new Vector3(0f, 1.2f, -2.1f), trim, MathUtil.Euler(90f, 0f, 0f)),
        ], "JeepBody");
    }

    /// <summary>The four wheels, axles along X, at the corners of the wheelbase and track.</summary>
    public static Mesh Wheels(int segments = 20)
    {
        var tyre = MeshBuilder.Cylinder(WheelRadius, 0.32f, segments);
        var sideways = MathUtil.Euler(0f, 0f, 90f);
        var parts = new List<MeshPart>();
        foreach (var x in new[] { -Track * 0.5f, Track * 0.5f })
            foreach (var z in new[] { -Wheelbase * 0.5f, Wheelbase * 0.5f })
                parts.Add(Part(tyre, Vector3.One, new Vector3(x, WheelRadius, z), null, sideways));
        return MeshBuilder.Merge(parts, "JeepWheels");
    }

    /// <summary>Two lamps in the rear panel, white so that each car's tail-lamp material colours them.</summary>
    public static Mesh TailLamps()
    {
        var lamp = MeshBuilder.Box(new Vector3(0.28f, 0.14f, 0.04f));
        return MeshBuilder.Merge(
        [
            new MeshPart(lamp, Matrix4x4.CreateTranslation(-0.7f, 0.92f, -1.96f)),
            new MeshPart(lamp, Matrix4x4.CreateTranslation(0.7f, 0.92f, -1.96f)),
        ], "TailLamps");
    }

    /// <summary>A hoop behind the seats, over the body's rear: two uprights and a cross bar.</summary>
    public static Mesh RollBar()
    {
        var upright = MeshBuilder.Box(new Vector3(0.1f, 0.7f, 0.1f));
        var cross = MeshBuilder.Box(new Vector3(1.7f, 0.1f, 0.1f));
        return MeshBuilder.Merge(
        [
            new MeshPart(upright, Matrix4x4.CreateTranslation(-0.8f, 2.05f, -0.2f)),
            new MeshPart(upright, Matrix4x4.CreateTranslation(0.8f, 2.05f, -0.2f)),
            new MeshPart(cross, Matrix4x4.CreateTranslation(0f, 2.4f, -0.2f)),
        ], "RollBar");
    }

    /// <summary>A tyre along Y (the wheel object turns it onto its side) with a light hub so the spin shows.</summary>
    public static Mesh Tyre()
    {
        var hub = MeshBuilder.Cylinder(0.2f, 0.34f, 8, new Color(0.7f, 0.7f, 0.68f));
        return MeshBuilder.Merge(
        [
            new MeshPart(MeshBuilder.Cylinder(WheelRadius, 0.32f, 20), Matrix4x4.Identity),
            new MeshPart(hub, Matrix4x4.Identity),
        ], "Tyre");
    }

    private static MeshPart Part(Mesh mesh, Vector3 scale, Vector3 position, Color? tint = null, Quaternion? rotation = null) =>
        new(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(position), tint);
}
