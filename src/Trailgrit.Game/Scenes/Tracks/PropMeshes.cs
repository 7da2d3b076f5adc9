using System.Numerics;
using Trailgrit.Game.Content;
using Trailgrit.Game.Tracks;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Scenes;

/// <summary>
/// The look and the solid size of each kind of prop, standing on y = 0 and facing +z. The solid
/// part is coloured by vertices; the walls (concrete, brick) are coloured by vertices too and carry
/// UVs in metres for their wall image; the glow part (lamp heads, lit windows) is drawn with a
/// material that shines by itself, so that it shows at night.
/// </summary>
internal static class PropMeshes
{
    /// <summary>One kind of prop: its meshes and the box that the cars hit (none for soft things such as bushes).</summary>
    public sealed record PropModel(Mesh Solid, Mesh? Glow, Vector3? Blocker, float BlockerHeight = 0f)
    {
        /// <summary>The solid part as drawn from afar: fewer segments, no small parts; null for props too small to make out there.</summary>
        public Mesh? Far { get; init; }

        /// <summary>Its walls, each drawn with its wall image.</summary>
        public IReadOnlyList<PropWalls> Walls { get; init; } = [];
    }

    /// <summary>
    /// Walls drawn with one wall image, in a material of <see cref="Tint"/>: concrete is detail over
    /// the walls' own colours; brick carries its own colours.
    /// </summary>
    public sealed record PropWalls(Mesh Mesh, Texture Image, Color Tint)
    {
        public static PropWalls Concrete(params MeshPart[] parts) => new(Walls(parts), SurfaceTextures.Concrete(), SurfaceTextures.DetailTint);

        public static PropWalls Brick(params MeshPart[] parts) => new(Walls(parts), SurfaceTextures.Brick(), Color.White);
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

