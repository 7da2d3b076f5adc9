using System.Collections;
using System.Globalization;
using Trailgrit.Game.Content;
using Trailgrit.Game.Race;
using Trailgrit.Game.Run;
using Trailgrit.Game.Save;
using Trailgrit.Platform.Audio;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Storage;
using Trailgrit.Platform.UI;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Garage;

/// <summary>
/// The menu scene's controller: the main panel and the screens behind it, the car showroom with
/// buying, the named menu buttons, the currency labels, rewarded-video payouts and the short
/// pop-ups. The upgrade shop, the paint shop and the race set-up live in the other parts of this
/// class, which hand their rules to <see cref="CarUpgrades"/>, <see cref="Paints"/> and
/// <see cref="Garage.TrackLocks"/>; every price is paid from the run's <see cref="Wallet"/>. Every reference
/// is set by the scene; a reference left empty is skipped.
/// </summary>
/// <remarks>
/// The race statics are the garage's choices for the next race: they stand for the fields of
/// <see cref="Choice"/>, of which pressing a route hands the race scene a copy.
/// </remarks>
public sealed partial class KeshMainHandler : Behaviour
{
    /// <summary>How long the no-money and congratulation pop-ups stay, scaled seconds.</summary>
    public const float PopUpSeconds = 2f;

    /// <summary>How long the car-change effect shows; car changes are ignored while it does.</summary>
    public const float CarChangeSeconds = 0.5f;

    /// <summary>Delay between confirming a car and offering the cross-promotion pop-up, scaled seconds.</summary>
    public const float CrossPromotionDelay = 1f;

    /// <summary>Height the shown car is lifted to on the turntable, metres.</summary>
    public const float ShowroomCarHeight = 1f;

    // --- Showroom, set in the scene ----------------------------------------------------------------------

    /// <summary>One object per car, in car-index order; each carries the car's <see cref="CarPhysics"/> and its name keys its save entries.</summary>
    public GameObject[] CarList = [];

    /// <summary>Gold-coin price of each car, by car index.</summary>
    public int[] CarGoldCoinPrice = [];

    /// <summary>Token price of each car, by car index.</summary>
    public int[] CarSilverCoinPrice = [];

    // --- Panels and pop-ups ------------------------------------------------------------------------------

    public GameObject? MainPanel;
    public GameObject? CarSelctionScreen;
    public GameObject? TrackSelectionScreen;
    public GameObject? ModeSelectionPanel;
    public GameObject? UpgradePanel;
    public GameObject? colorPanel;
    public GameObject? SettingPanel;

    /// <summary>Opened by "OnDailyReward"; its shown state decides whether the main panel opens at start.</summary>
    public GameObject? DailyRewardPanel;

    /// <summary>Closed by the back sequence; a scene may bind the same panel as <see cref="DailyRewardPanel"/>.</summary>
    public GameObject? DailyRewardsPanel;

    public GameObject? LoadingPanel;

    /// <summary>Shown for an owned car.</summary>
    public GameObject? CarSelectionButton;

    /// <summary>Shown for a car not owned.</summary>
    public GameObject? CarBuyButton;

    public GameObject? NoMoneyPopUp;
    public GameObject? CongratulationPopUp;

    /// <summary>The car-change effect; while it shows, further car changes are ignored.</summary>
    public GameObject? ParticleAffect;

    /// <summary>The main menu's decoration, hidden while the showroom is open.</summary>
    public GameObject? SparkParticle;

    // --- Labels ------------------------------------------------------------------------------------------

    /// <summary>Maximum speed of the car shown.</summary>
    public Label? RaceText;

    /// <summary>The gold-coin total.</summary>
    public Label? GoldCoinsRewardT;

    /// <summary>The token total.</summary>
    public Label? SilverCoinsRewardT;

    public Label? GoldCoinTBuyCar;
    public Label? TokenTBuyCar;

    // --- Sounds ------------------------------------------------------------------------------------------

    public AudioSource? ButtonSound;
    public AudioSource? ButtonSound2;
    public AudioSource? ButtonSound3;

    /// <summary>Played on a purchase; the daily reward plays it too.</summary>
    public AudioSource? AchievementS;

    /// <summary>Played on every car change.</summary>
    public AudioSource? SpinSound;

    // --- Services ----------------------------------------------------------------------------------------

    /// <summary>The cross-promotion pop-up offered after the first car is confirmed.</summary>
    public ICrossPromotionPopUp? _CPPopUpAd;

