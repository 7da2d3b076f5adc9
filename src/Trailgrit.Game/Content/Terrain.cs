using System.Numerics;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Content;

/// <summary>Rolling hills around a flat clearing, coloured grass on the slopes' feet and dirt on their tops.</summary>
public static class Terrain
{
    /// <param name="cells">Cells along each side.</param>
    /// <param name="cellSize">Metres per cell.</param>
    /// <param name="clearing">Radius in metres of the flat ground in the middle.</param>
    public static Mesh Hills(int cells, float cellSize, float clearing)
    {
        var heights = new float[cells + 1, cells + 1];
        var half = cells * cellSize * 0.5f;
        for (var z = 0; z <= cells; z++)
        {
            for (var x = 0; x <= cells; x++)
            {
                var px = x * cellSize - half;
                var pz = z * cellSize - half;
                var wave = 3.5f * MathF.Sin(px * 0.045f + 0.7f) * MathF.Cos(pz * 0.05f)
                    + 1.6f * MathF.Sin(px * 0.13f + pz * 0.09f)
                    + 0.5f * MathF.Sin(pz * 0.31f - px * 0.21f);
                var distance = MathF.Sqrt(px * px + pz * pz);
                var rise = Math.Clamp((distance - clearing) / (clearing * 2f), 0f, 1f);
                heights[x, z] = (wave + 2.5f) * rise * rise;
            }
        }
        var grass = new Color(0.36f, 0.52f, 0.24f);
        var dry = new Color(0.55f, 0.55f, 0.3f);
        var dirt = new Color(0.52f, 0.42f, 0.3f);
        return MeshBuilder.Heightfield(heights, cellSize, (height, normal) =>
        {
            var steep = 1f - Math.Clamp(Vector3.Dot(normal, Vector3.UnitY), 0f, 1f);
            var c = Color.Lerp(grass, dry, height / 6f);
            return Color.Lerp(c, dirt, steep * 3f);
        });
    }
}
