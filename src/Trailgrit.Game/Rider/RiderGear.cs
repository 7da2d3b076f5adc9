using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Rider;

/// <summary>
/// What the rider wears, as one mesh per bone in that bone's own frame and one material that the
/// meshes' vertex colours tint: a jersey in the team colour with dark panels, dark riding trousers
/// with knee guards, black gloves and boots, and a full-face helmet in the team colour with a dark
/// visor and a peak. Meshes are made once per gear and shared by every rider that wears it.
/// </summary>
public sealed class RiderGear
{
    private readonly Dictionary<string, Mesh> _meshes = new(StringComparer.Ordinal);

    public RiderGear(Color team, string name = "RiderGear")
    {
        Team = team;
        Material = new Material(Color.White, name: name);
        Build();
    }

    /// <summary>The jersey's and helmet's colour.</summary>
    public Color Team { get; }

    /// <summary>The shared material every piece of the rider is drawn with.</summary>
    public Material Material { get; }

    public Mesh MeshOf(string bone) => _meshes[bone];

    // --- Details -----------------------------------------------------------------------------------------

    private static readonly Color Trousers = new(0.16f, 0.17f, 0.2f);
    private static readonly Color Panel = new(0.12f, 0.12f, 0.14f);
    private static readonly Color Leather = new(0.07f, 0.07f, 0.08f);
    private static readonly Color Guard = new(0.55f, 0.56f, 0.6f);
    private static readonly Color Visor = new(0.08f, 0.1f, 0.14f);

    private void Build()
    {
        var box = MeshBuilder.Box(Vector3.One);
        var ball = MeshBuilder.Sphere(1f, 14, 10);
        var tube = MeshBuilder.Cylinder(1f, 1f, 14);
        var lighter = new Color(MathF.Min(1f, Team.R * 1.2f + 0.1f), MathF.Min(1f, Team.G * 1.2f + 0.1f), MathF.Min(1f, Team.B * 1.2f + 0.1f));

        _meshes["Pelvis"] = Merge("RiderPelvis",
        [
            Part(ball, new(0.18f, 0.11f, 0.13f), new(0f, 0f, 0f), Trousers),
            Part(box, new(0.33f, 0.05f, 0.23f), new(0f, 0.07f, 0f), Leather),
        ]);
        _meshes["Spine"] = Merge("RiderSpine",
        [
            Part(ball, new(0.16f, 0.15f, 0.12f), new(0f, 0.1f, 0f), Team),
        ]);
        _meshes["Chest"] = Merge("RiderChest",
        [
            Part(ball, new(0.21f, 0.19f, 0.14f), new(0f, 0.14f, 0f), Team),
            Part(box, new(0.2f, 0.16f, 0.03f), new(0f, 0.12f, 0.13f), lighter),
            Part(box, new(0.3f, 0.12f, 0.03f), new(0f, 0.16f, -0.13f), Panel),
            Part(ball, new(0.07f, 0.06f, 0.07f), new(0f, 0.3f, 0f), Panel),
        ]);
        _meshes["Head"] = Merge("RiderHead",
        [
            Part(ball, new(0.15f, 0.16f, 0.16f), new(0f, 0.14f, 0f), Team),
            Part(ball, new(0.12f, 0.06f, 0.05f), new(0f, 0.15f, 0.12f), Visor),
            Part(box, new(0.14f, 0.02f, 0.1f), new(0f, 0.27f, 0.12f), Panel, MathUtil.Euler(-12f, 0f, 0f)),
            Part(ball, new(0.08f, 0.05f, 0.06f), new(0f, 0.04f, 0.11f), Panel),
        ]);
        foreach (var side in new[] { "L", "R" })
        {
            _meshes[$"UpperArm.{side}"] = Limb($"RiderUpperArm{side}", tube, ball, 0.058f, RiderFigure.UpperArm, Team);
            _meshes[$"LowerArm.{side}"] = Merge($"RiderLowerArm{side}",
        [
                .. Capsule(tube, ball, 0.05f, RiderFigure.LowerArm * 0.75f, 0f, Team),
                Part(tube, new(0.056f, RiderFigure.LowerArm * 0.3f, 0.056f), new(0f, -RiderFigure.LowerArm * 0.85f, 0f), Leather),
        ]);
            _meshes[$"Hand.{side}"] = Merge($"RiderHand{side}",
        [
                Part(ball, new(0.045f, 0.06f, 0.05f), new(0f, -0.05f, 0.01f), Leather),
        ]);
            _meshes[$"Thigh.{side}"] = Limb($"RiderThigh{side}", tube, ball, 0.085f, RiderFigure.Thigh, Trousers);
            _meshes[$"Shin.{side}"] = Merge($"RiderShin{side}",
        [
                .. Capsule(tube, ball, 0.065f, RiderFigure.Shin * 0.45f, 0f, Trousers),
                Part(ball, new(0.07f, 0.08f, 0.05f), new(0f, -0.02f, 0.05f), Guard),
                Part(tube, new(0.07f, RiderFigure.Shin * 0.6f, 0.07f), new(0f, -RiderFigure.Shin * 0.68f, 0f), Leather),
        ]);
            _meshes[$"Foot.{side}"] = Merge($"RiderFoot{side}",
        [
                Part(box, new(0.11f, 0.09f, 0.27f), new(0f, -0.04f, 0.06f), Leather),
                Part(box, new(0.115f, 0.025f, 0.28f), new(0f, -0.09f, 0.06f), Panel),
        ]);
        }
    }

    // A limb piece from its joint down to the next: a tube with rounded ends.
    private static Mesh Limb(string name, Mesh tube, Mesh ball, float radius, float length, Color color) =>
        Merge(name, Capsule(tube, ball, radius, length, 0f, color));

    private static MeshPart[] Capsule(Mesh tube, Mesh ball, float radius, float length, float top, Color color) =>
    [
        Part(tube, new(radius, length, radius), new(0f, top - length * 0.5f, 0f), color),
        Part(ball, new(radius), new(0f, top, 0f), color),
        Part(ball, new(radius), new(0f, top - length, 0f), color),
    ];

    private static Mesh Merge(string name, MeshPart[] parts) => MeshBuilder.Merge(parts, name);

    private static MeshPart Part(Mesh mesh, Vector3 scale, Vector3 position, Color color, Quaternion? rotation = null) =>
        new(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(position), color);
}
