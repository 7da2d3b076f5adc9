using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;

namespace Trailgrit.Benchmarks;

/// <summary>What the main loop itself costs: a frame with many live behaviours, and what it allocates.</summary>
internal static class LoopBenchmarks
{
    public static void Run(TextWriter output)
    {
        using var host = new HeadlessHost();
        host.LoadScene(scene =>
        {
            for (var i = 0; i < 10_000; i++)
                scene.CreateObject($"Ticker{i}").AddComponent<Ticker>();
        });
        host.Step(10);

        Measure.Header(output, "Frame loop");
        var frame = Measure.Run(() => host.Step(), samples: 500);
        Measure.Row(output, "frame, 10,000 active behaviours", frame, "median <= 1 ms");
        var bytes = Measure.AllocatedPerCall(() => host.Step(), calls: 500);
        output.WriteLine($"bytes allocated per steady frame by the loop: {bytes:F1} (goal 0)");
    }

    /// <summary>A behaviour with every per-frame callback, doing almost nothing in each.</summary>
    private sealed class Ticker : Behaviour
    {
        private int _ticks;

        protected internal override void OnFrame() => _ticks++;

        protected internal override void OnAfterFrame() => _ticks++;

        protected internal override void OnPhysicsStep() => _ticks++;
    }
}
