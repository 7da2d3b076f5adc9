/*
 * Checks the geometry that MeshBuilder produces and the rules that Mesh keeps for its data. Closed
 * builds a shape by name for the outward-facing test, and AssertAllFacesUp does the matching job
 * for open ground. Both take a triangle's facing from the cross product of its edges, so they test
 * the order of the indices as well as the positions. The merge and data tests compare counts,
 * bounds, colours and versions with values worked out by hand.
 */
using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Platform.Tests.Rendering;

public class MeshBuilderTests
{
    public static TheoryData<string> ClosedShapes => new() { "box", "cylinder", "sphere", "turned wheel", "mirrored merge" };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_face_outwards_with_normals_that_agree(string shape)
    {
        var mesh = Closed(shape);

        Assert.True(mesh.TriangleCount > 0);
        // The average of the vertices lies inside these convex shapes, so a triangle faces
        // outwards when its facing points away from that average.
        var centre = Vector3.Zero;
        foreach (var p in mesh.Positions)
            centre += p;
        centre /= mesh.VertexCount;
        var i = mesh.Indices;
        for (var t = 0; t < i.Length; t += 3)
        {
            var (a, b, c) = (mesh.Positions[i[t]], mesh.Positions[i[t + 1]], mesh.Positions[i[t + 2]]);
            var facing = Vector3.Cross(b - a, c - a);
            if (facing.LengthSquared() < 1e-10f)
                continue; // a sliver at a sphere's pole faces nowhere
            Assert.True(Vector3.Dot(facing, (a + b + c) / 3f - centre) > 0f, $"{shape}: triangle {t / 3} faces inwards");
            for (var k = 0; k < 3; k++)
            {
                var n = mesh.Normals[i[t + k]];
                Assert.InRange(n.Length(), 0.999f, 1.001f);
                Assert.True(Vector3.Dot(n, facing) > 0f, $"{shape}: a normal of triangle {t / 3} points against its face");
            }
        }
    }

    [Fact]
    public void Flat_ground_faces_up_and_a_slope_tilts_its_normals_downhill()
    {
        var plane = MeshBuilder.Plane(4f, 2f);
        AssertAllFacesUp(plane);
        // A 4 by 2 plane centred on the origin has its largest corner at (2, 0, 1).
        Assert.Equal(new Vector3(2f, 0f, 1f), plane.Positions.Aggregate(Vector3.Max));

        // Rising towards +X: the surface leans back towards -X.
        var heights = new float[5, 3];
        // 5 by 3 samples at spacing 1 make 4 by 2 cells of two triangles each. A rise of 0.5 per
        // unit gives the normal (-0.5, 1, 0) ÷ 1.118, about (-0.45, 0.89, 0), which the limits
        // below allow for.
        for (var x = 0; x < 5; x++)
            for (var z = 0; z < 3; z++)
                heights[x, z] = x * 0.5f;
        var slope = MeshBuilder.Heightfield(heights, 1f);
        AssertAllFacesUp(slope);
        Assert.Equal(15, slope.VertexCount);
        Assert.Equal(4 * 2 * 2, slope.TriangleCount);
        Assert.All(slope.Normals, n =>
        {
            Assert.True(n.X < -0.4f && n.Y > 0.8f, $"normal {n}");
            Assert.Equal(0f, n.Z, 1e-5f);
        });
    }

