using System.Numerics;
using Trailgrit.Platform.Core;

namespace Trailgrit.Game.Tracks;

/// <summary>
/// What a <see cref="TrackEnvironment"/> works out to: the terrain's height grid with every road
/// pressed in (banked in its bends, humped where the route says), each route's centre line,
/// waypoints and marks, and the start grid. Worked out once per environment and kept, so that a
/// restart builds the scene from numbers already known; tests read the same numbers.
/// </summary>
public sealed class TrackLayout
{
    /// <summary>Metres between waypoints along a route.</summary>
    public const float WaypointSpacing = 22f;

    /// <summary>Metres of verge over which a road blends back into the land.</summary>
    public const float VergeWidth = 26f;

    /// <summary>Metres beside the road that stay at its height: room for a car that runs wide to come back.</summary>
    public const float RunOff = 7f;

    /// <summary>Metres a route's drawn surface floats over the ground the wheels roll on: each route a little higher, so crossings never fight for depth.</summary>
    public static float RoadLift(int route) => 0.1f + 0.03f * route;

    /// <summary>Grid slots of the start, two abreast behind the start line.</summary>
    public const int GridSlotCount = 8;

    private const float StraightBehind = 90f;
    private const float StraightAhead = 60f;
    private const float BucketSize = 24f;

    private static readonly Dictionary<TrackEnvironment, TrackLayout> Cache = new();
    private static readonly Lock CacheLock = new();

    private readonly Dictionary<(int, int), List<(int Route, int Sample)>> _buckets = new();

    private TrackLayout(TrackEnvironment environment)
    {
        Environment = environment;
        var terrain = environment.Terrain;
        GridPoints = (int)(terrain.Size / terrain.CellSize) + 1;
        Routes = environment.Routes.Select((r, i) => new RouteLayout(this, r, i)).ToArray();
        for (var r = 1; r < Routes.Count; r++)
            for (var earlier = 0; earlier < r; earlier++)
                Routes[r].FollowHeights(Routes[earlier]);
        Bridges = BridgeLayout.Raise(Routes, terrain.CellSize);
        foreach (var bridge in Bridges)
            bridge.Upper.Deck = bridge;
        for (var r = 0; r < Routes.Count; r++)
            for (var s = 0; s < Routes[r].Centre.Length; s++)
                Bucket(Routes[r].Centre[s].X, Routes[r].Centre[s].Z).Add((r, s));
        Heights = BuildHeights();
        foreach (var route in Routes)
            route.Settle();
        StartLine = Routes[0].PointAt(0f);
        StartDirection = Routes[0].DirectionAt(0f);
        GridSlots = BuildGridSlots();
    }

    /// <summary>The layout of an environment, worked out on first use.</summary>
    public static TrackLayout Of(TrackEnvironment environment)
    {
        lock (CacheLock)
        {
            if (!Cache.TryGetValue(environment, out var layout))
                Cache[environment] = layout = new TrackLayout(environment);
            return layout;
        }
    }

    public TrackEnvironment Environment { get; }

    /// <summary>Grid points along each side of the terrain.</summary>
    public int GridPoints { get; }

    /// <summary>Ground heights by [row along z, column along x], as the terrain collider takes them.</summary>
    public float[,] Heights { get; }

    public IReadOnlyList<RouteLayout> Routes { get; }

    /// <summary>Where one route climbs over another: its deck stands over the ground, which stays at the lower road's height under it.</summary>
    public IReadOnlyList<BridgeLayout> Bridges { get; }

    /// <summary>The middle of the start line on the road, and the way the race sets off.</summary>
    public Vector3 StartLine { get; }

    public Vector3 StartDirection { get; }

    /// <summary>Where the cars stand at the start, the front row first: a point on the road and the rotation facing the race.</summary>
    public IReadOnlyList<(Vector3 Position, Quaternion Rotation)> GridSlots { get; }

    /// <summary>The player's place at the start: behind the opponents' grid, in the middle of the road.</summary>
    public (Vector3 Position, Quaternion Rotation) PlayerSlot { get; private set; }

