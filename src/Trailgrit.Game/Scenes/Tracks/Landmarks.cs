using System.Numerics;
using Trailgrit.Game.Tracks;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Scenes;

/// <summary>
/// What makes a place recognisable: its own start structure over the start line and one or two
/// landmarks tall enough to be seen from most of the lap. Both are placed from the layout alone
/// (the start line and heading, the routes' bounds), so they follow whatever layout a place has.
/// </summary>
internal static class Landmarks
{
    /// <summary>A solid box of a structure in the world: its centre, rotation and full size.</summary>
    public sealed record Blocker(Vector3 Centre, Quaternion Rotation, Vector3 Size);

    /// <summary>A part that turns about its own z axis (a wind turbine's blades), standing at <see cref="Hub"/>.</summary>
    public sealed record Spinner(Mesh Mesh, Vector3 Hub, Quaternion Facing, float DegreesPerSecond);

    /// <summary>One structure in world coordinates: its meshes, the boxes a car hits and its turning parts.</summary>
    public sealed record Structure(string Name, Mesh Solid, Mesh? Glow, IReadOnlyList<Blocker> Blockers, IReadOnlyList<Spinner> Spinners);

    /// <summary>Metres a landmark's foot keeps beyond the run-off: landmarks are scenery to look at, not to steer round.</summary>
    public const float LandmarkClearance = 12f;

    /// <summary>Metres within which a landmark is meant to be seen: inside the lightest graphics level's draw distance and most places' fog.</summary>
    public const float SightRange = 240f;

    private static readonly Dictionary<TrackLayout, IReadOnlyList<Structure>> Cache = new();
    private static readonly Lock CacheLock = new();

    /// <summary>The start structure first, then the landmarks; worked out once per layout.</summary>
    public static IReadOnlyList<Structure> Of(TrackLayout layout)
    {
        lock (CacheLock)
        {
            if (!Cache.TryGetValue(layout, out var structures))
                Cache[layout] = structures = Build(layout);
            return structures;
        }
    }

    /// <summary>Whether a level point lies under one of the landmarks (not the start), so that strewn props keep out of them.</summary>
    public static bool Covers(TrackLayout layout, Vector3 point, float margin) =>
        Spots(layout).Any(s => Vector2.Distance(new Vector2(point.X, point.Z), new Vector2(s.Position.X, s.Position.Z)) < s.Radius + margin);

    /// <summary>Puts the structures into the scene.</summary>
    public static void Add(Scene scene, Transform parent, TrackLayout layout)
    {
        foreach (var structure in Of(layout))
            AddStructure(scene, parent, structure, layout.Environment.Night);
    }

    /// <summary>Puts one structure into the scene: one renderer (and one for its lights), a box collider per blocker, a turning object per spinner.</summary>
    public static void AddStructure(Scene scene, Transform parent, Structure structure, bool night)
    {
        var root = scene.CreateObject(structure.Name, parent);
        var look = root.AddComponent<MeshRenderer>();
        look.Mesh = structure.Solid;
        look.Material = new Material(Color.White, name: structure.Name);
        if (structure.Glow is { } glow)
        {
            var lit = scene.CreateObject("Lights", root.Transform).AddComponent<MeshRenderer>();
            lit.Mesh = glow;
            lit.Material = new Material(night ? Color.White : new Color(0.8f, 0.8f, 0.8f), name: structure.Name + "Lights") { Unlit = true };
        }
        foreach (var blocker in structure.Blockers)
        {
            var box = scene.CreateObject("Solid", root.Transform).AddComponent<BoxCollider>();
            box.Transform.SetPositionAndRotation(blocker.Centre, blocker.Rotation);
            box.Size = blocker.Size;
            box.Friction = 0.6f;
        }
        foreach (var spinner in structure.Spinners)
        {
            var turning = scene.CreateObject("Rotor", root.Transform);
            turning.Transform.SetPositionAndRotation(spinner.Hub, spinner.Facing);
            var blades = turning.AddComponent<MeshRenderer>();
            blades.Mesh = spinner.Mesh;
            blades.Material = new Material(Color.White, name: "Rotor");
            var spin = turning.AddComponent<Spin>();
            spin.DegreesPerSecond = spinner.DegreesPerSecond;
        }
    }

    // --- Details ------------------------------------------------------------------------------------------

    /// <summary>A landmark's spot: where it stands, turned how, and the radius it covers on the ground.</summary>
    private sealed record Spot(LandmarkKind Kind, Vector3 Position, float Yaw, float Radius);

    private static readonly Dictionary<TrackLayout, IReadOnlyList<Spot>> SpotCache = new();

    private static IReadOnlyList<Structure> Build(TrackLayout layout)
    {
        var theme = PlaceThemes.Of(layout.Environment);
        var structures = new List<Structure> { StartStructures.Build(layout, theme.Start) };
        foreach (var spot in Spots(layout))
            structures.Add(LandmarkModels.Build(spot.Kind, spot.Position, spot.Yaw, structures.Count));
        return structures;
    }

