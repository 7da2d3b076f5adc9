using System.Diagnostics;
using System.Globalization;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Storage;

namespace Trailgrit.Benchmarks;

/// <summary>
/// What the save store costs a frame: a busy frame of 100 writes ending in CommitFrame (the goal is a
/// median of at most 5 ms, well inside a 60 fps frame), and 10,000 reads, which should never notice the file.
/// The save lives in a temp folder on the machine's real disk, so commits pay for real I/O.
/// </summary>
public static class StoreBenchmarks
{
    private const int WarmUpRounds = 100;
    private const int MeasuredRounds = 1000;
    private const int WritesPerFrame = 100;
    private const int ReadsPerRound = 10_000;
    private const double FrameGoalMilliseconds = 5.0;

    // Where the reads' results go, so the JIT cannot drop them as unused.
    private static long _sink;

    public static void Run(TextWriter output)
    {
        var folder = Path.Combine(Path.GetTempPath(), "trailgrit-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var log = Log.InMemory();
            using (var store = SaveStore.Open(Path.Combine(folder, "save.db"), log))
            {
                var keys = Enumerable.Range(0, WritesPerFrame).Select(i => $"bench.key.{i}").ToArray();
                var frame = Measure(round => WriteFrame(store, keys, round));
                var reads = Measure(_ => ReadAll(store, keys));

                output.WriteLine($"save store ({store.Path}, {MeasuredRounds} rounds after {WarmUpRounds} warm-up)");
                output.WriteLine($"{"case",-34} {"median",10} {"p90",10}  goal");
                Row(output, $"frame: {WritesPerFrame} writes + CommitFrame", frame, $"median <= {FrameGoalMilliseconds} ms: {(frame.Median <= FrameGoalMilliseconds ? "met" : "MISSED")}");
                Row(output, $"{ReadsPerRound:N0} reads", reads, "");
            }
            // A benchmark that silently ran on memory would measure nothing worth knowing.
            foreach (var line in log.Lines)
                output.WriteLine($"warning: {line}");
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // Only a temp folder left behind.
            }
        }
    }

    private static void WriteFrame(SaveStore store, string[] keys, int round)
    {
        // Fresh values every round: writing a value a key already holds is free and would flatter the store.
        for (var i = 0; i < keys.Length; i++)
        {
            var value = round * keys.Length + i;
            switch (i % 3)
            {
                case 0:
                    store.SetInt(keys[i], value);
                    break;
                case 1:
                    store.SetFloat(keys[i], value * 0.5f);
                    break;
                default:
                    store.SetString(keys[i], value.ToString(CultureInfo.InvariantCulture));
                    break;
            }
        }
        store.CommitFrame();
    }

    private static void ReadAll(SaveStore store, string[] keys)
    {
        long sum = 0;
        for (var i = 0; i < ReadsPerRound; i++)
        {
            var key = keys[i % keys.Length];
            sum += (i % 3) switch
            {
                0 => store.GetInt(key),
                1 => (long)store.GetFloat(key),
                _ => store.GetString(key).Length,
            };
        }
        _sink += sum;
    }

    private static (double Median, double P90) Measure(Action<int> round)
    {
        for (var i = 0; i < WarmUpRounds; i++)
            round(i);
        var times = new double[MeasuredRounds];
        var stopwatch = new Stopwatch();
        for (var i = 0; i < MeasuredRounds; i++)
        {
            stopwatch.Restart();
            round(WarmUpRounds + i);
            times[i] = stopwatch.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return (times[MeasuredRounds / 2], times[MeasuredRounds * 9 / 10]);
    }

    private static void Row(TextWriter output, string name, (double Median, double P90) time, string goal) =>
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-34} {time.Median,7:F3} ms {time.P90,7:F3} ms  {goal}"));
}
