using System.Numerics;
using Trailgrit.Game.Scenes;
using Trailgrit.Game.Tracks;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Tests.Scenes;

public sealed class PropMeshesTests
{
    /// <summary>Closer than this, two faces looking the same way flicker against each other from the far end of a straight.</summary>
    private const float Apart = 0.08f;

    public static TheoryData<PropKind> EveryKind => new(Enum.GetValues<PropKind>());

    [Theory]
    [MemberData(nameof(EveryKind))]
    public void No_face_of_a_props_glass_or_walls_lies_over_another_in_nearly_one_plane(PropKind kind)
    {
        // The office blocks' window strips stood 5 cm proud of their walls and showed as dotted,
        // flickering edges down the street. Faces of one mesh that overlap lie inside each other's
        // boxes; faces of two meshes (glass, walls, the rest) are drawn one over the other.
        var model = PropMeshes.Of(kind);
        var meshes = new List<Mesh> { model.Solid };
        if (model.Glow is { } glow)
            meshes.Add(glow);
        meshes.AddRange(model.Walls.Select(w => w.Mesh));
        var faces = meshes.SelectMany((mesh, m) => Triangles(mesh, m)).Where(f => !(f.Normal.Y < -0.99f && f.A.Y < 0.01f)).ToArray();
        var clashes = new List<string>();
        for (var i = 0; i < faces.Length; i++)
        {
            for (var j = i + 1; j < faces.Length; j++)
            {
                var (a, b) = (faces[i], faces[j]);
                if (a.Mesh == b.Mesh || Vector3.Dot(a.Normal, b.Normal) < 0.999f || MathF.Abs(Vector3.Dot(b.A - a.A, a.Normal)) >= Apart)
                    continue;
                if (OverlapArea(a, b) > 1e-4f)
                    clashes.Add($"faces facing {a.Normal:F2} near {a.A:F2} and {b.A:F2}");
            }
        }
        Assert.True(clashes.Count == 0, $"{kind}: {clashes.Count} pairs, first {clashes.FirstOrDefault()}");
    }

    private readonly record struct Face(Vector3 A, Vector3 B, Vector3 C, Vector3 Normal, int Mesh);

    private static IEnumerable<Face> Triangles(Mesh mesh, int index)
    {
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = (mesh.Positions[mesh.Indices[t]], mesh.Positions[mesh.Indices[t + 1]], mesh.Positions[mesh.Indices[t + 2]]);
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() > 1e-10f)
                yield return new Face(a, b, c, Vector3.Normalize(n), index);
        }
    }

    /// <summary>Area of the two triangles' overlap, both seen straight along the first one's normal.</summary>
    private static float OverlapArea(Face a, Face b)
    {
        var u = Vector3.Normalize(a.B - a.A);
        var v = Vector3.Cross(a.Normal, u);
        Vector2 Flat(Vector3 p) => new(Vector3.Dot(p - a.A, u), Vector3.Dot(p - a.A, v));
        var clipped = new List<Vector2> { Flat(b.A), Flat(b.B), Flat(b.C) };
        var edges = new[] { Flat(a.A), Flat(a.B), Flat(a.C) };
        var winding = MathF.Sign(Cross(edges[1] - edges[0], edges[2] - edges[0]));
        for (var e = 0; e < 3 && clipped.Count > 0; e++)
        {
            var (p, q) = (edges[e], edges[(e + 1) % 3]);
            float Side(Vector2 x) => winding * Cross(q - p, x - p);
            var input = clipped;
            clipped = new List<Vector2>();
            for (var k = 0; k < input.Count; k++)
            {
                var (s, t) = (input[k], input[(k + 1) % input.Count]);
                var (ss, st) = (Side(s), Side(t));
                if (ss >= 0f)
                    clipped.Add(s);
                if ((ss >= 0f) != (st >= 0f))
                    clipped.Add(s + (t - s) * (ss / (ss - st)));
            }
        }
        var area = 0f;
        for (var k = 0; k < clipped.Count; k++)
            area += Cross(clipped[k], clipped[(k + 1) % clipped.Count]);
        return MathF.Abs(area) * 0.5f;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
