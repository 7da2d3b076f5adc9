using Xunit.Abstractions;

namespace Trailgrit.Game.Tests.Physics;

/// <summary>
/// A run of the game's physics repeats bit for bit from the same seed: a second time in the same
/// process, and in a fresh process, where .NET seeds its hash codes anew. Results may differ from
/// one kind of processor to another, so two fresh processes on this machine are compared, never
/// hashes kept from another run.
/// </summary>
public sealed class RepeatableRunTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("playground-crash")]
    [InlineData("race-seven-opponents")]
    [InlineData("sandbox")]
    public void A_scenario_plays_the_same_a_second_time_in_its_process_and_in_a_fresh_process(string scenario)
    {
        // Side by side: the one plays it twice, the other once.
        using var twice = ReplayProcess.Start(scenario, runs: 2);
        using var once = ReplayProcess.Start(scenario, runs: 1);
        var runs = twice.Checkpoints();
        var fresh = once.Checkpoints();
        Assert.Equal(2, runs.Count);
        Assert.Single(fresh);
        output.WriteLine($"{scenario}: {runs[0].Count} checkpoints up to step {runs[0][^1].Step}");
        Assert.True(runs[0].Count > 1, "the scenario reports its checkpoints");
        AssertSame(runs[0], runs[1], "the second run in the same process");
        AssertSame(runs[0], fresh[0], "the run in a fresh process");
    }

    private static void AssertSame(IReadOnlyList<(int Step, string Hash)> expected, IReadOnlyList<(int Step, string Hash)> actual, string what)
    {
        Assert.Equal(expected.Select(c => c.Step), actual.Select(c => c.Step));
        var parted = expected.Zip(actual).FirstOrDefault(p => p.First.Hash != p.Second.Hash);
        Assert.True(parted == default, $"{what} parts from the first at step {parted.First.Step}");
    }
}
