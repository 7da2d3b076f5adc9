using System.Numerics;
using Trailgrit.Game.Tracks;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Scenes;

/// <summary>
/// What stands along a route as its description lists it: the canyon's rock walls, the farm
/// lane's hedges and gates, the kerbs of a circuit's bends, water lying in a splash, and a town
/// square's raised island that the road runs round. Walls, hedges and the island stand beyond the
/// run-off of every road of the place, so a car pushed wide never meets them there; kerbs and
/// water lie flat and are never solid.
/// </summary>
internal static class RouteFeatures
{
    /// <summary>The structure of one route's features, the water it lies under and the squares' islands (centre and half their side); worked out once per route.</summary>
    public sealed record Built(Landmarks.Structure? Structure, IReadOnlyList<WaterSheet> Water, IReadOnlyList<(Vector3 Centre, float Half)> Islands);

    /// <summary>Metres between a wall's or hedge's face and the run-off's outer edge of the nearest road.</summary>
    public const float Clearance = 1f;

    /// <summary>Bends sharper than this, radians per metre (a 45 m radius), carry kerbs.</summary>
    private const float KerbCurvature = 1f / 45f;

    private static readonly Color Rock = new(0.68f, 0.44f, 0.3f);
    private static readonly Color DarkRock = new(0.56f, 0.35f, 0.24f);
    private static readonly Color Hedge = new(0.2f, 0.36f, 0.15f);
    private static readonly Color Timber = new(0.5f, 0.36f, 0.22f);
    private static readonly Color KerbRed = new(0.78f, 0.14f, 0.12f);
    private static readonly Color KerbWhite = new(0.92f, 0.92f, 0.9f);
    private static readonly Color Stone = new(0.62f, 0.6f, 0.56f);
    private static readonly Color Lawn = new(0.22f, 0.42f, 0.18f);
    private static readonly Color Bronze = new(0.36f, 0.3f, 0.2f);
    private static readonly Color LampGlow = new(1f, 0.86f, 0.55f);
    private static readonly Material WaterLook = new(new Color(0.36f, 0.56f, 0.7f, 0.7f), name: "Water");

    private static readonly Dictionary<RouteLayout, Built> Cache = new();
    private static readonly Lock CacheLock = new();

    public static Built Of(TrackLayout layout, RouteLayout route)
    {
        lock (CacheLock)
        {
            if (!Cache.TryGetValue(route, out var built))
                Cache[route] = built = Build(layout, route);
            return built;
        }
    }

    /// <summary>Whether <paramref name="point"/> lies on a square's island of any route of the place, or within <paramref name="margin"/> of it.</summary>
    public static bool Covers(TrackLayout layout, Vector3 point, float margin)
    {
        foreach (var route in layout.Routes)
            foreach (var (centre, half) in Of(layout, route).Islands)
                if (MathF.Abs(point.X - centre.X) < half + margin && MathF.Abs(point.Z - centre.Z) < half + margin)
                    return true;
        return false;
    }

    /// <summary>Puts a route's features under its object: the structure with its solid boxes, and the water's translucent sheets.</summary>
    public static void Add(Scene scene, Transform parent, TrackLayout layout, RouteLayout route)
    {
        var built = Of(layout, route);
        if (built.Structure is { } structure)
            Landmarks.AddStructure(scene, parent, structure, layout.Environment.Night);
        foreach (var (centre, yaw, size) in built.Water)
        {
            var water = scene.CreateObject("Water", parent).AddComponent<MeshRenderer>();
            water.Transform.SetPositionAndRotation(centre, MathUtil.Euler(0f, yaw, 0f));
            water.Mesh = MeshBuilder.Plane(size.X, size.Y);
            water.Material = WaterLook;
            water.CastsShadows = false;
        }
    }

    // --- Details ------------------------------------------------------------------------------------------

