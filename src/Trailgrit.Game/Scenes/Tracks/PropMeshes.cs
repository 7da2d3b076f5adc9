using System.Numerics;
using Trailgrit.Game.Tracks;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Scenes;

/// <summary>
/// The look and the solid size of each kind of prop, standing on y = 0 and facing +z. The solid
/// part is coloured by vertices; the glow part (lamp heads, lit windows) is drawn with a material
/// that shines by itself, so that it shows at night.
/// </summary>
internal static class PropMeshes
{
    /// <summary>One kind of prop: its meshes and the box that the cars hit (none for soft things such as bushes).</summary>
    public sealed record PropModel(Mesh Solid, Mesh? Glow, Vector3? Blocker, float BlockerHeight = 0f)
    {
        /// <summary>The solid part as drawn from afar: fewer segments, no small parts; null for props too small to make out there.</summary>
        public Mesh? Far { get; init; }
    }

    private static readonly Dictionary<PropKind, PropModel> Models = new();
    private static readonly Lock ModelsLock = new();

    public static PropModel Of(PropKind kind)
    {
        lock (ModelsLock)
        {
            if (!Models.TryGetValue(kind, out var model))
            {
                var built = Build(kind);
                Models[kind] = model = built with { Far = Lighter(kind, built.Solid) };
            }
            return model;
        }
    }

