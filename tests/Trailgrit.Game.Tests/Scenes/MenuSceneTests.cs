/*
 * Starts the menu with the game's own services and plays it through scripts, checking the wiring,
 * the layout, the saved entries and the way into a race. Start registers the scenes and loads the
 * menu; Play then runs lines on the same runtime, and Find, Dump and the Garage property read the
 * outcome. Tests that need a different installation, such as no services or a store filled
 * beforehand, build their own host. The garage keeps static state such as CarShowing, so it is
 * reset for each test.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using Trailgrit.Game.Config;
using Trailgrit.Game.Content;
using Trailgrit.Game.Garage;
using Trailgrit.Game.Race;
using Trailgrit.Game.Rewards;
using Trailgrit.Game.Run;
using Trailgrit.Game.Save;
using Trailgrit.Game.Scenes;
using Trailgrit.Game.Tests.Garage;
using Trailgrit.Game.Tests.Promotion;
using Trailgrit.Platform.Ads;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.UI;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Tests.Scenes;

/// <summary>The real menu scene, built headless the way the game starts it, and played through its buttons.</summary>
[Collection(GarageCollection.Name)]
public sealed class MenuSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new(install: runtime => GameServices.Install(runtime, AppSettings.Defaults, new OfflineWebClient()));

    /// <summary>
    /// Field initialisers run before this body, so the host already exists when the statics are
    /// reset; the menu itself loads later, in Start, and meets them clean.
    /// </summary>
    public MenuSceneTests() => GarageFixture.ResetStatics();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looked up anew on each read, so it follows the loaded scene and is of use only after Start.
    /// </summary>
    private KeshMainHandler Garage => _host.Runtime.FindObjectOfType<KeshMainHandler>()!;

    /// <summary>
    /// Builders must be registered before a scene can be loaded by its key. The two frames let the
    /// scene run before a test looks at it.
    /// </summary>
    private void Start(bool developer = false)
    {
        SceneBuilders.Register(_host.Runtime.Scenes, new GameOptions(developer, AppSettings.Defaults));
        _host.LoadScene(GameScenes.Menu);
        _host.Step(2);
    }

    /// <summary>Plays script lines headless from the current frame; the exit code of the run.</summary>
    private int Play(params string[] lines)
    {
        // The added quit ends the script and the frame limit bounds it. The exit code is returned
        // rather than asserted, so a caller can attach the log to its failure message.
        var context = new HostContext(_host.Runtime, isHeadless: true);
        return HeadlessLoop.Run(context, [new ScriptRunner("menu.txt", [.. lines, "quit"]), new FrameLimit(3000)]);
    }

    private string[] Dump()
    {
        // Each stored entry comes out as one line of key, type and value parted by tabs, which is
        // the form the expected lists use.
        var text = new StringWriter();
        _host.Store.Dump(text);
        return text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void A_game_started_without_its_own_services_fails_as_the_menu_opens_naming_the_missing_one()
    {
        // This host has no game services, so opening the menu must stop with an error that names
        // the missing interface instead of failing later on a null.
        using var host = new HeadlessHost();
        SceneBuilders.Register(host.Runtime.Scenes, new GameOptions(false, AppSettings.Defaults));

        var failure = Assert.Throws<InvalidOperationException>(() => host.LoadScene(GameScenes.Menu));

        Assert.Contains(nameof(IAdService) + " is not installed", failure.Message);
    }

    [Fact]
    public void A_race_started_without_the_garage_has_the_saved_laps_and_opponents()
    {
        // The empty install leaves the store free to be filled first; the laps and opponents are
        // saved before the services go in and the race is built, so both come from the save.
        using var host = new HeadlessHost(install: _ => { });
        host.Store.SetInt(SaveKeys.NoOfLaps, 3);
        host.Store.SetInt(SaveKeys.NoOfAICars, 7);
        GameServices.Install(host.Runtime, AppSettings.Defaults);
        SceneBuilders.Register(host.Runtime.Scenes, new GameOptions(false, AppSettings.Defaults));

        host.LoadScene(GameScenes.Race);

        var session = host.Runtime.FindObjectOfType<RaceSession>()!;
        Assert.Equal((3, 7), (session.Setup.Laps, session.Setup.Opponents));
    }

    [Fact]
    public void Every_reference_of_the_garage_settings_and_audio_controllers_is_set()
    {
        Start();
        var settings = _host.Runtime.FindObjectOfType<KeshGameSettings>()!;
        var audio = _host.Runtime.FindObjectOfType<KeshAudioCont>()!;
        var dailyReward = _host.Runtime.FindObjectOfType<DailyRewardHandler>()!;

        // Walks the public instance fields of the four controllers and collects the unset ones as
        // Type.Field. Value types are left out; a reference counts as unset when it is null, and a
        // list or array also when it is empty or holds a null element. Adding a public reference
        // field therefore means wiring it in the scene too.
        var unset = new[] { (object)Garage, settings, audio, dailyReward }
            .SelectMany(o => o.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance)
                .Where(f => !f.FieldType.IsValueType)
                .Where(f => f.GetValue(o) is null || (f.GetValue(o) is IList list && (list.Count == 0 || list.Cast<object?>().Any(e => e is null))))
                .Select(f => $"{o.GetType().Name}.{f.Name}"))
            .ToList();
        // Asserting on the list of names, rather than on a flag, makes the failure say which
        // fields were left out.
        Assert.Empty(unset);

        Assert.Equal(5, settings.QualityButton.Length);
        // The marker is addressed by child index, so a button needs more children than that index
        // for the lookup to succeed.
        Assert.All(settings.QualityButton, b => Assert.True(b.Transform.ChildCount > KeshGameSettings.QualityMarkerChild));
        Assert.All(new[] { settings.ArrowB!, settings.TiltB!, settings.SteeringB! }, b => Assert.True(b.Transform.ChildCount > KeshGameSettings.ControlMarkerChild));
        Assert.Equal(MenuPanels.TrackNames.Length, Garage.TrackLocks.Length);
        Assert.Equal(7, dailyReward.Days.Length);
        Assert.True(Garage.ColorList.Length >= 6);
        // Distinct materials must number as many as the cars, so no two cars can be recoloured
        // through a shared one.
        Assert.Equal(Garage.CarList.Length, Garage.MaterialList.Distinct().Count());
        var banners = _host.Runtime.Require<AdsManager>().BannerHandler!;
        Assert.Equal(BannerSamplePositions.BottomCentre, banners[0].Banner_Sample_Position);
        // The advert notice lives under the manager's object, so it is kept across scene loads with it.
        var notice = _host.Runtime.Require<AdsManager>().AdMayAppearPanel!;
        Assert.Same(_host.Runtime.Require<AdsManager>().Transform, notice.Transform.Parent!.Parent);
        Assert.False(notice.ActiveSelf);
    }

    [Fact]
    public void The_cars_are_distinct_parked_and_better_the_dearer_they_are()
    {
        Start();
        var cars = Garage.CarList;

        Assert.Equal(6, cars.Length);
        Assert.Equal(cars.Length, cars.Select(c => c.Name).Distinct().Count());
        // The first car costs nothing in either currency, which is why the price comparison below
        // starts from index 1.
        Assert.Equal((0, 0), (Garage.CarGoldCoinPrice[0], Garage.CarSilverCoinPrice[0]));
        var physics = cars.Select(c => c.GetComponent<CarPhysics>()!).ToArray();
        for (var i = 1; i < cars.Length; i++)
        {
            Assert.True(Garage.CarGoldCoinPrice[i] > Garage.CarGoldCoinPrice[i - 1]);
            // All four statistics must rise strictly with each dearer car; a tie in just one of
            // them fails and names the pair.
            Assert.True(physics[i].MaximumSpeed > physics[i - 1].MaximumSpeed && physics[i].EngineTorque > physics[i - 1].EngineTorque
                && physics[i].BrakeTorque > physics[i - 1].BrakeTorque && physics[i].HighSpeedSteerAngle > physics[i - 1].HighSpeedSteerAngle,
                $"{cars[i].Name} is not better than {cars[i - 1].Name}");
        }
        // Showroom cars take no control and are kinematic, so physics neither drives nor drops
        // them.
        Assert.All(physics, p => Assert.True(!p.CanControl && p.GetComponent<Rigidbody>()!.IsKinematic));

        // A second of showroom time, then every car in turn: each stands at the showroom height, alone.
        _host.Advance(1);
        // One press per car goes once round the list, from the last back to the first, which the
        // assert after the loop confirms. Each wait is slightly longer than the change itself, so
        // the next look finds the change finished.
        for (var i = 0; i < cars.Length; i++)
        {
            Assert.Equal([cars[KeshMainHandler.CarShowing]], cars.Where(c => c.ActiveSelf));
            Assert.Equal(KeshMainHandler.ShowroomCarHeight, cars[KeshMainHandler.CarShowing].Transform.Position.Y, 3);
            Garage.NextCar(1);
            _host.Advance(KeshMainHandler.CarChangeSeconds + 0.05);
        }
        Assert.Equal(0, KeshMainHandler.CarShowing);
    }

    /// <summary>
    /// Each row pairs a screen's path with the clicks that lead to it from a freshly loaded menu.
    /// The first row needs none, because the daily reward panel opens by itself and covers the
    /// menu; the others begin by closing it. The same screen appears several times where a tab or
    /// sub-panel changes which buttons are shown.
    /// </summary>
    public static TheoryData<string, string[]> Screens => new()
    {
        { "Canvas/DailyRewardPanel", [] },
        { "Canvas/MainPanel", ["click Canvas/DailyRewardPanel/Close"] },
        { "Canvas/CarSelctionScreen", ["click Canvas/DailyRewardPanel/Close", "click Canvas/MainPanel/Garage", "click Canvas/CarSelctionScreen/Upgrade"] },
        { "Canvas/CarSelctionScreen", ["click Canvas/DailyRewardPanel/Close", "click Canvas/MainPanel/Garage", "click Canvas/CarSelctionScreen/Color"] },
        { "Canvas/CarSelctionScreen", ["click Canvas/DailyRewardPanel/Close", "click Canvas/MainPanel/Garage", "click Canvas/CarSelctionScreen/Next", "wait 0.7"] },
        { "Canvas/TrackSelectionScreen", ["click Canvas/DailyRewardPanel/Close", "click Canvas/MainPanel/Play"] },
        { "Canvas/ModeSelectionPanel", ["click Canvas/DailyRewardPanel/Close", "click Canvas/MainPanel/Play", "click Canvas/TrackSelectionScreen/Track1"] },
        { "Canvas/SettingPanel", ["click Canvas/DailyRewardPanel/Close", "click Canvas/MainPanel/Settings"] },
        { "Canvas/SettingPanel", ["click Canvas/DailyRewardPanel/Close", "click Canvas/MainPanel/Settings", "click Canvas/SettingPanel/AudioTab"] },
        { "Canvas/SettingPanel", ["click Canvas/DailyRewardPanel/Close", "click Canvas/MainPanel/Settings", "click Canvas/SettingPanel/ControlTab"] },
        { "Canvas/SettingPanel", ["click Canvas/DailyRewardPanel/Close", "click Canvas/MainPanel/Settings", "click Canvas/SettingPanel/OpponentsTab"] },
        { "Canvas/SettingPanel", ["click Canvas/DailyRewardPanel/Close", "click Canvas/MainPanel/Settings", "click Canvas/SettingPanel/LapsTab"] },
    };

    /// <summary>Laid out by the containers, no button of a screen sits off the window or under another, the garage's banner included.</summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_button_of_a_screen_is_on_screen_and_uncovered(string screen, string[] steps)
    {
        Start();
        // A second on the screen: the garage's banner has come by then.
        Assert.Equal(0, Play([.. steps, "wait-until AdOverlay/Banner0 visible 5", "wait 0.5"]));
        // Layout is run again so the rectangles read below match the state in which the script
        // stopped.
        var ui = _host.Runtime.Require<UiSystem>();
        ui.Layout();

        // The buttons that are drawn; a hidden face (the promotion icon before its picture came) takes no pointer.
        var controls = Find(screen).GetComponentsInChildren<Button>().Where(b => b.GetComponent<UiGraphic>() is { IsActiveAndEnabled: true }).ToList();
        // Without this, a screen that showed no buttons would pass the loop unchecked.
        Assert.NotEmpty(controls);
        foreach (var control in controls)
        {
            var rect = control.RectTransform.ScreenRect;
            var name = control.Transform.Parent!.GameObject.Name + "/" + control.Name;
            Assert.True(rect.X >= 0f && rect.Y >= 0f && rect.Right <= ui.ScreenWidth && rect.Bottom <= ui.ScreenHeight, $"{name} is off screen at {rect}");
            // Tests the centre of the button only. The topmost hit may be a caption or icon inside
            // the button, so the handler is looked up from the hit object before comparing.
            var hit = ui.Raycast(rect.Center);
            var taker = hit is null ? null : UiSystem.FindHandler<Button>(hit.GameObject);
            Assert.True(taker == control, $"{name} is covered by {hit?.GameObject.Name ?? "nothing"}");
        }
    }

    /// <summary>
    /// Any entry the menu starts or stops writing at first start, and any changed default, has to
    /// be carried over to this list.
    /// </summary>
    [Fact]
    public void A_fresh_store_holds_exactly_what_the_menu_creates()
    {
        Start();

        var expected = new List<string>
        {
            "Control\tint\t0", "Day\tint\t0", "Gdpr\tstring\tShowRelevant", "MasterVolume\tfloat\t0", "MusicVolume\tfloat\t0", "SfxVolume\tfloat\t0",
            "NoOfAICars\tint\t5", "NoOfAICarsText\tint\t2", "NoOfLaps\tint\t1", "NoOfLapsT\tint\t0", "QualitySetting\tint\t1",
            "TotalGoldCoins\tint\t5000", "TotalTokens\tint\t4", "StartingPurseGiven\tint\t1", "WhichTrackNo0\tint\t1", "CarUnlockJeep1\tint\t1",
            "CarMaxSpeedJeep1\tfloat\t110", "CarSpeedJeep1\tfloat\t110", "CarSpeedUpgradeJeep1\tint\t0",
            "CarMaxEngineJeep1\tfloat\t650", "CarEngineTorqueJeep1\tfloat\t650", "CarEngineUpgradeJeep1\tint\t0",
            "CarMaxBrakeJeep1\tfloat\t1500", "CarBrakeJeep1\tfloat\t1500", "CarBrakeUpgradeJeep1\tint\t0",
            "CarMaxSteerJeep1\tfloat\t12", "CarSteeringAngleJeep1\tfloat\t12", "CarSteerUpgradeJeep1\tint\t0",
        };
        // Every car gets one entry per finish, with only finish 0 owned: car 1 has CarNo1PaintNo0
        // as Yes and the rest as No. This holds for cars not yet bought as well.
        for (var car = 0; car < ShowroomJeeps.All.Count; car++)
            for (var paint = 0; paint < MenuPanels.Finishes.Length; paint++)
                expected.Add($"CarNo{car}PaintNo{paint}PurchasedOrNot\tstring\t{(paint == 0 ? "Yes" : "No")}");

        // The first start's date, in its fixed form; the rest exactly.
        var dump = Dump();
        // The date differs from run to run, so it is taken out of the comparison and checked for
        // its format alone; Single also demands that it is written exactly once.
        var playDate = Assert.Single(dump, l => l.StartsWith("PlayDate\tstring\t", StringComparison.Ordinal));
        Assert.True(DateTime.TryParseExact(playDate.Split('\t')[2], DailyRewardHandler.FirstPlayDateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _), playDate);
        // Only the expected side is sorted, so the store's dump must itself come out in ordinal
        // order.
        Assert.Equal(expected.Order(StringComparer.Ordinal), dump.Where(l => l != playDate));
        Assert.True(Find("Canvas/DailyRewardPanel").ActiveInHierarchy, "the first day's reward is offered at once");
        Assert.Equal(("5000", "4", "110"), (Garage.GoldCoinsRewardT!.Text, Garage.SilverCoinsRewardT!.Text, Garage.RaceText!.Text));
    }

    [Fact]
    public void Buying_the_next_car_with_too_little_money_shows_the_no_money_pop_up_and_changes_nothing()
    {
        Start();
        // Taken once the menu has written its first entries, so the later comparison shows only
        // what browsing and the refused purchase did.
        var before = Dump();

        var exit = Play(
            "click Canvas/DailyRewardPanel/Close",
            "click Canvas/MainPanel/Garage",
            "click Canvas/CarSelctionScreen/Next",
            "wait-until Canvas/CarSelctionScreen/BuyCar visible 2",
            "click Canvas/CarSelctionScreen/BuyCar",
            "wait-until Canvas/NoMoneyPopUp visible 1");

        Assert.Equal(0, exit);
        Assert.Equal(1, KeshMainHandler.CarShowing);
        // The car costs 6000 gold and 1 token against a purse of 5000 and 4: the tokens would do,
        // but 1000 gold are missing, so the purchase is refused as a whole.
        Assert.Equal(("RANGER", "6000", "1", "120"), (Find("Canvas/CarSelctionScreen/CarInfo/CarName").GetComponent<Label>()!.Text,
            Garage.GoldCoinTBuyCar!.Text, Garage.TokenTBuyCar!.Text, Garage.RaceText!.Text));
        Assert.False(Garage.CarSelectionButton!.ActiveSelf);
        Assert.True(Garage.ButtonSound!.IsPlaying);
        // Browsing created the new car's statistics and nothing else.
        Assert.Equal(before, Dump().Where(l => !l.Contains("Jeep2", StringComparison.Ordinal)));
        _host.Advance(KeshMainHandler.PopUpSeconds + 0.1);
        // The pop-up closes by itself after its set time, without a click.
        Assert.False(Garage.NoMoneyPopUp!.ActiveSelf);
    }

    [Fact]
    public void A_rewarded_video_pays_and_a_route_loads_the_race_with_the_upgraded_car()
    {
        Start();

        // The steps depend on one another: the reward and the video raise the purse, the upgrade
        // spends from it, and the upgraded car is then selected and taken to Track1 by its second
        // route. The waits let pop-ups and the loading panel come and go before the next step.
        var exit = Play(
            "click Canvas/DailyRewardPanel/Day1",
            "wait-until Canvas/RewardedOrNotPanel hidden 3",
            "click Canvas/DailyRewardPanel/Close",
            "click Canvas/MainPanel/WatchAdCoins",
            "wait-until Canvas/CongratulationPopUp visible 10",
            "click AdOverlay/Video/Close",
            "wait-until AdOverlay/Video hidden 2",
            "click Canvas/MainPanel/Garage",
            "click Canvas/CarSelctionScreen/Upgrade",
            "click Canvas/CarSelctionScreen/UpgradePanel/Speed/Upgrade",
            "click Canvas/CarSelctionScreen/SelectCar",
            "click Canvas/TrackSelectionScreen/Track1",
            "click Canvas/ModeSelectionPanel/Route2",
            "wait-until Canvas/LoadingPanel visible 1",
            "wait-until Canvas/LoadingPanel hidden 10",
            "wait 0.1");

        // Assert.True is used instead of Equal so that a failed script prints the host's log.
        Assert.True(exit == 0, string.Join('\n', _host.Log.Lines));
        // The purse must balance: 5000 to start, plus the first day's reward, plus 200 for the
        // video, minus one upgrade. The route counts from zero, so Route2 is stored as 1.
        Assert.Equal((5000 + Economy.DailyRewards[0] + 200 - Economy.UpgradePrice, 1), (_host.Store.GetInt("TotalGoldCoins"), KeshMainHandler.WhichTrackNoHills));
        Assert.Equal(GameScenes.RaceName, _host.Runtime.Scenes.ActiveName);
        var raced = _host.Runtime.Scenes.Active.FindRoot(ShowroomJeeps.All[0].Name)!.GetComponent<CarPhysics>()!;
        // The first jeep starts at 110, so the raced car must carry exactly one speed step more;
        // the upgrade has to survive the change of scene.
        Assert.Equal(110f + Economy.UpgradeStep.Speed, raced.MaximumSpeed);
        // The race is built from the setup handed over at the press and keeps its live state in a session of its own.
        var session = _host.Runtime.FindObjectOfType<RaceSession>()!;
        Assert.Equal(_host.Runtime.Require<RaceHandOff>().Setup.InRange(), session.Setup);
        // Car, environment and route are indexes from zero, giving 0, 0 and 1 here; the 5
        // opponents are the default the menu saved at first start.
        Assert.Equal((0, 0, 1, 5), (session.Setup.Car, session.Setup.Environment, session.Setup.Route, session.Setup.Opponents));
        Assert.Equal(110f + Economy.UpgradeStep.Speed, session.Setup.Statistics.TopSpeed);
        // The session must drive the car object standing in the scene, not a second one built from
        // the same statistics.
        Assert.Same(raced, session.Player.Car);
        // The player counts among the cars, so 5 opponents make 6.
        Assert.Equal(1 + session.Setup.Opponents, session.Cars.Count);
    }

    [Fact]
    public void Time_trial_under_a_route_loads_that_route_against_the_clock_alone()
    {
        Start();

        var exit = Play(
            "click Canvas/DailyRewardPanel/Close",
            "click Canvas/MainPanel/Play",
            "click Canvas/TrackSelectionScreen/Track1",
            "click Canvas/ModeSelectionPanel/TimeTrial2",
            "wait-until Canvas/LoadingPanel hidden 10",
            "wait 0.1");

        Assert.True(exit == 0, string.Join('\n', _host.Log.Lines));
        Assert.Equal(GameScenes.RaceName, _host.Runtime.Scenes.ActiveName);
        var setup = _host.Runtime.FindObjectOfType<RaceSession>()!.Setup;
        // TimeTrial2 sits under the second route, so the setup holds route 1 together with the
        // time trial mode.
        Assert.Equal((RaceMode.TimeTrial, 1), (setup.Mode, setup.Route));
        Assert.NotNull(Trailgrit.Game.RaceUi.GameUI.manage);
        // The player is the only car, even though the saved number of opponents is still 5.
        Assert.Single(_host.Runtime.FindObjectOfType<RaceSession>()!.Cars);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Free_currency_has_a_button_only_in_a_developer_run(bool developer)
    {
        Start(developer);

        // Looks for an active object, so a button that is hidden and one that was never built both
        // count as absent.
        Assert.Equal(developer, Garage.GameObject.Scene.Objects.Any(o => o.Name == "OnCoins" && o.ActiveInHierarchy));
        if (!developer)
            return;
        Assert.Equal(0, Play("click Canvas/DailyRewardPanel/Close", "click Canvas/TopBar/OnCoins"));
        // The purse held 5000 and 4 before the click; both currencies must reach the larger totals
        // from one press.
        Assert.Equal((200000, 200), (_host.Store.GetInt("TotalGoldCoins"), _host.Store.GetInt("TotalTokens")));
    }

    [Fact]
    public void Every_caption_of_the_main_menu_is_in_capitals()
    {
        Start();
        // Inactive labels are included, so a caption that is hidden at first is held to the same
        // rule.
        var captions = Find("Canvas/MainPanel").GetComponentsInChildren<Label>(includeInactive: true).Select(l => l.Text).ToList();
        // A caption known to exist proves that the search reached the labels; on an empty list the
        // next assert would pass without checking anything.
        Assert.Contains("PLAYGROUND", captions);
        Assert.All(captions, text => Assert.Equal(text.ToUpperInvariant(), text));
    }

    private GameObject Find(string path)
    {
        // The part before the first slash names a root object and the rest is found below it:
        // Canvas/MainPanel looks up Canvas, then MainPanel. A path without a slash throws, since
        // IndexOf returns -1.
        var slash = path.IndexOf('/');
        return _host.Runtime.Scenes.Active.FindRoot(path[..slash])!.Transform.Find(path[(slash + 1)..])!.GameObject;
    }
}
