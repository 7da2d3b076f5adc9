using System.Diagnostics;
using Trailgrit.Game.Scenes;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Benchmarks;

/// <summary>How fast the sandbox simulates: its terrain, three computer drivers and the parked player jeep.</summary>
internal static class PhysicsBenchmarks
{
    public static void Run(TextWriter output)
    {
        using var host = new HeadlessHost(frameSeconds: GameTimeStep);
        GameScenes.Register(host.Runtime.Scenes, new GameOptions());
        host.LoadScene(GameScenes.Sandbox);
        var cars = host.Runtime.FindObjectsOfType<CarPhysics>().Count;
        host.Advance(5);

        Measure.Header(output, $"Physics: sandbox, {cars} cars");
        var step = Measure.Run(() => host.Step(), samples: 1000);
        Measure.Row(output, "frame of one 0.02 s physics step", step, "median <= 2 ms");

        var simulated = host.Time.Time;
        var clock = Stopwatch.StartNew();
        host.Advance(60);
        var wall = clock.Elapsed.TotalSeconds;
        simulated = host.Time.Time - simulated;
        output.WriteLine($"simulated seconds per wall second: {simulated / wall:F1} (goal >= 10)");
        var bytes = Measure.AllocatedPerCall(() => host.Step(), calls: 500);
        output.WriteLine($"bytes allocated per steady frame: {bytes:F1} (goal 0)");
    }

    private const double GameTimeStep = 0.02;
}
