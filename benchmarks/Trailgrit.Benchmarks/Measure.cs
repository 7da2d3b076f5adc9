using System.Diagnostics;

namespace Trailgrit.Benchmarks;

/// <summary>Times an action many times after a warm-up and reports order statistics.</summary>
internal static class Measure
{
    public readonly record struct Result(double MedianMs, double P90Ms, double MinMs, int Samples);

    public static Result Run(Action action, int samples, int warmup = 20)
    {
        for (var i = 0; i < warmup; i++)
            action();
        var times = new double[samples];
        for (var i = 0; i < samples; i++)
        {
            var start = Stopwatch.GetTimestamp();
            action();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        return Sorted(times);
    }

    /// <summary>
    /// Times two actions in turns, a batch of calls each, <paramref name="rounds"/> times: a load that
    /// comes and goes on the shared machine falls on both, and the ratio of their medians holds.
    /// </summary>
    public static (Result A, Result B) InTurns(Action a, Action b, int rounds, int batch)
    {
        var timesA = new double[rounds * batch];
        var timesB = new double[rounds * batch];
        for (var round = 0; round < rounds; round++)
        {
            Batch(a, timesA, round * batch, batch);
            Batch(b, timesB, round * batch, batch);
        }
        return (Sorted(timesA), Sorted(timesB));
    }

    private static void Batch(Action action, double[] times, int from, int count)
    {
        for (var i = from; i < from + count; i++)
        {
            var start = Stopwatch.GetTimestamp();
            action();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
    }

    private static Result Sorted(double[] times)
    {
        Array.Sort(times);
        return new Result(times[times.Length / 2], times[(int)(times.Length * 0.9)], times[0], times.Length);
    }

    /// <summary>
    /// Runs the action over and over for <paramref name="seconds"/> of wall time. The runtime compiles
    /// hot code a second time, optimised, only once it has run a while: the game has that while in its
    /// first seconds of play, but a headless run at full speed would be timed on the first, slow code.
    /// </summary>
    public static void WarmUp(Action action, double seconds)
    {
        var start = Stopwatch.GetTimestamp();
        do
            action();
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < seconds);
    }

    /// <summary>A fixed piece of arithmetic, in ms: it takes longer when the machine is busy, whatever the game does.</summary>
    public static double Yardstick()
    {
        var start = Stopwatch.GetTimestamp();
        var x = 1.0;
        for (var i = 0; i < 5_000_000; i++)
            x = x * 1.0000001 + 1e-9;
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        return x > 0 ? ms : -ms;
    }

    /// <summary>Bytes the current thread allocates per call, after a warm-up.</summary>
    public static double AllocatedPerCall(Action action, int calls, int warmup = 20)
    {
        for (var i = 0; i < warmup; i++)
            action();
        // The counter covers this thread alone, so allocations the action causes on other threads
        // are missed.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < calls; i++)
            action();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)calls;
    }

    public static void Row(TextWriter output, string name, Result r, string goal) =>
        output.WriteLine($"| {name,-44} | {r.MedianMs,10:F3} | {r.P90Ms,10:F3} | {r.Samples,7} | {goal,-22} |");

    public static void Header(TextWriter output, string title)
    {
        output.WriteLine();
        output.WriteLine($"## {title}");
        output.WriteLine($"| {"measure",-44} | {"median ms",10} | {"p90 ms",10} | {"samples",7} | {"goal",-22} |");
        // Each dash run is its column's width plus the two spaces around it, as in 44 + 2 = 46.
        output.WriteLine($"|{new string('-', 46)}|{new string('-', 12)}|{new string('-', 12)}|{new string('-', 9)}|{new string('-', 24)}|");
    }
}
