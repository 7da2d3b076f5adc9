using System.Diagnostics;
using System.Globalization;
using Trailgrit.Tests;

namespace Trailgrit.Game.Tests.Physics;

/// <summary>
/// The physics replay (tests/Trailgrit.PhysicsReplay) as a fresh process: it plays a scenario a
/// number of times and prints each run's state hashes at fixed steps.
/// </summary>
internal sealed class ReplayProcess : IDisposable
{
    /// <summary>Bounds the wait; generous, because other builds and tests share the machine.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    private readonly Process _process;
    private readonly Task<string> _output;
    private readonly Task<string> _errors;

    private ReplayProcess(Process process)
    {
        _process = process;
        _output = process.StandardOutput.ReadToEndAsync();
        _errors = process.StandardError.ReadToEndAsync();
    }

    public static ReplayProcess Start(string scenario, int runs)
    {
        var start = HelperProcess.StartInfo(typeof(ReplayProcess).Assembly, "PhysicsReplayPath", [scenario, runs.ToString(CultureInfo.InvariantCulture)]);
        return new(Process.Start(start)!);
    }

    /// <summary>Waits for the end and returns each run's checkpoints in order: the step and the state's hash.</summary>
    public List<List<(int Step, string Hash)>> Checkpoints()
    {
        Assert.True(_process.WaitForExit(Patience), $"the replay did not end within {Patience}");
        _process.WaitForExit();
        Assert.True(_process.ExitCode == 0, $"the replay ended with code {_process.ExitCode}: {_errors.Result}");
        var runs = new List<List<(int, string)>>();
        foreach (var line in _output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split(' ');
            var run = int.Parse(parts[0], CultureInfo.InvariantCulture);
            while (runs.Count < run)
                runs.Add(new());
            runs[run - 1].Add((int.Parse(parts[1], CultureInfo.InvariantCulture), parts[2]));
        }
        return runs;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
            _process.Kill();
        _process.WaitForExit();
        _process.Dispose();
    }
}
