using System.Collections;
using Trailgrit.Game.Content;
using Trailgrit.Game.Rewards;
using Trailgrit.Game.Save;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.UI;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Race;

/// <summary>
/// The player's side of the race, on the player's car: it counts the waypoints and laps the car
/// passes into the race's <see cref="RaceSession"/>, shows the lap and the session's live place on
/// the screen, shows the finish line ten waypoints before the end, and once the car is over the
/// line at the end of the last lap pays the prize by the place it crossed in, hands the car to an
/// automatic driver and opens the result panel.
/// </summary>
/// <remarks>
/// The place on the screen while racing is the waypoint count's: an opponent goes ahead once it
/// has passed more waypoints. The last waypoint is counted some metres before the line, where
/// counts say nothing about who is in front, so the place paid is the order over the line, which
/// the session keeps for every car. The car's statistics are the race scene's to give, once, as it builds.
/// </remarks>
public sealed class PlayerPosition : Behaviour
{
    /// <summary>Tag of the triggers that freeze the race and open the result panel when the car meets them.</summary>
    public const string FinishTag = "Finish";

    /// <summary>Top speed of the automatic driver that takes the car over after the finish, km/h.</summary>
    public const float AutomaticDriverSpeed = 40f;

    // --- Class-wide: names for the race under way and the run's hand-off --------------------------------

    /// <summary>The player's progress that woke last.</summary>
    public static PlayerPosition? instance;

    /// <summary>Coins paid for the run's last finish in places 1 to 3; a lower place leaves it as it was.</summary>
    public static int LevelWinnerReward
    {
        get => Runtime.Current.Require<RaceHandOff>().LevelWinnerReward;
        set => Runtime.Current.Require<RaceHandOff>().LevelWinnerReward = value;
    }

    /// <summary>Raised at the player's finish; the mini map reacts once and lowers it.</summary>
    public static bool IsLapComplete
    {
        get => RaceSession.Running?.FinishForMiniMap ?? false;
        set
        {
            if (RaceSession.Running is { } race)
                race.FinishForMiniMap = value;
        }
    }

    /// <summary>Raised at the player's finish; the opponents' start area reacts once and lowers it.</summary>
    public static bool IslapComplete2
    {
        get => RaceSession.Running?.FinishForOpponents ?? false;
        set
        {
            if (RaceSession.Running is { } race)
                race.FinishForOpponents = value;
        }
    }

    // --- Set in the scene ---------------------------------------------------------------------------------

    public Label? CurrentLapText;
    public Label? TotalLapsText;
    public Label? PlayerPositionText;
    public Label? PlayerPositionTextHead;
    public Label? TotalPlayersText;

    /// <summary>On the result panel: the verdict, the place with its suffix, the coins and the tokens paid.</summary>
    public Label? WinnerText;
    public Label? PositionNoT;
    public Label? CoinsRewardT;
    public Label? TokenT;

    /// <summary>The result panel.</summary>
    public GameObject? LevelComplete;

    /// <summary>The touch steering area.</summary>
    public GameObject? MobileDragPanel;

    /// <summary>The on-screen driving controls.</summary>
    public GameObject? ControlsScreen;

    /// <summary>The offer to double the prize with a rewarded video.</summary>
    public GameObject? AdScreenForDoubleCoins;

    /// <summary>The start gate and the in-race button controller, found when the car wakes.</summary>
    public GameStrart? GStart;
    public KeshPlayHandler? PSC;

    /// <summary>The camera rig that follows the car in the race, hidden at the finish; the start gate's unless set.</summary>
    public GameObject? RaceCamera;

    /// <summary>The finish-line object of every route, by environment and then route; the button controller's unless set.</summary>
    public GameObject[][] FinishLines = [];

    /// <summary>The coin total on the result panel; the button controller's unless set.</summary>
    public Label? TotalCreditT;

    // --- The race as it goes --------------------------------------------------------------------------------

