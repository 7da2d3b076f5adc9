using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Content;

/// <summary>
/// The quad bike's looks, in the bike's frame (x right, y up, z ahead, the origin between the axles
/// at their height). Painted plastics take their colour from the material; the rest is baked in.
/// </summary>
public static class QuadMeshes
{
    public const float WheelRadius = 0.3f;
    public const float TyreWidth = 0.26f;

    private static readonly Color Rubber = new(0.08f, 0.08f, 0.09f);
    private static readonly Color Metal = new(0.32f, 0.33f, 0.35f);
    private static readonly Color Chrome = new(0.78f, 0.79f, 0.8f);
    private static readonly Color SeatBlack = new(0.12f, 0.12f, 0.13f);

    /// <summary>Fenders, tank and side panels: white vertices, coloured by the bike's paint.</summary>
    public static Mesh Plastics() => MeshBuilder.Merge(
    [
        Box(new Vector3(1.12f, 0.08f, 0.62f), new Vector3(0f, 0.42f, 0.62f), pitch: -6f),
        Box(new Vector3(1.12f, 0.08f, 0.58f), new Vector3(0f, 0.44f, -0.6f), pitch: 6f),
        Box(new Vector3(0.4f, 0.2f, 0.4f), new Vector3(0f, 0.5f, 0.26f)),
        Box(new Vector3(0.44f, 0.16f, 0.56f), new Vector3(0f, 0.38f, 0.84f), pitch: -18f),
        Box(new Vector3(0.5f, 0.18f, 0.5f), new Vector3(0f, 0.34f, -0.1f)),
    ], "QuadPlastics");

    /// <summary>Frame tubes, engine, racks, footrests, seat and headlights.</summary>
    public static Mesh Chassis() => MeshBuilder.Merge(
    [
        Box(new Vector3(0.36f, 0.3f, 0.44f), new Vector3(0f, 0.18f, 0.02f), tint: Metal),
        Box(new Vector3(0.1f, 0.1f, 1.5f), new Vector3(-0.16f, 0.12f, 0.05f), tint: Metal),
        Box(new Vector3(0.1f, 0.1f, 1.5f), new Vector3(0.16f, 0.12f, 0.05f), tint: Metal),
        Box(new Vector3(0.34f, 0.14f, 0.78f), new Vector3(0f, 0.5f, -0.22f), tint: SeatBlack),
        Box(new Vector3(0.22f, 0.04f, 0.34f), new Vector3(-0.34f, 0.16f, 0.02f), tint: Metal),
        Box(new Vector3(0.22f, 0.04f, 0.34f), new Vector3(0.34f, 0.16f, 0.02f), tint: Metal),
        Box(new Vector3(0.7f, 0.04f, 0.3f), new Vector3(0f, 0.5f, 1.0f), tint: Metal),
        Box(new Vector3(0.7f, 0.04f, 0.32f), new Vector3(0f, 0.54f, -0.78f), tint: Metal),
        Box(new Vector3(0.14f, 0.08f, 0.05f), new Vector3(-0.12f, 0.4f, 1.1f), tint: new Color(1f, 0.97f, 0.85f)),
        Box(new Vector3(0.14f, 0.08f, 0.05f), new Vector3(0.12f, 0.4f, 1.1f), tint: new Color(1f, 0.97f, 0.85f)),
        Box(new Vector3(0.08f, 0.08f, 0.4f), new Vector3(0.22f, 0.2f, -0.55f), tint: Chrome),
    ], "QuadChassis");

    /// <summary>The handlebars in the steering's frame: the bar along x, the column running down its z.</summary>
    public static Mesh Handlebar() => MeshBuilder.Merge(
    [
        Box(new Vector3(0.7f, 0.04f, 0.04f), Vector3.Zero, tint: Metal),
        Box(new Vector3(0.12f, 0.05f, 0.05f), new Vector3(-0.35f, 0f, 0f), tint: Rubber),
        Box(new Vector3(0.12f, 0.05f, 0.05f), new Vector3(0.35f, 0f, 0f), tint: Rubber),
        Box(new Vector3(0.05f, 0.05f, 0.4f), new Vector3(0f, 0f, 0.2f), tint: Metal),
    ], "QuadHandlebar");

    /// <summary>A knobbly tyre on a light rim, its axle along x.</summary>
    public static Mesh Tyre()
    {
        var side = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        var parts = new List<MeshPart>
        {
            new(MeshBuilder.Cylinder(WheelRadius - 0.03f, TyreWidth, 20, Rubber), side),
            new(MeshBuilder.Cylinder(0.16f, TyreWidth + 0.02f, 12, Chrome), side),
            new(MeshBuilder.Cylinder(0.05f, TyreWidth + 0.05f, 8, Metal), side),
        };
        var knob = MeshBuilder.Box(new Vector3(TyreWidth * 0.9f, 0.05f, 0.07f), Rubber);
        for (var i = 0; i < 16; i++)
        {
            var turn = Matrix4x4.CreateRotationX(i * MathF.Tau / 16f);
            parts.Add(new MeshPart(knob, Matrix4x4.CreateTranslation(0f, WheelRadius - 0.03f, 0f) * turn));
        }
        return MeshBuilder.Merge(parts, "QuadTyre");
    }

    /// <summary>A suspension arm from its pivot along +z to the wheel, <paramref name="length"/> metres long.</summary>
    public static Mesh Arm(float length) =>
        MeshBuilder.Merge([Box(new Vector3(0.06f, 0.05f, length), new Vector3(0f, 0f, length * 0.5f), tint: Metal)], "QuadArm");

    /// <summary>A coil spring along +z, one metre long (scaled to its length), round a damper shaft.</summary>
    public static Mesh Coil()
    {
        var parts = new List<MeshPart>();
        var turn = MeshBuilder.Cylinder(0.045f, 0.018f, 10, new Color(0.9f, 0.55f, 0.1f));
        var along = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        for (var i = 0; i < 9; i++)
            parts.Add(new MeshPart(turn, along * Matrix4x4.CreateTranslation(0f, 0f, 0.06f + i * 0.11f)));
        parts.Add(new MeshPart(MeshBuilder.Cylinder(0.015f, 1f, 6, Chrome), along * Matrix4x4.CreateTranslation(0f, 0f, 0.5f)));
        return MeshBuilder.Merge(parts, "QuadCoil");
    }

    /// <summary>A spring's end cap.</summary>
    public static Mesh Cap() => MeshBuilder.Merge([new MeshPart(MeshBuilder.Cylinder(0.05f, 0.04f, 10, Metal), Matrix4x4.CreateRotationX(MathF.PI / 2f))], "QuadCap");

    private static MeshPart Box(Vector3 size, Vector3 at, float pitch = 0f, Color? tint = null) =>
        new(MeshBuilder.Box(size), Matrix4x4.CreateFromQuaternion(MathUtil.Euler(pitch, 0f, 0f)) * Matrix4x4.CreateTranslation(at), tint);
}
