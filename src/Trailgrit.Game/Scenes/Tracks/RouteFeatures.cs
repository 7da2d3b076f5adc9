using System.Numerics;
using Trailgrit.Game.Tracks;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Scenes;

/// <summary>
/// What stands along a route as its description lists it: the canyon's rock walls, the farm
/// lane's hedges and gates, the kerbs of a circuit's bends, water lying in a splash, and a town
/// square's roundabout that the road runs round. Walls, hedges and the island stand beyond the
/// run-off of every road of the place, so a car pushed wide never meets them there; kerbs and
/// water lie flat and are never solid.
/// </summary>
internal static class RouteFeatures
{
    /// <summary>The structure of one route's features, the water it lies under and its squares; worked out once per route.</summary>
    public sealed record Built(Landmarks.Structure? Structure, IReadOnlyList<WaterSheet> Water, IReadOnlyList<Square> Squares);

    /// <summary>A square with a roundabout: its island's centre on the ground and radius, how far from the centre the square's paving and houses reach, its lawn and paving, and the light its lamps throw on the ground at night.</summary>
    public sealed record Square(Vector3 Centre, float Radius, float Reach, Mesh Paving, Mesh LightPools);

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
    private static readonly Color DarkLawn = new(0.19f, 0.37f, 0.16f);
    private static readonly Color Bronze = new(0.36f, 0.3f, 0.2f);
    private static readonly Color LampGlow = new(1f, 0.86f, 0.55f);
    private static readonly Color KerbStone = new(0.52f, 0.5f, 0.47f);
    private static readonly Color Pool = new(0.2f, 0.36f, 0.46f);
    private static readonly Color Spray = new(0.7f, 0.8f, 0.86f);
    private static readonly Color Paving = new(0.42f, 0.4f, 0.37f);
    private static readonly Color WornPaving = new(0.37f, 0.35f, 0.33f);
    private static readonly Color Plaster = new(0.7f, 0.64f, 0.52f);
    private static readonly Color Brick = new(0.5f, 0.3f, 0.24f);
    private static readonly Color Roof = new(0.26f, 0.22f, 0.22f);
    private static readonly Color Window = new(1f, 0.8f, 0.5f);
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

