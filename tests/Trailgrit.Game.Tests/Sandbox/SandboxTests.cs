/*
 * Loads the sandbox scene into a headless host and checks its driving, its visuals and its
 * repeatability. Most tests go through LoadSandbox, which registers the scene builders, loads the
 * scene and hands back the computer drivers; the player's car is reached through the
 * VehicleRegistry. CarPaths instead builds a host of its own for each run, so that runs can be
 * compared frame by frame without sharing physics state.
 */
using System.Numerics;
using Trailgrit.Game.Race;
using Trailgrit.Game.Run;
using Trailgrit.Game.Scenes;
using Trailgrit.Game.Tests.RaceUi;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.Vehicles;
using Xunit.Abstractions;

namespace Trailgrit.Game.Tests.Sandbox;

[Collection(PedalButtonCollection.Name)]
public sealed class SandboxTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// One frame is 0.02 s, so 50 frames make a simulated second.
    /// </summary>
    private readonly HeadlessHost _host = new(frameSeconds: 0.02);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Three_computer_drivers_each_drive_five_laps_without_a_reset()
    {
        var drivers = LoadSandbox();
        var goal = 5 * SandboxTrack.WaypointCount;
        var done = _host.RunUntil(() => drivers.All(d => d.WaypointsPassed >= goal), 600);
        // Progress is written out before the asserts, so a failed run still shows which driver
        // stopped and where.
        foreach (var d in drivers)
            output.WriteLine($"{d.Name}: passed {d.WaypointsPassed}, resets {d.ResetCount}, at {d.Transform.Position}");
        output.WriteLine($"simulated {_host.Time.Time:F0} s");
        Assert.True(done, "every driver finishes five laps");
        Assert.All(drivers, d => Assert.Equal(0, d.ResetCount));
    }

    [Fact]
    public void The_player_drives_the_jeep_with_the_on_screen_pedals()
    {
        LoadSandbox();
        var registry = _host.Runtime.Require<VehicleRegistry>();
        var player = registry.ActivePlayerCar!;
        Assert.Equal("PlayerJeep", player.Name);
        var controls = _host.Runtime.FindObjectOfType<TouchControls>()!;
        // The pedal input and the nitro system must hold the very button drawn on screen; an equal
        // copy would never see the press.
        Assert.Same(controls.Nitro, player.GetComponent<PlayerCarInput>()!.NitroButton);
        Assert.Same(controls.Nitro, player.GetComponent<NosExtended>()!.NitroButton);

        controls.Gas!.Press();
        // The pedal stays pressed through the whole run and is released only once the speed is
        // reached.
        Assert.True(_host.RunUntil(() => player.ForwardSpeed > 30f, 10), "the jeep pulls away on the gas");
        controls.Gas.Release();
    }

    [Fact]
    public void The_drawn_ground_is_the_ground_the_wheels_touch_and_every_jeep_has_its_own_paint()
    {
        var drivers = LoadSandbox();
        var terrain = _host.Runtime.FindObjectOfType<TerrainCollider>()!;
        var mesh = terrain.GetComponent<MeshRenderer>()!.Mesh!;
        var heights = terrain.Heights;
        var columns = heights.GetLength(1);
        // Samples every 97th vertex. Vertices run row by row: with 100 columns, vertex 291 would
        // be row 2, column 91, so x comes from the column, z from the row, and the height is read
        // as [row, column].
        for (var i = 0; i < mesh.VertexCount; i += 97)
        {
            var v = mesh.Positions[i];
            Assert.Equal(new Vector3((i % columns) * terrain.CellSize, heights[i / columns, i % columns], (i / columns) * terrain.CellSize), v);
        }

        var cars = drivers.Select(d => d.GetComponent<CarPhysics>()!).Append(_host.Runtime.Require<VehicleRegistry>().ActivePlayerCar!).ToList();
        var paints = cars.Select(c => c.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!.Material!.Color).Distinct().ToList();
        // Distinct drops repeated colours, so two cars sharing a paint would leave fewer paints
        // than cars.
        Assert.Equal(cars.Count, paints.Count);
        Assert.All(cars, c => Assert.All(c.Wheels, w => Assert.NotNull(w.Visual.GetComponentInChildren<MeshRenderer>())));
        Assert.True(_host.Runtime.FindObjectOfType<RenderSettings>()!.FogEnabled);
        Assert.NotNull(_host.Runtime.FindObjectOfType<Light>());
        Assert.NotNull(_host.Runtime.FindObjectOfType<FollowCamera>()!.GetComponent<Camera>());
    }

    /// <summary>
    /// Whether static bodies sleep may save work but must not change the result, so positions are
    /// compared exactly, without a tolerance. The 3000 frames are 60 s at 0.02 s each.
    /// </summary>
    [Fact]
    public void Sleeping_static_bodies_leave_every_car_on_the_same_path_to_the_bit()
    {
        var asleep = CarPaths(keepStaticsAwake: false);
        var awake = CarPaths(keepStaticsAwake: true);
        Assert.Equal(3000, asleep.Count);
        for (var frame = 0; frame < asleep.Count; frame++)
            Assert.True(asleep[frame].SequenceEqual(awake[frame]), $"cars part ways at frame {frame}");
        // A repeat of the first run shows that the simulation is deterministic; without that, a
        // difference between asleep and awake could not be put down to sleeping.
        Assert.True(CarPaths(keepStaticsAwake: false).Zip(asleep).All(p => p.First.SequenceEqual(p.Second)), "a second run repeats the first");
    }

    [Fact]
    public void With_gizmos_the_jump_line_is_drawn_node_by_node_up_the_west_ramp_and_over_its_lip()
    {
        var world = _host.Runtime.Require<RenderWorld>();
        // Gizmos are switched on before the scene loads and a frame runs, because the lines are
        // counted from what that frame drew.
        world.GizmosShown = true;
        LoadSandbox();
        _host.Step();
        var path = _host.Runtime.FindObjectOfType<AIPath>()!;
        var nodes = path.Transform.Children;
        Assert.Equal(new[] { "1", "2", "3", "4", "5" }, nodes.Select(n => n.Name));
        // Five nodes are joined by four lines; filtering by the path's colour leaves other gizmo
        // lines out of the count.
        Assert.Equal(nodes.Count - 1, world.Lines.Count(l => l.Color == path.pathColor));
        var ramp = _host.Runtime.FindObject("RampWest")!.Transform;
        Assert.True(nodes[2].Position.Y > nodes[1].Position.Y + 1.5f, "the third node is up on the ramp's lip");
        // Measured in the ramp's own space, so the check holds wherever the ramp stands or faces.
        Assert.InRange(ramp.InverseTransformPoint(nodes[2].Position).Z, 4f, 5f);
    }

    /// <summary>Every car's position after each frame of 60 s in a fresh sandbox.</summary>
    private static List<Vector3[]> CarPaths(bool keepStaticsAwake)
    {
        using var host = new HeadlessHost(frameSeconds: 0.02);
        // Set before the scene is loaded, so the whole run, from its first frame, uses one
        // setting.
        host.Runtime.Require<PhysicsWorld>().KeepStaticsAwake = keepStaticsAwake;
        SceneBuilders.Register(host.Runtime.Scenes, new GameOptions());
        host.LoadScene(GameScenes.Sandbox);
        var cars = host.Runtime.FindObjectsOfType<CarPhysics>();
        var paths = new List<Vector3[]>();
        for (var frame = 0; frame < 3000; frame++)
        {
            host.Step();
            // ToArray copies the positions at this frame; a lazy query would read the cars' final
            // positions later. The car list is fetched once, so each index means the same car
            // throughout.
            paths.Add(cars.Select(c => c.Transform.Position).ToArray());
        }
        return paths;
    }

    private List<OpponentDriver> LoadSandbox()
    {
        SceneBuilders.Register(_host.Runtime.Scenes, new GameOptions());
        _host.LoadScene(GameScenes.Sandbox);
        return _host.Runtime.FindObjectsOfType<OpponentDriver>();
    }
}
