/*
 * Builds the race scene with the game's own scene builders, plays it frame by frame without a
 * window and checks the outcome: which objects are switched on, speeds, coins, log lines and bytes
 * allocated. A test calls Load first, which saves the opponent count, installs the services, hands
 * over a RaceSetup and loads the scene. It then steps the host, setting keys on the input state or
 * passing button names to the handler. The start gate opens 8 seconds after the load, so tests
 * that need moving cars wait for it before they act.
 */
using System.Numerics;
using System.Diagnostics;
using Trailgrit.Game.Config;
using Trailgrit.Game.Content;
using Trailgrit.Game.Garage;
using Trailgrit.Game.Race;
using Trailgrit.Game.RaceUi;
using Trailgrit.Game.Rewards;
using Trailgrit.Game.Run;
using Trailgrit.Game.Save;
using Trailgrit.Game.Scenes;
using Trailgrit.Game.Tests.Garage;
using Trailgrit.Game.Tracks;
using Trailgrit.Platform.Ads;
using Trailgrit.Platform.Audio;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Input;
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
    /// <summary>
    /// A run of 50 letters that picks the lines with the chosen environment and route out of the
    /// log. It has to match the text the game logs character for character, or the environment test
    /// finds no lines.
    /// </summary>
    private static readonly string Marker = new('g', 50);
    /// <summary>
    /// A frame lasts 0.02 s, so Step(25) is half a second and Step(300) is 6 s. The install
    /// callback does nothing because Load installs the services itself, after it has written the
    /// store.
    /// </summary>
    private readonly HeadlessHost _host = new(frameSeconds: 0.02, install: _ => { });
    private readonly ITestOutputHelper _output;

    public RaceSceneTests(ITestOutputHelper output)
    {
        _output = output;
        // Static state outlives the host of a single test, so it is reset here and again in
        // Dispose. Otherwise a choice such as the KeshMainHandler.WhichTrack written by one test
        // could reach the next.
        GarageFixture.ResetStatics();
        PedalButton.ISGAS = true;
    }

    public void Dispose()
    {
        GarageFixture.ResetStatics();
        _host.Dispose();
    }

    /// <summary>
    /// Looked up on each use and not kept: a restart builds the scene again, and a stored handler
    /// would belong to the old one. It is null until Load has run.
    /// </summary>
    private KeshPlayHandler Handler => _host.Runtime.FindObjectOfType<KeshPlayHandler>()!;

    private RaceSession Session => _host.Runtime.FindObjectOfType<RaceSession>()!;

    /// <summary>
    /// Builds the race for the given choices, always with 2 laps. The order matters: the saved
    /// opponent count comes before the services, the services before the hand-off that Require
    /// fetches, and both the setup and the scene registration before the load that uses them.
    /// </summary>
    private void Load(int environment = 0, int route = 0, int car = 0, int opponents = 3, RaceMode mode = RaceMode.Race, bool autoDrive = false)
    {
        // The line-up takes the opponents as the garage's selector saved them.
        _host.Store.SetInt(SaveKeys.NoOfAICars, opponents);
        GameServices.Install(_host.Runtime, AppSettings.Defaults);
        _host.Runtime.Require<RaceHandOff>().Setup = new RaceSetup { Environment = environment, Route = route, Car = car, Opponents = opponents, Laps = 2, Mode = mode, AutoDrive = autoDrive };
        SceneBuilders.Register(_host.Runtime.Scenes, new GameOptions());
        var watch = Stopwatch.StartNew();
        _host.LoadScene(GameScenes.Race);
        _output.WriteLine($"race scene built in {watch.ElapsedMilliseconds} ms");
    }

    /// <summary>
    /// Rows of environment, route and car: two routes for each environment, with the car moving
    /// along by one so that different cars are covered without loading each combination.
    /// Environment 3 with route 1 takes car 4, wrapped round by the number of jeeps.
    /// </summary>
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
        // Shown gives the indices of the objects that are switched on, so comparing with a
        // single-element list checks both that the chosen one is on and that the others are off.
        Assert.Equal([environment], Shown(handler.AllTracks));
        Assert.Equal([environment], Shown(handler.TracksAIPositionsObj));
        Assert.Equal([car], Shown(handler.PlayerCars));
        // In the environments that were not chosen no route may be on, hence the empty list for
        // them.
        for (var e = 0; e < 5; e++)
            Assert.Equal(e == environment ? [route] : [], Shown(handler.RoutesOf(e)));
        // The player's progress and the opponents find the one route that is switched on.
        Assert.Same(handler.RoutesOf(environment)[route].GetComponent<WaypointRoute>(), _host.Runtime.FindObjectOfType<WaypointRoute>());
        var sky = TrackEnvironments.All[environment].Look.Sky;
        Assert.All(handler.SkyCameras, c => Assert.Equal((sky.Top, sky.Horizon), (c.SkyTop, c.SkyBottom)));
        // Same and not Equal: the body has to carry the very paint instance of the showroom, not a
        // copy that looks like it.
        Assert.Same(ShowroomJeeps.Paints[car], handler.PlayerCars[car].Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!.Material);

        // Each line is cut from the marker onwards, which drops any prefix in front of it.
        // Environment 4 logs two lines, the environment and then the route, so with route 1 they
        // end in 4 and 1; the other environments log the environment alone.
        var lines = _host.Log.Lines.Where(l => l.Contains(Marker, StringComparison.Ordinal)).ToList();
        string[] expected = environment == 4 ? [Marker + environment, Marker + route] : [Marker + environment];
        Assert.Equal(expected, lines.Select(l => l[l.IndexOf(Marker, StringComparison.Ordinal)..]));
    }

    [Fact]
    public void A_race_keeps_to_the_setup_it_was_built_from_while_the_garage_chooses_on_and_a_restart_builds_it_again()
    {
        Load(environment: 3, route: 1, opponents: 3);
        // The garage's choice of the run moves on (a menu of another race, a test's garage): the race under way does not.
        KeshMainHandler.WhichTrack = 0;
        KeshMainHandler.WhichTrackNoHills = 0;
        var gate = _host.Runtime.FindObjectOfType<GameStrart>()!;
        var area = _host.Runtime.FindObjectOfType<KeshAIPositionController>()!;
        Assert.True(_host.RunUntil(() => gate.gameStarted, 10));
        _host.Step();
        Assert.Equal((true, false), (gate.StartLine[3].ActiveSelf, gate.StartLine[0].ActiveSelf));
        Assert.Equal(Handler.TracksAIPositionsObj[3].Transform.Position, area.Transform.Position);

        Handler.OnWhichButton("Restart");
        // The restart takes effect while the host steps. Session and Handler then find the rebuilt
        // scene, which must again come from environment 3 and route 1 and not from the changed
        // statics.
        _host.Step(2);
        Assert.Equal((3, 1), (Session.Setup.Environment, Session.Setup.Route));
        Assert.Equal([3], Shown(Handler.AllTracks));
    }

    [Theory]
    [InlineData(TrackEnvironments.Desert, true)]
    [InlineData(TrackEnvironments.Hills, true)]
    [InlineData(TrackEnvironments.Modern, false)]
    public void Cars_leaving_the_grid_raise_dust_and_lay_tracks_on_loose_roads_and_no_dust_on_asphalt(int environment, bool loose)
    {
        Load(environment, opponents: 3);
        var gate = _host.Runtime.FindObjectOfType<GameStrart>()!;
        Assert.True(_host.RunUntil(() => gate.gameStarted, 10));
        // The condition never holds, so this simply runs 3 s of driving, time enough for the
        // wheels to raise dust and leave marks.
        _host.RunUntil(() => false, 3);

        var effects = _host.Runtime.FindObjectOfType<WheelEffects>()!;
        Assert.Equal(loose, effects.DustPool.Count > 0);
        if (loose)
            Assert.True(effects.Marks.Count > 0, "no tracks behind the cars");
        // Checked on asphalt too: the marks are registered with the render world whether or not
        // the road is loose.
        Assert.Contains(effects.Marks, _host.Runtime.Require<RenderWorld>().Particles.Marks);
    }

    [Fact]
    public void The_race_is_filmed_from_the_chase_view_and_the_camera_key_moves_on_through_the_views()
    {
        Load(environment: 1, opponents: 1);
        var gate = _host.Runtime.FindObjectOfType<GameStrart>()!;
        Assert.True(_host.RunUntil(() => gate.gameStarted, 10));
        var follow = _host.Runtime.Require<VehicleRegistry>().ActivePlayerCamera!;
        Assert.Equal(FollowView.Chase, follow.View);
        var input = _host.Runtime.Require<InputState>();
        // Three presses from the chase view go through the other two views and back to it, which
        // shows that the cycle closes.
        FollowView[] seen = [FollowView.NearChase, FollowView.Bonnet, FollowView.Chase];
        foreach (var view in seen)
        {
            // One frame with the key down and one with it up make a single press. Without the
            // second step the next round would find the key still held, with no new press to see.
            input.SetKey(Key.C, true);
            _host.Step();
            input.SetKey(Key.C, false);
            _host.Step();
            Assert.Equal(view, follow.View);
        }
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
        // The 7.9 s here and the 0.15 s below put the release between two checks: everything is
        // still held at 7.9 s and let go by 8.05 s.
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
        // This makes 10.85 s in all, just before the start line's 3 s are over at 11 s; the next
        // 0.3 s lead to 11.15 s, just after.
        _host.RunUntil(() => false, 2.8);
        Assert.True(startLine.ActiveSelf);
        _host.RunUntil(() => false, 0.3);
        Assert.False(startLine.ActiveSelf);
        // The nitro gauge comes 3 s of real time after the release, the button and the place 4 s later.
        Assert.True(handler.NosSlider!.ActiveSelf);
        Assert.False(handler.NosButton!.ActiveSelf);
        // At 15.25 s the run is just past 8 + 3 + 4 = 15 s, when the button and the place are due.
        _host.RunUntil(() => false, 4.1);
        Assert.True(handler.NosButton.ActiveSelf);
        Assert.True(handler.PostionText!.ActiveSelf);
    }

    [Fact]
    public void A_race_under_way_allocates_nothing_of_its_own_through_nitro_rescues_places_and_a_lap()
    {
        // The player's car driven by the computer, so that it laps the route and trades places.
        Load(environment: TrackEnvironments.Modern, opponents: 7, autoDrive: true);
        var gate = _host.Runtime.FindObjectOfType<GameStrart>()!;
        Assert.True(_host.RunUntil(() => gate.gameStarted, 10));
        // Past the release, so that every car's first-time work (its impact voices, its dust) is done.
        _host.Advance(4);
        // The objects used in the loop are fetched before the first byte count, so that the
        // lookups do not fall into the measured stretch.
        var player = Session.Player;
        var nitro = player.Car.GetComponent<NosExtended>()!;
        var rescue = player.Car.GetComponent<PlayerRescue>()!;
        var keys = _host.Runtime.Require<InputState>();
        var physics = _host.Runtime.Require<PhysicsWorld>();
        var (place, placesChanged, leastNitro) = (player.Place, 0, nitro.NitroAmount);
        // The physics world counts the bytes its own step allocates. The growth of that count is
        // taken off the thread's total at the end, which leaves what the game's code allocated.
        var inPhysics = physics.WorldStepAllocatedBytes;
        var before = GC.GetAllocatedBytesForCurrentThread();

        // Into the second lap, with two rescues by the key and the nitro burnt
        // as the car gets away from the first (the computer floors it from rest; the boost a held key gives).
        for (var frame = 0; player.LapsDone == 0 || frame < 5000; frame++)
        {
            // Boost is on for frames 601 to 699, about 2 s, right after the first rescue at frame
            // 600. The rescue key is down for one frame at 600 and one at 1500, which makes two
            // separate presses.
            player.Car.Boost = frame is > 600 and < 700 ? 1f : 0f;
            keys.SetKey(Key.Backspace, frame is 600 or 1500);
            _host.Step();
            leastNitro = MathF.Min(leastNitro, nitro.NitroAmount);
            placesChanged += player.Place != place ? 1 : 0;
            place = player.Place;
            // Ends the test if the car gets stuck: 20000 frames are 400 s of racing. The loop
            // itself runs at least 5000 frames, or 100 s, so both rescues are reached even if the
            // lap is done sooner.
            Assert.True(frame < 20000, "the player's car laps the route");
        }

        // Taken before the summary line below is written, since building that string allocates and
        // would be counted.
        var ours = GC.GetAllocatedBytesForCurrentThread() - before - (physics.WorldStepAllocatedBytes - inPhysics);
        _output.WriteLine($"nitro down to {leastNitro:F0}, {rescue.Count} rescues, {placesChanged} place changes, lap {player.LapsDone + 1}");
        // Proves that the stretch really held the nitro, both rescues and a change of place, and
        // that the race was still on. Without this, zero bytes could just mean that nothing
        // happened.
        Assert.True(leastNitro < 90f && rescue.Count == 2 && placesChanged > 0 && !Session.IsFinished);
        Assert.Equal(0, ours);
    }

    public static TheoryData<int> EveryEnvironment() => new(Enumerable.Range(0, TrackEnvironments.All.Count));

    [Theory]
    [MemberData(nameof(EveryEnvironment))]
    public void In_every_environment_the_field_racing_allocates_nothing_of_its_own(int environment)
    {
        // Its roads' surfaces, dust and tyre sounds differ: the desert's sand, the classic circuit's gravel.
        Load(environment, opponents: 7);
        Assert.True(_host.RunUntil(() => GameStrart.manage!.gameStarted, 10));
        _host.Advance(4);
        var physics = _host.Runtime.Require<PhysicsWorld>();
        var inPhysics = physics.WorldStepAllocatedBytes;
        var before = GC.GetAllocatedBytesForCurrentThread();

        // 6 s of racing by the whole field. The 4 s before it are left out of the count, so that
        // work done only once after the release does not show up here.
        _host.Step(300);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before - (physics.WorldStepAllocatedBytes - inPhysics));
    }

    [Fact]
    public void An_automatic_rescue_with_its_count_allocates_nothing_of_its_own()
    {
        Load(environment: TrackEnvironments.Modern, opponents: 7);
        var gate = _host.Runtime.FindObjectOfType<GameStrart>()!;
        Assert.True(_host.RunUntil(() => gate.gameStarted, 10));
        _host.Advance(4);
        var car = Session.Player.Car;
        var rescue = car.GetComponent<PlayerRescue>()!;
        var physics = _host.Runtime.Require<PhysicsWorld>();
        var inPhysics = physics.WorldStepAllocatedBytes;
        var before = GC.GetAllocatedBytesForCurrentThread();

        // On its roof: the "RESCUE" notice counts down and the car is put back.
        car.Transform.SetPositionAndRotation(car.Transform.Position + Vector3.UnitY * 1.6f, MathUtil.Euler(0f, 0f, 180f));
        // Runs one second beyond the time a car may lie on its roof, so the whole count and the
        // rescue fall inside the measured stretch. The check for exactly one rescue also shows
        // that the car was not rescued again after it was put back.
        _host.Advance(PlayerRescue.UpturnedSeconds + 1);

        var ours = GC.GetAllocatedBytesForCurrentThread() - before - (physics.WorldStepAllocatedBytes - inPhysics);
        Assert.Equal(1, rescue.Count);
        Assert.Equal(0, ours);
    }

    [Fact]
    public void The_race_sound_climbs_while_the_car_is_driven_and_falls_back_and_stops_once_it_is_not()
    {
        Load();
        Assert.True(_host.RunUntil(() => GameStrart.manage!.gameStarted, 10));
        var sound = Handler.RaceS!;
        var keys = _host.Runtime.Require<InputState>();

        keys.SetKey(Key.UpArrow, true);
        _host.Advance(1.5);
        // The values are copied now because the sound object goes on changing: after the key is
        // let go the same object shows the falling pitch.
        var driven = (sound.IsPlaying, sound.Pitch);
        keys.SetKey(Key.UpArrow, false);
        _host.Advance(1.5);

        Assert.True(driven.IsPlaying && driven.Pitch >= 5f, $"climbed to {driven.Pitch}");
        Assert.True(!sound.IsPlaying && sound.Pitch <= 1f, $"fell back to {sound.Pitch}");
    }

    [Fact]
    public void At_time_scale_0_the_start_gate_waits()
    {
        Load();
        _host.Step(1);
        _host.Time.TimeScale = 0f;
        // 12 s is well over the gate's 8, so a gate that counted unscaled time would have opened
        // here. Back at scale 1, 9 s are enough even if the whole wait is still to come.
        _host.RunUntil(() => false, 12);
        Assert.False(GameStrart.manage!.gameStarted);
        _host.Time.TimeScale = 1f;
        _host.RunUntil(() => GameStrart.manage.gameStarted, 9);
        Assert.True(GameStrart.manage.gameStarted);
    }

    /// <summary>
    /// Button names are matched with their case: "Pause" and "Resume" work, while "pause", "RESUME"
    /// and an empty name must leave time, scene and audio as they were and play no button sound.
    /// </summary>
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

    /// <summary>
    /// The names in the expected text count from one and include the player: route 1 is logged as
    /// "route 2", and 3 opponents make "4 cars". A time trial names its mode in place of the number
    /// of cars.
    /// </summary>
    [Theory]
    [InlineData(RaceMode.Race, "Desert route 2, 4 cars")]
    [InlineData(RaceMode.TimeTrial, "Desert route 2, time trial")]
    public void Each_race_load_and_restart_logs_one_line_with_its_milliseconds_once_its_first_frame_is_drawn(RaceMode mode, string race)
    {
        Load(environment: 3, route: 1, opponents: 3, mode: mode);
        _host.Step(3);
        Handler.OnWhichButton("Restart");
        _host.Step(3);

        var lines = _host.Log.Lines.Where(l => l.StartsWith("race loaded", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, lines.Length);
        // Two lines are expected, one for the load and one for the restart. The pattern is
        // anchored at both ends, so extra text fails; the build and first-frame times may be any
        // whole number, but the upload must be 0 in this headless run.
        Assert.All(lines, line => Assert.Matches($@"^race loaded in \d+ ms \(build \d+, upload 0, first frame \d+\): {race}$", line));
    }

    [Theory]
    [InlineData("Restart", 1)]
    [InlineData("Home", 0)]
    public void Restart_and_home_load_their_scene(string name, int scene)
    {
        Load();
        // Scene 0 gets an empty builder, so that Home has somewhere to go without building the
        // real menu. Only the index of the active scene is checked.
        _host.Runtime.Scenes.Register(0, "MainScene", _ => { });
        Handler.OnWhichButton(name);
        _host.Step(2);
        Assert.Equal(scene, _host.Runtime.Scenes.ActiveIndex);
    }

    [Fact]
    public void Pausing_says_so_at_once_and_the_pause_panel_follows_the_waits_and_the_advert()
    {
        Load();
        _host.Step(1);
        var handler = Handler;
        Assert.False(PausedShown());
        handler.OnWhichButton("Pause");
        // Time is slowed almost to a stop but not set to 0: a real second moves game time by
        // 0.00001 s. The waits that lead to the panel therefore have to run on real time.
        Assert.Equal(0.00001f, _host.Time.TimeScale);
        Assert.True(_host.Runtime.Require<AudioSystem>().Paused);
        Assert.True(PausedShown());
        Assert.False(handler.PausePanel!.ActiveSelf);
        // 1 s, the advert's checks (at most about 3 s), 1 s: all real time.
        _host.Advance(1.9);
        Assert.False(handler.PausePanel.ActiveSelf);
        Assert.True(PausedShown());
        Assert.True(_host.RunUntil(() => handler.PausePanel.ActiveSelf, 6));
        Assert.False(handler.MobileDragPanel!.ActiveSelf);
        Assert.True(PausedShown());
    }

    [Fact]
    public void Resume_before_the_pause_panel_opens_races_on_and_the_panel_stays_away()
    {
        Load();
        _host.Step(1);
        var handler = Handler;
        handler.OnWhichButton("Pause");
        // Half a second is still inside the first 1 s wait, so the resume comes while the panel is
        // on its way.
        _host.Advance(0.5);
        handler.OnWhichButton("Resume");
        Assert.Equal(1f, _host.Time.TimeScale);
        Assert.False(_host.Runtime.Require<AudioSystem>().Paused);
        Assert.False(PausedShown());
        // Waits 8 s, longer than the 5 s or so the whole way to the panel can take. A sequence
        // that the resume had failed to cancel would open the panel within this time.
        Assert.False(_host.RunUntil(() => handler.PausePanel!.ActiveSelf, 8));
        Assert.True(handler.MobileDragPanel!.ActiveSelf);
        Assert.Equal(1f, _host.Time.TimeScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_second_pause_while_the_panel_is_on_its_way_does_nothing(bool byEscape)
    {
        Load();
        _host.Step(1);
        var handler = Handler;
        // Counted before the pause, because requests made while the scene loads would otherwise be
        // added to those of the pause.
        var adverts = InterstitialRequests();
        handler.OnWhichButton("Pause");
        _host.Advance(0.5);
        if (byEscape)
        {
            _host.Runtime.Require<InputState>().SetKey(Key.Escape, true);
            _host.Step(2);
            _host.Runtime.Require<InputState>().SetKey(Key.Escape, false);
        }
        else
        {
            handler.OnWhichButton("Pause");
        }
        Assert.True(_host.RunUntil(() => handler.PausePanel!.ActiveSelf, 8));
        handler.OnWhichButton("Resume");
        // A second sequence started by the repeated pause would bring back the notice or the panel
        // after the resume, so both are watched for 8 s.
        Assert.False(_host.RunUntil(() => handler.PausePanel!.ActiveSelf || PausedShown(), 8));
        Assert.Equal(1f, _host.Time.TimeScale);
        // One advert attempt: here no advert is ever ready, so each of its checks asks for a new one.
        Assert.Equal(adverts + AdsManager.InterstitialChecks, InterstitialRequests());
    }

    /// <summary>
    /// The key goes down and up again well before the nitro button appears, about 15 s into the
    /// race. In the last case it is held while the restart builds the scene anew, so the new scene
    /// starts with the key already down.
    /// </summary>
    [Theory]
    [InlineData(Key.N, false)]
    [InlineData(Key.LeftShift, false)]
    [InlineData(Key.N, true)]
    public void A_nitro_key_pressed_before_the_nitro_button_is_on_screen_does_nothing_and_holds_no_gas(Key key, bool throughRestart)
    {
        Load();
        _host.Step(1);
        var keys = _host.Runtime.Require<InputState>();
        keys.SetKey(key, true);
        _host.Step(5);
        if (throughRestart)
        {
            Handler.OnWhichButton("Restart");
            _host.Step(5);
        }
        keys.SetKey(key, false);
        Assert.True(_host.RunUntil(() => Handler.NosButton!.ActiveSelf, 20));
        _host.Step(5);

        var car = _host.Runtime.Require<VehicleRegistry>().ActivePlayerCar!;
        Assert.False(_host.Runtime.FindObjectOfType<TouchControls>()!.Gas!.pressing);
        Assert.Equal(0f, car.Throttle);
        // The top speed must be exactly that of the setup's statistics: a nitro bonus added by the
        // early press would show here even though the key is long up.
        Assert.Equal(Session.Setup.Statistics.TopSpeed, car.MaximumSpeed);
    }

    [Theory]
    [InlineData(SteeringInputMode.TouchButtons)]
    [InlineData(SteeringInputMode.Joystick)]
    public void Once_the_nitro_button_is_on_screen_the_nitro_key_boosts_in_every_steering_mode(SteeringInputMode mode)
    {
        Load();
        _host.Runtime.Require<VehicleRegistry>().SteeringMode = mode;
        Assert.True(_host.RunUntil(() => Handler.NosButton!.ActiveSelf, 20));
        var car = _host.Runtime.Require<VehicleRegistry>().ActivePlayerCar!;
        // Read before the key goes down, so that the bonus can be checked as an exact difference
        // and its complete removal after the release as well.
        var top = car.MaximumSpeed;
        _host.Runtime.Require<InputState>().SetKey(Key.N, true);
        _host.Step(25);
        Assert.Equal(top + PedalButton.NitroSpeedBonus, car.MaximumSpeed);
        Assert.True(car.GetComponent<NosExtended>()!.IsBoosting);
        Assert.True(_host.Runtime.Require<VehicleRegistry>().ActivePlayerCamera!.MaximumFieldOfView > PedalButton.NormalFieldOfView);
        _host.Runtime.Require<InputState>().SetKey(Key.N, false);
        _host.Step(2);
        Assert.Equal(top, car.MaximumSpeed);
    }

    /// <summary>
    /// The moment the nitro key goes up in relation to the pause: while only the "PAUSED" notice
    /// shows, once the panel is open, or after the resume. In the last case it goes up under the
    /// notice and is pressed again there, so it is still down when the race resumes.
    /// </summary>
    public enum LetGo { UnderTheVeil, OnThePausePanel, AfterResuming, PressedAgainUnderTheVeil }

    [Theory]
    [InlineData(LetGo.UnderTheVeil)]
    [InlineData(LetGo.OnThePausePanel)]
    [InlineData(LetGo.AfterResuming)]
    [InlineData(LetGo.PressedAgainUnderTheVeil)]
    public void Nitro_held_into_the_pause_ends_there_and_pausing_again_adds_nothing(LetGo when)
    {
        Load();
        Assert.True(_host.RunUntil(() => Handler.NosButton!.ActiveSelf, 20));
        var registry = _host.Runtime.Require<VehicleRegistry>();
        var car = registry.ActivePlayerCar!;
        var nitro = car.GetComponent<NosExtended>()!;
        var gas = _host.Runtime.FindObjectOfType<TouchControls>()!.Gas!;
        var keys = _host.Runtime.Require<InputState>();
        var top = car.MaximumSpeed;
        // Two rounds, because a bonus left on or taken off twice in the first would shift the
        // speed that the second starts from, and its check for top plus bonus would fail.
        for (var round = 0; round < 2; round++)
        {
            keys.SetKey(Key.N, true);
            _host.Step(25);
            Assert.Equal(top + PedalButton.NitroSpeedBonus, car.MaximumSpeed);
            Handler.OnWhichButton("Pause");
            if (when is LetGo.UnderTheVeil or LetGo.PressedAgainUnderTheVeil)
                keys.SetKey(Key.N, false);
            if (when == LetGo.PressedAgainUnderTheVeil)
            {
                _host.Step(2);
                keys.SetKey(Key.N, true);
            }
            Assert.True(_host.RunUntil(() => Handler.PausePanel!.ActiveSelf, 8));
            if (when == LetGo.OnThePausePanel)
                keys.SetKey(Key.N, false);
            _host.Step(5);
            Handler.OnWhichButton("Resume");
            _host.Step(5);
            // In two of the cases the key is still down here, yet the boost must be gone: the
            // pause ends it, not the release.
            Assert.Equal(top, car.MaximumSpeed);
            // Lets go in the cases that still hold the key and changes nothing in the others. The
            // 60 frames, 1.2 s, give the camera's field of view time to come back before it is
            // checked.
            keys.SetKey(Key.N, false);
            _host.Step(60);
            Assert.Equal(top, car.MaximumSpeed);
            Assert.True(registry.ActivePlayerCamera!.MaximumFieldOfView <= PedalButton.NormalFieldOfView);
            Assert.False(gas.pressing);
            Assert.False(nitro.IsBoosting);
            Assert.False(nitro.NosAfect!.ActiveSelf);
        }
    }

    [Fact]
    public void The_double_coins_pay_once_a_race_the_offer_goes_and_the_coin_card_shows_the_total()
    {
        Load();
        _host.Step(1);
        var coinCard = _host.Runtime.Scenes.Active.FindRoot("RaceHud")!.Transform.Find("Coins/TotalCreditT")!.GameObject.GetComponent<Label>()!;
        var offer = _host.Runtime.FindObjectOfType<PlayerPosition>()!.AdScreenForDoubleCoins!;
        // The total already holds the race's reward: 5000 + 2830 = 7830. Doubling pays the reward
        // once more, so 7830 + 2830 = 10660 must stand in the store and on both labels.
        _host.Store.SetInt(SaveKeys.TotalGoldCoins, 5000 + 2830);
        _host.Runtime.Require<RaceHandOff>().LevelWinnerReward = 2830;
        _host.Runtime.Require<AdsManager>().ISRewardedAdForDoubleCoins = true;
        _host.Step(2);
        Assert.Equal((10660, "10660", "10660"), (_host.Store.GetInt(SaveKeys.TotalGoldCoins), Handler.TotalCreditT!.Text, coinCard.Text));
        Assert.False(offer.ActiveSelf);

        // Raised a second time, the flag must be cleared again without another payment; the total
        // stays at 10660.
        _host.Runtime.Require<AdsManager>().ISRewardedAdForDoubleCoins = true;
        _host.Step(2);
        Assert.Equal(10660, _host.Store.GetInt(SaveKeys.TotalGoldCoins));
        Assert.False(_host.Runtime.Require<AdsManager>().ISRewardedAdForDoubleCoins);
    }

    [Fact]
    public void At_the_players_finish_the_opponents_go_with_their_start_area_and_the_flag_comes_down()
    {
        Load(environment: 3, opponents: 3);
        _host.Step(1);
        var area = _host.Runtime.FindObjectOfType<KeshAIPositionController>()!;
        Assert.Equal(Handler.TracksAIPositionsObj.Select(p => p.Transform), area.AICarsPositions);
        // Kept in a list before the finish, so that the same cars can still be asked afterwards
        // whether they were destroyed.
        var opponents = _host.Runtime.FindObjectsWithTag(RaceProgress.OpponentTag).ToList();
        Assert.Equal(3, opponents.Count);
        Assert.All(opponents, car => Assert.True(car.Transform.IsChildOf(area.Transform)));

        // Set by hand in place of a driven finish. The flag works as a one-time request: within
        // two frames the opponents are gone and it is false again.
        Session.FinishForOpponents = true;
        _host.Step(2);
        Assert.All(opponents, car => Assert.True(car.IsDestroyed));
        Assert.False(Session.FinishForOpponents);
    }

    /// <summary>
    /// Counts interstitial requests only, so rewarded adverts asked for in the meantime do not
    /// disturb the comparison. The cast holds as long as the installed service is the simulated
    /// one.
    /// </summary>
    private int InterstitialRequests() =>
        ((SimulatedAdService)_host.Runtime.Require<AdsManager>().Service!).Requests.Count(r => r.Kind == SimulatedAdKind.Interstitial);

    /// <summary>
    /// Looks for the notice by its exact text in the labels of the scene, so a changed wording
    /// would make the pause tests fail.
    /// </summary>
    private bool PausedShown() => _host.Runtime.FindObjectsOfType<Label>().Any(l => l.Text == "PAUSED");

    private static int[] Shown(GameObject[] objects) => [.. Enumerable.Range(0, objects.Length).Where(i => objects[i].ActiveSelf)];
}