    private static Built Build(TrackLayout layout, RouteLayout route)
    {
        var features = route.Description.Features ?? [];
        if (features.Count == 0)
            return new Built(null, [], []);
        var parts = new StructureParts(Vector3.Zero, Quaternion.Identity);
        var water = new List<WaterSheet>();
        var islands = new List<(Vector3, float)>();
        var random = new Random(route.Index * 7919 + layout.Environment.Name.Length);
        foreach (var feature in features)
        {
            switch (feature.Kind)
            {
                case FeatureKind.RockWalls:
                    RockWalls(parts, layout, route, feature, random);
                    break;
                case FeatureKind.Hedges:
                    Hedges(parts, layout, route, feature);
                    break;
                case FeatureKind.Kerbs:
                    Kerbs(parts, layout, route, feature);
                    break;
                case FeatureKind.WaterSplash:
                    water.Add(Splash(route, feature));
                    break;
                case FeatureKind.Square:
                    if (Island(parts, layout, route, feature) is { } island)
                        islands.Add(island);
                    break;
            }
        }
        return new Built(parts.Finish($"{layout.Environment.Name}Route{route.Index + 1}Features"), water, islands);
    }

    /// <summary>Rock walls on both sides, a block every few metres of uneven height and set-back.</summary>
    private static void RockWalls(StructureParts parts, TrackLayout layout, RouteLayout route, RouteFeature feature, Random random)
    {
        const float step = 6f;
        var half = route.Description.Width * 0.5f;
        foreach (var (f, along, left) in Along(route, feature, step))
        {
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var thickness = 5f + (float)random.NextDouble() * 3f;
                var offset = half + TrackLayout.RunOff + Clearance + 1.5f + thickness * 0.5f + (float)random.NextDouble() * 3f;
                var size = new Vector3(thickness, 7f + (float)random.NextDouble() * 7f, step + 1.5f);
                var centre = route.PointAt(f) + left * side * offset;
                if (!Clear(layout, centre, along, size))
                    continue;
                var foot = layout.Height(centre.X, centre.Z) - 1.5f;
                var yaw = Yaw(along) + ((float)random.NextDouble() - 0.5f) * 12f;
                parts.Box(centre with { Y = foot + size.Y * 0.5f }, size, random.Next(2) == 0 ? Rock : DarkRock, solid: true, yaw: yaw);
                // A rounded crown and a boulder at the foot break the blocks' straight edges.
                parts.Lump(centre with { Y = foot + size.Y }, new Vector3(thickness * 0.55f, 1.8f, size.Z * 0.6f), Rock);
                var boulder = centre - left * side * (thickness * 0.5f);
                parts.Lump(boulder with { Y = foot + 1.5f }, new Vector3(1.6f, 1.2f, 2.2f), DarkRock);
            }
        }
    }

    /// <summary>Hedgerows on both sides, with a field gate in each every sixty metres or so.</summary>
    private static void Hedges(StructureParts parts, TrackLayout layout, RouteLayout route, RouteFeature feature)
    {
        const float step = 4f;
        const float thickness = 1.4f;
        var half = route.Description.Width * 0.5f;
        var piece = 0;
        foreach (var (f, along, left) in Along(route, feature, step))
        {
            var gate = piece++ % 15 == 7;
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var centre = route.PointAt(f) + left * side * (half + TrackLayout.RunOff + Clearance + 0.5f + thickness * 0.5f);
                var size = new Vector3(thickness, 1.6f, step + 0.4f);
                if (!Clear(layout, centre, along, size))
                    continue;
                var ground = layout.Height(centre.X, centre.Z);
                var yaw = Yaw(along);
                if (!gate)
                {
                    parts.Box(centre with { Y = ground + 0.6f }, size with { Y = size.Y + 0.4f }, Hedge, solid: true, yaw: yaw);
                    continue;
                }
                // A five-bar gate between two posts, across the gap in the hedge.
                foreach (var end in (ReadOnlySpan<float>)[-1f, 1f])
                    parts.Box((centre + along * end * (step * 0.5f)) with { Y = ground + 0.7f }, new Vector3(0.22f, 1.4f, 0.22f), Timber, solid: true, yaw: yaw);
                for (var bar = 0; bar < 5; bar++)
                    parts.Box(centre with { Y = ground + 0.25f + bar * 0.26f }, new Vector3(0.08f, 0.1f, step - 0.3f), Timber, yaw: yaw);
                parts.Box(centre with { Y = ground + 0.7f }, new Vector3(0.08f, 1.15f, 0.1f), Timber, yaw: yaw + 18f);
                parts.Box(centre with { Y = ground + 0.05f }, new Vector3(0.5f, 0.1f, step), Timber, solid: true, yaw: yaw);
            }
        }
    }

    /// <summary>Kerbs of alternate red and white blocks along both edges of every sharp bend.</summary>
    private static void Kerbs(StructureParts parts, TrackLayout layout, RouteLayout route, RouteFeature feature)
    {
        const float step = 2f;
        var half = route.Description.Width * 0.5f;
        var block = 0;
        foreach (var (f, along, left) in Along(route, feature, step))
        {
            block++;
            if (MathF.Abs(route.CurvatureAt(f)) < KerbCurvature)
                continue;
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var centre = route.PointAt(f) + left * side * (half + 0.2f);
                var ground = layout.Height(centre.X, centre.Z);
                parts.Box(centre with { Y = ground + 0.02f }, new Vector3(1.2f, 0.1f, step), block % 2 == 0 ? KerbRed : KerbWhite, yaw: Yaw(along));
            }
        }
    }

    /// <summary>A sheet of water across the road and its verges, lying a little above the dip's lowest point.</summary>
    private static WaterSheet Splash(RouteLayout route, RouteFeature feature)
    {
        var lowest = Enumerable.Range(0, 21).Select(k => route.PointAt(feature.From + (feature.To - feature.From) * k / 20f)).MinBy(p => p.Y);
        var middle = (feature.From + feature.To) * 0.5f;
        var length = (feature.To - feature.From) * route.Length;
        var width = route.Description.Width + 2f * RouteDescription.VergeAllowance;
        return new WaterSheet(lowest + Vector3.UnitY * 0.3f, Yaw(route.DirectionAt(middle)), new Vector2(width, length));
    }

    /// <summary>
    /// The raised island of a square the road runs round: stone kerbed, grassed on top, a statue on
    /// a column in the middle and a lamp at each corner. It stands at the point within the
    /// stretch's bounds farthest from every road, as large as the run-off of every road leaves
    /// room for, and is left out where there is no room for one.
    /// </summary>
    private static (Vector3, float)? Island(StructureParts parts, TrackLayout layout, RouteLayout route, RouteFeature feature)
    {
        const float largest = 14f, smallest = 5f, kerb = 0.35f;
        var (middle, room) = Roomiest(layout, Along(route, feature, 2f).Select(a => route.PointAt(a.Fraction)).ToArray());
        var half = MathF.Min(largest, room);
        if (half < smallest)
            return null;
        var corners = (ReadOnlySpan<Vector2>)[new(-1f, -1f), new(1f, -1f), new(1f, 1f), new(-1f, 1f)];
        var low = float.MaxValue;
        var high = float.MinValue;
        foreach (var corner in corners)
        {
            var h = layout.Height(middle.X + corner.X * half, middle.Z + corner.Y * half);
            low = MathF.Min(low, h);
            high = MathF.Max(high, h);
        }
        // The island's foot is sunk below the lowest corner, so that its kerb shows all round on a slope.
        var foot = low - 0.3f;
        var top = high + kerb;
        var centre = middle with { Y = top };
        parts.Box(middle with { Y = (foot + top) * 0.5f }, new Vector3(half * 2f, top - foot, half * 2f), Stone, solid: true);
        parts.Box(centre + Vector3.UnitY * 0.02f, new Vector3(half * 2f - 1f, 0.04f, half * 2f - 1f), Lawn);
        parts.Box(centre + Vector3.UnitY * 0.6f, new Vector3(3f, 1.2f, 3f), Stone, solid: true);
        // The statue stands high enough on its column to be seen over the cars from the streets round the square.
        parts.Cylinder(centre + Vector3.UnitY * 4.7f, 0.6f, 7f, Stone, solid: true);
        parts.LightRing(centre + Vector3.UnitY * 8.1f, 0.68f, 0.25f, LampGlow);
        parts.Lump(centre + Vector3.UnitY * 9.3f, new Vector3(0.6f, 1.1f, 0.6f), Bronze);
        parts.Lump(centre + Vector3.UnitY * 10.7f, new Vector3(0.35f, 0.4f, 0.35f), Bronze);
        foreach (var corner in corners)
        {
            var post = centre + new Vector3(corner.X, 0f, corner.Y) * (half - 1.2f);
            parts.Box(post + Vector3.UnitY * 2f, new Vector3(0.2f, 4f, 0.2f), Bronze, solid: true);
            parts.Light(post + Vector3.UnitY * 4.2f, new Vector3(0.6f, 0.6f, 0.6f), LampGlow);
        }
        return (centre, half);
    }

    /// <summary>The point inside the bounds of <paramref name="points"/>, searched every two metres, farthest from the run-off of every road, and half the side of the largest square there that keeps <see cref="Clearance"/> from it.</summary>
    private static (Vector3 Point, float Half) Roomiest(TrackLayout layout, Vector3[] points)
    {
        const float step = 2f;
        var (minX, maxX) = (points.Min(p => p.X), points.Max(p => p.X));
        var (minZ, maxZ) = (points.Min(p => p.Z), points.Max(p => p.Z));
        var best = (Point: points[0], Half: float.MinValue);
        for (var x = minX; x <= maxX; x += step)
        {
            for (var z = minZ; z <= maxZ; z += step)
            {
                var (distance, nearest) = layout.NearestRoad(x, z);
                var beyond = nearest < 0 ? float.MaxValue : distance - layout.Routes[nearest].Description.Width * 0.5f - TrackLayout.RunOff - Clearance;
                // A square's corners reach farthest from its middle.
                var half = beyond / MathF.Sqrt(2f);
                if (half > best.Half)
                    best = (new Vector3(x, layout.Height(x, z), z), half);
            }
        }
        return best;
    }

    /// <summary>Points every <paramref name="step"/> metres along a feature's part of the route: fraction, direction and left.</summary>
    private static IEnumerable<(float Fraction, Vector3 Along, Vector3 Left)> Along(RouteLayout route, RouteFeature feature, float step)
    {
        var count = Math.Max(1, (int)((feature.To - feature.From) * route.Length / step));
        for (var k = 0; k < count; k++)
        {
            var f = feature.From + (feature.To - feature.From) * (k + 0.5f) / count;
            yield return (f, route.DirectionAt(f), route.LeftAt(f));
        }
    }

    /// <summary>Whether a block's footprint keeps clear of every road's run-off by <see cref="Clearance"/>: tried at its corners, side middles and centre.</summary>
    private static bool Clear(TrackLayout layout, Vector3 centre, Vector3 along, Vector3 size)
    {
        var across = Vector3.Cross(along, Vector3.UnitY);
        for (var i = -1; i <= 1; i++)
        {
            for (var j = -1; j <= 1; j++)
            {
                var p = centre + across * (i * size.X * 0.5f) + along * (j * size.Z * 0.5f);
                var (distance, nearest) = layout.NearestRoad(p.X, p.Z);
                if (nearest >= 0 && distance < layout.Routes[nearest].Description.Width * 0.5f + TrackLayout.RunOff + Clearance)
                    return false;
            }
        }
        return true;
    }

    private static float Yaw(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * MathUtil.Rad2Deg;
}
