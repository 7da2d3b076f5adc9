using System.Numerics;
using Trailgrit.Game.Content;
using Trailgrit.Game.Race;
using Trailgrit.Game.Tracks;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Scenes;

/// <summary>The scene objects one environment was built into, for the race controller's arrays.</summary>
/// <param name="Root">The environment itself: land, roads, props, light; hidden until chosen.</param>
/// <param name="Routes">One object per route carrying its <see cref="WaypointRoute"/>, fences and marks; hidden until chosen.</param>
/// <param name="FinishLines">The finish banner of each route, hidden until the last lap calls for it.</param>
/// <param name="StartLine">The start structure's lit "go" banner, shown for a moment at the release.</param>
/// <param name="Placements">The start grid: children "Slot0" … and "PlayerSlot", each a car's place and facing.</param>
public sealed record BuiltTrack(GameObject Root, GameObject[] Routes, GameObject[] FinishLines, GameObject StartLine, GameObject Placements);

/// <summary>
/// Turns a <see cref="TrackEnvironment"/> into scene objects. Everything it makes starts hidden;
/// the race controller shows the chosen environment and route.
/// </summary>
public static class TrackBuilder
{
    public static BuiltTrack Build(Scene scene, TrackEnvironment environment)
    {
        var layout = TrackLayout.Of(environment);
        var root = scene.CreateObject("Environment" + environment.Name);
        environment.Look.Apply(scene, parent: root.Transform);
        AddTerrain(scene, root.Transform, layout);
        AddRoads(scene, root.Transform, layout);
        BridgeBuilder.Add(scene, root.Transform, layout);
        AddProps(scene, root.Transform, layout);
        AddStartStraight(scene, root.Transform, layout);
        if (environment.Night)
            AddNight(scene, root.Transform, layout);

        var routes = new GameObject[layout.Routes.Count];
        var finishes = new GameObject[layout.Routes.Count];
        for (var i = 0; i < routes.Length; i++)
            (routes[i], finishes[i]) = AddRoute(scene, layout, layout.Routes[i]);
        var startLine = TrackMarks.Banner(scene, root.Transform, layout, "StartLine", TrackMarks.GoGreen);
        startLine.SetActive(false);
        var placements = AddPlacements(scene, environment, layout);
        root.SetActive(false);
        return new BuiltTrack(root, routes, finishes, startLine, placements);
    }

    /// <summary>
    /// Works out an environment's numbers, meshes and the images of its land and roads ahead of its
    /// first race; safe on any thread, so the game does it in the background while the player is
    /// still in the garage.
    /// </summary>
    public static void Prepare(TrackEnvironment environment)
    {
        var layout = TrackLayout.Of(environment);
        TrackMeshes.GroundTexture(layout);
        foreach (var road in MeshesOf(layout).Roads)
            TrackMeshes.RoadTexture(layout, road.Surface);
        Landmarks.Of(layout);
        BridgeBuilder.Of(layout);
        foreach (var route in layout.Routes)
            RouteFeatures.Of(layout, route);
    }

    /// <summary>
    /// The ground's collider. The one place that makes it, so that a different kind of terrain
    /// collider is a change here alone.
    /// </summary>
    public static Collider AddTerrainCollider(GameObject terrain, float[,] heights, float cellSize)
    {
        var ground = terrain.AddComponent<TerrainCollider>();
        ground.CellSize = cellSize;
        ground.Heights = heights;
        ground.Friction = 1f;
        return ground;
    }

    // --- Details ------------------------------------------------------------------------------------------

    /// <summary>The big meshes of an environment, made once for the run: a restart builds its scene from meshes already uploaded.</summary>
    private sealed record Meshes(Mesh Terrain, IReadOnlyList<TrackMeshes.RoadMesh> Roads, IReadOnlyList<PropCell> Props, Mesh? PropLights, Mesh StartGrid, Mesh? LightPools)
    {
        /// <summary>The props' walls, merged by the image each is drawn with.</summary>
        public required IReadOnlyList<PropMeshes.PropWalls> Walls { get; init; }
    }

    /// <summary>The props standing in one square of the ground, merged: in full detail, and as drawn from afar (none when nothing there shows from afar).</summary>
    private sealed record PropCell(Mesh Near, Mesh? Far);

    /// <summary>Metres along each side of the squares the props are merged in: each square switches to its far look on its own.</summary>
    private const float PropCellSize = 64f;

    /// <summary>Metres from the camera to a square's nearest point where its props switch to their far look, at the middle graphics level.</summary>
    private const float PropFarFrom = 70f;

    private static readonly Dictionary<TrackLayout, Meshes> MeshCache = new();
    private static readonly Lock MeshCacheLock = new();

