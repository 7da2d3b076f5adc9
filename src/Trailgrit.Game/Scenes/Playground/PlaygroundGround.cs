using System.Numerics;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Scenes.Playground;

/// <summary>
/// The playground's land, centred on the origin: a grassy meadow with a dirt loop, a steep hill to
/// the north for climbing, wheelies and stoppies, and the ground rising all round its edge.
/// </summary>
internal static class PlaygroundGround
{
    public const float Size = 240f;
    public const float CellSize = 2.5f;
    public const int GridPoints = (int)(Size / CellSize) + 1;

    /// <summary>The loop's centre and half-axes, metres.</summary>
    public static readonly Vector2 TrackCentre = new(0f, -12f);
    public const float TrackRadiusX = 46f;
    public const float TrackRadiusZ = 30f;
    public const float TrackHalfWidth = 4.5f;

    /// <summary>The hill's foot (z) and its height: about 24 degrees at its steepest.</summary>
    public const float HillFoot = 42f;
    public const float HillHeight = 13f;
    public const float HillLength = 36f;

    private static readonly Color Grass = new(0.34f, 0.5f, 0.22f);
    private static readonly Color DryGrass = new(0.52f, 0.55f, 0.3f);
    private static readonly Color Dirt = new(0.55f, 0.41f, 0.27f);
    private static readonly Color Rock = new(0.5f, 0.47f, 0.42f);

    public static float Height(float x, float z)
    {
        var rolling = 0.5f * MathF.Sin(x * 0.06f + 0.4f) * MathF.Cos(z * 0.05f) + 0.25f * MathF.Sin(x * 0.13f - z * 0.11f);
        var onTrack = TrackDistance(x, z);
        // The track is graded: the rolls fade out across it.
        rolling *= Smooth(Math.Clamp((onTrack - TrackHalfWidth) / 6f, 0f, 1f));
        var t = Math.Clamp((z - HillFoot) / HillLength, 0f, 1f);
        var hill = HillHeight * Smooth(t) * Smooth(Math.Clamp(1f - (MathF.Abs(x) - 30f) / 25f, 0f, 1f));
        var edge = MathF.Max(MathF.Abs(x), MathF.Abs(z)) - Size * 0.5f + 30f;
        var rim = edge > 0f ? edge * edge * 0.02f : 0f;
        return rolling + hill + rim;
    }

    /// <summary>Distance from the track's centre line, metres (approximate for an ellipse, exact enough for paint).</summary>
    public static float TrackDistance(float x, float z)
    {
        var dx = (x - TrackCentre.X) / TrackRadiusX;
        var dz = (z - TrackCentre.Y) / TrackRadiusZ;
        var r = MathF.Sqrt(dx * dx + dz * dz);
        return MathF.Abs(r - 1f) * MathF.Min(TrackRadiusX, TrackRadiusZ) * (r > 1f ? 1.2f : 1f);
    }

    /// <summary>A point of the track's centre line at angle <paramref name="t"/> (radians), on the ground.</summary>
    public static Vector3 TrackPoint(float t)
    {
        var x = TrackCentre.X + TrackRadiusX * MathF.Cos(t);
        var z = TrackCentre.Y + TrackRadiusZ * MathF.Sin(t);
        return new Vector3(x, Height(x, z), z);
    }

    /// <summary>The track's direction of travel at angle <paramref name="t"/>, level.</summary>
    public static Vector3 TrackDirection(float t) =>
        Vector3.Normalize(new Vector3(-TrackRadiusX * MathF.Sin(t), 0f, TrackRadiusZ * MathF.Cos(t)));

    /// <summary>Heights by row (z) and column (x) from the corner at (−Size/2, −Size/2), for the collider.</summary>
    public static float HeightFromCorner(float x, float z) => Height(x - Size * 0.5f, z - Size * 0.5f);

    /// <summary>The drawn ground, centred on the origin, its colours from the track, the slope and the height.</summary>
    public static Mesh Mesh()
    {
        var heights = new float[GridPoints, GridPoints];
        var half = Size * 0.5f;
        for (var x = 0; x < GridPoints; x++)
            for (var z = 0; z < GridPoints; z++)
                heights[x, z] = Height(x * CellSize - half, z * CellSize - half);
        var mesh = MeshBuilder.Heightfield(heights, CellSize);
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var p = mesh.Positions[i];
            var steep = 1f - Math.Clamp(mesh.Normals[i].Y, 0f, 1f);
            var ground = Color.Lerp(Grass, DryGrass, Math.Clamp(p.Y / 10f + 0.25f * MathF.Sin(p.X * 0.3f + p.Z * 0.2f), 0f, 1f));
            ground = Color.Lerp(ground, Rock, Math.Clamp(steep * 4f - 0.6f, 0f, 1f));
            var track = 1f - Math.Clamp((TrackDistance(p.X, p.Z) - TrackHalfWidth + 1f) / 2f, 0f, 1f);
            mesh.Colors[i] = Color.Lerp(ground, Dirt, track);
        }
        mesh.MarkChanged();
        return mesh;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);
}
