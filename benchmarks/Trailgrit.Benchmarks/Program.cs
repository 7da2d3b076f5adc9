/*
 * Maps suite names, ignoring case, to methods that print their results to standard output, and
 * runs the requested ones in argument order, or the whole table when no arguments are given.
 */
namespace Trailgrit.Benchmarks;

/// <summary>Headless measurements, printed as tables of medians. Run with: dotnet run -c Release --project benchmarks/Trailgrit.Benchmarks [name...]</summary>
internal static class Program
{
    private static readonly Dictionary<string, Action<TextWriter>> Suites = new(StringComparer.OrdinalIgnoreCase)
    {
        ["loop"] = LoopBenchmarks.Run,
        ["store"] = StoreBenchmarks.Run,
        ["audio"] = AudioBenchmarks.Run,
        ["physics"] = PhysicsBenchmarks.Run,
        ["race"] = RaceBenchmarks.Run,
        ["playground"] = PlaygroundBenchmarks.Run,
        ["race-soak"] = RaceSoak.Run,
        ["routes"] = RouteTable.Run,
        ["ghost"] = GhostBenchmarks.Run,
        ["replay"] = ReplayBenchmarks.Run,
    };

    public static int Main(string[] args)
    {
        var names = args.Length == 0 ? Suites.Keys.ToArray() : args;
        foreach (var name in names)
        {
            // Each name is looked up only when its turn comes, so with "loop typo" the loop suite
            // has already run and printed before the exit code becomes 2.
            if (!Suites.TryGetValue(name, out var run))
            {
                Console.Error.WriteLine($"unknown benchmark {name}; known: {string.Join(", ", Suites.Keys)}");
                return 2;
            }
            run(Console.Out);
        }
        return 0;
    }
}
