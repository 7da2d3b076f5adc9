using Trailgrit.Game.Config;
using Trailgrit.Game.Content;
using Trailgrit.Game.Garage;
using Trailgrit.Game.Race;
using Trailgrit.Game.Run;
using Trailgrit.Game.Save;
using Trailgrit.Platform.Audio;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Os;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.UI;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Tests.Garage;

/// <summary>
/// The garage's class statics, which the game's design gives the whole run (the choices of
/// <c>KeshMainHandler</c>: the car, the environment and route, the upgraded statistics, the laps and
/// opponents selectors and the upgrade counts; <c>UpgradeSystem.NoOfUpgrades</c>), live for the whole
/// test run: every test that opens the garage or writes its choices runs in this collection, alone.
/// The menu's time trial reaches <c>GameUI.manage</c> too, which is why the collection runs apart from
/// the time-trial screen's.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GarageCollection
{
    /// <summary>
    /// Shared by the collection definition and the test classes' attributes, so that they name the
    /// same collection.
    /// </summary>
    public const string Name = "Garage";
}

/// <summary>An advertising gateway the test drives: the interstitial ends and rewards arrive when the test says.</summary>
internal sealed class FakeAds : IGarageAds
{
    /// <summary>
    /// What MoveOnAfterAd answers. It starts as true, so an interstitial counts as finished at
    /// once; a test sets it to false to hold the garage back.
    /// </summary>
    public bool MoveOn = true;
    /// <summary>
    /// Banner indexes in the order they were requested.
    /// </summary>
    public readonly List<int> Banners = [];
    public int Interstitials;
    public int RewardedVideos;

    public bool ISRewardedCoins { get; set; }

    public void ShowBanner(int index) => Banners.Add(index);

    public void ShowInterstitial() => Interstitials++;

    public bool MoveOnAfterAd() => MoveOn;

    /// <summary>
    /// Counts the request and grants nothing: ISRewardedCoins keeps its value until it is set from
    /// outside.
    /// </summary>
    public void ShowRewardedVideoAd() => RewardedVideos++;
}

/// <summary>
/// Counts openings whether or not IsAdLoaded is set; that flag starts as false, and a test turns it
/// on to offer an ad.
/// </summary>
internal sealed class FakePopUp : ICrossPromotionPopUp
{
    public bool IsAdLoaded { get; set; }

    public int Opened;

    public void OpenPopUpAd() => Opened++;
}

/// <summary>
/// Starts at level 0, so any other level was written by the menu.
/// </summary>
internal sealed class FakeQuality : IQualitySettings
{
    public int Level { get; set; }
}

/// <summary>
/// A headless menu scene with the garage, its settings panel and volume page: three cars with
/// distinct base statistics and prices, five tracks, three paints, every panel and label. Scene 1
/// is an empty race. The fixture survives reloads: <see cref="Reload"/> builds the menu again in the
/// same host and store, and the properties then name the new scene's objects.
/// </summary>
internal sealed class GarageFixture : IDisposable
{
    public static readonly string[] CarNames = ["Jeep0", "Jeep1", "Jeep2"];
    /// <summary>
    /// Indexed like CarNames, as are the token prices; car 0 costs nothing.
    /// </summary>
    public static readonly int[] GoldPrices = [0, 3000, 8000];
    public static readonly int[] TokenPrices = [0, 2, 6];
    /// <summary>
    /// Its length also sets how many tracks there are, and Build makes one lock for each.
    /// TrackTokens must have the same length.
    /// </summary>
    public static readonly int[] TrackGold = [0, 2000, 4000, 6000, 1000];
    public static readonly int[] TrackTokens = [0, 1, 2, 3, 1];
    public const int Paints = 3;
    /// <summary>
    /// Pure red, green and blue, so that a material's colour tells which entry was applied.
    /// </summary>
    public static readonly Color[] Colours = [new(1f, 0f, 0f), new(0f, 1f, 0f), new(0f, 0f, 1f)];

    /// <summary>Base statistics of car i: speed, engine, brake, high-speed steering angle.</summary>
    public static (float Speed, float Engine, float Brake, float Steer) BaseOf(int car) =>
        (100f + 10f * car, 600f + 50f * car, 1500f + 100f * car, 12f + car);

