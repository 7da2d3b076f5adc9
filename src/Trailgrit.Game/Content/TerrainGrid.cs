using System.Numerics;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Content;

/// <summary>
/// The drawn ground of a terrain collider: its own grid, one vertex per height sample so the wheels
/// sit on what is shown, with the same two triangles per cell, wound the same way.
/// </summary>
public static class TerrainGrid
{
    /// <param name="points">Grid points along each side; the grid spans (0, 0) to ((points − 1) × cell) on the level.</param>
    /// <param name="cellSize">Metres between grid points.</param>
    /// <param name="height">Ground height at a grid point, by its level (x, z).</param>
    /// <param name="colour">The ground's colour at a point (x, y, z).</param>
    /// <param name="name">The mesh's name.</param>
    /// <param name="uvRepeat">Metres of ground one texture covers each way: a vertex's UV is its (x, z) over this.</param>
    public static Mesh Build(int points, float cellSize, Func<float, float, float> height, Func<float, float, float, Color> colour, string name, float uvRepeat = 1f)
    {
        var n = points;
        var positions = new Vector3[n * n];
        var colors = new Color[n * n];
        var uvs = new Vector2[n * n];
        for (var r = 0; r < n; r++)
        {
            for (var c = 0; c < n; c++)
            {
                var x = c * cellSize;
                var z = r * cellSize;
                var y = height(x, z);
                positions[r * n + c] = new Vector3(x, y, z);
                colors[r * n + c] = colour(x, y, z);
                uvs[r * n + c] = new Vector2(x, z) / uvRepeat;
            }
        }
        var normals = new Vector3[n * n];
        for (var r = 0; r < n; r++)
        {
            for (var c = 0; c < n; c++)
            {
                var dx = positions[r * n + Math.Min(c + 1, n - 1)].Y - positions[r * n + Math.Max(c - 1, 0)].Y;
                var dz = positions[Math.Min(r + 1, n - 1) * n + c].Y - positions[Math.Max(r - 1, 0) * n + c].Y;
                normals[r * n + c] = Vector3.Normalize(new Vector3(-dx, 2f * cellSize, -dz));
            }
        }
        var indices = new int[(n - 1) * (n - 1) * 6];
        var k = 0;
        for (var r = 0; r < n - 1; r++)
        {
            for (var c = 0; c < n - 1; c++)
            {
                var a = r * n + c;
                var b = a + 1;
                var d = a + n;
                var e = d + 1;
                indices[k++] = a; indices[k++] = d; indices[k++] = b;
                indices[k++] = b; indices[k++] = d; indices[k++] = e;
            }
        }
        return new Mesh(positions, normals, indices, colors, uvs, name);
    }
}