    /// <summary>The ground height at a level point, on the same two triangles per cell as the terrain collider.</summary>
    public float Height(float x, float z)
    {
        var cell = Environment.Terrain.CellSize;
        var n = GridPoints;
        var fx = Math.Clamp(x / cell, 0f, n - 1.001f);
        var fz = Math.Clamp(z / cell, 0f, n - 1.001f);
        var c = (int)fx;
        var r = (int)fz;
        var u = fx - c;
        var v = fz - r;
        var a = Heights[r, c];
        var b = Heights[r, c + 1];
        var d = Heights[r + 1, c];
        var e = Heights[r + 1, c + 1];
        // Triangles (a, d, b) and (b, d, e): the diagonal runs from b to d.
        return u + v <= 1f ? a + (b - a) * u + (d - a) * v : e + (d - e) * (1f - u) + (b - e) * (1f - v);
    }

    /// <summary>
    /// The height of what a point at height <paramref name="y"/> stands on: a bridge's deck where the
    /// point is over it and not far under its top, else the ground.
    /// </summary>
    public float SurfaceHeight(float x, float y, float z)
    {
        var ground = Height(x, z);
        foreach (var bridge in Bridges)
            if (DeckTop(bridge, x, z) is { } top && top > ground && y >= top - BridgeLayout.StandBelow)
                return top;
        return ground;
    }

    /// <summary>Whether a level point lies within this many metres of a bridge: its deck, its abutments and their wings, where nothing else is to stand.</summary>
    public bool NearBridge(float x, float z, float margin)
    {
        foreach (var bridge in Bridges)
        {
            var beside = bridge.HalfWidth + BridgeLayout.WingReach + margin;
            var (_, found, sample, along, across) = Nearest(x, z, beside, bridge.Upper.Index);
            if (found >= 0 && MathF.Abs(across) <= beside && MathF.Abs(bridge.Along(sample + along)) <= bridge.DeckHalf + margin)
                return true;
        }
        return false;
    }

    /// <summary>Level distance to the nearest road's centre line, and which route it is; far away when no road is near.</summary>
    public (float Distance, int Route) NearestRoad(float x, float z)
    {
        var road = RoadAt(x, z);
        return (road.Distance, road.Route);
    }

    /// <summary>
    /// The nearest road to a level point and where along its route the point is, so that what the
    /// road is made of there can be read from the route; route -1 when no road is near.
    /// </summary>
    public RoadPoint RoadAt(float x, float z)
    {
        var (distance, route, sample, along, _) = Nearest(x, z, RunOff + VergeWidth + 20f);
        // The same fraction the road's mesh is laid out by: one step per centre-line sample.
        var fraction = route < 0 ? 0f : (sample + along) / Routes[route].Centre.Length;
        return new RoadPoint(distance, route, fraction);
    }

    /// <summary>
    /// The road a point at height <paramref name="y"/> is on: where two roads lie at one level
    /// point, as on a bridge and under it, the one whose surface is at the point's height; else as
    /// <see cref="RoadAt(float, float)"/>.
    /// </summary>
    public RoadPoint RoadAt(float x, float y, float z)
    {
        if (!NearOverlap(x, z))
            return RoadAt(x, z);
        var best = (Distance: float.MaxValue, Route: -1, Fraction: 0f, Gap: float.MaxValue);
        for (var route = 0; route < Routes.Count; route++)
        {
            var (distance, found, sample, along, across) = Nearest(x, z, RunOff + VergeWidth + 20f, route);
            if (found < 0)
                continue;
            var layout = Routes[route];
            var half = layout.Description.Width * 0.5f;
            var gap = distance <= half + RunOff ? MathF.Abs(y - layout.SurfaceAt(sample, along, Math.Clamp(across, -half, half))) : float.MaxValue;
            // A road at the point's height wins over one above or below it, the nearer of two at that height.
            var level = gap <= BridgeLayout.StandBelow;
            var bestLevel = best.Gap <= BridgeLayout.StandBelow;
            if (level == bestLevel ? distance < best.Distance : level)
                best = (distance, route, (sample + along) / layout.Centre.Length, gap);
        }
        return new RoadPoint(best.Distance, best.Route, best.Fraction);
    }