    /// <summary>The advertising gateway, set in the scene (the game's ad manager in the menu).</summary>
    public IGarageAds Ads = null!;

    // --- Per visit of the menu scene ---------------------------------------------------------------------

    /// <summary>Set by "Play" and "OnDailyReward": going back from the track selection then returns to the main menu.</summary>
    public bool IsOnRaceClick;

    /// <summary>A rewarded video for <see cref="Economy.VideoGold"/> gold coins is pending.</summary>
    public bool IsWatchAdForCoins;

    /// <summary>A rewarded video for <see cref="Economy.VideoTokens"/> tokens is pending.</summary>
    public bool IsWatchAdForBricks;

    /// <summary>The cross-promotion pop-up may still be offered in this visit.</summary>
    public bool IsCrossPermotion;

    // --- Shared with the race scene for the whole run ----------------------------------------------------
    // The race's choices are names for the fields of the race the garage is putting together.

    /// <summary>
    /// The race as chosen so far, kept across scene loads for the whole run. The race scene never
    /// reads it: pressing a route hands it a copy (see <see cref="ChosenRace"/>).
    /// </summary>
    public static RaceSetup Choice { get; set; } = new();

    /// <summary>Index in <see cref="CarList"/> of the car shown, which is the car raced with.</summary>
    public static int CarShowing
    {
        get => Choice.Car;
        set => Choice = Choice with { Car = value };
    }

    /// <summary>Chosen environment: 0 hills, 1 modern, 2 classic night, 3 desert, 4 classic.</summary>
    public static int WhichTrack
    {
        get => Choice.Environment;
        set => Choice = Choice with { Environment = value };
    }

    /// <summary>Chosen route within the environment.</summary>
    public static int WhichTrackNoHills
    {
        get => Choice.Route;
        set => Choice = Choice with { Route = value };
    }

    /// <summary>Opponents selector position, 1 to 4.</summary>
    public static int SelectedNoOfCars;

    /// <summary>Laps selector position, 1 to 4.</summary>
    public static int SelectedLaps;

    public static int NoOfSpeedUpgrades;
    public static int NoOfEngineUpgrades;
    public static int NoOfBrakeUpgrade;
    public static int NoOfSteerUpgrades;

    /// <summary>Upgraded top speed of the car shown, km/h; applied to the race car.</summary>
    public static float FinalCarSpeed
    {
        get => Choice.Statistics.TopSpeed;
        set => Choice = Choice with { Statistics = Choice.Statistics with { TopSpeed = value } };
    }

    /// <summary>Upgraded engine torque, N·m.</summary>
    public static float FinalEngine
    {
        get => Choice.Statistics.EngineTorque;
        set => Choice = Choice with { Statistics = Choice.Statistics with { EngineTorque = value } };
    }

    /// <summary>Upgraded brake torque, N·m.</summary>
    public static float FinalBrake
    {
        get => Choice.Statistics.BrakeTorque;
        set => Choice = Choice with { Statistics = Choice.Statistics with { BrakeTorque = value } };
    }

    /// <summary>Upgraded high-speed steering angle, degrees.</summary>
    public static float FinalSteerAngle
    {
        get => Choice.Statistics.HighSpeedSteerAngle;
        set => Choice = Choice with { Statistics = Choice.Statistics with { HighSpeedSteerAngle = value } };
    }

    /// <summary>The race as chosen now, to hand to the race scene: the laps and opponents as the selectors saved them.</summary>
    public static RaceSetup ChosenRace(SaveStore? store) => Choice with
    {
        Laps = store is not null && store.HasKey(SaveKeys.NoOfLaps) ? store.GetInt(SaveKeys.NoOfLaps) : Choice.Laps,
        Opponents = store is not null && store.HasKey(SaveKeys.NoOfAICars) ? store.GetInt(SaveKeys.NoOfAICars) : Choice.Opponents,
    };

