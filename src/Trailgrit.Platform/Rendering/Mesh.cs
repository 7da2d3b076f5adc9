using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Trailgrit.Platform.Rendering;

/// <summary>
/// Triangles to draw: positions, normals, vertex colours and UVs per vertex, three indices per
/// triangle. A triangle faces the side from which its corners run clockwise (our frame is
/// left-handed), so its normal is <c>Cross(b - a, c - a)</c>. UV (0, 0) is the texture's top-left.
/// The window uploads a mesh once and again only after <see cref="Version"/> changed: call
/// <see cref="SetData"/> to replace the arrays, or <see cref="MarkChanged"/> after editing them in place.
/// </summary>
public sealed class Mesh
{
    /// <summary>A mesh of these arrays (checked as <see cref="SetData"/> does); null colours are white, null UVs zero.</summary>
    public Mesh(Vector3[] positions, Vector3[] normals, int[] indices, Color[]? colors = null, Vector2[]? uvs = null, string name = "Mesh")
    {
        Name = name;
        SetData(positions, normals, indices, colors, uvs);
    }

    public string Name { get; set; }

    public Vector3[] Positions { get; private set; }

    public Vector3[] Normals { get; private set; }

    /// <summary>One colour per vertex.</summary>
    public Color[] Colors { get; private set; }

    /// <summary>One texture coordinate per vertex.</summary>
    public Vector2[] Uvs { get; private set; }

    public int[] Indices { get; private set; }

    public int VertexCount => Positions.Length;

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Bumped on every change; the window compares it to its uploaded copy.</summary>
    public int Version { get; private set; }

    /// <summary>Centre of a sphere around every vertex, in the mesh's own space.</summary>
    public Vector3 BoundsCenter { get; private set; }

    /// <summary>Radius of that sphere; the renderer skips meshes beyond the draw distance with it.</summary>
    public float BoundsRadius { get; private set; }

    /// <summary>Replaces the mesh's data; checks that every array matches the vertex count and every index is in range.</summary>
    [MemberNotNull(nameof(Positions), nameof(Normals), nameof(Indices), nameof(Colors), nameof(Uvs))]
    public void SetData(Vector3[] positions, Vector3[] normals, int[] indices, Color[]? colors = null, Vector2[]? uvs = null)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(indices);
        if (normals.Length != positions.Length)
            throw new ArgumentException($"expected {positions.Length} normals, got {normals.Length}", nameof(normals));
        if (colors is not null && colors.Length != positions.Length)
            throw new ArgumentException($"expected {positions.Length} colours, got {colors.Length}", nameof(colors));
        if (uvs is not null && uvs.Length != positions.Length)
            throw new ArgumentException($"expected {positions.Length} UVs, got {uvs.Length}", nameof(uvs));
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"indices come in threes, got {indices.Length}", nameof(indices));
        foreach (var i in indices)
            if ((uint)i >= (uint)positions.Length)
                throw new ArgumentException($"index {i} is outside the {positions.Length} vertices", nameof(indices));
        Positions = positions;
        Normals = normals;
        Indices = indices;
        Colors = colors ?? Filled(positions.Length, Color.White);
        Uvs = uvs ?? new Vector2[positions.Length];
        MarkChanged();
    }

    /// <summary>Call after editing the arrays in place: bounds are measured again and the window re-uploads.</summary>
    public void MarkChanged()
    {
        if (Positions.Length == 0)
        {
            BoundsCenter = Vector3.Zero;
            BoundsRadius = 0f;
        }
        else
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var p in Positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            BoundsCenter = (min + max) * 0.5f;
            BoundsRadius = (max - min).Length() * 0.5f;
        }
        Version++;
    }

    /// <summary>Paints every vertex one colour.</summary>
    public void SetColor(Color color)
    {
        Array.Fill(Colors, color);
        MarkChanged();
    }

    public override string ToString() => $"{Name} ({TriangleCount} triangles)";

    private static Color[] Filled(int count, Color color)
    {
        var colors = new Color[count];
        Array.Fill(colors, color);
        return colors;
    }
}

/// <summary>A mesh placed by a transform (and optionally tinted), one piece of a merged mesh.</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, Color? Tint = null);
