using System.Diagnostics;
using Trailgrit.Game;
using Trailgrit.Game.Config;
using Trailgrit.Game.Ghosts;
using Trailgrit.Game.Race;
using Trailgrit.Game.RaceUi;
using Trailgrit.Game.Run;
using Trailgrit.Game.Scenes;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Benchmarks;

/// <summary>
/// The time trial's ghost, headless: a computer driver's lap on the hills kept as a ghost (its size
/// in the save, per minute of lap), what reading it back costs when the next trial loads, and what
/// racing it adds to a frame: the recorder, the ghost's pose and the gap, timed in turns with the
/// same frame without them, and the parts and triangles the ghost adds to the drawing.
/// </summary>
internal static class GhostBenchmarks
{
    private const int Environment = 0;
    private const int Route = 1;

    public static void Run(TextWriter output)
    {
        using var host = new HeadlessHost(frameSeconds: 0.02, install: runtime => GameServices.Install(runtime, AppSettings.Defaults));
        SceneBuilders.Register(host.Runtime.Scenes, new GameOptions());
        DriveTrial(host, laps: 1);
        if (!host.RunUntil(() => GameUI.manage!.gameFinished, 300))
            throw new InvalidOperationException("the computer driver did not finish its lap");
        var store = host.Store;
        var log = Log.InMemory();
        var lap = GhostSave.Load(store, Environment, Route, log) ?? throw new InvalidOperationException("no ghost was kept");
        var bytes = GhostBlob.Write(lap).Length;
        var text = store.GetString(Trailgrit.Game.Save.SaveKeys.GhostOn(Environment, Route)).Length;

        output.WriteLine();
        output.WriteLine($"## Ghost of the best lap (hills, route {Route + 1}, a computer driver's lap)");
        output.WriteLine($"lap {lap.LapSeconds:F2} s: {lap.Count} poses, {bytes:N0} bytes ({text:N0} characters in the save); " +
            $"{bytes / (lap.LapSeconds / 60f):N0} bytes per minute of ghost; cap {GhostBlob.MaximumBytes:N0} bytes ({GhostLap.MaximumSamples * GhostLap.SampleSeconds / 60f:F0} min)");

        var route = host.Runtime.Require<VehicleRegistry>().ActivePlayerCar!.GetComponent<AIVehicle>()!.Route!;
        Measure.Header(output, "Ghost: loading and racing it");
        Measure.Row(output, "read the ghost from the save", Measure.Run(() => GhostSave.Load(store, Environment, Route, log), samples: 200), "");
        Measure.Row(output, "its waypoint splits", Measure.Run(() => WaypointSplits.Of(lap, route), samples: 200), "");

        DriveTrial(host, laps: 4);
        host.RunUntil(() => GameUI.manage!.gameStarted, 12);
        host.Advance(5);
        var player = host.Runtime.Require<VehicleRegistry>().ActivePlayerCar!;
        var ghost = host.Runtime.FindObjectOfType<GhostCar>()!;
        Behaviour[] parts = [ghost, player.GetComponent<GhostGap>()!, player.GetComponent<GhostRecorder>()!];
        void Switch(bool on)
        {
            foreach (var part in parts)
                part.Enabled = on;
        }
        // Warmed by frames, not by seconds: a fast machine would otherwise finish the trial before it is timed.
        host.Step(1000);
        var (with, without) = Measure.InTurns(() => { Switch(true); host.Step(); }, () => { Switch(false); host.Step(); }, rounds: 20, batch: 15);
        Switch(true);
        if (GameUI.manage!.gameFinished || !ghost.Model!.ActiveSelf)
            throw new InvalidOperationException("the trial was over before its frames were timed");
        Measure.Row(output, "race frame with the ghost", with, "");
        Measure.Row(output, "race frame without it", without, "");
        var allocatedWith = Measure.AllocatedPerCall(() => host.Step(), calls: 200);
        Switch(false);
        var allocatedWithout = Measure.AllocatedPerCall(() => host.Step(), calls: 200);
        Switch(true);
        output.WriteLine($"the ghost's share of the frame: {(with.MedianMs - without.MedianMs) * 1000:F1} µs median; bytes allocated per frame {allocatedWith:F1} with it, {allocatedWithout:F1} without");

        var renderers = host.Runtime.FindObjectsOfType<MeshRenderer>().Where(r => r.GameObject.ActiveInHierarchy && r.Mesh is not null).ToArray();
        var ghostRenderers = ghost.GameObject.GetComponentsInChildren<MeshRenderer>();
        var ghostTriangles = ghostRenderers.Sum(r => r.Mesh!.TriangleCount);
        output.WriteLine($"drawing: the ghost adds {ghostRenderers.Count} draws of {ghostTriangles:N0} triangles, all see-through, " +
            $"to the scene's {renderers.Length:N0} shown parts of {renderers.Sum(r => r.Mesh!.TriangleCount):N0} triangles");
        foreach (var line in log.Lines)
            output.WriteLine($"warning: {line}");
    }

    /// <summary>Loads a time trial of <paramref name="laps"/> on the route with a computer driver at the wheel.</summary>
    private static void DriveTrial(HeadlessHost host, int laps)
    {
        host.Runtime.Require<RaceHandOff>().Setup = new RaceSetup { Mode = RaceMode.TimeTrial, Environment = Environment, Route = Route, Laps = laps };
        host.LoadScene(GameScenes.Race);
        var player = host.Runtime.Require<VehicleRegistry>().ActivePlayerCar!;
        player.GetComponent<PlayerCarInput>()!.Enabled = false;
        player.GameObject.AddComponent<OpponentDriver>().Route = player.GetComponent<AIVehicle>()!.Route;
    }
}
