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

    private readonly Dictionary<Mesh, GpuMesh> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _stale = new();

    /// <summary>Meshes uploaded since the window opened, counting re-uploads.</summary>
    public int Uploads { get; private set; }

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
        foreach (var (mesh, entry) in _entries)
            if (entry.LastUsedFrame < unusedSince)
                _stale.Add(mesh);
        foreach (var mesh in _stale)
        {
            Unload(_entries[mesh]);
            _entries.Remove(mesh);
        }
        _stale.Clear();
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
        foreach (var part in entry.Uploaded)
            Raylib_cs.Raylib.UnloadMesh(part);
        entry.Uploaded = null;
    }

    private static RlMesh[] Upload(Mesh mesh)
    {
        if (mesh.TriangleCount == 0)
            return [];
        if (mesh.VertexCount <= MaxVerticesPerPart)
        {
            var all = new int[mesh.VertexCount];
            for (var i = 0; i < all.Length; i++)
                all[i] = i;
            return [UploadPart(mesh, all, mesh.Indices)];
        }
        return UploadInParts(mesh);
    }

    /// <summary>Splits a big mesh into pieces of at most 65535 vertices each, triangle by triangle.</summary>
    private static RlMesh[] UploadInParts(Mesh mesh)
    {
        var parts = new List<RlMesh>();
        var local = new int[mesh.VertexCount];
        Array.Fill(local, -1);
        var vertices = new List<int>();
        var triangles = new List<int>();
        var indices = mesh.Indices;
        for (var t = 0; t < indices.Length; t += 3)
        {
            var needed = 0;
            for (var k = 0; k < 3; k++)
                if (local[indices[t + k]] < 0)
                    needed++;
            if (vertices.Count + needed > MaxVerticesPerPart)
                Flush();
            for (var k = 0; k < 3; k++)
            {
                var v = indices[t + k];
                if (local[v] < 0)
                {
                    local[v] = vertices.Count;
                    vertices.Add(v);
                }
                triangles.Add(local[v]);
            }
        }
        Flush();
        return [.. parts];

        void Flush()
        {
            if (triangles.Count == 0)
                return;
            parts.Add(UploadPart(mesh, [.. vertices], [.. triangles]));
            foreach (var v in vertices)
                local[v] = -1;
            vertices.Clear();
            triangles.Clear();
        }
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
        public RlMesh[]? Uploaded;
        public bool AllWhite;
        public long LastUsedFrame;

        public RlMesh[] Parts => Uploaded ?? [];
    }
}
