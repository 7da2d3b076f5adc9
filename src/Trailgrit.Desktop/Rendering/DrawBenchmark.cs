using System.Diagnostics;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Desktop.Rendering;

/// <summary>
/// Measures whole window frames (run, draw, present) after a warm-up: frame-time percentiles, the
/// median against the 60 Hz budget, and bytes allocated per frame; prints them and ends the run.
/// Given a scene to go on to, it then measures that scene the same way and compares the two by
/// frame time per triangle drawn: the first scene is the yardstick, measured in the same run.
/// Given a moment to wait for, the warm-up begins only when it came, so that every run measures the
/// same part of the scene whatever the machine's frame rate.
/// Given a part of the frame to weigh, it switches that part off every other frame and prints the
/// median of those frames beside the others: the two halves interleave, so a change in the machine's
/// load or in the scene weighs on both alike, and the difference is what the part costs.
/// </summary>
internal sealed class DrawBenchmark(TextWriter output, string name = "draw", int frames = 600, int warmup = 120,
    (int Index, string Name)? thenScene = null, Func<HostContext, bool>? startWhen = null,
    DrawBenchmark.Part? weigh = null) : IHostDriver
{
    /// <summary>A part of the frame the benchmark weighs: its name and how to switch it on or off.</summary>
    public sealed record Part(string Name, Action<HostContext, bool> Switch);

    /// <summary>The crowded showcase the benchmark draws; a scene of the scene fixtures.</summary>
    public const string SceneName = "showcase-crowd";

    private const double BudgetMs = 1000.0 / 60.0;

    private readonly double[] _frameMs = new double[frames];
    private readonly double[] _withoutMs = new double[weigh is null ? 0 : frames];
    private long _last;
    private int _measured;
    private int _measuredWithout;
    private bool _partOff;
    private long _allocatedAtStart;
    private long _physicsAllocatedAtStart;
    private long _phaseStart;
    private double? _yardstickMsPerTriangle;
    private string _name = name;
    private bool _started = startWhen is null;

    public void BeforeFrame(HostContext context)
    {
        if (!_started)
        {
            if (!startWhen!(context))
                return;
            _started = true;
            _phaseStart = context.FramesRun;
        }
        var now = Stopwatch.GetTimestamp();
        var frame = context.FramesRun - _phaseStart;
        if (frame == warmup)
        {
            _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            _physicsAllocatedAtStart = PhysicsAllocated(context);
        }
        else if (frame > warmup)
            Record(Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds);
        _last = now;
        if (weigh is not null && frame >= warmup)
        {
            // The frame about to run is timed at the next call, with the part as switched here.
            _partOff = !_partOff && _measuredWithout < _withoutMs.Length;
            weigh.Switch(context, !_partOff);
        }
        if (_measured < _frameMs.Length || _measuredWithout < _withoutMs.Length)
            return;
        weigh?.Switch(context, true);
        var msPerTriangle = Report(context);
        if (_yardstickMsPerTriangle is null && thenScene is { } next)
        {
            _yardstickMsPerTriangle = msPerTriangle;
            _name = next.Name;
            _measured = 0;
            _phaseStart = context.FramesRun;
            context.Runtime.Scenes.Load(next.Index);
            return;
        }
        if (_yardstickMsPerTriangle is { } yardstick)
            output.WriteLine($"{_name} against the yardstick, frame time per triangle: {msPerTriangle / Math.Max(1e-12, yardstick):F3} (goal <= 1.3)");
        context.RequestExit(0);
    }

    private static long PhysicsAllocated(HostContext context) =>
        context.Runtime.GetSystem<PhysicsWorld>()?.WorldStepAllocatedBytes ?? 0;

    private void Record(double ms)
    {
        if (_partOff)
        {
            if (_measuredWithout < _withoutMs.Length)
                _withoutMs[_measuredWithout++] = ms;
        }
        else if (_measured < _frameMs.Length)
        {
            _frameMs[_measured++] = ms;
        }
    }

    /// <summary>Prints the measured frames; gives the median frame time per triangle drawn.</summary>
    private double Report(HostContext context)
    {
        var frames = (double)(_measured + _measuredWithout);
        var allocated = (GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart) / frames;
        var inPhysics = (PhysicsAllocated(context) - _physicsAllocatedAtStart) / frames;
        var world = context.Runtime.Require<RenderWorld>();
        var triangles = 0;
        foreach (var r in world.Renderers)
            triangles += r.Mesh?.TriangleCount ?? 0;
        Array.Sort(_frameMs);
        double P(double q) => _frameMs[Math.Min(_frameMs.Length - 1, (int)(_frameMs.Length * q))];
        output.WriteLine();
        var quality = world.Quality;
        output.WriteLine($"## {_name}: {world.Renderers.Count} renderers, {triangles} triangles, {context.ScreenWidth}×{context.ScreenHeight}, vsync off, {_measured} frames{(weigh is null ? "" : $" and {_measuredWithout} without the {weigh.Name}")} after {warmup} warm-up");
        output.WriteLine($"render scale {quality.RenderScale:F2}, draw distance {quality.DrawDistance:F0} m, MSAA {(quality.Msaa ? "on" : "off")}");
        output.WriteLine($"| {"measure",-34} | {"value",12} |");
        output.WriteLine($"|{new string('-', 36)}|{new string('-', 14)}|");
        output.WriteLine($"| {"frame p50 ms",-34} | {P(0.5),12:F3} |");
        output.WriteLine($"| {"frame p90 ms",-34} | {P(0.9),12:F3} |");
        output.WriteLine($"| {"frame p99 ms",-34} | {P(0.99),12:F3} |");
        output.WriteLine($"| {"median / 16.7 ms budget",-34} | {P(0.5) / BudgetMs,12:F3} |");
        output.WriteLine($"| {"bytes allocated per frame",-34} | {allocated,12:F1} |");
        output.WriteLine($"| {"  of them in the physics library",-34} | {inPhysics,12:F1} |");
        // Measured after ours, in the same run: the machine's load changes from minute to minute.
        var floor = MergedYardstick.MedianFrameMs(world, context.ScreenWidth, context.ScreenHeight, frames: 300);
        output.WriteLine($"| {"yardstick p50 ms (merged, plain)",-34} | {floor,12:F3} |");
        output.WriteLine($"| {"ratio p50 / yardstick (goal 1.3)",-34} | {P(0.5) / floor,12:F3} |");
        output.WriteLine($"| {"frame p50 ms per 100k triangles",-34} | {P(0.5) * 100_000 / Math.Max(1, triangles),12:F3} |");
        if (weigh is not null)
        {
            Array.Sort(_withoutMs);
            var without = _withoutMs[_withoutMs.Length / 2];
            output.WriteLine($"| {$"frame p50 ms without the {weigh.Name}",-34} | {without,12:F3} |");
            output.WriteLine($"| {$"{weigh.Name} share (goal 0.15)",-34} | {(P(0.5) - without) / P(0.5),12:F3} |");
        }
        return P(0.5) / Math.Max(1, triangles);
    }
}
