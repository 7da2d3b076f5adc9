using System.Numerics;
using Trailgrit.Game.Content;
using Trailgrit.Game.Race;
using Trailgrit.Game.RaceUi;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Scenes;

/// <summary>
/// A free-driving playground: the terrain and dirt route of <see cref="SandboxTrack"/>, a hump and
/// two side ramps, the player's jeep at the start with the touch controls and its nitro, and three computer
/// drivers lapping the route; under a low sun and a hazy sky, with marker posts along the road and
/// a start gantry, seen from behind the player's jeep.
/// </summary>
internal static class SandboxScene
{
    /// <summary>Top speeds of the three computer cars, km/h.</summary>
    private static readonly float[] OpponentSpeeds = [72f, 68f, 64f];

    private static readonly Color PlayerPaint = new(0.85f, 0.32f, 0.08f);

    /// <summary>
    /// Indexed in step with OpponentSpeeds, whose length drives the loop: a speed added without a
    /// paint here would run past the end of this array.
    /// </summary>
    private static readonly Color[] OpponentPaints = [new(0.12f, 0.32f, 0.72f), new(0.9f, 0.75f, 0.15f), new(0.2f, 0.55f, 0.25f)];

    /// <summary>
    /// The fog ends at 380, well inside the far clip of 700 that Build sets, so distant land fades
    /// out before the camera stops drawing it.
    /// </summary>
    private static readonly EnvironmentLook Look = new(
        new SkyMaterial("SandboxSky", new Color(0.24f, 0.45f, 0.8f), new Color(0.8f, 0.84f, 0.86f)),
        new Vector3(-0.5f, -0.62f, 0.6f), new Color(1f, 0.94f, 0.82f), 1.1f,
        new Color(0.38f, 0.41f, 0.47f), FogStart: 60f, FogEnd: 380f);

    public static void Build(Scene scene)
    {
        var terrain = scene.CreateObject("Terrain");
        var ground = terrain.AddComponent<TerrainCollider>();
        ground.SetHeights(SandboxTrack.GridPoints, SandboxTrack.GridPoints, SandboxTrack.CellSize, SandboxTrack.Height);
        ground.Friction = 1f;
        var terrainLook = terrain.AddComponent<MeshRenderer>();
        terrainLook.Mesh = SandboxTrack.TerrainMesh();
        terrainLook.Material = new Material(Color.White, name: "Ground");
        AddLowlands(scene);

        AddHump(scene);
        AddJumpLine(scene, AddSideRamp(scene, "RampWest", MathF.PI, 14f), MathF.PI);
        AddSideRamp(scene, "RampSouth", MathF.PI * 1.5f, -14f);

        var routeObject = scene.CreateObject("Route");
        var route = routeObject.AddComponent<WaypointRoute>();
        routeObject.AddComponent<RouteGizmos>();
        for (var i = 0; i < SandboxTrack.Waypoints.Count; i++)
        {
            var waypoint = scene.CreateObject($"Waypoint{i}", routeObject.Transform);
            waypoint.Transform.Position = SandboxTrack.Waypoints[i];
            route.Add(waypoint.Transform);
        }
        AddRoadMarkers(scene);

        var registry = scene.Runtime.Require<VehicleRegistry>();
        var tyres = new Material(new Color(0.1f, 0.1f, 0.11f), name: "Tyre");
        var player = PlaceCar(scene, "PlayerJeep", JeepLook.Classic(new Material(PlayerPaint, name: "PlayerPaint"), tyres), along: -8f, across: -6f);
        player.GameObject.Tag = "Player";
        // The input makes the jeep the registry's player car when it wakes.
        player.GameObject.AddComponent<PlayerCarInput>();
        var controls = TouchControls.Create(scene, player);
        player.GameObject.AddComponent<NosExtended>().NitroButton = controls.Nitro;

        for (var i = 0; i < OpponentSpeeds.Length; i++)
        {
            var look = JeepLook.Classic(new Material(OpponentPaints[i], name: $"Opponent{i + 1}Paint"), tyres);
            var car = PlaceCar(scene, $"Opponent{i + 1}", look, along: -22f - 14f * i, across: i % 2 == 0 ? 2.5f : -2.5f);
            car.GameObject.Tag = "AIVehicle";
            car.MaximumSpeed = OpponentSpeeds[i];
            var driver = car.GameObject.AddComponent<OpponentDriver>();
            driver.Route = route;
            driver.CurrentWaypoint = 0;
        }

        var cameraObject = scene.CreateObject("MainCamera");
        var view = cameraObject.AddComponent<Camera>();
        Look.Apply(scene, view);
        view.FarClip = 700f;
        var camera = cameraObject.AddComponent<FollowCamera>();
        camera.Follow(player.Transform);
        registry.ActivePlayerCamera = camera;
    }

