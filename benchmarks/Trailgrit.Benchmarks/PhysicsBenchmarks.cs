using System.Diagnostics;
using System.Numerics;
using Trailgrit.Game.Run;
using Trailgrit.Game.Scenes;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Benchmarks;

/// <summary>
/// How fast the sandbox simulates with every car driven by a computer driver: 4 and 8 cars on the
/// heightfield terrain, each beside the same scene whose terrain is the old triangle mesh (its static
/// bodies kept awake, as the world had them). The two of a pair are stepped in turns, a batch each,
/// so that a load on the shared machine falls on both and their ratio holds.
/// </summary>
internal static class PhysicsBenchmarks
{
    public static void Run(TextWriter output)
    {
        foreach (var cars in new[] { 4, 8 })
        {
            using var heightfield = new Case(cars, meshTerrain: false);
            using var mesh = new Case(cars, meshTerrain: true);
            var warmFrames = MeasureInTurns(heightfield, mesh);
            Report(output, cars, heightfield, mesh, warmFrames);
        }
        RepeatableSolve(output);
    }

    /// <summary>Eight cars on the heightfield, contacts solved in shape order, against the same in the world's stored order.</summary>
    private static void RepeatableSolve(TextWriter output)
    {
        using var repeatable = new Case(8, meshTerrain: false);
        using var stored = new Case(8, meshTerrain: false, storedOrder: true);
        MeasureInTurns(repeatable, stored);
        Measure.Header(output, "Physics: sandbox, 8 cars, repeatable solve (the world's stored order as yardstick)");
        Measure.Row(output, "frame, contacts solved in shape order", repeatable.Frame(), "");
        Measure.Row(output, "  world step (Jitter)", repeatable.World(), "");
        Measure.Row(output, "yardstick: stored order", stored.Frame(), "");
        Measure.Row(output, "  world step (Jitter)", stored.World(), "");
        output.WriteLine($"repeatable solve costs {(repeatable.Frame().MedianMs - stored.Frame().MedianMs) * 1000.0:F1} µs a frame "
            + $"({repeatable.Frame().MedianMs / stored.Frame().MedianMs:F2} ×)");
    }

    private const double FrameSeconds = 0.02;
    private const int BatchFrames = 250;
    private const int Rounds = 12;

    /// <summary>Warms both up, then measures them in turns, a batch each; returns the frames each was warmed for.</summary>
    private static int MeasureInTurns(Case a, Case b)
    {
        var warmFrames = Settle(a, b);
        for (var round = 0; round < Rounds; round++)
        {
            a.Measure(BatchFrames);
            b.Measure(BatchFrames);
        }
        return warmFrames;
    }

    /// <summary>
    /// Steps both until the JIT has finished with the code: a frame's median changes by under 2 %
    /// over three batches in a row. Optimised code arrives late (tiered compilation recompiles hot
    /// methods after thousands of calls), so a fixed short warm-up measures code still on its way.
    /// </summary>
    /// <returns>The frames each case was stepped before measuring.</returns>
    private static int Settle(Case a, Case b)
    {
        var previous = double.MaxValue;
        var steady = 0;
        var batch = 0;
        for (; batch < 60 && steady < 3; batch++)
        {
            var median = a.Warm(BatchFrames) + b.Warm(BatchFrames);
            steady = Math.Abs(median - previous) < 0.02 * previous ? steady + 1 : 0;
            previous = median;
        }
        return batch * BatchFrames;
    }

    private static void Report(TextWriter output, int cars, Case heightfield, Case mesh, int warmFrames)
    {
        Measure.Header(output, $"Physics: sandbox, {cars} cars driven by computer drivers, heightfield terrain (mesh terrain with awake statics as yardstick)");
        var goal = cars >= 8 ? ">= 150 sim s/s" : ">= 250 sim s/s";
        Measure.Row(output, "frame of one 0.02 s physics step", heightfield.Frame(), goal);
        Measure.Row(output, "  world step (Jitter)", heightfield.World(), "");
        Measure.Row(output, "  our behaviours and body sync", heightfield.Ours(), "");
        Measure.Row(output, "yardstick: frame on the mesh terrain", mesh.Frame(), "");
        Measure.Row(output, "  world step (Jitter)", mesh.World(), "");
        Measure.Row(output, "  our behaviours and body sync", mesh.Ours(), "");
        output.WriteLine($"simulated seconds per wall second: {heightfield.SimulatedPerWall:F0} heightfield, {mesh.SimulatedPerWall:F0} mesh "
            + $"(ratio {heightfield.SimulatedPerWall / mesh.SimulatedPerWall:F2}; goal {goal})");
        output.WriteLine($"resets while measured: {heightfield.Resets} heightfield, {mesh.Resets} mesh (goal 0)");
        output.WriteLine($"bytes allocated per steady frame: {heightfield.BytesPerFrame():F1} heightfield (goal 0)");
        output.WriteLine($"warmed up {warmFrames} frames each until a frame's median held within 2 %, then {Rounds} turns of {BatchFrames} frames each");
    }

    /// <summary>One sandbox with its cars, stepped in batches and timed frame by frame.</summary>
    private sealed class Case : IDisposable
    {
        private readonly HeadlessHost _host = new(frameSeconds: FrameSeconds);
        private readonly PhysicsWorld _physics;
        private readonly List<OpponentDriver> _drivers;
        private readonly List<double> _frames = new();
        private readonly List<double> _worldSteps = new();
        private readonly int _resetsAtStart;
        private double _measuredWall;
        private int _measuredFrames;