    // --- Details ------------------------------------------------------------------------------------------

    // Wheels ask for their road every physics step: the search by height, a pass over every route,
    // is kept for where a deck and the road under it can both be near.
    private bool NearOverlap(float x, float z)
    {
        for (var i = 0; i < Bridges.Count; i++)
            if (Bridges[i].MayOverlap(x, z))
                return true;
        return false;
    }

    /// <summary>The top of a bridge's deck at a level point, or none where the point is not over it.</summary>
    private float? DeckTop(BridgeLayout bridge, float x, float z)
    {
        var upper = bridge.Upper;
        var (_, found, sample, along, across) = Nearest(x, z, bridge.HalfWidth + 1f, upper.Index);
        if (found < 0 || MathF.Abs(across) > bridge.HalfWidth || !bridge.Carries(sample + along))
            return null;
        var half = upper.Description.Width * 0.5f;
        return upper.SurfaceAt(sample, along, Math.Clamp(across, -half, half));
    }

    /// <summary>The land alone: every wave, or only the long swells that roads follow.</summary>
    internal float Land(float x, float z, bool roadsOnly)
    {
        var terrain = Environment.Terrain;
        var h = terrain.BaseHeight;
        foreach (var wave in terrain.Waves)
        {
            var shortest = MathF.Min(wave.WavelengthX > 0f ? wave.WavelengthX : float.MaxValue, wave.WavelengthZ > 0f ? wave.WavelengthZ : float.MaxValue);
            if (roadsOnly && shortest < TerrainShape.RoadWavelength)
                continue;
            var kx = wave.WavelengthX > 0f ? MathF.Tau / wave.WavelengthX : 0f;
            var kz = wave.WavelengthZ > 0f ? MathF.Tau / wave.WavelengthZ : 0f;
            h += wave.Amplitude * MathF.Sin(kx * x + wave.Phase) * MathF.Cos(kz * z + wave.Phase * 0.7f);
        }
        return h;
    }

    private float[,] BuildHeights()
    {
        var n = GridPoints;
        var cell = Environment.Terrain.CellSize;
        var roughness = Environment.Terrain.VergeRoughness;
        var heights = new float[n, n];
        const float reach = RunOff + VergeWidth + 10f;
        for (var r = 0; r < n; r++)
        {
            for (var c = 0; c < n; c++)
            {
                var x = c * cell;
                var z = r * cell;
                var land = Land(x, z, roadsOnly: false);
                // Each road near the point pulls the ground to its own surface, the nearer the harder;
                // taken from the nearest road alone, the ground broke in a step halfway between two.
                var (sum, weights) = (0f, 0f);
                for (var route = 0; route < Routes.Count; route++)
                {
                    var (distance, found, sample, along, across) = Nearest(x, z, reach, route);
                    if (found < 0)
                        continue;
                    var layout = Routes[route];
                    // Under a deck the ground is the lower road's: the upper road rides on the bridge.
                    if (layout.Deck is { } deck && MathF.Abs(deck.Along(sample + along)) <= deck.OpenHalf)
                        continue;
                    var half = layout.Description.Width * 0.5f;
                    // The run-off stays at the height of the road's edge: carried on at the bend's bank it
                    // rose or fell a metre and more, and met a neighbouring road's run-off in a step.
                    var road = layout.SurfaceAt(sample, along, Math.Clamp(across, -half, half));
                    // Past the edge the verge is rough ground for a few metres: it shakes and slows a car that leaves the road.
                    var rough = roughness * MathF.Sin(x * 1.7f + z * 0.9f) * MathF.Cos(z * 1.3f - x * 0.6f)
                        * Window(distance - half, 0.5f, 9f);
                    var blend = MathUtil.SmoothStep(half + RunOff + VergeWidth, half + RunOff, distance);
                    var fromEdge = MathF.Max(0.25f, distance - half);
                    var weight = MathUtil.SmoothStep(reach, reach - 10f, distance) / (fromEdge * fromEdge);
                    sum += weight * (land + (road - land) * blend + rough);
                    weights += weight;
                }
                heights[r, c] = weights > 0f ? sum / weights : land;
            }
        }
        return heights;
    }

