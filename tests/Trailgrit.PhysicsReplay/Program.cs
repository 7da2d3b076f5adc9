using System.Globalization;
using Trailgrit.PhysicsReplay;

// Plays one scenario of the game's physics a number of times in this process and prints a hash of
// every moving body's state at fixed steps, one line per checkpoint: "RUN STEP HASH". A test starts
// it in two fresh processes and compares the lines: a run must repeat in the same process and in
// another one, where .NET seeds its hash codes afresh.
//
// Usage: Trailgrit.PhysicsReplay SCENARIO RUNS

if (args.Length != 2 || !Scenario.All.TryGetValue(args[0], out var scenario)
    || !int.TryParse(args[1], CultureInfo.InvariantCulture, out var runs) || runs < 1)
{
    Console.Error.WriteLine($"usage: Trailgrit.PhysicsReplay SCENARIO RUNS; scenarios: {string.Join(", ", Scenario.All.Keys)}");
    return 2;
}

for (var run = 1; run <= runs; run++)
{
    foreach (var (step, hash) in scenario.Play())
        Console.Out.WriteLine(FormattableString.Invariant($"{run} {step} {hash:x16}"));
}
return 0;
