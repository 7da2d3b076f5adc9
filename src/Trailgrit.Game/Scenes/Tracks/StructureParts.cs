using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Scenes;

/// <summary>
/// Collects the parts of one structure in its own frame (x across, y up, z forward from its
/// origin on the ground) and hands it over in world coordinates: merged meshes for its solid and
/// lit parts, boxes for the parts a car can hit, and turning parts.
/// </summary>
internal sealed class StructureParts(Vector3 origin, Quaternion rotation)
{
    private readonly Matrix4x4 _frame = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(origin);
    private readonly List<MeshPart> _solid = [];
    private readonly List<MeshPart> _glow = [];
    private readonly List<Landmarks.Blocker> _blockers = [];
    private readonly List<Landmarks.Spinner> _spinners = [];

    /// <summary>A box centred at <paramref name="centre"/>, turned by <paramref name="yaw"/> and then <paramref name="roll"/> degrees; <paramref name="solid"/> gives it a collider.</summary>
    public StructureParts Box(Vector3 centre, Vector3 size, Color colour, bool solid = false, float yaw = 0f, float roll = 0f)
    {
        var turn = MathUtil.Euler(0f, yaw, roll);
        _solid.Add(new MeshPart(Boxes.Value, Place(centre, size, turn), colour));
        if (solid)
            Block(centre, size, yaw);
        return this;
    }

    /// <summary>An upright cylinder centred at <paramref name="centre"/>; a solid one is blocked by three boxes round it, close to its round shape.</summary>
    public StructureParts Cylinder(Vector3 centre, float radius, float height, Color colour, bool solid = false, int segments = 16)
    {
        _solid.Add(new MeshPart(MeshBuilder.Cylinder(radius, height, segments), Matrix4x4.CreateTranslation(centre) * _frame, colour));
        if (solid)
            foreach (var yaw in (ReadOnlySpan<float>)[0f, 60f, 120f])
                Block(centre, new Vector3(radius * 2f, height, radius * 1.15f), yaw);
        return this;
    }

    /// <summary>A lump of rock or foliage: a squashed sphere, never solid (the box beneath it is).</summary>
    public StructureParts Lump(Vector3 centre, Vector3 radii, Color colour)
    {
        _solid.Add(new MeshPart(Spheres.Value, Matrix4x4.CreateScale(radii) * Matrix4x4.CreateTranslation(centre) * _frame, colour));
        return this;
    }

    /// <summary>A box that shines by itself: lamps, lit windows, a lit banner.</summary>
    public StructureParts Light(Vector3 centre, Vector3 size, Color colour, float yaw = 0f)
    {
        _glow.Add(new MeshPart(Boxes.Value, Place(centre, size, MathUtil.Euler(0f, yaw, 0f)), colour));
        return this;
    }

    /// <summary>A lit ring round an upright axis, such as a tower's band of windows.</summary>
    public StructureParts LightRing(Vector3 centre, float radius, float height, Color colour)
    {
        _glow.Add(new MeshPart(MeshBuilder.Cylinder(radius, height, 20), Matrix4x4.CreateTranslation(centre) * _frame, colour));
        return this;
    }

    /// <summary>A part that turns about its local z axis at <paramref name="hub"/>, which faces along the frame's −z.</summary>
    public StructureParts Turning(Mesh mesh, Vector3 hub, float degreesPerSecond)
    {
        _spinners.Add(new Landmarks.Spinner(mesh, Vector3.Transform(hub, _frame), rotation, degreesPerSecond));
        return this;
    }

    public Landmarks.Structure Finish(string name) => new(
        name,
        MeshBuilder.Merge(_solid, name),
        _glow.Count > 0 ? MeshBuilder.Merge(_glow, name + "Lights") : null,
        _blockers.ToArray(),
        _spinners.ToArray());

    private void Block(Vector3 centre, Vector3 size, float yaw) =>
        _blockers.Add(new Landmarks.Blocker(Vector3.Transform(centre, _frame), rotation * MathUtil.Euler(0f, yaw, 0f), size));

    private Matrix4x4 Place(Vector3 centre, Vector3 size, Quaternion turn) =>
        Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(centre) * _frame;

    private static readonly Lazy<Mesh> Boxes = new(() => MeshBuilder.Box(Vector3.One));
    private static readonly Lazy<Mesh> Spheres = new(() => MeshBuilder.Sphere(1f, 10, 7));
}
