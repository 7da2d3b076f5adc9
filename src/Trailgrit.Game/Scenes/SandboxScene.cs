using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Scenes;

/// <summary>
/// A free-driving playground: the terrain and dirt route of <see cref="SandboxTrack"/>, a hump and
/// two side ramps, the player's jeep at the start and three computer drivers lapping the route.
/// Objects are named for the meshes that the renderer will hang on them.
/// </summary>
internal static class SandboxScene
{
    /// <summary>Top speeds of the three computer cars, km/h.</summary>
    private static readonly float[] OpponentSpeeds = [72f, 68f, 64f];

    public static void Build(Scene scene)
    {
        var terrain = scene.CreateObject("Terrain");
        var ground = terrain.AddComponent<TerrainCollider>();
        ground.SetHeights(SandboxTrack.GridPoints, SandboxTrack.GridPoints, SandboxTrack.CellSize, SandboxTrack.Height);
        ground.Friction = 1f;

        AddHump(scene);
        AddSideRamp(scene, "RampWest", MathF.PI, 14f);
        AddSideRamp(scene, "RampSouth", MathF.PI * 1.5f, -14f);

        var routeObject = scene.CreateObject("Route");
        var route = routeObject.AddComponent<WaypointRoute>();
        for (var i = 0; i < SandboxTrack.Waypoints.Count; i++)
        {
            var waypoint = scene.CreateObject($"Waypoint{i}", routeObject.Transform);
            waypoint.Transform.Position = SandboxTrack.Waypoints[i];
            route.Add(waypoint.Transform);
        }

        var registry = VehicleRegistry.Of(scene.Runtime);
        var player = PlaceCar(scene, "PlayerJeep", along: -8f, across: -6f);
        player.GameObject.Tag = "Player";
        player.NitroEnabled = true;
        // The input makes the jeep the registry's player car when it wakes.
        player.GameObject.AddComponent<PlayerCarInput>();
        TouchControls.Create(scene, player);

        for (var i = 0; i < OpponentSpeeds.Length; i++)
        {
            var car = PlaceCar(scene, $"Opponent{i + 1}", along: -22f - 14f * i, across: i % 2 == 0 ? 2.5f : -2.5f);
            car.GameObject.Tag = "AIVehicle";
            car.MaximumSpeed = OpponentSpeeds[i];
            var driver = car.GameObject.AddComponent<OpponentDriver>();
            driver.Route = route;
            driver.CurrentWaypoint = 0;
        }

        var camera = scene.CreateObject("MainCamera").AddComponent<FollowCamera>();
        camera.Target = player.Transform;
        registry.ActivePlayerCamera = camera;
    }

    /// <summary>A car on the road behind (negative <paramref name="along"/>) the first waypoint, shifted sideways.</summary>
    private static CarPhysics PlaceCar(Scene scene, string name, float along, float across)
    {
        var start = SandboxTrack.Waypoints[0];
        var direction = Vector3.Normalize((SandboxTrack.Waypoints[1] - start) with { Y = 0f });
        var side = Vector3.Cross(Vector3.UnitY, direction);
        var spot = start + direction * along + side * across;
        spot.Y = SandboxTrack.Height(spot.X, spot.Z) + 0.8f;
        return CarBuilder.CreateJeep(scene, name, spot, MathUtil.LookRotation(direction, Vector3.UnitY));
    }

    /// <summary>A long low hump across the north straight: a wedge up and a wedge down in one convex shape.</summary>
    private static void AddHump(Scene scene)
    {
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
    }

    /// <summary>A jump ramp on the verge beside the road, for the player to find; the route passes it by.</summary>
    private static void AddSideRamp(Scene scene, string name, float t, float across)
    {
        var point = SandboxTrack.RoadPoint(t);
        var direction = SandboxTrack.RoadDirection(t) with { Y = 0f };
        var side = Vector3.Cross(Vector3.UnitY, Vector3.Normalize(direction));
        var spot = point + side * (across + MathF.Sign(across) * SandboxTrack.RoadHalfWidth);
        spot.Y = SandboxTrack.Height(spot.X, spot.Z) + 0.6f;
        var ramp = scene.CreateObject(name);
        ramp.Transform.SetPositionAndRotation(spot, MathUtil.LookRotation(direction, Vector3.UnitY) * MathUtil.Euler(-14f, 0f, 0f));
        var box = ramp.AddComponent<BoxCollider>();
        box.Size = new Vector3(5f, 1f, 9f);
        box.Friction = 1f;
    }
}