    /// <summary>The nearest centre-line segment within reach, of any route or of one: distance, route, sample, position along the segment, signed offset (left positive).</summary>
    private (float Distance, int Route, int Sample, float Along, float Across) Nearest(float x, float z, float reach, int onlyRoute = -1)
    {
        var best = float.MaxValue;
        var bestRoute = -1;
        var bestSample = 0;
        var bestAlong = 0f;
        var bestAcross = 0f;
        var p = new Vector2(x, z);
        var span = (int)MathF.Ceiling(reach / BucketSize);
        var (bx, bz) = BucketOf(x, z);
        for (var i = bx - span; i <= bx + span; i++)
        {
            for (var j = bz - span; j <= bz + span; j++)
            {
                if (!_buckets.TryGetValue((i, j), out var list))
                    continue;
                foreach (var (route, sample) in list)
                {
                    if (onlyRoute >= 0 && route != onlyRoute)
                        continue;
                    var line = Routes[route].Centre;
                    var a = line[sample];
                    var b = line[(sample + 1) % line.Length];
                    var a2 = new Vector2(a.X, a.Z);
                    var ab = new Vector2(b.X, b.Z) - a2;
                    var f = Math.Clamp(Vector2.Dot(p - a2, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
                    var q = a2 + ab * f;
                    var d = Vector2.Distance(p, q);
                    if (d >= best || d > reach)
                        continue;
                    best = d;
                    bestRoute = route;
                    bestSample = sample;
                    bestAlong = f;
                    // Left of the direction of travel is positive.
                    bestAcross = ab.X * (p.Y - q.Y) - ab.Y * (p.X - q.X) >= 0f ? d : -d;
                }
            }
        }
        return (best, bestRoute, bestSample, bestAlong, bestAcross);
    }

    private List<(int Route, int Sample)> Bucket(float x, float z)
    {
        var key = BucketOf(x, z);
        if (!_buckets.TryGetValue(key, out var list))
            _buckets[key] = list = new List<(int, int)>();
        return list;
    }

    private static (int, int) BucketOf(float x, float z) => ((int)MathF.Floor(x / BucketSize), (int)MathF.Floor(z / BucketSize));

    private IReadOnlyList<(Vector3, Quaternion)> BuildGridSlots()
    {
        var slots = new List<(Vector3, Quaternion)>();
        var facing = MathUtil.LookRotation(StartDirection with { Y = 0f }, Vector3.UnitY);
        var across = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, StartDirection with { Y = 0f }));
        for (var i = 0; i < GridSlotCount; i++)
        {
            var back = 10f + 8f * (i / 2);
            var side = (i % 2 == 0 ? 1f : -1f) * 3f;
            var spot = StartLine - StartDirection with { Y = 0f } * back + across * side;
            slots.Add((spot with { Y = Height(spot.X, spot.Z) }, facing));
        }
        var player = StartLine - StartDirection with { Y = 0f } * (10f + 8f * (GridSlotCount / 2));
        PlayerSlot = (player with { Y = Height(player.X, player.Z) }, facing);
        return slots;
    }

    private static float Window(float x, float from, float to) => x <= from || x >= to ? 0f : MathF.Sin((x - from) / (to - from) * MathF.PI);

    /// <summary>Straight-ahead points of the start straight that every route of the environment shares.</summary>
    internal static (Vector2 Behind, Vector2 Ahead) Straight(TrackEnvironment environment)
    {
        var yaw = environment.StartHeading * MathUtil.Deg2Rad;
        var direction = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
        return (environment.Start - direction * StraightBehind, environment.Start + direction * StraightAhead);
    }
}

/// <summary>A point's nearest road: level distance to its centre line, its route (-1 for none) and the fraction of that route's lap.</summary>
public readonly record struct RoadPoint(float Distance, int Route, float Fraction);
