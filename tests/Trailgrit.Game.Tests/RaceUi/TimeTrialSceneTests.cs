/*
 * Loads the race scene with a time trial setup and checks its start, its pause and the result of a
 * finished lap. Each test calls Load first, because the car, the GameUI and the vehicle registry's
 * entries are read from the loaded scene. One test follows the car from being held to being
 * released and then pauses. The other hands the player's car to a computer driver on each route
 * and compares the lap with the star targets and the saved score.
 */
using Trailgrit.Game.Config;
using Trailgrit.Game.Race;
using Trailgrit.Game.RaceUi;
using Trailgrit.Game.Run;
using Trailgrit.Game.Save;
using Trailgrit.Game.Scenes;
using Trailgrit.Game.Tests.Rewards;
using Trailgrit.Game.Tracks;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Vehicles;
using Xunit.Abstractions;

namespace Trailgrit.Game.Tests.RaceUi;

/// <summary>The race scene built as a time trial, the way the garage loads it.</summary>
[Collection(TimeTrialScreenCollection.Name)]
public sealed class TimeTrialSceneTests : IDisposable
{
    /// <summary>
    /// Installs nothing here, because Load installs the game services itself.
    /// </summary>
    private readonly HeadlessHost _host = new(frameSeconds: 0.02, install: _ => { });
    private readonly ITestOutputHelper _output;

    public TimeTrialSceneTests(ITestOutputHelper output)
    {
        _output = output;
    }

    public void Dispose() => _host.Dispose();

    private void Load(int environment, int route, int laps = 1)
    {
        // The order matters: the services provide the RaceHandOff, and the setup must be in it
        // before the scene is built from it.
        GameServices.Install(_host.Runtime, AppSettings.Defaults);
        // Asks for five opponents on purpose, so that finding none in the scene shows the mode
        // overrules the number.
        _host.Runtime.Require<RaceHandOff>().Setup = new RaceSetup { Mode = RaceMode.TimeTrial, Environment = environment, Route = route, Laps = laps, Opponents = 5 };
        SceneBuilders.Register(_host.Runtime.Scenes, new GameOptions());
        _host.LoadScene(GameScenes.Race);
    }

    [Fact]
    public void A_time_trial_has_its_screen_and_no_start_gate_or_opponents_and_the_screen_releases_the_car()
    {
        Load(environment: 0, route: 1);
        Assert.Null(_host.Runtime.FindObjectOfType<GameStrart>());
        Assert.Empty(_host.Runtime.FindObjectsWithTag("AIVehicle"));
        var ui = GameUI.manage!;
        var player = _host.Runtime.Require<VehicleRegistry>().ActivePlayerCar!;
        Assert.NotNull(player.GetComponent<VehicleControl>());
        Assert.Same(player.GetComponent<AIVehicle>(), AIControl.CurrentVehicle);
        var stars = ui.panels.gameFinish.stars;
        // More stars need a shorter time, so the targets must rise strictly from three stars to
        // one.
        Assert.True(stars.Star3Time < stars.Star2Time && stars.Star2Time < stars.Star1Time);
        Assert.False(player.GetComponent<PlayerPosition>()!.PlayerPositionTextHead!.GameObject.ActiveInHierarchy, "no place badge alone on the road");

        // A kinematic body ignores forces, which holds the car until the game starts. The release
        // is checked one frame after gameStarted turns true.
        Assert.True(player.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(_host.RunUntil(() => ui.gameStarted, 8.1));
        _host.Step();
        Assert.False(player.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(ui.RaceCamera!.ActiveSelf);
        Assert.False(ui.FadePanel!.ActiveSelf);
        Assert.Same(player.Transform, _host.Runtime.Require<VehicleRegistry>().ActivePlayerCamera!.Target);

        // The race's pause button opens the time trial's pause panel.
        UiScript.Play(_host, "click TouchControls/PauseButton");
        Assert.True(ui.gamePaused);
        Assert.True(ui.panels.gamePuased.root!.ActiveSelf);
        Assert.Equal(0f, _host.Time.TimeScale);
    }

    /// <summary>
    /// Pairs each environment with routes 0 and 1, so a new environment is covered without a change
    /// here.
    /// </summary>
    public static TheoryData<int, int> EveryRoute()
    {
        var data = new TheoryData<int, int>();
        for (var environment = 0; environment < TrackEnvironments.All.Count; environment++)
            for (var route = 0; route < 2; route++)
                data.Add(environment, route);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryRoute))]
    public void A_clean_computer_driven_lap_earns_three_stars_and_not_by_a_mile(int environment, int route)
    {
        Load(environment, route);
        var ui = GameUI.manage!;
        var player = _host.Runtime.Require<VehicleRegistry>().ActivePlayerCar!;
        // A steady computer driver at the wheel in place of the player.
        player.GetComponent<PlayerCarInput>()!.Enabled = false;
        var driver = player.GameObject.AddComponent<OpponentDriver>();
        // The driver follows the route already held by the player's own AIVehicle, so it drives
        // the lap that is being timed.
        driver.Route = player.GetComponent<AIVehicle>()!.Route;
        // Remembered before the lap, to show later that finishing leaves the gold total unchanged.
        var gold = _host.Store.GetInt(SaveKeys.TotalGoldCoins);
        Assert.True(_host.RunUntil(() => ui.gameFinished, 240), "the lap is finished");
        // Leaves time for the finish panel and the prize before they are read.
        _host.Advance(3);
        var stars = ui.panels.gameFinish.stars;
        // Written before the assertions, so the lap and its targets are in the output even when
        // one fails.
        _output.WriteLine($"lap {AIControl.CurrentVehicle!.playerBestTime:F1} s, penalty {ui.penaltyTime:F1} s, drift {ui.totalDriftCoins}; targets {stars.Star3Time:F1} / {stars.Star2Time:F1} / {stars.Star1Time:F1} s; {ui.Stars} stars");
        Assert.True(ui.panels.gameFinish.root!.ActiveSelf);
        Assert.Equal(3, ui.Stars);
        // One prize: the screen's, into the score; the race's place prize and result panel stay out of it.
        Assert.Equal(ui.totalPrize, _host.Store.GetInt(SaveKeys.GameScore));
        Assert.Equal(gold, _host.Store.GetInt(SaveKeys.TotalGoldCoins));
        Assert.False(player.GetComponent<PlayerPosition>()!.LevelComplete!.ActiveSelf);
        // Keeps the target from being too generous: for a 60 s lap, the three-star time must be
        // under 78 s.
        Assert.True(stars.Star3Time < AIControl.CurrentVehicle.playerBestTime * 1.3f, "three stars need a lap near the computer's");
    }
}