    private static Meshes MeshesOf(TrackLayout layout)
    {
        lock (MeshCacheLock)
        {
            if (MeshCache.TryGetValue(layout, out var meshes))
                return meshes;
            var cells = new Dictionary<(int, int), (List<MeshPart> Near, List<MeshPart> Far)>();
            var glow = new List<MeshPart>();
            var walls = new Dictionary<Texture, (List<MeshPart> Parts, Color Tint)>();
            foreach (var prop in PropPlacer.Place(layout))
            {
                var model = PropMeshes.Of(prop.Kind);
                var world = Matrix4x4.CreateScale(prop.Scale) * Matrix4x4.CreateFromQuaternion(prop.Rotation) * Matrix4x4.CreateTranslation(prop.Position);
                var key = ((int)MathF.Floor(prop.Position.X / PropCellSize), (int)MathF.Floor(prop.Position.Z / PropCellSize));
                if (!cells.TryGetValue(key, out var cell))
                    cells[key] = cell = ([], []);
                cell.Near.Add(new MeshPart(model.Solid, world));
                if (model.Far is { } far)
                    cell.Far.Add(new MeshPart(far, world));
                if (model.Glow is { } lit)
                    glow.Add(new MeshPart(lit, world));
                foreach (var wall in model.Walls)
                {
                    if (!walls.TryGetValue(wall.Image, out var group))
                        walls[wall.Image] = group = (new List<MeshPart>(), wall.Tint);
                    group.Parts.Add(new MeshPart(wall.Mesh, world));
                }
            }
            var name = layout.Environment.Name;
            meshes = new Meshes(
                TrackMeshes.Terrain(layout),
                TrackMeshes.Roads(layout),
                cells.Values.Select(c => new PropCell(MeshBuilder.Merge(c.Near, name + "Props"), c.Far.Count > 0 ? MeshBuilder.Merge(c.Far, name + "FarProps") : null)).ToArray(),
                glow.Count > 0 ? MeshBuilder.Merge(glow, name + "PropLights") : null,
                TrackMeshes.StartGrid(layout),
                layout.Environment.Night ? TrackMeshes.LightPools(layout, PropPlacer.Place(layout).Where(p => p.Kind == PropKind.StreetLamp)) : null)
            {
                Walls = walls.Select(w => new PropMeshes.PropWalls(MeshBuilder.Merge(w.Value.Parts, name + "Walls"), w.Key, w.Value.Tint)).ToArray(),
            };
            MeshCache[layout] = meshes;
            return meshes;
        }
    }

    private static void AddTerrain(Scene scene, Transform parent, TrackLayout layout)
    {
        var terrain = scene.CreateObject("Terrain", parent);
        AddTerrainCollider(terrain, layout.Heights, layout.Environment.Terrain.CellSize);
        var look = terrain.AddComponent<MeshRenderer>();
        look.Mesh = MeshesOf(layout).Terrain;
        look.Material = new Material(SurfaceTextures.DetailTint, TrackMeshes.GroundTexture(layout), layout.Environment.Name + "Ground");
        // The ground takes shadows; its own gentle slopes would only double the shadow map's work.
        look.CastsShadows = false;

        // Beyond the terrain the land goes on, flat and a little lower; the fog hides where it starts.
        var size = layout.Environment.Terrain.Size;
        var skirt = scene.CreateObject("Lowlands", parent).AddComponent<MeshRenderer>();
        skirt.Transform.Position = new Vector3(size * 0.5f, layout.Environment.Terrain.BaseHeight - 14f, size * 0.5f);
        skirt.Mesh = MeshBuilder.Plane(4000f, 4000f);
        skirt.Material = new Material(layout.Environment.Ground.Low, name: "Lowlands");
        skirt.CastsShadows = false;

        // Low walls along the terrain's edges keep a car that strays that far on the land.
        foreach (var (centre, extent) in new[]
                 {
                     (new Vector3(size * 0.5f, 0f, -1f), new Vector3(size + 4f, 0f, 2f)),
                     (new Vector3(size * 0.5f, 0f, size + 1f), new Vector3(size + 4f, 0f, 2f)),
                     (new Vector3(-1f, 0f, size * 0.5f), new Vector3(2f, 0f, size + 4f)),
                     (new Vector3(size + 1f, 0f, size * 0.5f), new Vector3(2f, 0f, size + 4f)),
                 })
        {
            var wall = scene.CreateObject("EdgeWall", parent).AddComponent<BoxCollider>();
            wall.Transform.Position = centre with { Y = layout.Environment.Terrain.BaseHeight };
            wall.Size = extent with { Y = 120f };
        }
    }

    private static void AddRoads(Scene scene, Transform parent, TrackLayout layout)
    {
        var roads = scene.CreateObject("Roads", parent);
        foreach (var part in MeshesOf(layout).Roads)
        {
            var road = scene.CreateObject(part.Surface + "Road", roads.Transform).AddComponent<MeshRenderer>();
            road.Mesh = part.Mesh;
            road.Material = new Material(Color.White, TrackMeshes.RoadTexture(layout, part.Surface), layout.Environment.Name + part.Surface + "Road");
            road.CastsShadows = false;
        }
    }