    /// <summary>Whether <paramref name="point"/> lies in a square of any route of the place (its island, paving or houses), or within <paramref name="margin"/> of it.</summary>
    public static bool Covers(TrackLayout layout, Vector3 point, float margin)
    {
        foreach (var route in layout.Routes)
            foreach (var square in Of(layout, route).Squares)
                if (Vector2.Distance(new Vector2(point.X, point.Z), new Vector2(square.Centre.X, square.Centre.Z)) < square.Reach + margin)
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
        foreach (var square in built.Squares)
        {
            var paving = scene.CreateObject("Plaza", parent).AddComponent<MeshRenderer>();
            paving.Mesh = square.Paving;
            paving.Material = new Material(Color.White, name: "Plaza");
            paving.CastsShadows = false;
            if (!layout.Environment.Night)
                continue;
            var pools = scene.CreateObject("LampLight", parent).AddComponent<MeshRenderer>();
            pools.Mesh = square.LightPools;
            pools.Material = new Material(new Color(1f, 0.82f, 0.45f, 0.34f), name: "LampLight") { Unlit = true };
            pools.CastsShadows = false;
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
        var squares = new List<Square>();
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
                    if (Roundabout(parts, layout, route, feature) is { } square)
                        squares.Add(square);
                    break;
            }
        }
        return new Built(parts.Finish($"{layout.Environment.Name}Route{route.Index + 1}Features"), water, squares);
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
    /// A town square with a roundabout: a round island at the centre of the bend the stretch sweeps
    /// round, as large as the run-off of every road leaves room for, kerbed in stone and grassed,
    /// with a fountain, the lit column and its statue in the middle, a ring of trees and lamps round its rim. The
    /// run-off inside the bend and a strip outside it are paved, and town houses stand beyond the
    /// outer run-off facing the island. Left out where the bend leaves no room for an island.
    /// </summary>
    private static Square? Roundabout(StructureParts parts, TrackLayout layout, RouteLayout route, RouteFeature feature)
    {
        const float smallest = 5f, kerb = 0.35f;
        var level = BendCentre(route, feature);
        var radius = ToRoadEdge(layout, level) - TrackLayout.RunOff - Clearance;
        if (radius < smallest)
            return null;
        var centre = new Vector3(level.X, layout.Height(level.X, level.Y), level.Y);
        // The kerb stones are what a car meets: each a short straight block on the ground where it
        // stands, sunk a little so that it shows all round on a slope, its corners inside the island's round edge.
        var stones = (int)(MathF.Tau * radius / 3f);
        var stone = MathF.Tau * (radius - 0.15f) / stones;
        for (var k = 0; k < stones; k++)
        {
            var outward = Outward(MathF.Tau * (k + 0.5f) / stones);
            var at = centre + outward * (radius - 0.5f);
            var ground = layout.Height(at.X, at.Z);
            var yaw = Yaw(Vector3.Cross(outward, Vector3.UnitY));
            parts.Box(at with { Y = ground + (kerb - 0.3f) * 0.5f }, new Vector3(0.7f, kerb + 0.3f, stone), k % 2 == 0 ? Stone : KerbStone, solid: true, yaw: yaw);
            // Studs of light along the kerb draw the island's round edge in the dark.
            if (k % 2 == 0)
                parts.Light(at with { Y = ground + kerb + 0.03f }, new Vector3(0.25f, 0.06f, 0.25f), LampGlow, yaw);
        }
        // A fountain round the column's foot: a stone basin with water in it and spray over the jets.
        parts.Cylinder(centre + Vector3.UnitY * 0.55f, 4.5f, 0.7f, Stone, solid: true, segments: 32);
        parts.Cylinder(centre + Vector3.UnitY * 0.92f, 4.1f, 0.04f, Pool, segments: 32);
        parts.Cylinder(centre + Vector3.UnitY * 1.1f, 1.6f, 1.1f, Stone, solid: true);
        parts.Lump(centre + Vector3.UnitY * 1.4f, new Vector3(2.6f, 0.5f, 2.6f), Spray);
        // The statue stands high enough on its column to be seen over the cars from the streets round the square.
        parts.Cylinder(centre + Vector3.UnitY * 5.1f, 0.6f, 7f, Stone, solid: true);
        parts.LightRing(centre + Vector3.UnitY * 8.5f, 0.68f, 0.25f, LampGlow);
        parts.Lump(centre + Vector3.UnitY * 9.7f, new Vector3(0.6f, 1.1f, 0.6f), Bronze);
        parts.Lump(centre + Vector3.UnitY * 11.1f, new Vector3(0.35f, 0.4f, 0.35f), Bronze);
        // Lamps round the rim lean out over the kerb, lighting it and the road's edge.
        var lamps = new List<PropPlacer.PlacedProp>();
        var count = Math.Max(4, (int)(MathF.Tau * radius / 14f));
        for (var k = 0; k < count; k++)
        {
            var outward = Outward(MathF.Tau * k / count);
            var post = centre + outward * (radius - 2.2f);
            post.Y = layout.Height(post.X, post.Z);
            parts.Box(post + Vector3.UnitY * 2.2f, new Vector3(0.2f, 4.4f, 0.2f), Bronze, solid: true);
            parts.Box(post + outward * 0.7f + Vector3.UnitY * 4.4f, new Vector3(0.1f, 0.1f, 1.4f), Bronze, yaw: Yaw(outward));
            parts.Light(post + outward * 1.4f + Vector3.UnitY * 4.2f, new Vector3(0.7f, 0.45f, 0.7f), LampGlow);
            lamps.Add(new PropPlacer.PlacedProp(PropKind.StreetLamp, post, MathUtil.LookRotation(outward, Vector3.UnitY), 1f, Solid: true));
        }
        // A ring of trees halfway in stands against the sky over the lawn, so that the island reads as a park from the road.
        var trees = Math.Max(5, (int)(MathF.Tau * radius * 0.55f / 16f));
        for (var k = 0; k < trees; k++)
        {
            var at = centre + Outward(MathF.Tau * (k + 0.5f) / trees) * (radius * 0.55f);
            at.Y = layout.Height(at.X, at.Z);
            var height = 3.2f + k % 3 * 0.6f;
            parts.Cylinder(at + Vector3.UnitY * (height * 0.5f), 0.25f, height, Timber, solid: true, segments: 8);
            parts.Lump(at + Vector3.UnitY * (height + 1.6f), new Vector3(2.4f, 2.8f, 2.4f), Hedge);
        }
        var sheet = new Sheet();
        sheet.Add(layout, level, [.. Enumerable.Repeat((0f, radius - 0.6f), Spokes)], kerb - 0.05f, 24, Lawn, DarkLawn);
        var (spans, reach) = Plaza(layout, level, radius);
        foreach (var span in spans)
            sheet.Add(layout, level, span, 0.05f, 8, Paving, WornPaving);
        reach = MathF.Max(reach, TownHouses(parts, layout, level, reach));
        return new Square(centre, radius, reach, sheet.ToMesh("Plaza"), TrackMeshes.LightPools(layout, lamps));
    }

