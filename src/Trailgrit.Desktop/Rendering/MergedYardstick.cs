using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Trailgrit.Platform.Rendering;
using RlColor = Raylib_cs.Color;
using PlatformCamera = Trailgrit.Platform.Rendering.Camera;

namespace Trailgrit.Desktop.Rendering;

/// <summary>
/// The floor of this renderer on this machine: the frame's opaque triangles merged into static
/// meshes in world space and drawn by raylib's plain path from the same view, nothing else —
/// no interface, no culling, no per-object work. A benchmark divides its own median by this one.
/// </summary>
internal static class MergedYardstick
{
    /// <summary>Merged meshes stay under this many vertices each, so that no piece upload grows huge.</summary>
    private const int VerticesPerMerge = 60_000;

    /// <summary>Draws the merged frame <paramref name="frames"/> times after a short warm-up; the median frame in milliseconds.</summary>
    public static double MedianFrameMs(RenderWorld world, int width, int height, int frames)
    {
        var camera = ScreenCamera(world);
        if (camera is null)
            return double.NaN;
        var pieces = MergeAndUpload(world);
        var material = Raylib.LoadMaterialDefault();
        var aspect = height > 0 ? (float)width / height : 1f;
        var near = Math.Max(camera.NearClip, 0.01f);
        var far = Math.Max(Math.Min(camera.FarClip, world.Quality.DrawDistance), near + 0.01f);
        var projection = SceneRenderer.Perspective(camera.FieldOfView, aspect, near, far);
        var view = camera.WorldToView * SceneRenderer.MirrorZ;
        var sky = new RlColor((byte)(camera.SkyBottom.R * 255f), (byte)(camera.SkyBottom.G * 255f), (byte)(camera.SkyBottom.B * 255f), (byte)255);
        var times = new double[frames];
        const int warmup = 20;
        for (var i = -warmup; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(sky);
            Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
            foreach (var piece in pieces)
                Raylib.DrawMesh(piece.Mesh, material, Matrix4x4.Identity);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            if (i >= 0)
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        foreach (var piece in pieces)
            Raylib.UnloadMesh(piece.Mesh);
        Array.Sort(times);
        return times[frames / 2];
    }

    /// <summary>The last camera drawn to the screen: the one whose picture the player sees.</summary>
    private static PlatformCamera? ScreenCamera(RenderWorld world)
    {
        PlatformCamera? shown = null;
        foreach (var camera in world.Cameras)
            if (camera.Target is null && camera.IsActiveAndEnabled)
                shown = camera;
        return shown;
    }

    private static List<GpuMeshCache.Piece> MergeAndUpload(RenderWorld world)
    {
        var pieces = new List<GpuMeshCache.Piece>();
        var parts = new List<MeshPart>();
        var vertices = 0;
        foreach (var renderer in world.Renderers)
        {
            if (renderer is not { IsActiveAndEnabled: true, Mesh: { } mesh, Material: { IsTransparent: false } material })
                continue;
            parts.Add(new MeshPart(mesh, renderer.Transform.LocalToWorld, material.Color));
            vertices += mesh.VertexCount;
            if (vertices < VerticesPerMerge)
                continue;
            pieces.AddRange(GpuMeshCache.Upload(MeshBuilder.Merge(parts, "Yardstick")));
            parts.Clear();
            vertices = 0;
        }
        if (parts.Count > 0)
            pieces.AddRange(GpuMeshCache.Upload(MeshBuilder.Merge(parts, "Yardstick")));
        return pieces;
    }
}
