using System.Numerics;
using Trailgrit.Platform.Rendering;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Trailgrit.Desktop.Rendering;

/// <summary>
/// Our meshes on the graphics card: uploaded on first draw, uploaded again when their version
/// changes, unloaded once no frame used them for a while or when the cache is disposed.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    /// <summary>raylib meshes index with 16 bits, so bigger meshes go up in pieces.</summary>
    private const int MaxVerticesPerPart = ushort.MaxValue;

    /// <summary>
    /// Meshes with more triangles go up as several compact pieces, each culled on its own: a camera
    /// seeing a corner of a terrain then sends that corner, not the whole terrain. Few enough
    /// pieces that their draw calls cost less than the triangles they save.
    /// </summary>
    private const int TrianglesPerPiece = 2048;

    private readonly Dictionary<Mesh, GpuMesh> _entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>Meshes uploaded since the window opened, counting re-uploads.</summary>
    public int Uploads { get; private set; }

    /// <summary>Meshes on the card, and the pieces they went up in.</summary>
    public (int Meshes, int Pieces) Live
    {
        get
        {
            var (meshes, pieces) = (0, 0);
            foreach (var entry in _entries.Values)
                if (entry.Uploaded is { } uploaded)
                    (meshes, pieces) = (meshes + 1, pieces + uploaded.Length);
            return (meshes, pieces);
        }
    }

    /// <summary>The mesh on the card, current with its version.</summary>
    public GpuMesh Get(Mesh mesh, long frame)
    {
        if (!_entries.TryGetValue(mesh, out var entry))
        {
            entry = new GpuMesh();
            _entries.Add(mesh, entry);
        }
        if (entry.Version != mesh.Version || entry.Uploaded is null)
        {
            Unload(entry);
            entry.Uploaded = Upload(mesh);
            entry.AllWhite = Array.TrueForAll(mesh.Colors, IsWhite);
            entry.Version = mesh.Version;
            Uploads++;
        }
        entry.LastUsedFrame = frame;
        return entry;
    }

    /// <summary>Unloads meshes no frame has drawn since <paramref name="unusedSince"/>.</summary>
    public void Sweep(long unusedSince)
    {
        // A dictionary lets its enumeration go on past removals, so no list of the stale is made.
        foreach (var (mesh, entry) in _entries)
        {
            if (entry.LastUsedFrame >= unusedSince)
                continue;
            Unload(entry);
            _entries.Remove(mesh);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
            Unload(entry);
        _entries.Clear();
    }

    private static void Unload(GpuMesh entry)
    {
        if (entry.Uploaded is null)
            return;
        foreach (var piece in entry.Uploaded)
            Raylib_cs.Raylib.UnloadMesh(piece.Mesh);
        entry.Uploaded = null;
    }

    internal static Piece[] Upload(Mesh mesh)
    {
        if (mesh.TriangleCount == 0)
            return [];
        if (mesh.TriangleCount <= TrianglesPerPiece && mesh.VertexCount <= MaxVerticesPerPart)
        {
            var all = new int[mesh.VertexCount];
            for (var i = 0; i < all.Length; i++)
                all[i] = i;
            return [new Piece(UploadPart(mesh, all, mesh.Indices), mesh.BoundsCenter, mesh.BoundsRadius)];
        }
        var triangles = new int[mesh.TriangleCount];
        for (var t = 0; t < triangles.Length; t++)
            triangles[t] = t;
        var pieces = new List<Piece>();
        Split(mesh, triangles, pieces);
        return [.. pieces];
    }

    /// <summary>
    /// Halves the triangles across the longest extent of their centres until each half is small
    /// enough, so that a big mesh (a terrain) goes up as compact pieces the frustum can skip.
    /// </summary>
    private static void Split(Mesh mesh, Span<int> triangles, List<Piece> pieces)
    {
        if (triangles.Length <= TrianglesPerPiece)
        {
            pieces.Add(UploadPiece(mesh, triangles));
            return;
        }
        var centres = new Vector3[triangles.Length];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < triangles.Length; i++)
        {
            centres[i] = Centre(mesh, triangles[i]);
            min = Vector3.Min(min, centres[i]);
            max = Vector3.Max(max, centres[i]);
        }
        var extent = max - min;
        var axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        var keys = new float[triangles.Length];
        for (var i = 0; i < keys.Length; i++)
            keys[i] = centres[i][axis];
        keys.AsSpan().Sort(triangles);
        var half = triangles.Length / 2;
        Split(mesh, triangles[..half], pieces);
        Split(mesh, triangles[half..], pieces);
    }

    private static Vector3 Centre(Mesh mesh, int triangle)
    {
        var i = mesh.Indices;
        var p = mesh.Positions;
        return (p[i[triangle * 3]] + p[i[triangle * 3 + 1]] + p[i[triangle * 3 + 2]]) / 3f;
    }

    /// <summary>The listed triangles with just the vertices they use, and a sphere around those vertices.</summary>
    private static Piece UploadPiece(Mesh mesh, ReadOnlySpan<int> triangles)
    {
        var local = new Dictionary<int, int>();
        var vertices = new List<int>();
        var indices = new int[triangles.Length * 3];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var t = 0; t < triangles.Length; t++)
            for (var k = 0; k < 3; k++)
            {
                var v = mesh.Indices[triangles[t] * 3 + k];
                if (!local.TryGetValue(v, out var index))
                {
                    index = vertices.Count;
                    local.Add(v, index);
                    vertices.Add(v);
                    min = Vector3.Min(min, mesh.Positions[v]);
                    max = Vector3.Max(max, mesh.Positions[v]);
                }
                indices[t * 3 + k] = index;
            }
        var centre = (min + max) * 0.5f;
        var radius = 0f;
        foreach (var v in vertices)
            radius = MathF.Max(radius, Vector3.Distance(centre, mesh.Positions[v]));
        return new Piece(UploadPart(mesh, [.. vertices], indices), centre, radius);
    }

    /// <summary>One piece: the mesh's vertices listed in <paramref name="vertices"/>, and triangles indexing that list.</summary>
    private static RlMesh UploadPart(Mesh mesh, int[] vertices, int[] triangles)
    {
        var part = new RlMesh(vertices.Length, triangles.Length / 3);
        part.AllocVertices();
        part.AllocNormals();
        part.AllocColors();
        part.AllocTexCoords();
        part.AllocIndices();
        var positions = part.VerticesAs<Vector3>();
        var normals = part.NormalsAs<Vector3>();
        var colors = part.ColorsAs<RlColor>();
        var uvs = part.TexCoordsAs<Vector2>();
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            positions[i] = mesh.Positions[v];
            normals[i] = mesh.Normals[v];
            uvs[i] = mesh.Uvs[v];
            var c = mesh.Colors[v];
            colors[i] = new RlColor(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
        }
        // Our triangles run clockwise seen from the front; OpenGL's front faces run the other way,
        // and the screen keeps the winding, so every triangle goes up with two corners swapped.
        var target = part.IndicesAs<ushort>();
        for (var t = 0; t < triangles.Length; t += 3)
        {
            target[t] = (ushort)triangles[t];
            target[t + 1] = (ushort)triangles[t + 2];
            target[t + 2] = (ushort)triangles[t + 1];
        }
        Raylib_cs.Raylib.UploadMesh(ref part, false);
        return part;
    }

    /// <summary>White as it goes up: every channel rounds to 255.</summary>
    private static bool IsWhite(Color c) => ToByte(c.R) == 255 && ToByte(c.G) == 255 && ToByte(c.B) == 255 && ToByte(c.A) == 255;

    private static byte ToByte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0f, 255f);

    /// <summary>One mesh's uploaded pieces, and whether its vertex colours leave the material's colour as it is.</summary>
    internal sealed class GpuMesh
    {
        public int Version = -1;
        public Piece[]? Uploaded;
        public bool AllWhite;
        public long LastUsedFrame;

        public Piece[] Pieces => Uploaded ?? [];
    }

    /// <summary>An uploaded piece and the sphere around it, in the mesh's own space.</summary>
    internal readonly record struct Piece(RlMesh Mesh, Vector3 Centre, float Radius);
}