    /// <summary>The opponents of this race: every active object tagged "AIVehicle" when the car starts.</summary>
    public GameObject[] AICars = [];

    /// <summary>The live place, 1 for the leader, as the session last moved it.</summary>
    public int PlayerCurrentPosition = 1;

    public CarPhysics? carController;
    public WaypointRoute? waypointsContainer;

    /// <summary>Index of the next waypoint to pass.</summary>
    public int currentWaypoint;

    /// <summary>Laps of this race, the session's; 1 off the grid of a race.</summary>
    public int TotalLaps => _session?.Laps ?? 1;

    /// <summary>Laps completed, as the session counts them.</summary>
    public int LapPassed => _car?.LapsDone ?? 0;

    /// <summary>Waypoints passed since the start, across laps: what the ranking compares.</summary>
    public int totalWaypointPassed;

    public int nextWaypointPassRadius = 50;

    private static readonly RaceSetup OffTheGrid = new();

    private RaceSession? _session;
    private RaceCar? _car;
    private int _shownPlace = -1;
    private Wallet _wallet = null!;

    /// <summary>The race this car runs in; a plain setup for a car that is not on a race's grid.</summary>
    private RaceSetup Setup => _session?.Setup ?? OffTheGrid;

    /// <summary>The waypoint step: counts the next waypoint once the car is within the pass radius of it.</summary>
    public void Navigation()
    {
        if (!RaceProgress.ReachedNext(this, waypointsContainer, currentWaypoint, nextWaypointPassRadius))
            return;
        var count = waypointsContainer.Count;
        currentWaypoint++;
        totalWaypointPassed++;
        if (_car is not null)
            _car.WaypointsPassed = totalWaypointPassed;
        if (LapPassed == TotalLaps - 1 && currentWaypoint == count - 10)
        {
            Runtime.Log.Write("FinishActive");
            StartRoutine(FinishLineC(), nameof(FinishLineC));
        }
        if (currentWaypoint < count)
            return;
        currentWaypoint = 0;
        if (_session is null || _car is null)
            return;
        _session.CompleteLap(_car);
        if (LapPassed != TotalLaps)
            return;
        // A time trial's screen judges the lap and pays; here the car only drives on by itself.
        // A race finishes on the line, a few metres on (see Finish).
        if (Setup.Mode == RaceMode.TimeTrial)
        {
            ControlsScreen?.SetActive(false);
            DriveOnAutomatically();
            Enabled = false;
        }
    }

    /// <summary>Shows the finish line of the chosen route for 200 s of race time.</summary>
    public IEnumerator FinishLineC()
    {
        var route = Setup.Route;
        var line = FinishLineOf(Setup.Environment, route);
        line?.SetActive(true);
        yield return Wait.Seconds(200f);
        foreach (var routes in FinishLines)
            if ((uint)route < (uint)routes.Length)
                routes[route]?.SetActive(false);
    }

    /// <summary>After the finish: an interstitial, then the result panel a real second after the advert is over.</summary>
    public IEnumerator LevelCompleteC()
    {
        yield return Wait.RealSeconds(1f);
        var ads = AdsManager.Instance;
        ads.ShowInterstitial();
        yield return Wait.Until(ads.MoveOnAfterAd);
        yield return Wait.RealSeconds(1f);
        LevelComplete?.SetActive(true);
        MobileDragPanel?.SetActive(false);
    }

    // --- Callbacks ------------------------------------------------------------------------------------------

    protected override void OnWake()
    {
        instance = this;
        _wallet = Runtime.Require<Wallet>();
        GStart = FindObjectOfType<GameStrart>();
        PSC = FindObjectOfType<KeshPlayHandler>();
    }

