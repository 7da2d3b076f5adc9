using System.Diagnostics;
using Trailgrit.Game.Content;
using Trailgrit.Game.Garage;
using Trailgrit.Game.Race;
using Trailgrit.Game.Rewards;
using Trailgrit.Game.Save;
using Trailgrit.Game.Scenes;
using Trailgrit.Game.Tests.Garage;
using Trailgrit.Game.Tracks;
using Trailgrit.Platform.Audio;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Os;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.UI;
using Trailgrit.Platform.Vehicles;
using Xunit.Abstractions;

namespace Trailgrit.Game.Tests.Race;

/// <summary>The race scene built headless as the game loads it after the garage.</summary>
[Collection(GarageCollection.Name)]
public sealed class RaceSceneTests : IDisposable
{
    private static readonly string Marker = new('g', 50);
    private readonly HeadlessHost _host = new(frameSeconds: 0.02, install: _ => { });
    private readonly ITestOutputHelper _output;

    public RaceSceneTests(ITestOutputHelper output)
    {
        _output = output;
        GarageFixture.ResetStatics();
    }

    public void Dispose()
    {
        GarageFixture.ResetStatics();
        _host.Dispose();
    }

    private KeshPlayHandler Handler => _host.Runtime.FindObjectOfType<KeshPlayHandler>()!;

    private void Load(int environment = 0, int route = 0, int car = 0, int opponents = 3)
    {
        KeshMainHandler.WhichTrack = environment;
        KeshMainHandler.WhichTrackNoHills = route;
        KeshMainHandler.CarShowing = car;
        _host.Store.SetInt(SaveKeys.NoOfAICars, opponents);
        _host.Store.SetInt(SaveKeys.NoOfLaps, 2);
        GameServices.Install(_host.Runtime, AppSettings.Defaults);
        GameScenes.Register(_host.Runtime.Scenes, new GameOptions());
        var watch = Stopwatch.StartNew();
        _host.LoadScene(GameScenes.Race);
        _output.WriteLine($"race scene built in {watch.ElapsedMilliseconds} ms");
    }

