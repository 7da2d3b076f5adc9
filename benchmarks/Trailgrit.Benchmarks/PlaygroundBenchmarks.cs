using Trailgrit.Game.Rider;
using Trailgrit.Game.Scenes;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using WheelsSystem;

namespace Trailgrit.Benchmarks;

/// <summary>
/// The quad-bike playground's frame, headless: both quads out and driven in circles over the meadow
/// (two rigs of eleven hinged bodies), every prop in place. The yardstick is the sandbox's frame
/// (four jeeps lapping their track) measured in the same run, so the ratio holds on a loaded machine.
/// </summary>
internal static class PlaygroundBenchmarks
{
    public static void Run(TextWriter output)
    {
        double yardstick;
        using (var sandbox = new HeadlessHost(frameSeconds: 1.0 / 60.0))
        {
            GameScenes.Register(sandbox.Runtime.Scenes, new GameOptions());
            sandbox.LoadScene(GameScenes.Sandbox);
            sandbox.Step(120);
            yardstick = Measure.Run(() => sandbox.Step(), samples: 600).MedianMs;
        }

        using var host = new HeadlessHost(frameSeconds: 1.0 / 60.0);
        GameScenes.Register(host.Runtime.Scenes, new GameOptions());
        host.LoadScene(GameScenes.Playground);
        host.Step(2);
        var control = host.Runtime.FindObjectOfType<CrossPlatformControl>()!;
        foreach (var vehicle in control.vehicles)
        {
            control.ActivateVehicle(true, vehicle);
            var rider = vehicle.GetComponent<VehicleUserController>()!;
            rider.isMain = false;
            rider.vertical = 0.7f;
            rider.horizontal = 0.5f;
        }
        host.Advance(3);

        Measure.Header(output, "Quad playground (two quads driven)");
        var frame = Measure.Run(() => host.Step(), samples: 600);
        Measure.Row(output, "playground frame, 60 fps clock", frame, "median <= 2 ms");
        output.WriteLine($"sandbox frame (yardstick): {yardstick:F3} ms; playground / sandbox {frame.MedianMs / Math.Max(1e-6, yardstick):F2}");
        var bytes = Measure.AllocatedPerCall(() => host.Step(), calls: 1200, warmup: 600);
        output.WriteLine($"bytes allocated per steady playground frame: {bytes:F1} (goal 0)");

        // A crash as the sensor makes it: the bike stops out of control and its rider is thrown off as
        // a ragdoll of sixteen bodies, which tumbles and then lies on the meadow.
        var crashed = control.vehicles[0].GetComponent<VehicleUserController>()!;
        crashed.StopControl();
        crashed.Enabled = false;
        var bike = control.vehicles[0].Transform;
        control.vehicles[0].GetComponentInChildren<QuadDriver>()!.ActivatePhysics(bike.Position + bike.Forward);
        Measure.Header(output, "Quad playground, one rider on the bars and one thrown off");
        var tumbling = Measure.Run(() => host.Step(), samples: 120);
        Measure.Row(output, "frame while the ragdoll tumbles (2 s)", tumbling, "short-lived");
        host.Advance(3);
        var lying = Measure.Run(() => host.Step(), samples: 600);
        Measure.Row(output, "frame with the ragdoll lying", lying, "median <= 3 ms");
        output.WriteLine($"with the ragdoll / sandbox {lying.MedianMs / Math.Max(1e-6, yardstick):F2}");
        var ragdollBytes = Measure.AllocatedPerCall(() => host.Step(), calls: 1200, warmup: 600);
        output.WriteLine($"bytes allocated per steady frame with the ragdoll: {ragdollBytes:F1} (goal 0)");
    }
}