    private static IReadOnlyList<Spot> Spots(TrackLayout layout)
    {
        lock (SpotCache)
        {
            if (!SpotCache.TryGetValue(layout, out var spots))
                SpotCache[layout] = spots = FindSpots(layout);
            return spots;
        }
    }

    /// <summary>
    /// Each landmark takes the free spot that the most waypoints of all routes lie within
    /// <see cref="SightRange"/> of, and of those the one nearest its aim within the routes' bounds;
    /// a group (a wind farm) spreads its members along the free ground round the first.
    /// Spots within the start's view, on a road, its run-off or its clearance are never taken.
    /// </summary>
    private static IReadOnlyList<Spot> FindSpots(TrackLayout layout)
    {
        var (min, max) = Bounds(layout);
        var middle = (min + max) * 0.5f;
        var size = layout.Environment.Terrain.Size;
        var spots = new List<Spot>();
        var waypoints = layout.Routes.SelectMany(r => r.Waypoints).Select(w => new Vector2(w.X, w.Z)).ToArray();
        foreach (var landmark in PlaceThemes.Of(layout.Environment).Landmarks)
        {
            var radius = LandmarkModels.Radius(landmark.Kind);
            var aim = middle + landmark.Offset * (max - min) * 0.5f;
            for (var member = 0; member < landmark.Count; member++)
            {
                var best = default(Vector2?);
                var bestScore = float.MaxValue;
                for (var x = min.X - 80f; x <= max.X + 80f; x += 8f)
                {
                    for (var z = min.Y - 80f; z <= max.Y + 80f; z += 8f)
                    {
                        var p = new Vector2(x, z);
                        if (x < radius + 16f || z < radius + 16f || x > size - radius - 16f || z > size - radius - 16f)
                            continue;
                        if (!Free(layout, p, radius) || spots.Any(s => Vector2.Distance(p, new Vector2(s.Position.X, s.Position.Z)) < s.Radius + radius + landmark.Spacing))
                            continue;
                        var score = Vector2.Distance(p, aim) - 1000f * waypoints.Count(w => Vector2.DistanceSquared(w, p) < SightRange * SightRange);
                        if (score < bestScore)
                            (best, bestScore) = (p, score);
                    }
                }
                if (best is not { } spot)
                    break;
                var ground = new Vector3(spot.X, LowestUnder(layout, spot, radius), spot.Y);
                spots.Add(new Spot(landmark.Kind, ground, landmark.Yaw, radius));
                aim = spot + Vector2.Normalize(new Vector2(-(aim - middle).Y, (aim - middle).X) + new Vector2(0.01f, 0.02f)) * (radius * 2f + landmark.Spacing);
            }
        }
        return spots;
    }

    /// <summary>
    /// Whether a landmark's footprint keeps its clearance from every road: tried at its middle and
    /// round its rim, since a road that crosses the footprint crosses the rim too, and the nearest
    /// road is only looked for a few tens of metres round a point.
    /// </summary>
    private static bool Free(TrackLayout layout, Vector2 p, float radius)
    {
        var offset = new Vector3(p.X, 0f, p.Y) - layout.StartLine with { Y = 0f };
        if (offset.Length() < 60f + radius)
            return false;
        var rim = Math.Max(8, (int)MathF.Ceiling(MathF.Tau * radius / 8f));
        for (var k = 0; k <= rim; k++)
        {
            var angle = k * MathF.Tau / rim;
            var at = k == rim ? p : p + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
            var (distance, route) = layout.NearestRoad(at.X, at.Y);
            var reach = k == rim ? radius : 0f;
            if (route >= 0 && distance - layout.Routes[route].Description.Width * 0.5f < TrackLayout.RunOff + LandmarkClearance + reach)
                return false;
        }
        return true;
    }

    /// <summary>The ground's lowest point under a footprint: a landmark stands on it and its foot reaches down into any slope.</summary>
    private static float LowestUnder(TrackLayout layout, Vector2 centre, float radius)
    {
        var lowest = layout.Height(centre.X, centre.Y);
        for (var a = 0; a < 8; a++)
        {
            var angle = a * MathF.Tau / 8f;
            lowest = MathF.Min(lowest, layout.Height(centre.X + MathF.Cos(angle) * radius, centre.Y + MathF.Sin(angle) * radius));
        }
        return lowest;
    }

    private static (Vector2 Min, Vector2 Max) Bounds(TrackLayout layout)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var point in layout.Routes.SelectMany(r => r.Centre))
        {
            min = Vector2.Min(min, new Vector2(point.X, point.Z));
            max = Vector2.Max(max, new Vector2(point.X, point.Z));
        }
        return (min, max);
    }

    /// <summary>Turns its object about its own z axis, on the game's scaled time.</summary>
    private sealed class Spin : Behaviour
    {
        public float DegreesPerSecond;

        private Quaternion _facing;

        protected override void OnStart() => _facing = Transform.LocalRotation;

        protected override void OnFrame() =>
            Transform.LocalRotation = _facing * MathUtil.Euler(0f, 0f, (float)(Time.Time * DegreesPerSecond % 360.0));
    }
}