    private static Vector3 Outward(float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        return new Vector3(cos, 0f, sin);
    }

    /// <summary>
    /// The centre of the stretch's main bend: where the sharpest part of it, the samples bending the
    /// way the stretch turns most and at least half as sharply as its sharpest, has its centres of curvature on average.
    /// </summary>
    private static Vector2 BendCentre(RouteLayout route, RouteFeature feature)
    {
        var bends = Along(route, feature, 2f).Select(a => (a.Fraction, a.Left, Curvature: route.CurvatureAt(a.Fraction))).ToArray();
        var turn = MathF.Sign(bends.Sum(b => b.Curvature));
        var sharpest = bends.Max(b => b.Curvature * turn);
        var sum = Vector2.Zero;
        var count = 0;
        foreach (var (fraction, left, curvature) in bends)
        {
            if (curvature * turn < sharpest * 0.5f)
                continue;
            var centre = route.PointAt(fraction) + left / curvature;
            sum += new Vector2(centre.X, centre.Z);
            count++;
        }
        return sum / count;
    }

    /// <summary>
    /// Paving round the island, spoke by spoke: from under its kerb out to the edge of the road
    /// round it, and beyond that road across its run-off; and how far from the centre the paving reaches.
    /// </summary>
    private static ((float From, float To)[][] Spans, float Reach) Plaza(TrackLayout layout, Vector2 centre, float island)
    {
        const float edge = 0.3f, apronWidth = TrackLayout.RunOff + Clearance + 3f;
        var apron = new (float From, float To)[Spokes];
        var beyond = new (float From, float To)[Spokes];
        var reach = island;
        for (var k = 0; k < Spokes; k++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * k / Spokes);
            var outward = new Vector2(cos, sin);
            var inner = island - 0.3f;
            var limit = inner + apronWidth;
            var r = Leave(layout, centre, outward, inner, edge, float.PositiveInfinity, limit);
            apron[k] = (inner, r);
            if (r >= limit)
            {
                // Between the roads into the bend there is no road round this side: the paving ends with the run-off.
                beyond[k] = (r, r);
                reach = MathF.Max(reach, r);
                continue;
            }
            var from = Leave(layout, centre, outward, r, float.NegativeInfinity, edge, float.PositiveInfinity);
            r = Leave(layout, centre, outward, from, edge, TrackLayout.RunOff, float.PositiveInfinity);
            beyond[k] = (from, r);
            reach = MathF.Max(reach, r);
        }
        return ([apron, beyond], reach);
    }

    /// <summary>
    /// How far out along a spoke from <paramref name="from"/> the distance to the nearest road's edge
    /// stays between <paramref name="low"/> and <paramref name="high"/>, up to <paramref name="limit"/>. That
    /// distance changes no faster than the spoke runs, so each step goes as far as its margin allows.
    /// </summary>
    private static float Leave(TrackLayout layout, Vector2 centre, Vector2 outward, float from, float low, float high, float limit)
    {
        const float finest = 0.05f, longest = 5f;
        var r = from;
        while (r < limit)
        {
            var off = OffRoad(layout, centre + outward * r);
            if (off <= low || off >= high)
                break;
            r += Math.Clamp(MathF.Min(off - low, high - off), finest, longest);
        }
        return MathF.Min(r, limit);
    }

    /// <summary>Metres from a level point to the edge of the nearest road of the place, however far off that road is.</summary>
    private static float ToRoadEdge(TrackLayout layout, Vector2 point)
    {
        var nearest = float.MaxValue;
        foreach (var route in layout.Routes)
        {
            var line = route.Centre;
            var closest = line.Min(c => Vector2.DistanceSquared(point, new Vector2(c.X, c.Z)));
            nearest = MathF.Min(nearest, MathF.Sqrt(closest) - route.Description.Width * 0.5f);
        }
        return nearest;
    }

    /// <summary>Metres from a level point to the edge of the nearest road, negative on it.</summary>
    private static float OffRoad(TrackLayout layout, Vector2 point)
    {
        var (distance, nearest) = layout.NearestRoad(point.X, point.Y);
        return nearest < 0 ? float.MaxValue : distance - layout.Routes[nearest].Description.Width * 0.5f;
    }

    /// <summary>A ring of town houses round the square, each facing the island and lit at its windows, left out where a road's run-off or a landmark needs the ground; how far from the centre they reach.</summary>
    private static float TownHouses(StructureParts parts, TrackLayout layout, Vector2 centre, float plaza)
    {
        const int houses = 18;
        const float depth = 9f, width = 11f;
        var reach = 0f;
        for (var k = 0; k < houses; k++)
        {
            var angle = MathF.Tau * (k + 0.5f) / houses;
            var (sin, cos) = MathF.SinCos(angle);
            var facing = new Vector3(-cos, 0f, -sin);
            var ring = plaza + 1f + depth * 0.5f;
            var level = centre + new Vector2(cos, sin) * ring;
            var middle = new Vector3(level.X, 0f, level.Y);
            var size = new Vector3(width, 8f + 5f * ((k * 7) % 5) / 4f, depth);
            if (!Clear(layout, middle, facing, size) || Landmarks.Covers(layout, middle, width))
                continue;
            var ground = layout.Height(level.X, level.Y);
            var yaw = Yaw(facing);
            parts.Box(middle with { Y = ground - 1f + (size.Y + 1f) * 0.5f }, size with { Y = size.Y + 1f }, k % 3 == 0 ? Plaster : k % 3 == 1 ? Brick : Stone, solid: true, yaw: yaw);
            parts.Box(middle with { Y = ground + size.Y + 0.6f }, new Vector3(width + 0.4f, 1.2f, depth + 0.4f), Roof, yaw: yaw);
            var across = Vector3.Cross(facing, Vector3.UnitY);
            var front = middle + facing * (depth * 0.5f + 0.05f);
            for (var floor = 0; floor < (int)(size.Y / 3.2f); floor++)
                for (var window = -1; window <= 1; window++)
                    if ((floor + window + k) % 4 != 0)
                        parts.Light((front + across * (window * 3.2f)) with { Y = ground + 2f + floor * 3.2f }, new Vector3(1.4f, 1.6f, 0.1f), Window, yaw);
            reach = MathF.Max(reach, ring + MathF.Sqrt(depth * depth + width * width) * 0.5f);
        }
        return reach;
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

    /// <summary>Spokes round a square's centre that its lawn and paving are laid along.</summary>
    private const int Spokes = 180;

    /// <summary>Ground cover round a square's centre laid over the land: between each spoke's span and the next one's, in rings of two colours.</summary>
    private sealed class Sheet
    {
        private readonly List<Vector3> _positions = [];
        private readonly List<Color> _colours = [];
        private readonly List<int> _indices = [];

        /// <summary>One band, <paramref name="lift"/> metres over the land, from each spoke's span to the next; a spoke with an empty span leaves a gap either side of it.</summary>
        public void Add(TrackLayout layout, Vector2 centre, (float From, float To)[] spans, float lift, int rows, Color colour, Color other)
        {
            for (var k = 0; k < Spokes; k++)
            {
                var next = (k + 1) % Spokes;
                if (spans[k].To <= spans[k].From || spans[next].To <= spans[next].From)
                    continue;
                var first = _positions.Count;
                foreach (var spoke in (ReadOnlySpan<int>)[k, next])
                {
                    var (sin, cos) = MathF.SinCos(MathF.Tau * spoke / Spokes);
                    var (from, to) = spans[spoke];
                    for (var row = 0; row <= rows; row++)
                    {
                        var p = centre + new Vector2(cos, sin) * (from + (to - from) * row / rows);
                        _positions.Add(new Vector3(p.X, layout.Height(p.X, p.Y) + lift, p.Y));
                        _colours.Add((k / 3 + row) % 2 == 0 ? colour : other);
                    }
                }
                for (var row = 0; row < rows; row++)
                {
                    var a = first + row;
                    var b = first + rows + 1 + row;
                    _indices.AddRange([a, b + 1, a + 1, a, b, b + 1]);
                }
            }
        }

        public Mesh ToMesh(string name) => new([.. _positions], [.. _positions.Select(_ => Vector3.UnitY)], [.. _indices], [.. _colours], name: name);
    }
}