    public static TheoryData<int, int, int> EveryChoice()
    {
        var data = new TheoryData<int, int, int>();
        for (var e = 0; e < TrackEnvironments.All.Count; e++)
            for (var r = 0; r < 2; r++)
                data.Add(e, r, (e + r) % ShowroomJeeps.All.Count);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryChoice))]
    public void The_chosen_environment_route_grid_car_and_sky_are_switched_on_and_nothing_else(int environment, int route, int car)
    {
        Load(environment, route, car);
        var handler = Handler;
        Assert.Equal([environment], Shown(handler.AllTracks));
        Assert.Equal([environment], Shown(handler.TracksAIPositionsObj));
        Assert.Equal([car], Shown(handler.PlayerCars));
        for (var e = 0; e < 5; e++)
            Assert.Equal(e == environment ? [route] : [], Shown(handler.RoutesOf(e)));
        // The player's progress and the opponents find the one route that is switched on.
        Assert.Same(handler.RoutesOf(environment)[route].GetComponent<WaypointRoute>(), _host.Runtime.FindObjectOfType<WaypointRoute>());
        var sky = TrackEnvironments.All[environment].Look.Sky;
        Assert.All(handler.SkyCameras, c => Assert.Equal((sky.Top, sky.Horizon), (c.SkyTop, c.SkyBottom)));
        Assert.Same(ShowroomJeeps.Paints[car], handler.PlayerCars[car].Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!.Material);

        var lines = _host.Log.Lines.Where(l => l.Contains(Marker, StringComparison.Ordinal)).ToList();
        string[] expected = environment == 4 ? [Marker + environment, Marker + route] : [Marker + environment];
        Assert.Equal(expected, lines.Select(l => l[l.IndexOf(Marker, StringComparison.Ordinal)..]));
    }

    [Fact]
    public void The_start_gate_holds_every_car_for_8_seconds_then_releases_the_opponents_the_car_and_the_race_camera_and_shows_the_start_line_for_3()
    {
        Load(environment: 1, opponents: 3);
        var handler = Handler;
        var player = handler.PlayerCars[0];
        var drivers = _host.Runtime.FindObjectsOfType<OpponentDriver>();
        Assert.Equal(3, drivers.Count);
        var startLine = _host.Runtime.FindObjectOfType<GameStrart>()!.StartLine[1];
        _host.RunUntil(() => false, 7.9);
        Assert.All(drivers, d => Assert.False(d.Enabled));
        Assert.True(player.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(player.Transform.GetChild(1).GameObject.ActiveSelf);
        Assert.False(GameStrart.manage!.RaceCamera!.ActiveSelf);

        _host.RunUntil(() => false, 0.15);
        Assert.All(drivers, d => Assert.True(d.Enabled));
        Assert.False(player.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.False(player.Transform.GetChild(1).GameObject.ActiveSelf);
        Assert.True(GameStrart.manage!.RaceCamera!.ActiveSelf);
        Assert.Same(player.Transform, _host.Runtime.Require<VehicleRegistry>().ActivePlayerCamera!.Target);
        Assert.True(startLine.ActiveSelf);
        Assert.Equal(-1, GameStrart.manage!.startCont);
        _host.RunUntil(() => false, 2.8);
        Assert.True(startLine.ActiveSelf);
        _host.RunUntil(() => false, 0.3);
        Assert.False(startLine.ActiveSelf);
        // The nitro gauge comes 3 s of real time after the release, the button and the place 4 s later.
        Assert.True(handler.NosSlider!.ActiveSelf);
        Assert.False(handler.NosButton!.ActiveSelf);
        _host.RunUntil(() => false, 4.1);
        Assert.True(handler.NosButton.ActiveSelf);
        Assert.True(handler.PostionText!.ActiveSelf);
    }

    [Fact]
    public void At_time_scale_0_the_start_gate_waits()
    {
        Load();
        _host.Step(1);
        _host.Time.TimeScale = 0f;
        _host.RunUntil(() => false, 12);
        Assert.False(GameStrart.manage!.gameStarted);
        _host.Time.TimeScale = 1f;
        _host.RunUntil(() => GameStrart.manage.gameStarted, 9);
        Assert.True(GameStrart.manage.gameStarted);
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("RESUME")]
    [InlineData("")]
    public void A_name_outside_the_table_does_nothing(string name)
    {
        Load();
        _host.Step(1);
        var before = (_host.Time.TimeScale, _host.Runtime.Scenes.ActiveIndex, _host.Runtime.Require<AudioSystem>().Paused);
        Handler.OnWhichButton(name);
        _host.Step(2);
        Assert.Equal(before, (_host.Time.TimeScale, _host.Runtime.Scenes.ActiveIndex, _host.Runtime.Require<AudioSystem>().Paused));
        Assert.False(Handler.ButtonS!.IsPlaying);
    }

    [Theory]
    [InlineData("Restart", 1)]
    [InlineData("Home", 0)]
    public void Restart_and_home_load_their_scene(string name, int scene)
    {
        Load();
        _host.Runtime.Scenes.Register(0, "MainScene", _ => { });
        Handler.OnWhichButton(name);
        _host.Step(2);
        Assert.Equal(scene, _host.Runtime.Scenes.ActiveIndex);
    }

    [Fact]
    public void Pause_then_resume_at_once_races_on_and_the_panel_still_opens_when_the_pause_routine_ends()
    {
        Load();
        _host.Step(1);
        var handler = Handler;
        handler.OnWhichButton("Pause");
        Assert.Equal(0.00001f, _host.Time.TimeScale);
        Assert.True(_host.Runtime.Require<AudioSystem>().Paused);
        handler.OnWhichButton("Resume");
        Assert.Equal(1f, _host.Time.TimeScale);
        Assert.False(_host.Runtime.Require<AudioSystem>().Paused);
        Assert.False(handler.PausePanel!.ActiveSelf);
        // 1 s, the advert's checks (at most about 3 s), 1 s: all real time.
        Assert.True(_host.RunUntil(() => handler.PausePanel.ActiveSelf, 8));
        Assert.False(handler.MobileDragPanel!.ActiveSelf);
        Assert.Equal(1f, _host.Time.TimeScale);
    }

    [Fact]
    public void Holding_the_pedal_raises_the_pitch_to_just_above_5_in_27_steps_and_releasing_brings_it_back_below_1_and_stops_the_sound()
    {
        Load();
        _host.Step(1);
        var handler = Handler;
        var sound = handler.RaceS!;
        handler.OnPointerDown();
        Assert.True(sound.IsPlaying);
        Assert.True(sound.Loop);
        var steps = 0;
        var last = sound.Pitch;
        while (_host.Time.Time < 10 && sound.Pitch < 5f)
        {
            _host.Step(1);
            if (sound.Pitch != last)
            {
                steps++;
                last = sound.Pitch;
            }
        }
        Assert.Equal(27, steps);
        Assert.InRange(sound.Pitch, 5f, 5.06f);
        handler.OnPointerUp();
        steps = 0;
        while (_host.Time.Time < 20 && sound.Pitch > 1f)
        {
            _host.Step(1);
            if (sound.Pitch != last)
            {
                steps++;
                last = sound.Pitch;
            }
        }
        Assert.Equal(27, steps);
        Assert.InRange(sound.Pitch, 0.94f, 1f);
        _host.Step(2);
        Assert.False(sound.IsPlaying);
    }

    [Fact]
    public void Two_paying_videos_before_the_next_frame_pay_the_podium_prize_once()
    {
        Load();
        _host.Step(1);
        _host.Store.SetInt(SaveKeys.TotalGoldCoins, 1000);
        PlayerPosition.LevelWinnerReward = 300;
        try
        {
            AdsManager.Instance.ISRewardedAdForDoubleCoins = true;
            AdsManager.Instance.ISRewardedAdForDoubleCoins = true;
            _host.Step(3);
            Assert.Equal(1300, _host.Store.GetInt(SaveKeys.TotalGoldCoins));
            Assert.Equal("1300", Handler.TotalCreditT!.Text);
        }
        finally
        {
            PlayerPosition.LevelWinnerReward = 0;
        }
    }

    [Fact]
    public void The_double_coins_pay_once_a_race_the_offer_goes_and_the_coin_card_shows_the_total()
    {
        Load();
        _host.Step(1);
        var coinCard = _host.Runtime.Scenes.Active.FindRoot("RaceHud")!.Transform.Find("Coins/TotalCreditT")!.GameObject.GetComponent<Label>()!;
        var offer = _host.Runtime.FindObjectOfType<PlayerPosition>()!.AdScreenForDoubleCoins!;
        _host.Store.SetInt(SaveKeys.TotalGoldCoins, 5000 + 2830);
        PlayerPosition.LevelWinnerReward = 2830;
        try
        {
            AdsManager.Instance.ISRewardedAdForDoubleCoins = true;
            _host.Step(2);
            Assert.Equal((10660, "10660", "10660"), (_host.Store.GetInt(SaveKeys.TotalGoldCoins), Handler.TotalCreditT!.Text, coinCard.Text));
            Assert.False(offer.ActiveSelf);

            AdsManager.Instance.ISRewardedAdForDoubleCoins = true;
            _host.Step(2);
            Assert.Equal(10660, _host.Store.GetInt(SaveKeys.TotalGoldCoins));
            Assert.False(AdsManager.Instance.ISRewardedAdForDoubleCoins);
        }
        finally
        {
            PlayerPosition.LevelWinnerReward = 0;
        }
    }

    [Fact]
    public void At_the_players_finish_the_opponents_go_with_their_start_area_and_the_flag_comes_down()
    {
        Load(environment: 3, opponents: 3);
        _host.Step(1);
        var area = _host.Runtime.FindObjectOfType<KeshAIPositionController>()!;
        Assert.Equal(Handler.TracksAIPositionsObj.Select(p => p.Transform), area.AICarsPositions);
        var opponents = _host.Runtime.FindObjectsWithTag(RaceProgress.OpponentTag).ToList();
        Assert.Equal(3, opponents.Count);
        Assert.All(opponents, car => Assert.True(car.Transform.IsChildOf(area.Transform)));

        PlayerPosition.IslapComplete2 = true;
        _host.Step(2);
        Assert.All(opponents, car => Assert.True(car.IsDestroyed));
        Assert.False(PlayerPosition.IslapComplete2);
    }

    private static int[] Shown(GameObject[] objects) => [.. Enumerable.Range(0, objects.Length).Where(i => objects[i].ActiveSelf)];
}