    [Fact]
    public void Merging_places_tints_and_renumbers_the_parts()
    {
        var box = MeshBuilder.Box(Vector3.One, new Color(1f, 1f, 1f));
        var merged = MeshBuilder.Merge(
        [
            new MeshPart(box, Matrix4x4.Identity),
            new MeshPart(box, Matrix4x4.CreateScale(2f, 1f, 1f) * Matrix4x4.CreateTranslation(10f, 0f, 0f), new Color(0.5f, 0f, 0f)),
        ]);

        Assert.Equal(box.VertexCount * 2, merged.VertexCount);
        Assert.Equal(box.TriangleCount * 2, merged.TriangleCount);
        // The second part's indices must be shifted by the first part's vertex count, or its
        // triangles would be drawn from the first part's vertices.
        Assert.Equal(box.VertexCount, merged.Indices.Skip(box.Indices.Length).Min());
        // The second box is scaled before it is moved: its half width of 0.5 becomes 1, and 10 + 1
        // = 11. The merged X range is then -0.5 to 11, with its middle at 5.25.
        Assert.Equal(new Vector3(11f, 0.5f, 0.5f), merged.Positions.Aggregate(Vector3.Max));
        Assert.Equal(new Color(0.5f, 0f, 0f), merged.Colors[^1]);
        Assert.Equal(Color.White, merged.Colors[0]);
        Assert.Equal(new Vector3(5.25f, 0f, 0f), merged.BoundsCenter);
    }

    [Fact]
    public void Mesh_data_is_checked_and_every_change_bumps_the_version()
    {
        var mesh = MeshBuilder.Box(Vector3.One);
        var version = mesh.Version;
        var p = mesh.Positions;
        var n = mesh.Normals;

        // In turn: one normal too few, an index count that is no multiple of three, an index one
        // past the last vertex, and too few colours. A refused call must leave the version as it
        // was.
        Assert.Throws<ArgumentException>(() => mesh.SetData(p, n[..^1], mesh.Indices));
        Assert.Throws<ArgumentException>(() => mesh.SetData(p, n, [0, 1]));
        Assert.Throws<ArgumentException>(() => mesh.SetData(p, n, [0, 1, p.Length]));
        Assert.Throws<ArgumentException>(() => mesh.SetData(p, n, mesh.Indices, new Color[1]));
        Assert.Equal(version, mesh.Version);

        // The edit goes straight into the mesh's own array, so the mesh learns of it only through
        // MarkChanged. Y now runs from -0.5 to 5, and half of that is 2.75, hence a radius above
        // 2.5.
        p[0] = new Vector3(0f, 5f, 0f);
        mesh.MarkChanged();
        Assert.Equal(version + 1, mesh.Version);
        Assert.True(mesh.BoundsRadius > 2.5f);

        mesh.SetColor(new Color(0f, 1f, 0f));
        Assert.Equal(version + 2, mesh.Version);
        Assert.All(mesh.Colors, c => Assert.Equal(new Color(0f, 1f, 0f), c));
    }

    /// <summary>
    /// The two merged shapes carry transforms that are easy to get wrong. Uneven scaling bends
    /// normals away from their faces unless they are transformed differently from positions, and a
    /// scale of -1 on one axis reverses the winding, so the merge has to turn the triangles back.
    /// </summary>
    private static Mesh Closed(string shape) => shape switch
    {
        "box" => MeshBuilder.Box(new Vector3(2f, 1f, 3f)),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2f, 12),
        "sphere" => MeshBuilder.Sphere(1.5f, 16, 8),
        "turned wheel" => MeshBuilder.Merge(
            [new MeshPart(MeshBuilder.Cylinder(0.4f, 0.3f, 10), Matrix4x4.CreateScale(1f, 2f, 1f) * Matrix4x4.CreateFromQuaternion(MathUtil.Euler(0f, 30f, 90f)))]),
        _ => MeshBuilder.Merge([new MeshPart(MeshBuilder.Sphere(1f, 12, 6), Matrix4x4.CreateScale(-1f, 2f, 1f))]),
    };

    /// <summary>
    /// A strict test on Y also rejects triangles that are vertical or have no area.
    /// </summary>
    private static void AssertAllFacesUp(Mesh mesh)
    {
        var i = mesh.Indices;
        for (var t = 0; t < i.Length; t += 3)
        {
            var facing = Vector3.Cross(mesh.Positions[i[t + 1]] - mesh.Positions[i[t]], mesh.Positions[i[t + 2]] - mesh.Positions[i[t]]);
            Assert.True(facing.Y > 0f, $"triangle {t / 3} faces {facing}");
        }
    }
}
