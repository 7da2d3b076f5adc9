using System.Diagnostics;
using System.Runtime.InteropServices;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Desktop.Rendering;

/// <summary>
/// Measures a scene under several settings in one run, taking turns: a short block of frames at
/// each setting, round after round, so that the machine's load, which changes from minute to
/// minute, weighs on every setting alike. It prints one row a setting: the median window frame,
/// this process's CPU time a frame, the CPU time of each of the renderer's passes, and the
/// same-run yardstick of that setting with the ratio to it. Given a soak, it then runs the scene on
/// for that many frames at the marked setting, stepped at a fixed 60 Hz clock and drawn, and prints
/// the garbage collections they caused and the bytes allocated per frame.
/// </summary>
internal sealed class RaceBenchmark(TextWriter output, string title, string column, IReadOnlyList<RaceBenchmark.Setting> settings,
    Func<HostContext, bool> startWhen, Func<IReadOnlyList<double>, int>? marked = null, int soakFrames = 0) : IHostDriver
{
    /// <summary>One setting measured: its row's name and how to put it in place.</summary>
    public sealed record Setting(string Name, Action<HostContext, SceneRenderer> Apply);

    private const int WarmupFrames = 120;
    private const int Rounds = 5;
    private const int FramesPerTurn = 48;

    /// <summary>Frames not counted after each change: render targets and the shadow map are made again.</summary>
    private const int SettleFrames = 8;

    private const int YardstickFrames = 120;
    private const double SoakFrameSeconds = 1.0 / 60.0;

    private readonly double[][] _wall = Samples(settings.Count), _cpu = Samples(settings.Count),
        _shadow = Samples(settings.Count), _particles = Samples(settings.Count), _post = Samples(settings.Count);
    private readonly int[] _taken = new int[settings.Count];
    private bool _started;
    private long _phaseStart;
    private long _lastWall;
    private double _lastCpu;
    private int _soakDone = -1;
    private int _markedSetting;
    private (int Gen0, int Gen1, int Gen2, long Bytes, long Physics) _soakStart;

    /// <summary>The window's renderer, whose passes' times the rows show; set by the window as it opens.</summary>
    public SceneRenderer? Renderer { get; set; }

    public void BeforeFrame(HostContext context)
    {
        if (Renderer is not { } renderer)
            return;
        if (!_started)
        {
            if (!startWhen(context))
                return;
            _started = true;
            _phaseStart = context.FramesRun;
        }
        if (_soakDone >= 0)
        {
            Soak(context);
            return;
        }
        var wallNow = Stopwatch.GetTimestamp();
        var cpuNow = ProcessCpuMilliseconds();
        var frame = (int)(context.FramesRun - _phaseStart) - WarmupFrames;
        if (frame > 0)
            Take(frame - 1, Stopwatch.GetElapsedTime(_lastWall, wallNow).TotalMilliseconds, cpuNow - _lastCpu, renderer);
        _lastWall = wallNow;
        _lastCpu = cpuNow;
        if (frame < 0)
            return;
        var perTurn = SettleFrames + FramesPerTurn;
        if (frame < perTurn * settings.Count * Rounds)
        {
            if (frame % perTurn == 0)
                settings[frame / perTurn % settings.Count].Apply(context, renderer);
            return;
        }
        Report(context, renderer);
        if (soakFrames <= 0)
        {
            context.RequestExit(0);
            return;
        }
        settings[_markedSetting].Apply(context, renderer);
        context.FixedFrameSeconds = SoakFrameSeconds;
        _soakStart = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetAllocatedBytesForCurrentThread(), PhysicsAllocated(context));
        _soakDone = 0;
    }

    /// <summary>The frame just drawn, counted for the setting its turn had, unless it is one of the turn's first.</summary>
    private void Take(int frame, double wallMs, double cpuMs, SceneRenderer renderer)
    {
        var perTurn = SettleFrames + FramesPerTurn;
        if (frame >= perTurn * settings.Count * Rounds || frame % perTurn < SettleFrames)
            return;
        var setting = frame / perTurn % settings.Count;
        var i = _taken[setting]++;
        _wall[setting][i] = wallMs;
        _cpu[setting][i] = cpuMs;
        _shadow[setting][i] = renderer.ShadowMilliseconds;
        _particles[setting][i] = renderer.ParticleMilliseconds;
        _post[setting][i] = renderer.PostMilliseconds;
    }

    private void Report(HostContext context, SceneRenderer renderer)
    {
        var world = context.Runtime.Require<RenderWorld>();
        var frames = new double[settings.Count];
        for (var s = 0; s < settings.Count; s++)
            frames[s] = Median(_wall[s]);
        _markedSetting = marked?.Invoke(frames) ?? -1;
        output.WriteLine();
        output.WriteLine($"## {title}: {context.ScreenWidth}×{context.ScreenHeight}, vsync off, {Rounds} rounds of {FramesPerTurn} frames a setting, taking turns, after {WarmupFrames} warm-up; medians");
        output.WriteLine($"| {column} | frame ms | cpu ms | shadow ms | particles ms | post ms | yardstick ms | ratio |");
        output.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|");
        for (var s = 0; s < settings.Count; s++)
        {
            // Each setting's own yardstick: its draw distance decides what the merged frame holds.
            settings[s].Apply(context, renderer);
            var yardstick = MergedYardstick.MedianFrameMs(world, context.ScreenWidth, context.ScreenHeight, YardstickFrames);
            var name = settings[s].Name + (s == _markedSetting ? "*" : "");
            output.WriteLine($"| {name} | {frames[s]:F2} | {Median(_cpu[s]):F2} | {Median(_shadow[s]):F2} | {Median(_particles[s]):F2} | {Median(_post[s]):F2} | {yardstick:F2} | {frames[s] / yardstick:F2} |");
        }
        output.Flush();
    }

    private void Soak(HostContext context)
    {
        if (++_soakDone <= soakFrames)
            return;
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - _soakStart.Bytes) / (double)soakFrames;
        var physics = (PhysicsAllocated(context) - _soakStart.Physics) / (double)soakFrames;
        var minutes = soakFrames * SoakFrameSeconds / 60.0;
        output.WriteLine();
        output.WriteLine($"collections in {minutes:0.#} min: gen0 {GC.CollectionCount(0) - _soakStart.Gen0}, gen1 {GC.CollectionCount(1) - _soakStart.Gen1}, gen2 {GC.CollectionCount(2) - _soakStart.Gen2}");
        output.WriteLine($"bytes allocated per frame: {bytes - physics:F1} ours, {physics:F1} in the physics library ({soakFrames} frames at {settings[_markedSetting].Name}, stepped at a fixed 60 Hz and drawn)");
        context.RequestExit(0);
    }

    private static long PhysicsAllocated(HostContext context) =>
        context.Runtime.GetSystem<PhysicsWorld>()?.WorldStepAllocatedBytes ?? 0;

    private static double[][] Samples(int settings)
    {
        var samples = new double[settings][];
        for (var s = 0; s < settings; s++)
            samples[s] = new double[Rounds * FramesPerTurn];
        return samples;
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    /// <summary>CPU time all of this process's threads used so far (the software rasteriser's workers too), without allocating.</summary>
    private static double ProcessCpuMilliseconds() =>
        ClockGetTime(ProcessCpuClock, out var time) == 0 ? time.Seconds * 1000.0 + time.Nanoseconds / 1e6 : double.NaN;

    private const int ProcessCpuClock = 2;

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