    private static void AddLowlands(Scene scene)
    {
        // Beyond the terrain the land goes on, flat and lower, and the fog hides where it starts.
        var skirt = scene.CreateObject("Lowlands").AddComponent<MeshRenderer>();
        // The terrain runs from the origin to Size on both axes, so half of Size puts the plane's
        // middle under the terrain's middle.
        skirt.Transform.Position = new Vector3(SandboxTrack.Size * 0.5f, 0f, SandboxTrack.Size * 0.5f);
        skirt.Mesh = MeshBuilder.Plane(3000f, 3000f);
        skirt.Material = new Material(new Color(0.36f, 0.5f, 0.26f), name: "Lowlands");
    }

    /// <summary>Red and white posts on both verges every few waypoints, and a gantry over the start, as one mesh.</summary>
    private static void AddRoadMarkers(Scene scene)
    {
        var post = MeshBuilder.Box(new Vector3(0.25f, 1.2f, 0.25f));
        var red = new Color(0.85f, 0.12f, 0.1f);
        var white = new Color(0.95f, 0.95f, 0.92f);
        var parts = new List<MeshPart>();
        for (var i = 0; i < SandboxTrack.WaypointCount; i += 2)
        {
            // Spreads the waypoint numbers over one full turn. As i stays below the count, t never
            // reaches Tau and the starting pair is not placed twice.
            var t = i * MathF.Tau / SandboxTrack.WaypointCount;
            var centre = SandboxTrack.RoadPoint(t);
            // Dropping Y before the cross product keeps the offset level on slopes, and
            // normalizing makes the distances below true lengths.
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, SandboxTrack.RoadDirection(t) with { Y = 0f }));
            foreach (var sign in new[] { -1f, 1f })
            {
                var spot = centre + side * (sign * (SandboxTrack.RoadHalfWidth + 1.5f));
                spot.Y = SandboxTrack.Height(spot.X, spot.Z) + 0.5f;
                // Both posts of a pair share a colour, and pairs alternate: i = 0 is red, 2 white,
                // 4 red.
                parts.Add(new MeshPart(post, Matrix4x4.CreateTranslation(spot), i % 4 == 0 ? red : white));
            }
        }
        var start = SandboxTrack.RoadPoint(0f);
        var across = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, SandboxTrack.RoadDirection(0f) with { Y = 0f }));
        var gantryPost = MeshBuilder.Box(new Vector3(0.5f, 6f, 0.5f));
        var span = (SandboxTrack.RoadHalfWidth + 2f) * 2f;
        // Turns the local z axis to point across the road, which is why the banner's box has its
        // long side in z.
        var facing = Matrix4x4.CreateFromQuaternion(MathUtil.LookRotation(across, Vector3.UnitY));
        foreach (var sign in new[] { -1f, 1f })
        {
            var foot = start + across * (sign * span * 0.5f);
            foot.Y = SandboxTrack.Height(foot.X, foot.Z) + 3f;
            parts.Add(new MeshPart(gantryPost, Matrix4x4.CreateTranslation(foot), white));
        }
        var banner = MeshBuilder.Box(new Vector3(0.3f, 1.4f, span));
        var top = start with { Y = SandboxTrack.Height(start.X, start.Z) + 6.2f };
        // Rotation comes first and translation second; the other way round, the banner would swing
        // about the world origin. Its centre at 6.2 and height of 1.4 put its lower edge 5.5 above
        // the road.
        parts.Add(new MeshPart(banner, facing * Matrix4x4.CreateTranslation(top), red));
        var markers = scene.CreateObject("RoadMarkers").AddComponent<MeshRenderer>();
        markers.Mesh = MeshBuilder.Merge(parts, "RoadMarkers");
        markers.Material = new Material(Color.White, name: "Markers");
    }

    /// <summary>A car on the road behind (negative <paramref name="along"/>) the first waypoint, shifted sideways.</summary>
    private static CarPhysics PlaceCar(Scene scene, string name, JeepLook look, float along, float across)
    {
        // Needs at least two waypoints that differ in x or z, or the direction has no length to
        // normalize. The offset follows the straight line through them, not the road's curve.
        var start = SandboxTrack.Waypoints[0];
        var direction = Vector3.Normalize((SandboxTrack.Waypoints[1] - start) with { Y = 0f });
        var side = Vector3.Cross(Vector3.UnitY, direction);
        var spot = start + direction * along + side * across;
        spot.Y = SandboxTrack.Height(spot.X, spot.Z) + 0.8f;
        return JeepBuilder.Drivable(scene, name, look, spot, MathUtil.LookRotation(direction, Vector3.UnitY));
    }

    /// <summary>A long low hump across the north straight: a wedge up and a wedge down in one convex shape.</summary>
    private static void AddHump(Scene scene)
    {
        // The object is sunk by 0.15 and the ridge points are raised by 0.15, so the crest stands
        // HumpHeight above the ground sampled at its centre. The ends of the slopes lie at local
        // height 0, just below that ground, so wheels meet a slope and not a step.
        var (position, direction) = SandboxTrack.Hump;
        var hump = scene.CreateObject("Hump");
        var level = direction with { Y = 0f };
        hump.Transform.SetPositionAndRotation(
            position with { Y = SandboxTrack.Height(position.X, position.Z) - 0.15f },
            MathUtil.LookRotation(level, Vector3.UnitY));
        var half = SandboxTrack.HumpLength * 0.5f;
        var width = SandboxTrack.RoadHalfWidth;
        var hull = hump.AddComponent<ConvexHullCollider>();
        hull.Points =
        [
            new(-width, -0.5f, -half), new(width, -0.5f, -half), new(-width, -0.5f, half), new(width, -0.5f, half),
            new(-width, 0f, -half), new(width, 0f, -half), new(-width, 0f, half), new(width, 0f, half),
            new(-width, SandboxTrack.HumpHeight + 0.15f, 0f), new(width, SandboxTrack.HumpHeight + 0.15f, 0f),
        ];
        hull.Friction = 1f;
        var look = hump.AddComponent<MeshRenderer>();
        look.Mesh = HullMesh(hull.Points, "Hump");
        look.Material = new Material(new Color(0.5f, 0.39f, 0.27f), name: "Hump");
    }

    /// <summary>A jump ramp on the verge beside the road, for the player to find; the route passes it by.</summary>
    private static Transform AddSideRamp(Scene scene, string name, float t, float across)
    {
        var point = SandboxTrack.RoadPoint(t);
        var direction = SandboxTrack.RoadDirection(t) with { Y = 0f };
        var side = Vector3.Cross(Vector3.UnitY, Vector3.Normalize(direction));
        var spot = point + side * (across + MathF.Sign(across) * SandboxTrack.RoadHalfWidth);
        spot.Y = SandboxTrack.Height(spot.X, spot.Z) + 0.6f;
        var ramp = scene.CreateObject(name);
        ramp.Transform.SetPositionAndRotation(spot, MathUtil.LookRotation(direction, Vector3.UnitY) * MathUtil.Euler(-14f, 0f, 0f));
        var box = ramp.AddComponent<BoxCollider>();
        box.Size = new Vector3(5f, 1f, RampLength);
        box.Friction = 1f;
        var look = ramp.AddComponent<MeshRenderer>();
        look.Mesh = MeshBuilder.Box(box.Size);
        look.Material = RampWood;
        return ramp.Transform;
    }

    /// <summary>
    /// The way over the side ramp at route angle t as a hand-made node path, shown with <c>--gizmos</c>:
    /// off the road before the ramp, up it and over its lip to the landing, and back onto the road.
    /// </summary>
    private static void AddJumpLine(Scene scene, Transform ramp, float t)
    {
        var path = scene.CreateObject($"{ramp.Name}JumpLine");
        path.AddComponent<AIPath>();
        Vector3[] points =
        [
            OnGround(SandboxTrack.RoadPoint(t - 0.6f)),
            OnGround(ramp.TransformPoint(new Vector3(0f, 0f, -RampLength))),
            ramp.TransformPoint(new Vector3(0f, 0.5f, RampLength * 0.5f)),
            OnGround(ramp.TransformPoint(new Vector3(0f, 0f, 3f * RampLength))),
            OnGround(SandboxTrack.RoadPoint(t + 0.6f)),
        ];
        foreach (var point in points)
            scene.CreateObject("Node", path.Transform).Transform.Position = point;
    }

    private static Vector3 OnGround(Vector3 point) => point with { Y = SandboxTrack.Height(point.X, point.Z) + 0.5f };

    private const float RampLength = 9f;

    private static readonly Material RampWood = new(new Color(0.62f, 0.47f, 0.3f), name: "RampWood");

    /// <summary>Flat-shaded faces of a convex hull given as corner points: every triangle of corners on one face plane.</summary>
    private static Mesh HullMesh(IReadOnlyList<Vector3> points, string name)
    {
        // The average of the corners lies inside a convex shape, so it tells which way is outward
        // for each face.
        var centre = Vector3.Zero;
        foreach (var p in points)
            centre += p;
        centre /= points.Count;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        // A triangle of corners is on the hull when every other corner lies behind its plane.
        for (var a = 0; a < points.Count; a++)
        for (var b = a + 1; b < points.Count; b++)
        for (var c = b + 1; c < points.Count; c++)
        {
            var normal = Vector3.Cross(points[b] - points[a], points[c] - points[a]);
            // Corners in a line, or repeated, span no plane; normalizing their near-zero normal
            // would give unusable values.
            if (normal.LengthSquared() < 1e-6f)
                continue;
            normal = Vector3.Normalize(normal);
            if (Vector3.Dot(normal, points[a] - centre) < 0f)
                normal = -normal;
            var onHull = true;
            // With a unit normal the dot product is a distance, and the small tolerance keeps
            // corners on the same plane from being rejected by rounding.
            foreach (var p in points)
                if (Vector3.Dot(p - points[a], normal) > 1e-4f)
                    onHull = false;
            if (!onHull)
                continue;
            // Every triangle gets three vertices of its own, since sharing them would blend the
            // normals and lose the flat shading.
            var start = positions.Count;
            positions.AddRange([points[a], points[b], points[c]]);
            normals.AddRange([normal, normal, normal]);
            // The normal may have been flipped outward above, so the winding is compared with it,
            // and the last two indices are swapped when they disagree.
            var facing = Vector3.Dot(Vector3.Cross(points[b] - points[a], points[c] - points[a]), normal) > 0f;
            indices.AddRange(facing ? [start, start + 1, start + 2] : [start, start + 2, start + 1]);
        }
        return new Mesh([.. positions], [.. normals], [.. indices], name: name);
    }
}