    public GarageFixture(Action<HeadlessHost>? beforeLoad = null)
    {
        ResetStatics();
        Host = new HeadlessHost();
        Wallet.Install(Host.Runtime);
        Links = [];
        GameLinks.Install(Host.Runtime, new UrlOpener(Host.Log, (file, arguments) => Links.Add(arguments[^1])), AppSettings.Defaults.StorePage, AppSettings.Defaults.PrivacyPolicy);
        Host.Runtime.AddSystem(Quality);
        HandOff = RaceHandOff.Install(Host.Runtime);
        Host.Runtime.Scenes.Register(0, "MainScene", Build);
        Host.Runtime.Scenes.Register(GameScenes.Race, "Race", _ => { });
        beforeLoad?.Invoke(Host);
        Reload();
    }

    public HeadlessHost Host { get; }

    public FakeAds Ads { get; } = new();

    public FakePopUp PopUp { get; } = new();

    public FakeQuality Quality { get; } = new();

    /// <summary>Where pressing a route hands the race over.</summary>
    public RaceHandOff HandOff { get; }

    /// <summary>The cars' paint materials; like the real ones they outlive the menu scene.</summary>
    public Material[] Materials { get; } = CarNames.Select(n => new Material(Color.White, name: n)).ToArray();

    /// <summary>Addresses handed to the URL opener.</summary>
    public List<string> Links { get; }

    /// <summary>
    /// Set by Build, hence non-null once the constructor returns. A reference kept from before a
    /// Reload still points at the old scene's component, so read the property again afterwards.
    /// </summary>
    public KeshMainHandler Garage { get; private set; } = null!;

    public KeshGameSettings Settings { get; private set; } = null!;

    public KeshAudioCont Audio { get; private set; } = null!;

    /// <summary>
    /// Belongs to the host's runtime and not to the scene, so Build does not replace it.
    /// </summary>
    public AudioMixer Mixer => Host.Runtime.Require<AudioSystem>().Mixer;

    public Platform.Storage.SaveStore Store => Host.Store;

    public Wallet Wallet => Host.Runtime.Require<Wallet>();

    /// <summary>The gold total; setting it goes through the wallet, as the game's own payments do, so the labels follow.</summary>
    public int Gold
    {
        get => Wallet.Gold;
        set => Wallet.SetTotals(value, Wallet.Tokens);
    }

    public int Tokens
    {
        get => Wallet.Tokens;
        set => Wallet.SetTotals(Wallet.Gold, value);
    }

    /// <summary>
    /// Looks the car up in the current garage, so after a Reload it returns the new scene's
    /// component.
    /// </summary>
    public CarPhysics Car(int index) => Garage.CarList[index].GetComponent<CarPhysics>()!;

    /// <summary>Loads the menu scene again, as coming back from a race does; statics and store are kept.</summary>
    public void Reload() => Host.LoadScene(0);

    /// <summary>Runs frames for this many seconds of (unscaled = scaled, at time scale 1) time.</summary>
    public void Wait(double seconds) => Host.Advance(seconds);

    /// <summary>Lets the car-change effect run out, so the next car change is accepted.</summary>
    public void NextCar(int step)
    {
        Garage.NextCar(step);
        // The extra 0.05 s carries the wait past the end of the effect instead of stopping right
        // on it.
        Wait(KeshMainHandler.CarChangeSeconds + 0.05);
    }

    public static void ResetStatics()
    {
        KeshMainHandler.Choice = new();
        KeshMainHandler.SelectedNoOfCars = 0;
        KeshMainHandler.SelectedLaps = 0;
        KeshMainHandler.NoOfSpeedUpgrades = 0;
        KeshMainHandler.NoOfEngineUpgrades = 0;
        KeshMainHandler.NoOfBrakeUpgrade = 0;
        KeshMainHandler.NoOfSteerUpgrades = 0;
        UpgradeSystem.NoOfUpgrades = 0;
    }

    public void Dispose() => Host.Dispose();

