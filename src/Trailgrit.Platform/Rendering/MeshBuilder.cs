/*
 * Builds meshes in code by feeding vertices and triangles to a private Writer, which ToMesh turns
 * into a Mesh at the end. The shape methods give each vertex an outward or upward normal and pass
 * corners in any convenient order, because Writer.Triangle uses those normals to choose the
 * winding. Vertices therefore have to be added before the triangles that index them. Merge instead
 * copies finished meshes, shifting their indices and keeping their own winding through
 * RawTriangle.
 */
using System.Numerics;

namespace Trailgrit.Platform.Rendering;

/// <summary>
/// Procedural meshes: boxes, cylinders, spheres, planes, height fields, and merges of placed
/// meshes into one (fewer draws, one upload). Shapes are centred on their own origin; every
/// triangle faces outwards.
/// </summary>
public static class MeshBuilder
{
    /// <summary>A box of the given full size, with flat faces.</summary>
    public static Mesh Box(Vector3 size, Color? color = null)
    {
        var w = new Writer(color ?? Color.White);
        var h = size * 0.5f;
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        return w.ToMesh("Box");

        // The products are per component, so the normal picks the half size along its axis. For
        // size (2, 4, 6) the +X face has centre (1, 0, 0), du (0, 0, 3) and dv (0, 2, 0). Opposite
        // faces share u and v and so would wind the same way; Quad turns the one that faces
        // inwards. Each face has four vertices of its own, which keeps the edges hard.
        void Face(Vector3 normal, Vector3 u, Vector3 v)
        {
            var c = normal * h;
            var du = u * h;
            var dv = v * h;
            w.Quad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, normal);
        }
    }

    /// <summary>A closed cylinder along Y (a wheel is one turned onto its side), with smooth sides and flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24, Color? color = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var w = new Writer(color ?? Color.White);
        var half = height * 0.5f;
        var sideStart = w.Count;
        // Runs one step past the last segment: the closing pair repeats the first position but has
        // U 1 instead of 0, so the texture does not run backwards across the last segment.
        for (var i = 0; i <= segments; i++)
        {
            var a = MathF.Tau * i / segments;
            var n = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            w.Vertex(n * radius + new Vector3(0f, -half, 0f), n, new Vector2((float)i / segments, 1f));
            w.Vertex(n * radius + new Vector3(0f, half, 0f), n, new Vector2((float)i / segments, 0f));
        }
        for (var i = 0; i < segments; i++)
        {
            // Vertices alternate bottom and top, so b and b + 1 are this edge, b + 2 and b + 3 the
            // next one.
            var b = sideStart + i * 2;
            w.Triangle(b, b + 1, b + 3);
            w.Triangle(b, b + 3, b + 2);
        }
        // Caps get their own rim vertices because their normals point along Y; sharing the side's
        // would smooth the rim. With 24 segments that makes 50 side vertices and 26 per cap.
        foreach (var side in new[] { -1f, 1f })
        {
            var n = new Vector3(0f, side, 0f);
            var centre = w.Count;
            w.Vertex(n * half, n, new Vector2(0.5f, 0.5f));
            for (var i = 0; i <= segments; i++)
            {
                var a = MathF.Tau * i / segments;
                var (s, c) = MathF.SinCos(a);
                w.Vertex(new Vector3(c * radius, side * half, s * radius), n, new Vector2(0.5f + c * 0.5f, 0.5f + s * 0.5f));
            }
            for (var i = 0; i < segments; i++)
                w.Triangle(centre, centre + 1 + i, centre + 2 + i);
        }
        return w.ToMesh("Cylinder");
    }

    /// <summary>A smooth sphere of latitude rings and longitude segments.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 16, Color? color = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        // With a single ring both triangle conditions below would fail and the sphere would have
        // no triangles.
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        var w = new Writer(color ?? Color.White);
        for (var r = 0; r <= rings; r++)
        {
            // Rows run from the +Y pole (0) to the -Y pole (pi), each with a repeated seam vertex
            // for the UVs.
            var polar = MathF.PI * r / rings;
            var (sp, cp) = MathF.SinCos(polar);
            for (var s = 0; s <= segments; s++)
            {
                var (sa, ca) = MathF.SinCos(MathF.Tau * s / segments);
                var n = new Vector3(sp * ca, cp, sp * sa);
                w.Vertex(n * radius, n, new Vector2((float)s / segments, (float)r / rings));
            }
        }
        var stride = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = r * stride + s;
                var b = a + stride;
                // A pole row has all its vertices at one point, so the triangle with two corners
                // there has no area and is left out. 24 segments and 16 rings give 24 × 30 = 720
                // triangles.
                if (r > 0)
                    w.Triangle(a, a + 1, b);
                if (r < rings - 1)
                    w.Triangle(a + 1, b + 1, b);
            }
        }
        return w.ToMesh("Sphere");
    }

    /// <summary>A flat rectangle in the XZ plane facing up (+Y), of the given width (X) and depth (Z).</summary>
    public static Mesh Plane(float width, float depth, Color? color = null)
    {
        var w = new Writer(color ?? Color.White);
        var x = width * 0.5f;
        var z = depth * 0.5f;
        // In this order the corners face down; the +Y normal makes the writer swap them.
        w.Quad(new Vector3(-x, 0f, -z), new Vector3(x, 0f, -z), new Vector3(x, 0f, z), new Vector3(-x, 0f, z), Vector3.UnitY);
        return w.ToMesh("Plane");
    }

    /// <summary>
    /// Ground from a grid of heights, indexed [x, z], one cell apart, centred on the origin, with
    /// smooth normals. <paramref name="colorAt"/> colours each vertex by its height and normal.
    /// </summary>
    public static Mesh Heightfield(float[,] heights, float cellSize, Func<float, Vector3, Color>? colorAt = null)
    {
        ArgumentNullException.ThrowIfNull(heights);
        var nx = heights.GetLength(0);
        var nz = heights.GetLength(1);
        // A single row or column would make the spans and the UV divisors below zero.
        if (nx < 2 || nz < 2)
            throw new ArgumentException("a height field needs at least 2 × 2 heights", nameof(heights));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cellSize);
        var w = new Writer(Color.White);
        var origin = new Vector3(-(nx - 1) * cellSize * 0.5f, 0f, -(nz - 1) * cellSize * 0.5f);
        for (var z = 0; z < nz; z++)
        {
            for (var x = 0; x < nx; x++)
            {
                var h = heights[x, z];
                // Slope across both neighbours, or across one cell at the border, where the index
                // is clamped; the span shrinks to match. With cells of 2 and heights rising 1 per
                // cell, the inside gives 2 / 4 and the border 1 / 2, both 0.5.
                var dx = heights[Math.Min(x + 1, nx - 1), z] - heights[Math.Max(x - 1, 0), z];
                var dz = heights[x, Math.Min(z + 1, nz - 1)] - heights[x, Math.Max(z - 1, 0)];
                var spanX = (Math.Min(x + 1, nx - 1) - Math.Max(x - 1, 0)) * cellSize;
                var spanZ = (Math.Min(z + 1, nz - 1) - Math.Max(z - 1, 0)) * cellSize;
                var n = Vector3.Normalize(new Vector3(-dx / spanX, 1f, -dz / spanZ));
                var color = colorAt?.Invoke(h, n) ?? Color.White;
                w.Vertex(origin + new Vector3(x * cellSize, h, z * cellSize), n, new Vector2((float)x / (nx - 1), (float)z / (nz - 1)), color);
            }
        }
        for (var z = 0; z < nz - 1; z++)
        {
            for (var x = 0; x < nx - 1; x++)
            {
                // Vertices were written x first, so a + 1 is the next in X and a + nx the next in
                // Z. Both triangles share the diagonal from a to a + nx + 1.
                var a = z * nx + x;
                w.Triangle(a, a + nx, a + nx + 1);
                w.Triangle(a, a + nx + 1, a + 1);
            }
        }
        return w.ToMesh("Heightfield");
    }

    /// <summary>
    /// One mesh of many placed meshes: positions and normals transformed, colours tinted. A mirroring
    /// transform keeps its triangles facing outwards.
    /// </summary>
    public static Mesh Merge(IEnumerable<MeshPart> parts, string name = "Merged")
    {
        ArgumentNullException.ThrowIfNull(parts);
        var w = new Writer(Color.White);
        foreach (var part in parts)
        {
            var mesh = part.Mesh;
            // The inverse transpose keeps normals perpendicular under uneven scale: stretching X
            // by 2 turns the edge (1, -1, 0) into (2, -1, 0) and the normal (1, 1, 0) into (0.5,
            // 1, 0), whose dot product is still 0. A transform that cannot be inverted, such as
            // one flattened to zero scale, is used directly.
            var normalMatrix = Matrix4x4.Invert(part.Transform, out var inverse) ? Matrix4x4.Transpose(inverse) : part.Transform;
            var mirrored = part.Transform.GetDeterminant() < 0f;
            var tint = part.Tint ?? Color.White;
            // Each mesh's indices count from its own first vertex, so they are shifted by what is
            // already written.
            var start = w.Count;
            for (var i = 0; i < mesh.VertexCount; i++)
            {
                var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
                // A normal that collapsed to almost nothing would normalize to NaN, so it becomes
                // up.
                n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
                w.Vertex(Vector3.Transform(mesh.Positions[i], part.Transform), n, mesh.Uvs[i], mesh.Colors[i] * tint);
            }
            var idx = mesh.Indices;
            for (var t = 0; t < idx.Length; t += 3)
            {
                // A negative determinant reverses the order in which corners appear, so two are
                // swapped to turn it back.
                if (mirrored)
                    w.RawTriangle(start + idx[t], start + idx[t + 2], start + idx[t + 1]);
                else
                    w.RawTriangle(start + idx[t], start + idx[t + 1], start + idx[t + 2]);
            }
        }
        return w.ToMesh(name);
    }

    /// <summary>Collects vertices and triangles; <see cref="Triangle"/> turns each triangle to face along its vertices' normals.</summary>
    private sealed class Writer(Color color)
    {
        /// <summary>
        /// Vertex adds to the four vertex lists together, so one index means the same vertex in
        /// each of them.
        /// </summary>
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Color> _colors = new();
        private readonly List<Vector2> _uvs = new();
        private readonly List<int> _indices = new();

        public int Count => _positions.Count;

        public void Vertex(Vector3 position, Vector3 normal, Vector2 uv, Color? vertexColor = null)
        {
            _positions.Add(position);
            _normals.Add(normal);
            _uvs.Add(uv);
            _colors.Add(vertexColor ?? color);
        }

        /// <summary>
        /// Corners go around the rectangle in either direction, starting at the texture's
        /// bottom-left; the split runs from a to c.
        /// </summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
        {
            var s = Count;
            Vertex(a, normal, new Vector2(0f, 1f));
            Vertex(b, normal, new Vector2(1f, 1f));
            Vertex(c, normal, new Vector2(1f, 0f));
            Vertex(d, normal, new Vector2(0f, 0f));
            Triangle(s, s + 1, s + 2);
            Triangle(s, s + 2, s + 3);
        }

        public void Triangle(int a, int b, int c)
        {
            // The cross product points out of the side the triangle faces. If it opposes the
            // summed vertex normals, b and c trade places; a triangle without area gives 0 and
            // keeps its order.
            var facing = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            var expected = _normals[a] + _normals[b] + _normals[c];
            if (Vector3.Dot(facing, expected) < 0f)
                RawTriangle(a, c, b);
            else
                RawTriangle(a, b, c);
        }

        public void RawTriangle(int a, int b, int c)
        {
            _indices.Add(a);
            _indices.Add(b);
            _indices.Add(c);
        }

        /// <summary>
        /// The spreads copy the lists into new arrays, and the Mesh constructor checks their
        /// lengths and index range.
        /// </summary>
        public Mesh ToMesh(string name) =>
            new([.. _positions], [.. _normals], [.. _indices], [.. _colors], [.. _uvs], name);
    }
}