    protected override void OnStart()
    {
        carController = GetComponent<CarPhysics>();
        waypointsContainer = FindObjectOfType<WaypointRoute>();
        (AICars, var drivers) = RaceProgress.FindOpponents(Runtime);
        if (drivers.Length > 0 && drivers[0] is { } first)
            nextWaypointPassRadius = (int)first.PassRadius;
        _session = FindObjectOfType<RaceSession>();
        _car = carController is null ? null : _session?.CarOf(carController);
        RaceCamera ??= GStart?.RaceCamera;
        TotalCreditT ??= PSC?.TotalCreditT;
        if (FinishLines.Length == 0 && PSC is not null)
            FinishLines = [.. Enumerable.Range(0, 5).Select(PSC.FinishLinesOf)];
        // Shown ten waypoints before the end: its drawing is made ready with the race, not then.
        if (FinishLineOf(Setup.Environment, Setup.Route) is { } finishLine)
            Runtime.Require<RenderWorld>().WillShow(finishLine);

        SetText(CurrentLapText, LapPassed + 1);
        SetText(TotalLapsText, "/", TotalLaps);
        SetText(TotalPlayersText, "/", AICars.Length + 1);
        NumberText.Prepare(1, AICars.Length + 1);
        NumberText.Prepare(1, TotalLaps);

        if (_session is not null && _car is not null)
            Follow(_session, _car);
        // The place is the session's from the first frame, before the release too.
        ShowPlace();
        // A finish trigger must work after this component has switched itself off at the finish.
        // The start gate lets it go with the opponents' drivers.
        if (Setup.AutoDrive)
            HandOverToDriver().Enabled = GStart is null;
        var watch = GetComponent<FinishTriggerWatch>() ?? GameObject.AddComponent<FinishTriggerWatch>();
        watch.Progress = this;
    }

    /// <summary>Until the line: the race's waypoints are all counted once the last lap is.</summary>
    protected override void OnPhysicsStep()
    {
        if (carController is { CanControl: true } && LapPassed < TotalLaps)
            Navigation();
    }

    /// <summary>The labels follow the session: the place as it moves, the lap as one is done; the finish ends the race.</summary>
    private void Follow(RaceSession session, RaceCar car)
    {
        session.PlaceChanged += moved =>
        {
            if (moved != car || !Enabled)
                return;
            PlayerCurrentPosition = moved.Place;
            ShowPlace();
        };
        session.LapDone += done =>
        {
            if (done != car || done.LapsDone == TotalLaps)
                return;
            SetText(CurrentLapText, LapPassed + 1);
            SetText(TotalLapsText, "/", TotalLaps);
        };
        if (waypointsContainer is not { Count: > 0 } || Setup.Mode == RaceMode.TimeTrial)
            return;
        session.SetFinish(waypointsContainer);
        session.Finished += crossed =>
        {
            if (crossed == car && crossed.FinishPlace is { } place)
                Finish(place);
        };
    }

    private void ShowPlace()
    {
        // The labels are rewritten only when the place moves: a race frame makes no garbage.
        if (PlayerCurrentPosition == _shownPlace)
            return;
        _shownPlace = PlayerCurrentPosition;
        SetText(PlayerPositionText, PlayerCurrentPosition);
        SetText(PlayerPositionTextHead, PlayerCurrentPosition);
        SetText(TotalPlayersText, "/", AICars.Length + 1);
    }

    // --- The finish -----------------------------------------------------------------------------------------

    /// <summary>Over the line at the end of the last lap, in <paramref name="place"/>: the race is over and the place on the screen is the one paid.</summary>
    private void Finish(int place)
    {
        PlayerCurrentPosition = place;
        ShowPlace();
        StartRoutine(LevelCompleteC(), nameof(LevelCompleteC));
        ControlsScreen?.SetActive(false);
        DriveOnAutomatically();
        IsLapComplete = true;
        IslapComplete2 = true;
        if (PlayerCurrentPosition > 3)
            SetText(PositionNoT, PlayerCurrentPosition, "TH");
        RaceCamera?.SetActive(false);
        if (Transform.ChildCount > 1)
            Transform.GetChild(1).GameObject.SetActive(true);
        PayPrize();
        Enabled = false;
    }