    private static void AddProps(Scene scene, Transform parent, TrackLayout layout)
    {
        var props = scene.CreateObject("Props", parent);
        foreach (var prop in PropPlacer.Place(layout))
        {
            if (PropMeshes.Of(prop.Kind).Blocker is not { } size || !prop.Solid)
                continue;
            var box = scene.CreateObject(prop.Kind.ToString(), props.Transform).AddComponent<BoxCollider>();
            box.Transform.SetPositionAndRotation(prop.Position + Vector3.UnitY * (size.Y * prop.Scale * 0.5f), prop.Rotation);
            box.Size = size * prop.Scale;
            box.Friction = 0.6f;
        }
        var meshes = MeshesOf(layout);
        var material = new Material(Color.White, name: "Props");
        foreach (var cell in meshes.Props)
        {
            var look = scene.CreateObject("PropCell", props.Transform).AddComponent<MeshRenderer>();
            look.Mesh = cell.Near;
            look.Lods = [new MeshLod(cell.Far, PropFarFrom)];
            look.Material = material;
        }
        foreach (var walls in meshes.Walls)
            PropMeshes.AddWalls(scene, parent, walls);
        if (meshes.PropLights is { } glow)
        {
            var lights = scene.CreateObject("PropLights", parent).AddComponent<MeshRenderer>();
            lights.Mesh = glow;
            var night = layout.Environment.Night;
            lights.Material = new Material(night ? Color.White : new Color(0.55f, 0.62f, 0.7f), name: "PropLights") { Unlit = night };
        }
        foreach (var landmark in layout.Environment.Landmarks)
            PropPlacer.AddLandmark(scene, props.Transform, layout, landmark);
    }

    private static void AddStartStraight(Scene scene, Transform parent, TrackLayout layout)
    {
        var line = scene.CreateObject("StartGrid", parent).AddComponent<MeshRenderer>();
        line.Mesh = MeshesOf(layout).StartGrid;
        line.Material = new Material(Color.White, name: "StartGrid");
        Landmarks.Add(scene, parent, layout);
    }

    private static void AddNight(Scene scene, Transform parent, TrackLayout layout)
    {
        var moon = scene.CreateObject("Moon", parent).AddComponent<MeshRenderer>();
        var sun = layout.Environment.Look.SunDirection;
        var toward = -Vector3.Normalize(sun with { Y = sun.Y * 0.35f });
        moon.Transform.Position = layout.StartLine + toward * 900f;
        moon.Mesh = MeshBuilder.Sphere(34f, 20, 14);
        moon.Material = new Material(new Color(0.95f, 0.95f, 0.86f), name: "Moon") { Unlit = true };

        var pools = scene.CreateObject("LampLight", parent).AddComponent<MeshRenderer>();
        pools.Mesh = MeshesOf(layout).LightPools;
        pools.Material = new Material(new Color(1f, 0.82f, 0.45f, 0.34f), name: "LampLight") { Unlit = true };
    }

    private static (GameObject Route, GameObject Finish) AddRoute(Scene scene, TrackLayout layout, RouteLayout route)
    {
        var routeObject = scene.CreateObject($"{layout.Environment.Name}Route{route.Index + 1}");
        var waypoints = routeObject.AddComponent<WaypointRoute>();
        routeObject.AddComponent<RouteGizmos>();
        for (var i = 0; i < route.Waypoints.Count; i++)
        {
            var waypoint = scene.CreateObject($"Waypoint{i}", routeObject.Transform);
            waypoint.Transform.Position = route.Waypoints[i];
            waypoints.Add(waypoint.Transform);
        }
        TrackMarks.Fences(scene, routeObject.Transform, layout, route);
        TrackMarks.Arrows(scene, routeObject.Transform, layout, route);
        TrackMarks.Spots(scene, routeObject.Transform, layout, route);
        RouteFeatures.Add(scene, routeObject.Transform, layout, route);
        var finish = TrackMarks.Banner(scene, routeObject.Transform, layout, "FinishLine", TrackMarks.Chequer);
        finish.SetActive(false);
        routeObject.SetActive(false);
        return (routeObject, finish);
    }

    private static GameObject AddPlacements(Scene scene, TrackEnvironment environment, TrackLayout layout)
    {
        var placements = scene.CreateObject(environment.Name + "Grid");
        for (var i = 0; i < layout.GridSlots.Count; i++)
        {
            var slot = scene.CreateObject($"Slot{i}", placements.Transform);
            slot.Transform.SetPositionAndRotation(layout.GridSlots[i].Position, layout.GridSlots[i].Rotation);
        }
        var player = scene.CreateObject("PlayerSlot", placements.Transform);
        player.Transform.SetPositionAndRotation(layout.PlayerSlot.Position, layout.PlayerSlot.Rotation);
        placements.SetActive(false);
        return placements;
    }
}