    /// <summary>
    /// Chooses a race the way the garage does, for a run that starts straight in it: environment,
    /// route, car and mode in the garage's choice, laps and opponents in the store with their selectors,
    /// and the race as chosen handed to the run's race scene.
    /// </summary>
    public static void ChooseRace(Runtime runtime, int environment, int route, int? car, int? laps, int? opponents, RaceMode mode = RaceMode.Race)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var store = runtime.Store ?? throw new ArgumentException("a race is chosen into a run with a save", nameof(runtime));
        WhichTrack = environment;
        WhichTrackNoHills = route;
        Choice = Choice with { Mode = mode };
        if (car is { } c)
            CarShowing = c;
        if (laps is { } l)
        {
            store.SetInt(SaveKeys.NoOfLaps, l);
            store.SetInt(SaveKeys.NoOfLapsT, l - 1);
        }
        if (opponents is { } o)
        {
            store.SetInt(SaveKeys.NoOfAICars, o);
            store.SetInt(SaveKeys.NoOfAICarsText, o / 2);
        }
        runtime.Require<RaceHandOff>().Setup = ChosenRace(store);
    }

    // The garage's rules; the buttons above forward to them.
    private Wallet _wallet = null!;
    private CarUpgrades _upgrades = null!;
    private Paints _paints = null!;
    private TrackLocks _tracks = null!;

    /// <summary>The car at <see cref="CarShowing"/>, or null when the index is outside the list.</summary>
    public GameObject? ShownCar => (uint)CarShowing < (uint)CarList.Length ? CarList[CarShowing] : null;

    /// <summary>True when the player owns the car at <see cref="CarShowing"/>.</summary>
    public bool IsShownCarOwned => ShownCar is { } car && Store.GetInt(SaveKeys.CarUnlock(car.Name)) == 1;

    // Every runtime the game runs in has a store; only bare core fixtures go without.
    private SaveStore Store => Runtime.Store!;

    // --- Lifecycle ---------------------------------------------------------------------------------------

    /// <summary>Before anything in the scene starts: the starting purse if the save never had it, fresh paint entries and the track locks.</summary>
    protected override void OnWake()
    {
        _wallet = Runtime.Require<Wallet>();
        _upgrades = new CarUpgrades(Store, _wallet);
        _paints = new Paints(Store, _wallet);
        _tracks = new TrackLocks(Store, _wallet);
        IsCrossPermotion = true;
        // Before the track locks, which are how a save from before the purse's mark shows it was here.
        StartingPurse.GiveOnce(Store, _wallet);
        InitPaint();
        SetUpTrackLocks();
    }

    /// <summary>Restores the saved progress, fills in a fresh store and opens the menu.</summary>
    protected override void OnStart()
    {
        Time.TimeScale = 1f;
        if (!IsShown(DailyRewardPanel))
            Show(MainPanel);
        _wallet.CreateMissing(Economy.StartingGold, Economy.StartingTokens);
        Ads.ShowBanner(0);
        RefreshStatistics();
        Runtime.Require<AudioSystem>().Paused = false;
        Time.TimeScale = 1f;
        // Whatever car the player raced with is theirs from now on; on a fresh store that is the first car.
        if (ShownCar is { } car)
            Store.SetInt(SaveKeys.CarUnlock(car.Name), 1);
        if (!Store.HasKey(SaveKeys.NoOfLapsT))
            Store.SetInt(SaveKeys.NoOfLapsT, 0);
        SelectedLaps = Store.GetInt(SaveKeys.NoOfLapsT);
        if (!Store.HasKey(SaveKeys.NoOfAICarsText))
            Store.SetInt(SaveKeys.NoOfAICarsText, 2);
        SelectedNoOfCars = Store.GetInt(SaveKeys.NoOfAICarsText);
        if (IsShown(DailyRewardsPanel))
            Hide(MainPanel);
        else
            Show(MainPanel);
        // The stored positions are one below the selector positions: a step of +1 shows and stores them again.
        NoOfAICars(1);
        OnNoOfLaps(1);
    }

    /// <summary>The currency labels follow the wallet while the garage is up.</summary>
    protected override void OnEnabled()
    {
        _wallet.Changed += ShowTotals;
        ShowTotals();
    }

    protected override void OnDisabled() => _wallet.Changed -= ShowTotals;

    /// <summary>Pays out a rewarded video once its reward arrived.</summary>
    protected override void OnFrame()
    {
        if (!Ads.ISRewardedCoins)
            return;
        Ads.ISRewardedCoins = false;
        if (IsWatchAdForBricks)
        {
            _wallet.Pay(0, Economy.VideoTokens);
            StartRoutine(CongPopUpC(), nameof(CongPopUpC));
            IsWatchAdForBricks = false;
        }
        if (IsWatchAdForCoins)
        {
            _wallet.Pay(Economy.VideoGold);
            StartRoutine(CongPopUpC(), nameof(CongPopUpC));
            IsWatchAdForCoins = false;
        }
        // A reward nobody asked for is consumed and pays nothing.
        IsWatchAdForBricks = false;
        IsWatchAdForCoins = false;
    }

    // --- Showroom ----------------------------------------------------------------------------------------

    /// <summary>Shows the car <paramref name="a"/> steps away (the arrows bind +1 and -1), wrapping at both ends.</summary>
    public void NextCar(int a)
    {
        if (IsShown(ParticleAffect) || CarList.Length == 0)
            return;
        CarShowing += a;
        if (CarShowing < 0)
            CarShowing = CarList.Length - 1;
        if (CarShowing > CarList.Length - 1)
            CarShowing = 0;
        foreach (var car in CarList)
            Hide(car);
        if (IsShownCarOwned)
        {
            Show(CarSelectionButton);
            Hide(CarBuyButton);
        }
        else
        {
            Hide(CarSelectionButton);
            Show(CarBuyButton);
            Hide(UpgradePanel);
            Hide(colorPanel);
        }
        var shown = CarList[CarShowing];
        Show(shown);
        var position = shown.Transform.Position;
        shown.Transform.Position = position with { Y = ShowroomCarHeight };
        SetText(GoldCoinTBuyCar, Decimal(PriceOf(CarGoldCoinPrice, CarShowing)));
        SetText(TokenTBuyCar, Decimal(PriceOf(CarSilverCoinPrice, CarShowing)));
        RefreshStatistics();
        StartRoutine(PArticleAffectC(), nameof(PArticleAffectC));
        SpinSound?.Play();
    }

    /// <summary>The named menu buttons; a name outside the list does nothing.</summary>
    public void OnWhichButton(string WhichButton)
    {
        switch (WhichButton)
        {
            case "Garage":
                Hide(MainPanel);
                Show(CarSelctionScreen);
                Hide(SparkParticle);
                break;
            case "BackFromCarSelection":
                Show(MainPanel);
                Hide(CarSelctionScreen);
                Show(SparkParticle);
                break;
            case "SelectCar":
                Hide(CarSelctionScreen);
                Show(TrackSelectionScreen);
                Show(SparkParticle);
                if (IsCrossPermotion)
                {
                    CallAfter(CrossPromotionDelay, OnCrossPermotionAd, nameof(OnCrossPermotionAd));
                    IsCrossPermotion = false;
                }
                break;
            case "Play":
                Hide(MainPanel);
                Show(TrackSelectionScreen);
                IsOnRaceClick = true;
                break;
            case "BackFromPanels":
                BackFromPanels();
                break;
            case "Upgrade":
                if (IsShownCarOwned)
                    UpgradePanel?.SetActive(!IsShown(UpgradePanel));
                break;
            case "Color":
                if (IsShownCarOwned)
                {
                    Show(colorPanel);
                    Hide(UpgradePanel);
                }
                break;
            case "BuyCar":
                BuyCar();
                break;
            case "Setting":
                Show(SettingPanel);
                break;
            case "BackFromSetting":
                Hide(SettingPanel);
                break;
            case "OnDailyReward":
                Hide(MainPanel);
                Show(DailyRewardPanel);
                IsOnRaceClick = true;
                break;
            case "WatchAdCoins":
                IsWatchAdForCoins = true;
                Ads.ShowRewardedVideoAd();
                break;
            case "WatchAdGoldBricks":
                IsWatchAdForBricks = true;
                Ads.ShowRewardedVideoAd();
                break;
            case "OnCoins":
                _wallet.SetTotals(Economy.DeveloperGold, Economy.DeveloperTokens);
                break;
            case "AIPanelSelect":
                LoadRaceScene();
                break;
            case "OnRateUS":
                GameLinks.OpenStorePage(Runtime);
                break;
            case "OnPrivacyPolicy":
                GameLinks.OpenPrivacyPolicy(Runtime);
                break;
            case "ButtonS":
                ButtonSound?.Play();
                break;
            case "ButtonS2":
                ButtonSound2?.Play();
                break;
            case "ButtonS3":
                ButtonSound3?.Play();
                break;
        }
    }

    /// <summary>Opens the cross-promotion pop-up if its advert is ready; no second try.</summary>
    public void OnCrossPermotionAd()
    {
        if (_CPPopUpAd is { IsAdLoaded: true } popUp)
            popUp.OpenPopUpAd();
    }

    // --- Pop-ups: each call starts a fresh one, none cancels another ---------------------------------------

    public IEnumerator NoMoneyC()
    {
        Show(NoMoneyPopUp);
        yield return Wait.Seconds(PopUpSeconds);
        Hide(NoMoneyPopUp);
    }

    public IEnumerator CongPopUpC()
    {
        Show(CongratulationPopUp);
        yield return Wait.Seconds(PopUpSeconds);
        Hide(CongratulationPopUp);
    }

    public IEnumerator PArticleAffectC()
    {
        Show(ParticleAffect);
        yield return Wait.Seconds(CarChangeSeconds);
        Hide(ParticleAffect);
    }

    // --- Details -----------------------------------------------------------------------------------------

    /// <summary>One level back; each step looks at what the steps before it left, so one press can pass through several.</summary>
    private void BackFromPanels()
    {
        if (IsShown(CarSelctionScreen))
        {
            Show(MainPanel);
            Hide(CarSelctionScreen);
            Show(SparkParticle);
        }
        if (IsShown(TrackSelectionScreen))
        {
            if (IsOnRaceClick)
            {
                Show(MainPanel);
                Hide(TrackSelectionScreen);
                IsOnRaceClick = false;
            }
            else
            {
                Show(CarSelctionScreen);
                Hide(TrackSelectionScreen);
                Hide(SparkParticle);
            }
        }
        if (IsShown(ModeSelectionPanel))
        {
            Hide(ModeSelectionPanel);
            Show(TrackSelectionScreen);
        }
        if (IsShown(SettingPanel))
            Hide(SettingPanel);
        if (IsShown(DailyRewardsPanel))
        {
            Hide(DailyRewardsPanel);
            Show(MainPanel);
        }
    }

    /// <summary>Buys the car shown when both currencies reach its prices; otherwise the no-money pop-up.</summary>
    private void BuyCar()
    {
        if (ShownCar is not { } car)
            return;
        if ((uint)CarShowing >= (uint)CarGoldCoinPrice.Length || (uint)CarShowing >= (uint)CarSilverCoinPrice.Length)
        {
            Runtime.Log.Write($"garage: car {car.Name} has no price in the scene; it is not for sale");
            return;
        }
        var gold = CarGoldCoinPrice[CarShowing];
        var tokens = CarSilverCoinPrice[CarShowing];
        if (!Affords(gold, tokens) || !_wallet.TrySpend(gold, tokens))
            return;
        Store.SetInt(SaveKeys.CarUnlock(car.Name), 1);
        Hide(CarBuyButton);
        Show(CarSelectionButton);
        StartRoutine(CongPopUpC(), nameof(CongPopUpC));
        AchievementS?.Play();
    }

    /// <summary>
    /// The garage's one answer to a price: true when the player holds it; otherwise the no-money
    /// pop-up shows for <see cref="PopUpSeconds"/> and the caller changes nothing.
    /// </summary>
    private bool Affords(int gold, int tokens = 0)
    {
        if (_wallet.CanAfford(gold, tokens))
            return true;
        StartRoutine(NoMoneyC(), nameof(NoMoneyC));
        return false;
    }

    private void ShowTotals()
    {
        SetText(GoldCoinsRewardT, Decimal(_wallet.Gold));
        SetText(SilverCoinsRewardT, Decimal(_wallet.Tokens));
    }

    /// <summary>Hands the race as chosen, the car's paint with it, to the race scene and loads it.</summary>
    private void LoadRaceScene()
    {
        if (!Runtime.Scenes.TryFind(Decimal(GameScenes.Race), out _))
        {
            Runtime.Log.Write($"garage: no race scene is registered under index {GameScenes.Race}");
            return;
        }
        var paint = (uint)CarShowing < (uint)MaterialList.Length ? MaterialList[CarShowing]?.Color : null;
        Runtime.Require<RaceHandOff>().Setup = ChosenRace(Store) with { Paint = paint };
        Runtime.Scenes.Load(GameScenes.Race);
    }

    // A price the scene did not give shows as 0; such a car cannot be bought.
    private static int PriceOf(int[] prices, int index) => (uint)index < (uint)prices.Length ? prices[index] : 0;

    private static bool IsShown(GameObject? gameObject) => gameObject is { ActiveInHierarchy: true };

    private static void Show(GameObject? gameObject) => gameObject?.SetActive(true);

    private static void Hide(GameObject? gameObject) => gameObject?.SetActive(false);

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
            label.Text = text;
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