    private static PropModel Build(PropKind kind) => kind switch
    {
        PropKind.Tree => new(Merge(
            Part(MeshBuilder.Cylinder(0.25f, 2.4f, 8), 0f, 1.2f, 0f, Bark),
            Part(MeshBuilder.Sphere(1.9f, 10, 8), 0f, 3.6f, 0f, Leaves),
            Part(MeshBuilder.Sphere(1.3f, 10, 8), 0.8f, 4.6f, 0.3f, LightLeaves)), null, new Vector3(0.6f, 3f, 0.6f)),
        PropKind.Pine => new(Merge(
            Part(MeshBuilder.Cylinder(0.22f, 1.6f, 8), 0f, 0.8f, 0f, Bark),
            Part(Cone(2.1f, 3.2f, 10), 0f, 1.2f, 0f, Needles),
            Part(Cone(1.6f, 2.8f, 10), 0f, 3f, 0f, Needles),
            Part(Cone(1.0f, 2.2f, 10), 0f, 4.8f, 0f, Needles)), null, new Vector3(0.6f, 3f, 0.6f)),
        PropKind.Bush => new(Merge(
            Part(MeshBuilder.Sphere(0.9f, 8, 6), 0f, 0.5f, 0f, Leaves),
            Part(MeshBuilder.Sphere(0.6f, 8, 6), 0.7f, 0.4f, 0.2f, LightLeaves)), null, null),
        PropKind.Rock => new(Merge(
            Part(MeshBuilder.Sphere(1.2f, 7, 5), 0f, 0.4f, 0f, Stone, new Vector3(1.3f, 0.8f, 1f)),
            Part(MeshBuilder.Sphere(0.7f, 6, 4), 0.9f, 0.2f, 0.4f, DarkStone)), null, new Vector3(2.6f, 1.6f, 2f)),
        PropKind.Cactus => new(Merge(
            Part(MeshBuilder.Cylinder(0.28f, 3.2f, 8), 0f, 1.6f, 0f, CactusGreen),
            Part(MeshBuilder.Cylinder(0.18f, 1.2f, 8), 0.55f, 2f, 0f, CactusGreen),
            Part(MeshBuilder.Box(new Vector3(0.5f, 0.2f, 0.2f)), 0.3f, 1.45f, 0f, CactusGreen),
            Part(MeshBuilder.Cylinder(0.16f, 1f, 8), -0.5f, 2.3f, 0f, CactusGreen),
            Part(MeshBuilder.Box(new Vector3(0.45f, 0.18f, 0.18f)), -0.28f, 1.85f, 0f, CactusGreen)), null, new Vector3(0.6f, 3.2f, 0.6f)),
        PropKind.Building => Building(),
        PropKind.Warehouse => new(Merge(
            Part(MeshBuilder.Box(new Vector3(24f, 8f, 14f)), 0f, 4f, 0f, Metal),
            Part(MeshBuilder.Box(new Vector3(24.4f, 0.6f, 14.4f)), 0f, 8.3f, 0f, Roof),
            Part(MeshBuilder.Box(new Vector3(6f, 5f, 0.2f)), -5f, 2.5f, 7.05f, Door),
            Part(MeshBuilder.Box(new Vector3(6f, 5f, 0.2f)), 5f, 2.5f, 7.05f, Door)),
            Merge(Part(MeshBuilder.Box(new Vector3(20f, 0.6f, 0.1f)), 0f, 6.5f, 7.06f, Window)), new Vector3(24f, 8f, 14f)),
        PropKind.Barrier => new(Merge(
            Part(MeshBuilder.Box(new Vector3(3.6f, 0.9f, 0.7f)), 0f, 0.45f, 0f, Concrete),
            Part(MeshBuilder.Box(new Vector3(3.62f, 0.22f, 0.72f)), 0f, 0.7f, 0f, Stripe)), null, new Vector3(3.6f, 1f, 0.7f)),
        PropKind.StreetLamp => new(Merge(
            Part(MeshBuilder.Cylinder(0.12f, 6f, 8), 0f, 3f, 0f, Pole),
            Part(MeshBuilder.Box(new Vector3(0.15f, 0.15f, 1.6f)), 0f, 5.9f, 0.7f, Pole)),
            Merge(Part(MeshBuilder.Box(new Vector3(0.6f, 0.25f, 0.9f)), 0f, 5.75f, 1.4f, Window)), new Vector3(0.3f, 6f, 0.3f)),
        PropKind.Bench => new(Merge(
            Part(MeshBuilder.Box(new Vector3(1.8f, 0.1f, 0.5f)), 0f, 0.5f, 0f, Wood),
            Part(MeshBuilder.Box(new Vector3(1.8f, 0.5f, 0.08f)), 0f, 0.8f, -0.22f, Wood),
            Part(MeshBuilder.Box(new Vector3(0.1f, 0.5f, 0.45f)), -0.8f, 0.25f, 0f, Pole),
            Part(MeshBuilder.Box(new Vector3(0.1f, 0.5f, 0.45f)), 0.8f, 0.25f, 0f, Pole)), null, new Vector3(1.8f, 1f, 0.6f)),
        PropKind.Grandstand => Grandstand(),
        PropKind.Barn => new(Merge(
            Part(MeshBuilder.Box(new Vector3(10f, 5f, 14f)), 0f, 2.5f, 0f, BarnRed),
            Part(MeshBuilder.Box(new Vector3(7.6f, 0.3f, 14.6f)), -2.6f, 6.2f, 0f, Roof, rotateZ: 35f),
            Part(MeshBuilder.Box(new Vector3(7.6f, 0.3f, 14.6f)), 2.6f, 6.2f, 0f, Roof, rotateZ: -35f),
            Part(MeshBuilder.Box(new Vector3(4f, 4f, 0.2f)), 0f, 2f, 7.05f, Wood),
            Part(MeshBuilder.Box(new Vector3(0.3f, 4.2f, 0.25f)), 0f, 2f, 7.1f, White)), null, new Vector3(10f, 7f, 14f)),
        PropKind.HayBale => new(Merge(
            Part(MeshBuilder.Cylinder(0.75f, 1.2f, 12), 0f, 0.75f, 0f, Hay, rotateZ: 90f)), null, new Vector3(1.2f, 1.5f, 1.5f)),
        PropKind.CrateStack => new(Merge(Part(MeshBuilder.Box(Vector3.One), 0f, 0f, 0f, Wood)), null, null),
        PropKind.Billboard => new(Merge(
            Part(MeshBuilder.Box(new Vector3(0.3f, 4f, 0.3f)), -3f, 2f, 0f, Pole),
            Part(MeshBuilder.Box(new Vector3(0.3f, 4f, 0.3f)), 3f, 2f, 0f, Pole),
            Part(MeshBuilder.Box(new Vector3(7.4f, 3.4f, 0.2f)), 0f, 5.4f, -0.1f, Pole)), null, new Vector3(7f, 7f, 0.6f)),
        PropKind.Tank => new(Merge(
            Part(MeshBuilder.Cylinder(4f, 9f, 20), 0f, 4.5f, 0f, Metal),
            Part(MeshBuilder.Cylinder(4.1f, 0.4f, 20), 0f, 9.1f, 0f, Roof),
            Part(MeshBuilder.Cylinder(4.05f, 0.5f, 20), 0f, 6f, 0f, Stripe)), null, new Vector3(7.4f, 9.5f, 7.4f)),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    /// <summary>The solid part seen from afar: the same outline in fewer triangles; none for what is too small to tell there.</summary>
    private static Mesh? Lighter(PropKind kind, Mesh solid) => kind switch
    {
        PropKind.Tree => Merge(
            Part(MeshBuilder.Cylinder(0.25f, 2.4f, 4), 0f, 1.2f, 0f, Bark),
            Part(MeshBuilder.Sphere(2.1f, 6, 4), 0.2f, 3.8f, 0.1f, Leaves)),
        PropKind.Pine => Merge(
            Part(Cone(2.1f, 4.4f, 5), 0f, 1.2f, 0f, Needles),
            Part(Cone(1.3f, 3f, 5), 0f, 4f, 0f, Needles)),
        PropKind.Rock => Merge(Part(MeshBuilder.Sphere(1.2f, 5, 3), 0f, 0.4f, 0f, Stone, new Vector3(1.3f, 0.8f, 1f))),
        PropKind.Cactus => Merge(
            Part(MeshBuilder.Cylinder(0.28f, 3.2f, 4), 0f, 1.6f, 0f, CactusGreen),
            Part(MeshBuilder.Box(new Vector3(1.1f, 0.2f, 0.2f)), 0f, 1.7f, 0f, CactusGreen)),
        PropKind.Warehouse => Merge(
            Part(MeshBuilder.Box(new Vector3(24f, 8f, 14f)), 0f, 4f, 0f, Metal),
            Part(MeshBuilder.Box(new Vector3(24.4f, 0.6f, 14.4f)), 0f, 8.3f, 0f, Roof)),
        PropKind.Barrier => Merge(Part(MeshBuilder.Box(new Vector3(3.6f, 0.9f, 0.7f)), 0f, 0.45f, 0f, Concrete)),
        PropKind.StreetLamp => Merge(Part(MeshBuilder.Box(new Vector3(0.2f, 6f, 0.2f)), 0f, 3f, 0f, Pole)),
        PropKind.HayBale => Merge(Part(MeshBuilder.Cylinder(0.75f, 1.2f, 6), 0f, 0.75f, 0f, Hay, rotateZ: 90f)),
        PropKind.Tank => Merge(
            Part(MeshBuilder.Cylinder(4f, 9f, 10), 0f, 4.5f, 0f, Metal),
            Part(MeshBuilder.Cylinder(4.1f, 0.4f, 10), 0f, 9.1f, 0f, Roof)),
        PropKind.Bush or PropKind.Bench => null,
        _ => solid,
    };

    /// <summary>An office block: storeys of wall with a band of windows each, a parapet and a roof box.</summary>
    private static PropModel Building()
    {
        var parts = new List<MeshPart>
        {
            Part(MeshBuilder.Box(new Vector3(12f, 18f, 12f)), 0f, 9f, 0f, Facade),
            Part(MeshBuilder.Box(new Vector3(12.4f, 0.6f, 12.4f)), 0f, 18.3f, 0f, Roof),
            Part(MeshBuilder.Box(new Vector3(3f, 1.6f, 3f)), 2f, 19.4f, -2f, Metal),
        };
        var glow = new List<MeshPart>();
        for (var floor = 0; floor < 5; floor++)
        {
            var y = 2.4f + floor * 3.4f;
            glow.Add(Part(MeshBuilder.Box(new Vector3(10f, 1.3f, 12.1f)), 0f, y, 0f, Window));
            glow.Add(Part(MeshBuilder.Box(new Vector3(12.1f, 1.3f, 10f)), 0f, y, 0f, Window));
        }
        return new(MeshBuilder.Merge(parts, "Building"), MeshBuilder.Merge(glow, "BuildingWindows"), new Vector3(12f, 18f, 12f));
    }

    /// <summary>Tiers of seats under a roof on posts, facing the road on its +z side.</summary>
    private static PropModel Grandstand()
    {
        var parts = new List<MeshPart>();
        for (var tier = 0; tier < 5; tier++)
        {
            var colour = tier % 2 == 0 ? Seat : SeatDark;
            parts.Add(Part(MeshBuilder.Box(new Vector3(30f, 0.8f * (tier + 1), 1.6f)), 0f, 0.4f * (tier + 1), 3.2f - tier * 1.6f, colour));
        }
        parts.Add(Part(MeshBuilder.Box(new Vector3(30f, 0.3f, 9f)), 0f, 7.5f, 0f, Roof));
        foreach (var x in (ReadOnlySpan<float>)[-14f, 0f, 14f])
            parts.Add(Part(MeshBuilder.Box(new Vector3(0.35f, 7.5f, 0.35f)), x, 3.75f, -4f, Pole));
        parts.Add(Part(MeshBuilder.Box(new Vector3(30f, 5f, 0.3f)), 0f, 2.5f, -4.3f, Facade));
        return new(MeshBuilder.Merge(parts, "Grandstand"), null, new Vector3(30f, 7f, 9f));
    }

    private static readonly Color Bark = new(0.38f, 0.26f, 0.16f);
    private static readonly Color Leaves = new(0.2f, 0.42f, 0.16f);
    private static readonly Color LightLeaves = new(0.3f, 0.52f, 0.2f);
    private static readonly Color Needles = new(0.12f, 0.32f, 0.16f);
    private static readonly Color Stone = new(0.55f, 0.52f, 0.48f);
    private static readonly Color DarkStone = new(0.42f, 0.4f, 0.37f);
    private static readonly Color CactusGreen = new(0.3f, 0.5f, 0.25f);
    private static readonly Color Facade = new(0.62f, 0.6f, 0.56f);
    private static readonly Color Metal = new(0.58f, 0.62f, 0.66f);
    private static readonly Color Roof = new(0.3f, 0.3f, 0.33f);
    private static readonly Color Door = new(0.36f, 0.4f, 0.46f);
    private static readonly Color Window = new(1f, 0.86f, 0.55f);
    private static readonly Color Concrete = new(0.75f, 0.74f, 0.7f);
    private static readonly Color Stripe = new(0.85f, 0.2f, 0.12f);
    private static readonly Color Pole = new(0.3f, 0.32f, 0.34f);
    private static readonly Color Wood = new(0.6f, 0.45f, 0.28f);
    private static readonly Color BarnRed = new(0.62f, 0.16f, 0.12f);
    private static readonly Color White = new(0.94f, 0.94f, 0.9f);
    private static readonly Color Hay = new(0.85f, 0.72f, 0.38f);
    private static readonly Color Seat = new(0.2f, 0.4f, 0.75f);
    private static readonly Color SeatDark = new(0.85f, 0.85f, 0.82f);

    private static MeshPart Part(Mesh mesh, float x, float y, float z, Color tint, Vector3? scale = null, float rotateZ = 0f) =>
        new(mesh, Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateRotationZ(rotateZ * MathF.PI / 180f) * Matrix4x4.CreateTranslation(x, y, z), tint);

    private static Mesh Merge(params MeshPart[] parts) => MeshBuilder.Merge(parts, "Prop");

    /// <summary>A cone standing on its base at y = 0, smooth-sided, its base closed.</summary>
    private static Mesh Cone(float radius, float height, int segments)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        var slope = radius / height;
        for (var i = 0; i < segments; i++)
        {
            var a0 = MathF.Tau * i / segments;
            var a1 = MathF.Tau * (i + 1) / segments;
            var am = (a0 + a1) * 0.5f;
            var s = positions.Count;
            positions.Add(new Vector3(MathF.Cos(a0) * radius, 0f, MathF.Sin(a0) * radius));
            positions.Add(new Vector3(0f, height, 0f));
            positions.Add(new Vector3(MathF.Cos(a1) * radius, 0f, MathF.Sin(a1) * radius));
            normals.Add(Vector3.Normalize(new Vector3(MathF.Cos(a0), slope, MathF.Sin(a0))));
            normals.Add(Vector3.Normalize(new Vector3(MathF.Cos(am), slope, MathF.Sin(am))));
            normals.Add(Vector3.Normalize(new Vector3(MathF.Cos(a1), slope, MathF.Sin(a1))));
            indices.AddRange([s, s + 1, s + 2]);
            var b = positions.Count;
            positions.Add(Vector3.Zero);
            positions.Add(new Vector3(MathF.Cos(a0) * radius, 0f, MathF.Sin(a0) * radius));
            positions.Add(new Vector3(MathF.Cos(a1) * radius, 0f, MathF.Sin(a1) * radius));
            normals.AddRange([-Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY]);
            indices.AddRange([b, b + 1, b + 2]);
        }
        // Wind each triangle to face along its normals.
        var list = positions.ToArray();
        var idx = indices.ToArray();
        var nrm = normals.ToArray();
        for (var t = 0; t < idx.Length; t += 3)
        {
            var facing = Vector3.Cross(list[idx[t + 1]] - list[idx[t]], list[idx[t + 2]] - list[idx[t]]);
            if (Vector3.Dot(facing, nrm[idx[t]] + nrm[idx[t + 1]] + nrm[idx[t + 2]]) < 0f)
                (idx[t + 1], idx[t + 2]) = (idx[t + 2], idx[t + 1]);
        }
        return new Mesh(list, nrm, idx, name: "Cone");
    }
}
