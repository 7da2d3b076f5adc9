using Trailgrit.Game.Rider;
using Trailgrit.Game.Run;
using Trailgrit.Game.Scenes;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Physics;
using WheelsSystem;

namespace Trailgrit.Benchmarks;

/// <summary>
/// The quad-bike playground's frame, headless: both quads out and driven in circles over the meadow
/// (two rigs of eleven hinged bodies), every prop in place. The yardstick is the sandbox's frame
/// (four jeeps lapping their track) measured in the same run, so the ratio holds on a loaded machine.
/// Then what solving contacts in a repeatable order costs, against the world's own stored order.
/// </summary>
internal static class PlaygroundBenchmarks
{
    public static void Run(TextWriter output)
    {
        double yardstick;
        using (var sandbox = new HeadlessHost(frameSeconds: 1.0 / 60.0))
        {
            SceneBuilders.Register(sandbox.Runtime.Scenes, new GameOptions());
            sandbox.LoadScene(GameScenes.Sandbox);
            sandbox.Step(120);
            yardstick = Measure.Run(() => sandbox.Step(), samples: 600).MedianMs;
        }

        using var host = DrivenPlayground(1.0 / 60.0, storedOrder: false);
        Measure.Header(output, "Quad playground (two quads driven)");
        var frame = Measure.Run(() => host.Step(), samples: 600);
        Measure.Row(output, "playground frame, 60 fps clock", frame, "median <= 2 ms");
        output.WriteLine($"sandbox frame (yardstick): {yardstick:F3} ms; playground / sandbox {frame.MedianMs / Math.Max(1e-6, yardstick):F2}");
        var bytes = Measure.AllocatedPerCall(() => host.Step(), calls: 1200, warmup: 600);
        output.WriteLine($"bytes allocated per steady playground frame: {bytes:F1} (goal 0)");

        ThrowRider(host);
        Measure.Header(output, "Quad playground, one rider on the bars and one thrown off");
        var tumbling = Measure.Run(() => host.Step(), samples: 120);
        Measure.Row(output, "frame while the ragdoll tumbles (2 s)", tumbling, "short-lived");
        host.Advance(3);
        var lying = Measure.Run(() => host.Step(), samples: 600);
        Measure.Row(output, "frame with the ragdoll lying", lying, "median <= 3 ms");
        output.WriteLine($"with the ragdoll / sandbox {lying.MedianMs / Math.Max(1e-6, yardstick):F2}");
        var ragdollBytes = Measure.AllocatedPerCall(() => host.Step(), calls: 1200, warmup: 600);
        output.WriteLine($"bytes allocated per steady frame with the ragdoll: {ragdollBytes:F1} (goal 0)");

        RepeatableSolve(output);
    }

    /// <summary>
    /// The playground in two worlds, one solving contacts in shape order (what makes a run repeat
    /// from process to process) and one in the order the world stores them, one physics step a frame
    /// and stepped in turns: both quads driven, then with a rider thrown off and tumbling.
    /// </summary>
    private static void RepeatableSolve(TextWriter output)
    {
        using var repeatable = DrivenPlayground(GameTime.FixedDeltaTime, storedOrder: false);
        using var stored = DrivenPlayground(GameTime.FixedDeltaTime, storedOrder: true);
        Measure.WarmUp(() =>
        {
            repeatable.Step();
            stored.Step();
        }, seconds: 4);
        Measure.Header(output, "Quad playground, one physics step a frame: repeatable solve (the world's stored order as yardstick)");
        var (driven, drivenStored) = Measure.InTurns(() => repeatable.Step(), () => stored.Step(), rounds: 12, batch: 100);
        Measure.Row(output, "frame, two quads driven", driven, "");
        Measure.Row(output, "yardstick: stored order", drivenStored, "");
        ThrowRider(repeatable);
        ThrowRider(stored);
        var (thrown, thrownStored) = Measure.InTurns(() => repeatable.Step(), () => stored.Step(), rounds: 1, batch: 100);
        Measure.Row(output, "frame, a rider thrown off (first 2 s)", thrown, "");
        Measure.Row(output, "yardstick: stored order", thrownStored, "");
        output.WriteLine($"repeatable solve costs {Micros(driven, drivenStored):F1} µs a step with two quads driven ({driven.MedianMs / drivenStored.MedianMs:F2} ×), "
            + $"{Micros(thrown, thrownStored):F1} µs with a rider tumbling ({thrown.MedianMs / thrownStored.MedianMs:F2} ×)");
    }

    private static double Micros(Measure.Result a, Measure.Result b) => (a.MedianMs - b.MedianMs) * 1000.0;

    /// <summary>The playground with both quads out, each ridden in a circle on part throttle, after 3 s of it.</summary>
    private static HeadlessHost DrivenPlayground(double frameSeconds, bool storedOrder)
    {
        var host = new HeadlessHost(frameSeconds: frameSeconds);
        host.Runtime.Require<PhysicsWorld>().SolveInStoredOrder = storedOrder;
        SceneBuilders.Register(host.Runtime.Scenes, new GameOptions());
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
        return host;
    }

    /// <summary>
    /// A crash as the sensor makes it: the first bike stops out of control and its rider is thrown off
    /// as a ragdoll of sixteen bodies, which tumbles and then lies on the meadow.
    /// </summary>
    private static void ThrowRider(HeadlessHost host)
    {
        var bike = host.Runtime.FindObjectOfType<CrossPlatformControl>()!.vehicles[0];
        var crashed = bike.GetComponent<VehicleUserController>()!;
        crashed.StopControl();
        crashed.Enabled = false;
        // Hit head-on, as a bike ridden into a wall.
        bike.GetComponentInChildren<QuadDriver>()!.ActivatePhysics(bike.Transform.Position + bike.Transform.Forward);
    }
}