    /// <summary>A renderer of walls under <paramref name="parent"/>, in their image.</summary>
    public static void AddWalls(Scene scene, Transform parent, PropWalls walls)
    {
        var look = scene.CreateObject("Walls", parent).AddComponent<MeshRenderer>();
        look.Mesh = walls.Mesh;
        look.Material = new Material(walls.Tint, walls.Image, "Walls");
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
            Part(MeshBuilder.Box(new Vector3(24f, 2.2f, 14f)), 0f, 7f, 0f, Metal),
            Part(MeshBuilder.Box(new Vector3(24.4f, 0.6f, 14.4f)), 0f, 8.3f, 0f, Roof),
            Part(MeshBuilder.Box(new Vector3(6f, 5f, 0.2f)), -5f, 2.5f, 7.05f, Door),
            Part(MeshBuilder.Box(new Vector3(6f, 5f, 0.2f)), 5f, 2.5f, 7.05f, Door)),
            Merge(Part(MeshBuilder.Box(new Vector3(20f, 0.6f, 0.1f)), 0f, 6.5f, 7.06f, Window)), new Vector3(24f, 8f, 14f))
        {
            Walls = [PropWalls.Brick(Part(MeshBuilder.Box(new Vector3(24f, 5.9f, 14f)), 0f, 2.95f, 0f, White))],
        },
        // The red band is a course of the block, not a skin over it, so that no two faces share a plane.
        PropKind.Barrier => new(Merge(
            Part(MeshBuilder.Box(new Vector3(3.6f, 0.22f, 0.7f)), 0f, 0.7f, 0f, Stripe)), null, new Vector3(3.6f, 1f, 0.7f))
        {
            Walls =
            [
                PropWalls.Concrete(
                    Part(MeshBuilder.Box(new Vector3(3.6f, 0.59f, 0.7f)), 0f, 0.295f, 0f, Concrete),
                    Part(MeshBuilder.Box(new Vector3(3.6f, 0.09f, 0.7f)), 0f, 0.855f, 0f, Concrete)),
            ],
        },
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
        PropKind.StreetLamp => Merge(Part(MeshBuilder.Box(new Vector3(0.2f, 6f, 0.2f)), 0f, 3f, 0f, Pole)),
        PropKind.HayBale => Merge(Part(MeshBuilder.Cylinder(0.75f, 1.2f, 6), 0f, 0.75f, 0f, Hay, rotateZ: 90f)),
        PropKind.Tank => Merge(
            Part(MeshBuilder.Cylinder(4f, 9f, 10), 0f, 4.5f, 0f, Metal),
            Part(MeshBuilder.Cylinder(4.1f, 0.4f, 10), 0f, 9.1f, 0f, Roof)),
        PropKind.Bush or PropKind.Bench => null,
        _ => solid,
    };


    /// <summary>
    /// An office block: concrete floor slabs, and between them each storey's band of glass set back
    /// behind the slabs' faces, with piers at the corners and fins up each side standing a hand
    /// proud of the slabs, under a parapet and a roof box. Nothing lies in or near the plane of
    /// anything else, so no face flickers against another at a distance.
    /// </summary>
    private static PropModel Building()
    {
        const float size = 12f;
        const float height = 18f;
        const float storey = 3.4f;
        const float band = 1.3f;
        const float setBack = 0.25f;
        const float proud = 0.1f;
        const int floors = 5;
        var half = size * 0.5f;
        var walls = new List<MeshPart>();
        var glass = new List<MeshPart>();
        var below = 0f;
        for (var floor = 0; floor < floors; floor++)
        {
            var sill = 1.75f + floor * storey;
            walls.Add(Part(MeshBuilder.Box(new Vector3(size, sill - below, size)), 0f, (below + sill) * 0.5f, 0f, Facade));
            below = sill + band;
            // The glass reaches well into the slabs above and below, so its top and bottom stay hidden in them.
            glass.Add(Part(MeshBuilder.Box(new Vector3(size - 2f * setBack, band + 0.2f, size - 2f * setBack)), 0f, sill + band * 0.5f, 0f, Window));
        }
        walls.Add(Part(MeshBuilder.Box(new Vector3(size, height - below, size)), 0f, (below + height) * 0.5f, 0f, Facade));
        var pier = MeshBuilder.Box(new Vector3(1.2f, height, 1.2f));
        foreach (var (x, z) in Corners)
            walls.Add(Part(pier, x * (half - 0.6f + proud), height * 0.5f, z * (half - 0.6f + proud), Facade));
        var depth = setBack + proud;
        var centre = half + proud - depth * 0.5f;
        foreach (var at in (ReadOnlySpan<float>)[-1.75f, 1.75f])
        {
            walls.Add(Part(MeshBuilder.Box(new Vector3(0.25f, height, depth)), at, height * 0.5f, centre, Facade));
            walls.Add(Part(MeshBuilder.Box(new Vector3(0.25f, height, depth)), at, height * 0.5f, -centre, Facade));
            walls.Add(Part(MeshBuilder.Box(new Vector3(depth, height, 0.25f)), centre, height * 0.5f, at, Facade));
            walls.Add(Part(MeshBuilder.Box(new Vector3(depth, height, 0.25f)), -centre, height * 0.5f, at, Facade));
        }
        var roof = MeshBuilder.Merge(
        [
            Part(MeshBuilder.Box(new Vector3(size + 0.4f, 0.6f, size + 0.4f)), 0f, height + 0.3f, 0f, Roof),
            Part(MeshBuilder.Box(new Vector3(3f, 1.6f, 3f)), 2f, height + 1.4f, -2f, Metal),
        ], "Building");
        // The slabs' tops show only as the sills in front of the glass: a strip too thin to fill whole
        // pixels from afar, which in the sun's full light broke into bright dots. Shaded like the
        // reveal they are, they read as a line when seen and vanish when not.
        var concrete = PropWalls.Concrete([.. walls]);
        var colours = concrete.Mesh.Colors;
        for (var i = 0; i < colours.Length; i++)
            if (concrete.Mesh.Normals[i].Y > 0.5f)
                colours[i] = colours[i] * Reveal;
        concrete.Mesh.MarkChanged();
        return new(roof, MeshBuilder.Merge(glass, "BuildingWindows"), new Vector3(size, height, size)) { Walls = [concrete] };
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
        return new(MeshBuilder.Merge(parts, "Grandstand"), null, new Vector3(30f, 7f, 9f))
        {
            Walls = [PropWalls.Concrete(Part(MeshBuilder.Box(new Vector3(30f, 5f, 0.3f)), 0f, 2.5f, -4.3f, Facade))],
        };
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
    private static readonly Color Reveal = new(0.4f, 0.4f, 0.42f);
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

    private static readonly (float X, float Z)[] Corners = [(-1f, -1f), (-1f, 1f), (1f, -1f), (1f, 1f)];

    /// <summary>
    /// Merged walls whose UVs are their own metres over <see cref="SurfaceTextures.WallRepeat"/>,
    /// projected along each face's normal, V downwards, so courses of brick run level on every side.
    /// </summary>
    private static Mesh Walls(params MeshPart[] parts)
    {
        var merged = MeshBuilder.Merge(parts, "Walls");
        var uvs = new Vector2[merged.VertexCount];
        for (var i = 0; i < uvs.Length; i++)
        {
            var p = merged.Positions[i];
            var n = Vector3.Abs(merged.Normals[i]);
            var metres = n.Y >= n.X && n.Y >= n.Z ? new Vector2(p.X, p.Z) : n.X >= n.Z ? new Vector2(p.Z, -p.Y) : new Vector2(p.X, -p.Y);
            uvs[i] = metres / SurfaceTextures.WallRepeat;
        }
        return new Mesh(merged.Positions, merged.Normals, merged.Indices, merged.Colors, uvs, "Walls");
    }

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
