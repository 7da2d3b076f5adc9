using System.Diagnostics;
using Trailgrit.Game.Config;
using Trailgrit.Game.Run;
using Trailgrit.Game;
using Trailgrit.Game.Garage;
using Trailgrit.Game.Scenes;
using Trailgrit.Game.Tracks;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Physics;

namespace Trailgrit.Benchmarks;

/// <summary>How long the race takes to open: from the load request to the end of its first frame, per route.</summary>
internal static class RaceBenchmarks
{
    private const int Samples = 9;

    public static void Run(TextWriter output)
    {
        // The first race of a run works out every environment once; the game does that in the background while the garage is open.
        var first = Stopwatch.StartNew();
        foreach (var environment in TrackEnvironments.All)
            TrackBuilder.Prepare(environment);
        output.WriteLine();
        output.WriteLine($"working out the five environments once (in the background while the garage is open): {first.Elapsed.TotalMilliseconds:F0} ms");
        Measure.Header(output, "Race scene load, headless (request to the end of the first frame)");
        foreach (var route in RaceRoutes.All)
        {
            var times = new double[Samples];
            for (var i = -1; i < Samples; i++)
            {
                using var host = new HeadlessHost(install: runtime => GameServices.Install(runtime, AppSettings.Defaults));
                SceneBuilders.Register(host.Runtime.Scenes, new GameOptions());
                KeshMainHandler.ChooseRace(host.Runtime, route.Environment, route.Route, car: 0, laps: 3, opponents: 7);
                var start = Stopwatch.GetTimestamp();
                host.Runtime.Scenes.Load(GameScenes.Race);
                host.Step();
                if (i >= 0)
                    times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            Array.Sort(times);
            Measure.Row(output, $"{route.Name}, 8 cars", new Measure.Result(times[Samples / 2], times[(int)(Samples * 0.9)], times[0], Samples), "median <= 1000 ms");
        }
        RacingFrame(output);
    }

    /// <summary>
    /// A frame of the race under way, headless: the game's own work per frame and what it allocates,
    /// first in the run's first race, then once the runtime has had the seconds of racing it takes to
    /// optimise the frame's code, as the game has after its first seconds of play.
    /// </summary>
    private static void RacingFrame(TextWriter output)
    {
        Measure.Header(output, "Race under way, headless (Modern, 8 cars)");
        using (var first = UnderWay())
            Measure.Row(output, "frame, first race of the run", Measure.Run(() => first.Step(), samples: 300), "");
        var (host, frame) = SettledFrame();
        using (host)
        {
            Measure.Row(output, "frame", frame, "median <= 1 ms");
            var yardstick = Measure.Yardstick();
            var physics = host.Runtime.Require<PhysicsWorld>();
            var inPhysicsBefore = physics.WorldStepAllocatedBytes;
            var allocated = Measure.AllocatedPerCall(() => host.Step(), calls: 300, warmup: 0);
            var inPhysics = (physics.WorldStepAllocatedBytes - inPhysicsBefore) / 300.0;
            output.WriteLine($"bytes allocated per frame: {allocated:F1} (goal 0), {inPhysics:F1} of them inside the physics library's step; yardstick {yardstick:F2} ms, frame / yardstick {frame.MedianMs / yardstick:F4}");
        }
    }

    /// <summary>
    /// Races, each timed, for at least 6 s of wall time and until one's median frame is within 10 % of
    /// the race before. The runtime swaps in the optimised frame code 3 to 4 s into a run of races,
    /// later on a busy machine, and until then the frame takes four to five times as long.
    /// </summary>
    internal static (HeadlessHost Host, Measure.Result Frame) SettledFrame()
    {
        var start = Stopwatch.GetTimestamp();
        var previous = double.PositiveInfinity;
        while (true)
        {
            var host = UnderWay();
            var frame = Measure.Run(() => host.Step(), samples: 300);
            var settled = Math.Abs(frame.MedianMs - previous) <= 0.1 * previous && Stopwatch.GetElapsedTime(start).TotalSeconds >= 6;
            if (settled || Stopwatch.GetElapsedTime(start).TotalSeconds >= 30)
                return (host, frame);
            previous = frame.MedianMs;
            host.Dispose();
        }
    }

    /// <summary>
    /// A race of 8 cars past the start gate and well into the first lap, the player's car left on the
    /// grid: its automatic driver flicks the pedal far more often than a player does, and each press
    /// and release starts the pedal sound's routine, which would count as the frame's garbage.
    /// </summary>
    private static HeadlessHost UnderWay()
    {
        KeshMainHandler.Choice = new();
        var host = new HeadlessHost(install: runtime => GameServices.Install(runtime, AppSettings.Defaults));
        SceneBuilders.Register(host.Runtime.Scenes, new GameOptions());
        KeshMainHandler.ChooseRace(host.Runtime, TrackEnvironments.Modern, 0, car: 0, laps: 3, opponents: 7);
        host.Runtime.Scenes.Load(GameScenes.Race);
        host.RunUntil(() => false, 14);
        return host;
    }
}
