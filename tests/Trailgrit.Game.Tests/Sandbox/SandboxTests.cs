using System.Numerics;
using Trailgrit.Game.Scenes;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Vehicles;
using Xunit.Abstractions;

namespace Trailgrit.Game.Tests.Sandbox;

public sealed class SandboxTests(ITestOutputHelper output) : IDisposable
{
    private readonly HeadlessHost _host = new(frameSeconds: 0.02);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Three_computer_drivers_each_drive_five_laps_without_a_reset()
    {
        var drivers = LoadSandbox();
        var goal = 5 * SandboxTrack.WaypointCount;
        var done = _host.RunUntil(() => drivers.All(d => d.WaypointsPassed >= goal), 600);
        foreach (var d in drivers)
            output.WriteLine($"{d.Name}: passed {d.WaypointsPassed}, resets {d.ResetCount}, at {d.Transform.Position}");
        output.WriteLine($"simulated {_host.Time.Time:F0} s");
        Assert.True(done, "every driver finishes five laps");
        Assert.All(drivers, d => Assert.Equal(0, d.ResetCount));
    }

    private List<OpponentDriver> LoadSandbox()
    {
        GameScenes.Register(_host.Runtime.Scenes, new GameOptions());
        _host.LoadScene(GameScenes.Sandbox);
        return _host.Runtime.FindObjectsOfType<OpponentDriver>();
    }
}