    /// <summary>The car drives on by itself along the route, gently, past the line and round again.</summary>
    private void DriveOnAutomatically()
    {
        var driver = HandOverToDriver();
        driver.LimitSpeed = true;
        driver.MaximumSpeed = AutomaticDriverSpeed;
        driver.WideRayLength = 25f;
        driver.TightRayLength = 25f;
        driver.SideRayLength = 4f;
    }

    /// <summary>
    /// Puts the car in the hands of a computer driver on the race's route. The player's hands come
    /// off, since keys and pedals would fight it, and it passes waypoints as near as they are
    /// counted here, so it never turns for the next one before this one has counted.
    /// </summary>
    private OpponentDriver HandOverToDriver()
    {
        if (GetComponent<PlayerCarInput>() is { } input)
            input.Enabled = false;
        var driver = GetComponent<OpponentDriver>() ?? GameObject.AddComponent<OpponentDriver>();
        driver.Route = waypointsContainer;
        driver.CurrentWaypoint = currentWaypoint;
        driver.PassRadius = MathF.Min(driver.PassRadius, nextWaypointPassRadius);
        return driver;
    }

    private void PayPrize()
    {
        var store = Runtime.Store;
        if (PlayerCurrentPosition <= 3)
        {
            var suffix = PlayerCurrentPosition switch { 1 => "ST", 2 => "ND", _ => "RD" };
            var coins = Economy.PodiumPrizes[PlayerCurrentPosition is 1 or 2 ? PlayerCurrentPosition - 1 : 2];
            SetText(PositionNoT, PlayerCurrentPosition, suffix);
            SetText(WinnerText, "YOU WON");
            var run = Runtime.Require<RaceHandOff>();
            run.LevelWinnerReward = coins;
            SetText(CoinsRewardT, run.LevelWinnerReward);
            SetText(TokenT, Economy.PodiumTokens);
            _wallet.Pay(coins, Economy.PodiumTokens);
            store?.SetInt(SaveKeys.TotalLevelComp, store.GetInt(SaveKeys.TotalLevelComp) + 1);
            ShowCoinTotal();
            return;
        }
        AdScreenForDoubleCoins?.SetActive(false);
        SetText(WinnerText, "YOU LOSE");
        SetText(CoinsRewardT, Economy.OffPodiumPrize);
        _wallet.Pay(Economy.OffPodiumPrize);
        ShowCoinTotal();
        SetText(TokenT, 0);
    }

    private void ShowCoinTotal() => SetText(TotalCreditT, _wallet.Gold);

    private GameObject? FinishLineOf(int environment, int route) =>
        (uint)environment < (uint)FinishLines.Length && (uint)route < (uint)FinishLines[environment].Length
            ? FinishLines[environment][route]
            : null;

    /// <summary>The result panel opens at once and the world stops when the car meets a finish trigger.</summary>
    internal void FinishTriggerEntered()
    {
        if (Setup.Mode == RaceMode.TimeTrial)
            return;
        LevelComplete?.SetActive(true);
        Time.TimeScale = 0f;
    }

    private static void SetText(Label? label, int value) => SetText(label, "", value);

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
            label.Text = text;
    }

    private static void SetText(Label? label, string prefix, int value, string suffix = "")
    {
        if (label is not null)
            label.Text = NumberText.Of(value, prefix, suffix);
    }

    private static void SetText(Label? label, int value, string suffix) => SetText(label, "", value, suffix);
}

/// <summary>
/// Watches the player's car for finish triggers on behalf of its <see cref="PlayerPosition"/>,
/// which switches itself off at the finish and would no longer hear them.
/// </summary>
public sealed class FinishTriggerWatch : Behaviour
{
    public PlayerPosition? Progress { get; set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(PlayerPosition.FinishTag))
            Progress?.FinishTriggerEntered();
    }
}