        public Case(int cars, bool meshTerrain, bool storedOrder = false)
        {
            _physics = _host.Runtime.Require<PhysicsWorld>();
            _physics.KeepStaticsAwake = meshTerrain;
            _physics.SolveInStoredOrder = storedOrder;
            SceneBuilders.Register(_host.Runtime.Scenes, new GameOptions());
            _host.LoadScene(GameScenes.Sandbox);
            if (meshTerrain)
                UseMeshTerrain();
            DriveEveryCar(cars);
            _drivers = _host.Runtime.FindObjectsOfType<OpponentDriver>();
            _host.Advance(5);
            _resetsAtStart = _drivers.Sum(d => d.ResetCount);
        }

        public double SimulatedPerWall => _measuredFrames * FrameSeconds / _measuredWall;

        public int Resets => _drivers.Sum(d => d.ResetCount) - _resetsAtStart;

        /// <summary>Steps a batch unmeasured and returns its median frame, in milliseconds.</summary>
        public double Warm(int frames)
        {
            var times = new double[frames];
            for (var i = 0; i < frames; i++)
            {
                var start = Stopwatch.GetTimestamp();
                _host.Step();
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            Array.Sort(times);
            return times[frames / 2];
        }

        public void Measure(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                var worldBefore = _physics.WorldStepTicks;
                var start = Stopwatch.GetTimestamp();
                _host.Step();
                var elapsed = Stopwatch.GetElapsedTime(start);
                _frames.Add(elapsed.TotalMilliseconds);
                _worldSteps.Add((_physics.WorldStepTicks - worldBefore) * 1000.0 / Stopwatch.Frequency);
                _measuredWall += elapsed.TotalSeconds;
                _measuredFrames++;
            }
        }

        public Measure.Result Frame() => Stats(_frames);

        public Measure.Result World() => Stats(_worldSteps);

        public Measure.Result Ours() => Stats(_frames.Select((f, i) => f - _worldSteps[i]).ToList());

        public double BytesPerFrame() => Benchmarks.Measure.AllocatedPerCall(() => _host.Step(), calls: 500);

        public void Dispose() => _host.Dispose();

        private static Measure.Result Stats(List<double> values)
        {
            var sorted = values.ToArray();
            Array.Sort(sorted);
            return new Measure.Result(sorted[sorted.Length / 2], sorted[(int)(sorted.Length * 0.9)], sorted[0], sorted.Length);
        }

        /// <summary>The terrain as it was before the heightfield collider: one triangle shape per half cell, statics awake.</summary>
        private void UseMeshTerrain()
        {
            var terrain = _host.Runtime.FindObjectOfType<TerrainCollider>()!;
            var heights = terrain.Heights;
            var rows = heights.GetLength(0);
            var columns = heights.GetLength(1);
            var vertices = new Vector3[rows * columns];
            for (var r = 0; r < rows; r++)
                for (var c = 0; c < columns; c++)
                    vertices[r * columns + c] = new Vector3(c * terrain.CellSize, heights[r, c], r * terrain.CellSize);
            var indices = new List<int>();
            for (var r = 0; r < rows - 1; r++)
            {
                for (var c = 0; c < columns - 1; c++)
                {
                    var a = r * columns + c;
                    indices.AddRange([a, a + columns, a + 1, a + 1, a + columns, a + columns + 1]);
                }
            }
            var mesh = terrain.GameObject.AddComponent<MeshCollider>();
            mesh.SetMesh(vertices, indices);
            mesh.Friction = terrain.Friction;
            terrain.Enabled = false;
        }

        /// <summary>Hands the player's jeep to a computer driver and adds cars round the route until there are <paramref name="cars"/>.</summary>
        private void DriveEveryCar(int cars)
        {
            var route = _host.Runtime.FindObjectOfType<WaypointRoute>()!;
            var player = _host.Runtime.Require<VehicleRegistry>().ActivePlayerCar!;
            player.GetComponent<PlayerCarInput>()!.Enabled = false;
            // At its own top speed of 120 km/h a computer driver runs wide off the sandbox's west turn: race pace.
            player.MaximumSpeed = 70f;
            player.GameObject.AddComponent<OpponentDriver>().Route = route;
            var scene = _host.Runtime.Scenes.Active;
            var present = _host.Runtime.FindObjectsOfType<CarPhysics>().Count;
            for (var i = present; i < cars; i++)
            {
                var at = (i - present + 1) * SandboxTrack.WaypointCount / (cars - present + 1);
                var here = SandboxTrack.Waypoints[at];
                var to = SandboxTrack.Waypoints[(at + 1) % SandboxTrack.WaypointCount];
                var spot = here with { Y = SandboxTrack.Height(here.X, here.Z) + 0.8f };
                var facing = MathUtil.LookRotation((to - here) with { Y = 0f }, Vector3.UnitY);
                var car = CarBuilder.CreateJeep(scene, $"Extra{i}", spot, facing);
                car.MaximumSpeed = 66f;
                var driver = car.GameObject.AddComponent<OpponentDriver>();
                driver.Route = route;
                driver.CurrentWaypoint = (at + 1) % SandboxTrack.WaypointCount;
            }
        }
    }
}
