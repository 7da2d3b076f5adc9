/*
 * Races whole time trials with a computer driver to check how a lap becomes a ghost and how the
 * next trial uses it. Load sets up a one-lap race and hands the player's car to the driver, then
 * DriveLap runs it to the finish and returns the lap time. Both trials of a test share one host
 * and so one store, which is how the lap kept by the first reaches the second. Values that a test
 * puts in the store go in before Load, so that the race starts with them.
 */
using System.Numerics;
using Trailgrit.Game.Config;
using Trailgrit.Game.Ghosts;
using Trailgrit.Game.Race;
using Trailgrit.Game.RaceUi;
using Trailgrit.Game.Run;
using Trailgrit.Game.Save;
using Trailgrit.Game.Scenes;
using Trailgrit.Game.Tests.RaceUi;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.Vehicles;
using Xunit.Abstractions;

namespace Trailgrit.Game.Tests.Ghosts;

/// <summary>Time trials on one route, a computer driver at the wheel: the first keeps its lap, the next races against it.</summary>
[Collection(TimeTrialScreenCollection.Name)]
public sealed class GhostTimeTrialTests(ITestOutputHelper output) : IDisposable
{
    private const int Environment = 0;
    private const int Route = 1;

    private readonly HeadlessHost _host = new(frameSeconds: 0.02, install: _ => { });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looked up at each use and not held in a field, because a second Load builds the race scene
    /// again.
    /// </summary>
    private GameUI Ui => GameUI.manage!;

    /// <summary>
    /// Load runs twice in the first test, but the services and scene builders go into the runtime
    /// once for each host.
    /// </summary>
    private bool _installed;

    private CarPhysics Load()
    {
        if (!_installed)
        {
            GameServices.Install(_host.Runtime, AppSettings.Defaults);
            SceneBuilders.Register(_host.Runtime.Scenes, new GameOptions());
            _installed = true;
        }
        _host.Runtime.Require<RaceHandOff>().Setup = new RaceSetup { Mode = RaceMode.TimeTrial, Environment = Environment, Route = Route, Laps = 1 };
        _host.LoadScene(GameScenes.Race);
        var player = _host.Runtime.Require<VehicleRegistry>().ActivePlayerCar!;
        // The player's own input is switched off so that it cannot compete with the driver added
        // next, which follows the route the car already carries.
        player.GetComponent<PlayerCarInput>()!.Enabled = false;
        player.GameObject.AddComponent<OpponentDriver>().Route = player.GetComponent<AIVehicle>()!.Route;
        return player;
    }

    private float DriveLap()
    {
        Assert.True(_host.RunUntil(() => Ui.gameFinished, 240), "the lap is finished");
        return AIControl.CurrentVehicle!.playerBestTime;
    }

    [Fact]
    public void The_first_lap_is_kept_and_the_next_trial_races_its_ghost_with_the_gap_at_each_waypoint()
    {
        Load();
        Assert.Null(_host.Runtime.FindObjectOfType<GhostCar>());
        var lapSeconds = DriveLap();
        var kept = GhostSave.Load(_host.Store, Environment, Route, _host.Runtime.Log)!;
        Assert.NotNull(kept);
        Assert.Equal(lapSeconds, kept.LapSeconds);
        // A frame lasts 0.02 s, so the recording may differ from the timed lap by two and a half
        // frames.
        Assert.InRange(kept.Duration, lapSeconds - 0.05f, lapSeconds + 0.05f);
        output.WriteLine($"lap {lapSeconds:F2} s: {kept.Count} poses, {GhostBlob.Write(kept).Length} bytes");

        var player = Load();
        var ghost = _host.Runtime.FindObjectOfType<GhostCar>()!;
        Assert.NotNull(ghost);
        Assert.Empty(ghost.GameObject.GetComponentsInChildren<Collider>());
        Assert.Null(ghost.GetComponent<Rigidbody>());
        // Inactive renderers are included because the model is still hidden here, and Assert.All
        // passes on an empty list.
        Assert.All(ghost.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => Assert.True(r.Material!.IsTransparent));
        Assert.False(ghost.Model!.ActiveSelf, "no ghost before the release");
        var gap = player.GetComponent<GhostGap>()!;
        // The gap is NaN until the first waypoint gives it a value.
        Assert.True(_host.RunUntil(() => !float.IsNaN(gap.Shown), 60), "a gap at the first waypoint");
        Assert.True(ghost.Model.ActiveSelf);
        Assert.True(gap.Card!.GameObject.ActiveSelf);
        Assert.Equal(GhostGap.Format(gap.Shown), gap.Text!.Text);
        // A negative gap means the player is ahead: -0.3 takes the Ahead colour, while exactly 0
        // takes Behind.
        Assert.Equal(gap.Shown < 0f ? GhostGap.Ahead : GhostGap.Behind, gap.Text.Color);
        // The same driver on the same road: the ghost is never far from the car.
        Assert.InRange(gap.Shown, -1f, 1f);
        Assert.True(Vector3.Distance(ghost.Transform.Position, player.Transform.Position) < 15f);

        var second = DriveLap();
        // One more frame after the finish flag lets the gap and the ghost settle before they are
        // read.
        _host.Step();
        // At the finish the gap is the difference of the two lap times: 61.2 s after a kept 61.5 s
        // would read -0.3.
        Assert.Equal(second - lapSeconds, gap.Shown, 3);
        Assert.False(ghost.Model.ActiveSelf, "no ghost after the finish");
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(1f, false)]
    [InlineData(1000f, true)]
    public void A_lap_is_kept_only_when_it_beats_the_routes_best_time(float storedBest, bool kept)
    {
        // A stored 0 counts as no best time yet, so the lap is kept although it is not below 0. No
        // lap here beats 1 s, and any finished one beats 1000 s.
        _host.Store.SetFloat(SaveKeys.BestTimeOn(Environment, Route), storedBest);
        Load();
        DriveLap();
        Assert.Equal(kept, _host.Store.GetString(SaveKeys.GhostOn(Environment, Route)).Length > 0);
    }

    [Fact]
    public void With_ghosts_off_the_trial_shows_none_but_still_keeps_a_better_lap()
    {
        // A slow 999 s ghost is stored first, so its absence from the race is due to the setting
        // and not to an empty store. It also gives the new lap something to replace.
        GhostSave.Keep(_host.Store, Environment, Route, new GhostLap(999f, [default, default], [Quaternion.Identity, Quaternion.Identity]));
        GhostSave.Show(_host.Store, false);
        var player = Load();
        Assert.Null(_host.Runtime.FindObjectOfType<GhostCar>());
        Assert.Null(player.GetComponent<GhostGap>());
        var lapSeconds = DriveLap();
        Assert.Equal(lapSeconds, GhostSave.Load(_host.Store, Environment, Route, _host.Runtime.Log)!.LapSeconds);
    }
}
