using System.Diagnostics;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Desktop.Rendering;

/// <summary>
/// The floor of sending meshes to the card on this machine: a fixed set of flat grids, each going
/// up in its pieces as a race's terrain does, then unloaded again. A load's upload compares with it.
/// </summary>
internal static class UploadYardstick
{
    private const int Meshes = 16;

    /// <summary>Quads along each side of a grid: 8,192 triangles, four pieces.</summary>
    private const int Quads = 64;

    private const int Samples = 5;

    public static string Describe() => $"{Meshes} grids of {2 * Quads * Quads:N0} triangles sent to the card, median of {Samples}:";

    /// <summary>One set uploaded and dropped before the samples, so that the driver's first-use costs stay out.</summary>
    public static double MedianMs()
    {
        var set = new Mesh[Meshes];
        for (var i = 0; i < set.Length; i++)
            set[i] = MeshBuilder.Heightfield(new float[Quads + 1, Quads + 1], 1f);
        var times = new double[Samples];
        for (var s = -1; s < Samples; s++)
        {
            var start = Stopwatch.GetTimestamp();
            var uploaded = set.Select(GpuMeshCache.Upload).ToArray();
            var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            foreach (var pieces in uploaded)
                foreach (var piece in pieces)
                    Raylib_cs.Raylib.UnloadMesh(piece.Mesh);
            if (s >= 0)
                times[s] = elapsed;
        }
        Array.Sort(times);
        return times[Samples / 2];
    }
}
