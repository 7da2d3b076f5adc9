using System.Numerics;
using Trailgrit.Game.Content;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Scenes;

/// <summary>
/// The sandbox's ground and route as plain data, so that the scene, tests and the terrain mesh all
/// read the same numbers: rolling hills with a closed dirt road pressed into them, banked in its
/// east turn, and a hump on the north straight.
/// </summary>
public static class SandboxTrack
{
    /// <summary>Side of the square terrain, metres; it spans (0, 0) to (Size, Size) on the level.</summary>
    public const float Size = 400f;

    /// <summary>Terrain grid spacing, metres.</summary>
    public const float CellSize = 4f;

    public const int GridPoints = (int)(Size / CellSize) + 1;

    /// <summary>Half the width of the dirt road, metres.</summary>
    public const float RoadHalfWidth = 8f;

    /// <summary>Sideways rise of the banked turn per metre out from the centre line.</summary>
    public const float BankSlope = 0.16f;

    public const int WaypointCount = 40;

    private static readonly Vector2 Centre = new(200f, 200f);
    private const float RadiusX = 125f;
    private const float RadiusZ = 80f;
    private const int RoadSamples = 400;
    private static readonly Vector3[] RoadLine = BuildRoadLine();

    /// <summary>Waypoints along the road's centre line, anticlockwise seen from above, half a metre over the road.</summary>
    public static IReadOnlyList<Vector3> Waypoints { get; } = BuildWaypoints();

    /// <summary>Where the hump sits: a point on the road and the road's direction there.</summary>
    public static (Vector3 Position, Vector3 Direction) Hump => (RoadPoint(MathF.PI * 0.5f), RoadDirection(MathF.PI * 0.5f));

    /// <summary>Height of the hump above the road, metres, and its length along it.</summary>
    public const float HumpHeight = 0.7f;

    public const float HumpLength = 18f;

    /// <summary>The ground height at a level point (x, z), road and bank included.</summary>
    public static float Height(float x, float z)
    {
        var hills = 7f * MathF.Sin(x / 47f) * MathF.Cos(z / 59f) + 3f * MathF.Sin((x + z) / 31f) + 10f;
        var (distance, roadHeight, outward, bank) = NearestRoad(x, z);
        var road = roadHeight + bank * BankSlope * outward;
        // Inside the road it is the road; over a 12 m verge it blends back into the hills.
        var blend = MathUtil.SmoothStep(RoadHalfWidth + 12f, RoadHalfWidth, distance);
        return hills + (road - hills) * blend;
    }

    /// <summary>Level distance from (x, z) to the road's centre line, metres.</summary>
    public static float RoadDistance(float x, float z) => NearestRoad(x, z).Distance;

    /// <summary>
    /// The ground drawn: the collider's own grid, one vertex per height sample so the wheels sit on
    /// what is shown, grass on the hills with the dirt road and its worn edges in vertex colours.
    /// </summary>
    public static Mesh TerrainMesh() => TerrainGrid.Build(GridPoints, CellSize, Height, GroundColor, "SandboxTerrain");

    private static readonly Color Grass = new(0.33f, 0.5f, 0.22f);
    private static readonly Color DryGrass = new(0.52f, 0.55f, 0.3f);
    private static readonly Color Dirt = new(0.55f, 0.42f, 0.28f);
    private static readonly Color WornDirt = new(0.47f, 0.38f, 0.27f);

    private static Color GroundColor(float x, float y, float z)
    {
        // Patchy grass, drier up the hills; the road fades into its verge over a few metres.
        var patches = 0.5f + 0.5f * MathF.Sin(x * 0.11f + MathF.Cos(z * 0.07f) * 2f) * MathF.Cos(z * 0.13f - x * 0.05f);
        var grass = Color.Lerp(Grass, DryGrass, Math.Clamp((y - 8f) / 14f + patches * 0.35f, 0f, 1f));
        var distance = RoadDistance(x, z);
        var dirt = Color.Lerp(Dirt, WornDirt, patches);
        return Color.Lerp(grass, dirt, MathUtil.SmoothStep(RoadHalfWidth + 4f, RoadHalfWidth - 1f, distance));
    }

    /// <summary>The road's own height at a route angle: gentle climbs and dips.</summary>
    public static float RoadHeight(float t) => 10f + 2.5f * MathF.Sin(2f * t) + 1.5f * MathF.Cos(3f * t);

    /// <summary>A point on the road's centre line at route angle t (0 at the east end, growing anticlockwise).</summary>
    public static Vector3 RoadPoint(float t) =>
        new(Centre.X + RadiusX * MathF.Cos(t), RoadHeight(t), Centre.Y + RadiusZ * MathF.Sin(t));

    public static Vector3 RoadDirection(float t)
    {
        var a = RoadPoint(t - 0.01f);
        var b = RoadPoint(t + 0.01f);
        return Vector3.Normalize(b - a);
    }

    private static Vector3[] BuildRoadLine()
    {
        var line = new Vector3[RoadSamples];
        for (var i = 0; i < RoadSamples; i++)
            line[i] = RoadPoint(i * MathF.Tau / RoadSamples);
        return line;
    }

    private static Vector3[] BuildWaypoints()
    {
        var points = new Vector3[WaypointCount];
        for (var i = 0; i < WaypointCount; i++)
        {
            var p = RoadPoint(i * MathF.Tau / WaypointCount);
            points[i] = p with { Y = Height(p.X, p.Z) + 0.5f };
        }
        return points;
    }

    /// <summary>Distance to the centre line, its height there, the signed distance outwards, and how much bank applies (1 in the east turn).</summary>
    private static (float Distance, float Height, float Outward, float Bank) NearestRoad(float x, float z)
    {
        var best = float.MaxValue;
        var height = 0f;
        var outward = 0f;
        var bank = 0f;
        var p = new Vector2(x, z);
        for (var i = 0; i < RoadSamples; i++)
        {
            var a = RoadLine[i];
            var b = RoadLine[(i + 1) % RoadSamples];
            var a2 = new Vector2(a.X, a.Z);
            var ab = new Vector2(b.X, b.Z) - a2;
            var f = Math.Clamp(Vector2.Dot(p - a2, ab) / ab.LengthSquared(), 0f, 1f);
            var q = a2 + ab * f;
            var d = Vector2.Distance(p, q);
            if (d >= best)
                continue;
            best = d;
            height = a.Y + (b.Y - a.Y) * f;
            var fromCentre = Vector2.Normalize(q - Centre);
            outward = Vector2.Dot(p - q, fromCentre);
            var t = (i + f) * MathF.Tau / RoadSamples;
            // The bank is the east turn: full at t = 0, gone a quarter turn either side.
            bank = MathUtil.SmoothStep(0.5f, 0.85f, MathF.Cos(t));
        }
        return (best, height, outward, bank);
    }
}