    /// <summary>
    /// The builder registered for scene 0, run at each load. It creates all scene objects anew, but
    /// hands the garage the same fakes, materials and price arrays each time.
    /// </summary>
    private void Build(Scene scene)
    {
        var garage = scene.CreateObject("Garage").AddComponent<KeshMainHandler>();
        garage.Ads = Ads;
        garage._CPPopUpAd = PopUp;
        garage.CarList = new GameObject[CarNames.Length];
        for (var i = 0; i < CarNames.Length; i++)
        {
            var car = scene.CreateObject(CarNames[i]);
            car.Transform.Position = new System.Numerics.Vector3(i, 0.3f, 5f);
            // Car 1, for example, gets speed 110, engine 650, brake 1600 and steering 13, so a
            // value read from the wrong car shows up.
            var physics = car.AddComponent<CarPhysics>();
            (physics.MaximumSpeed, physics.EngineTorque, physics.BrakeTorque, physics.HighSpeedSteerAngle) = BaseOf(i);
            garage.CarList[i] = car;
        }
        garage.CarGoldCoinPrice = GoldPrices;
        garage.CarSilverCoinPrice = TokenPrices;

        // Panels start hidden unless marked as shown, so a test that finds one active knows that
        // the garage opened it.
        garage.MainPanel = Panel(scene, "MainPanel", shown: true);
        garage.CarSelctionScreen = Panel(scene, "CarSelctionScreen");
        garage.TrackSelectionScreen = Panel(scene, "TrackSelectionScreen");
        garage.ModeSelectionPanel = Panel(scene, "ModeSelectionPanel");
        garage.UpgradePanel = Panel(scene, "UpgradePanel");
        garage.colorPanel = Panel(scene, "colorPanel");
        garage.SettingPanel = Panel(scene, "SettingPanel");
        // Both fields refer to one object, so showing or hiding it through either affects the
        // other.
        var dailyReward = Panel(scene, "DailyRewardPanel");
        garage.DailyRewardPanel = dailyReward;
        garage.DailyRewardsPanel = dailyReward;
        garage.LoadingPanel = Panel(scene, "LoadingPanel");
        garage.CarSelectionButton = Panel(scene, "CarSelectionButton", shown: true);
        garage.CarBuyButton = Panel(scene, "CarBuyButton");
        garage.NoMoneyPopUp = Panel(scene, "NoMoneyPopUp");
        garage.CongratulationPopUp = Panel(scene, "CongratulationPopUp");
        garage.ParticleAffect = Panel(scene, "ParticleAffect");
        garage.SparkParticle = Panel(scene, "SparkParticle", shown: true);

        garage.RaceText = Label(scene, "RaceText");
        garage.GoldCoinsRewardT = Label(scene, "GoldCoinsRewardT");
        garage.SilverCoinsRewardT = Label(scene, "SilverCoinsRewardT");
        garage.GoldCoinTBuyCar = Label(scene, "GoldCoinTBuyCar");
        garage.TokenTBuyCar = Label(scene, "TokenTBuyCar");
        garage.AchievementS = Sound(scene, "AchievementS", Sounds.Achievement);
        garage.SpinSound = Sound(scene, "SpinSound", Sounds.Spin);
        garage.ButtonSound = Sound(scene, "ButtonSound", Sounds.Click);

        garage.RaceSlider = Bar(scene, "RaceSlider");
        garage.EngineTorqueSlider = Bar(scene, "EngineTorqueSlider");
        garage.BrakeTourqueSlider = Bar(scene, "BrakeTourqueSlider");
        garage.SteerSlider = Bar(scene, "SteerSlider");
        garage.MaxRaceSlider = Bar(scene, "MaxRaceSlider");
        garage.MaxEngineTorqueSlider = Bar(scene, "MaxEngineTorqueSlider");
        garage.MaxBrakeTourqueSlider = Bar(scene, "MaxBrakeTourqueSlider");
        garage.MaxSteerSlider = Bar(scene, "MaxSteerSlider");
        garage.LevelNoRT = Label(scene, "LevelNoRT");
        garage.LevelNoET = Label(scene, "LevelNoET");
        garage.LevelNoBT = Label(scene, "LevelNoBT");
        garage.LevelNoHT = Label(scene, "LevelNoHT");

        // All the locks start visible, track 0's included, so a hidden one was taken away by the
        // garage.
        garage.TrackLocks = Enumerable.Range(0, TrackGold.Length).Select(i => Panel(scene, "TrackLock" + i, shown: true)).ToArray();
        garage.TrackGoldCoinPrice = TrackGold;
        garage.TrackSilverCoinPrice = TrackTokens;
        garage.NoOfCars = Label(scene, "NoOfCars");
        garage.NoOfLapsText = Label(scene, "NoOfLapsText");
        // The same material instances at each load, so a colour applied before a Reload is still
        // on them afterwards.
        garage.MaterialList = Materials;
        garage.ColorList = Colours;
        garage.PaintButtons = Enumerable.Range(0, Paints).Select(i => scene.CreateObject("Paint" + i).AddComponent<Button>()).ToArray();
        Garage = garage;

        var settings = scene.CreateObject("Settings").AddComponent<KeshGameSettings>();
        settings.GraphicList = Panel(scene, "GraphicList");
        settings.AudioList = Panel(scene, "AudioList");
        settings.ControlList = Panel(scene, "ControlList");
        settings.AICarsList = Panel(scene, "AICarsList");
        settings.LapsList = Panel(scene, "LapsList");
        // One child more than the marker's index, so that GetChild finds a marker at that
        // position.
        settings.ArrowB = ButtonWithChildren(scene, "ArrowB", KeshGameSettings.ControlMarkerChild + 1);
        settings.TiltB = ButtonWithChildren(scene, "TiltB", KeshGameSettings.ControlMarkerChild + 1);
        settings.SteeringB = ButtonWithChildren(scene, "SteeringB", KeshGameSettings.ControlMarkerChild + 1);
        // Named from 1 to 5 while the array counts from 0: level k sits at index k - 1.
        settings.QualityButton = Enumerable.Range(1, 5).Select(k => ButtonWithChildren(scene, "Quality" + k, KeshGameSettings.QualityMarkerChild + 1)).ToArray();
        Settings = settings;

        // Each load calls this again on the same mixer, which relies on a repeated call returning
        // the same groups.
        var (master, sfx, music) = Sounds.SetUpMixer(scene.Runtime.Require<AudioSystem>().Mixer);
        var audio = scene.CreateObject("Audio").AddComponent<KeshAudioCont>();
        audio.MasterAMG = master;
        audio.SfxAMG = sfx;
        audio.MusicAMG = music;
        audio.MasterVolumeSlider = scene.CreateObject("MasterVolumeSlider").AddComponent<Slider>();
        audio.SfxVolumeSlider = scene.CreateObject("SfxVolumeSlider").AddComponent<Slider>();
        audio.MusicVolumeSlider = scene.CreateObject("MusicVolumeSlider").AddComponent<Slider>();
        Audio = audio;
    }

    private static GameObject Panel(Scene scene, string name, bool shown = false)
    {
        var panel = scene.CreateObject(name);
        panel.SetActive(shown);
        return panel;
    }

    private static Label Label(Scene scene, string name) => scene.CreateObject(name).AddComponent<Label>();

    private static AudioSource Sound(Scene scene, string name, AudioClip clip)
    {
        var source = scene.CreateObject(name).AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    /// <summary>A bar wide enough for every statistic of the fixture's cars.</summary>
    private static Slider Bar(Scene scene, string name)
    {
        // The largest base statistic is car 2's brake torque of 1700, well within the range.
        var bar = scene.CreateObject(name).AddComponent<Slider>();
        bar.MaxValue = 10000f;
        bar.MinValue = -10000f;
        return bar;
    }

    private static Button ButtonWithChildren(Scene scene, string name, int children)
    {
        var button = scene.CreateObject(name).AddComponent<Button>();
        // Children are attached in counting order, so child i is found at index i.
        for (var i = 0; i < children; i++)
            scene.CreateObject(name + "Child" + i, button.Transform);
        return button;
    }
}
