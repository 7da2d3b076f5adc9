using System.Numerics;
using Raylib_cs;
using Trailgrit.Platform.Rendering;
using Mesh = Trailgrit.Platform.Rendering.Mesh;

namespace Trailgrit.Desktop.Rendering;

/// <summary>A volume that skips what lies wholly outside it: a camera's view, the sun's shadow box.</summary>
internal interface ISphereTest
{
    bool Sees(Vector3 worldCentre, float radius);
}

/// <summary>A renderer's pose as drawn, and the test of its mesh and pieces against a volume.</summary>
internal readonly struct Placement
{
    private readonly float _largestScale;

    public Placement(MeshRenderer renderer)
    {
        World = renderer.Transform.DrawLocalToWorld;
        var scale = renderer.Transform.LossyScale;
        _largestScale = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
    }

    public Matrix4x4 World { get; }

    /// <summary>
    /// The renderer's mesh or the lighter one it draws from <paramref name="eye"/>, the switch
    /// distances stretched by <paramref name="reach"/>; null when it draws nothing from there.
    /// </summary>
    public Mesh? MeshSeenFrom(MeshRenderer renderer, Vector3 eye, float reach) =>
        renderer.Mesh is not { } mesh || renderer.Lods.Count == 0 ? renderer.Mesh : renderer.MeshAt(Distance(eye, mesh), reach);

    /// <summary>Metres from <paramref name="eye"/> to the nearest point of the mesh's bounding sphere (0 inside it).</summary>
    public float Distance(Vector3 eye, Mesh mesh) =>
        MathF.Max(0f, Vector3.Distance(Vector3.Transform(mesh.BoundsCenter, World), eye) - mesh.BoundsRadius * _largestScale);

    /// <summary>Whether the sphere (in the mesh's own space) reaches into the volume.</summary>
    public bool In<TVolume>(in TVolume volume, Vector3 centre, float radius)
        where TVolume : struct, ISphereTest =>
        volume.Sees(Vector3.Transform(centre, World), radius * _largestScale);

    /// <summary>
    /// Draws the pieces of an uploaded mesh that reach into the volume (all of a mesh of one piece,
    /// already tested whole) with the shader and matrices bound, and returns the triangles drawn. The
    /// vertex array stays bound while consecutive pieces share it.
    /// </summary>
    public unsafe int DrawPieces<TVolume>(GpuMeshCache.Piece[] pieces, in TVolume volume, ref uint boundVertexArray)
        where TVolume : struct, ISphereTest
    {
        var drawn = 0;
        foreach (var piece in pieces)
        {
            if (pieces.Length > 1 && !In(volume, piece.Centre, piece.Radius))
                continue;
            var part = piece.Mesh;
            if (part.VaoId != boundVertexArray)
            {
                Rlgl.EnableVertexArray(part.VaoId);
                boundVertexArray = part.VaoId;
            }
            Rlgl.DrawVertexArrayElements(0, part.TriangleCount * 3, null);
            drawn += part.TriangleCount;
        }
        return drawn;
    }
}
