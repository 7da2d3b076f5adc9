using System.Collections;
using System.Globalization;
using Trailgrit.Game.Content;
using Trailgrit.Game.Rewards;
using Trailgrit.Game.Run;
using Trailgrit.Game.Save;
using Trailgrit.Platform.Audio;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.UI;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Race;

/// <summary>
/// The race scene's button controller. When the scene opens it switches on the chosen
/// environment, route, opponents' placements, player car and sky; in the race it answers the
/// in-race buttons, says "PAUSED" at once and opens the pause panel after an advert, drives the
/// race sound's pitch with the pedal, brings the nitro controls on screen after the start and
/// pays the double-coins video.
/// </summary>
public sealed class KeshPlayHandler : Behaviour
{
    public GameObject[] PlayerCars = [];
    public GameObject[] AllTracks = [];
    public GameObject[] TracksAIPositionsObj = [];
    public GameObject[] HillsWaypointsList = [];
    public GameObject[] ModernWaypointsList = [];
    public GameObject[] ClassicNightWaypointsList = [];
    public GameObject[] DesertWaypointsList = [];
    public GameObject[] ClassicWaypointsList = [];
    public GameObject[] FinishLinesHills = [];
    public GameObject[] FinishLinesModern = [];
    public GameObject[] FinishLinesClassicNight = [];
    public GameObject[] FinishLinesDesert = [];
    public GameObject[] FinishLinesClassic = [];
    public SkyMaterial[] AllSkybox = [];

    public GameObject? PausePanel;
    public GameObject? MobileDragPanel;
    public GameObject? NosButton;
    public GameObject? NosSlider;
    public GameObject? PostionText;
    public Label? TotalCreditT;

    /// <summary>The result panel's offer to double the prize with a rewarded video; it goes once the video has paid.</summary>
    public GameObject? AdScreenForDoubleCoins;
    public AudioSource? RaceS;
    public AudioSource? ButtonS;
    public bool IsRaceS;

    /// <summary>"PAUSED" over the frozen race from the moment of the pause until the pause panel opens.</summary>
    public GameObject? PauseVeil;

    /// <summary>The player car's nitro, found when the race starts.</summary>
    public NosExtended? NE;

    /// <summary>The cameras that show the race; each gets the environment's sky.</summary>
    public Camera[] SkyCameras = [];

    // Stepped in the frame rather than by a routine: the pedal comes and goes many times a race.
    private const float PitchStepSeconds = 0.03f;
    private const float PitchStepSize = 0.15f;
    private const float TopPitch = 5f;
    private const float RestPitch = 1f;

    private bool _pedalWasDown;
    private bool _pitchMoving;
    private float _pitchClock;
    private bool _doubled;
    private Wallet _wallet = null!;

    // From "Pause" to "Resume": a second pause in between would start a second advert and panel.
    private bool _paused;

    /// <summary>True from "Pause" to "Resume".</summary>
    public bool IsPaused => _paused;

    /// <summary>The route objects of each environment, by environment index.</summary>
    public GameObject[] RoutesOf(int environment) => environment switch
    {
        0 => HillsWaypointsList,
        1 => ModernWaypointsList,
        2 => ClassicNightWaypointsList,
        3 => DesertWaypointsList,
        4 => ClassicWaypointsList,
        _ => [],
    };

    /// <summary>The finish-line objects of each environment's routes, by environment index.</summary>
    public GameObject[] FinishLinesOf(int environment) => environment switch
    {
        0 => FinishLinesHills,
        1 => FinishLinesModern,
        2 => FinishLinesClassicNight,
        3 => FinishLinesDesert,
        4 => FinishLinesClassic,
        _ => [],
    };

    public void OnWhichButton(string WhichButton)
    {
        switch (WhichButton)
        {
            case "Pause":
                if (_paused)
                    return;
                _paused = true;
                PauseVeil?.SetActive(true);
                // The boost stops with the race: a nitro held into the pause needs a fresh press after it.
                NosButton?.GetComponent<PedalButton>()?.Release();
                StartRoutine(PausePanelC(), nameof(PausePanelC));
                Time.TimeScale = 0.00001f;
                ButtonS?.Play();
                Runtime.Require<AudioSystem>().Paused = true;
                break;
            case "Resume":
                _paused = false;
                // A resume before the panel is up cancels it: it would open over the running race.
                StopRoutine(nameof(PausePanelC));
                PauseVeil?.SetActive(false);
                PausePanel?.SetActive(false);
                MobileDragPanel?.SetActive(true);
                Runtime.Require<AudioSystem>().Paused = false;
                Time.TimeScale = 1f;
                ButtonS?.Play();
                break;
            case "Restart":
                Runtime.Scenes.Load(1);
                ButtonS?.Play();
                break;
            case "Home":
                Runtime.Scenes.Load(0);
                ButtonS?.Play();
                break;
            case "OnRateUS":
                GameLinks.OpenStorePage(Runtime);
                break;
            case "WatchAd":
                AdsManager.Instance.ShowRewardedVideoAd();
                ButtonS?.Play();
                break;
            case "OnRace":
                RaceS?.Play();
                ButtonS?.Play();
                break;
        }
    }

    /// <summary>The race pedal went down: the race sound starts and its pitch climbs.</summary>
    public void OnPointerDown()
    {
        IsRaceS = true;
        _pitchClock = 0f;
        if (RaceS is null)
            return;
        RaceS.Play();
        RaceS.Loop = true;
        _pitchMoving = RaceS.Pitch < TopPitch;
    }

    /// <summary>The race pedal came up: the pitch falls back and the sound stops.</summary>
    public void OnPointerUp()
    {
        IsRaceS = false;
        _pitchClock = 0f;
        if (RaceS is null)
            return;
        _pitchMoving = RaceS.Pitch > RestPitch;
        if (!_pitchMoving)
            RaceS.Stop();
    }

    /// <summary>The double-coins pay-out: the last podium prize once more, once a race, and the offer goes.</summary>
    public void WatchAdReward()
    {
        if (_doubled)
            return;
        _doubled = true;
        AdScreenForDoubleCoins?.SetActive(false);
        _wallet.Pay(Runtime.Require<RaceHandOff>().LevelWinnerReward);
        if (TotalCreditT is not null)
            TotalCreditT.Text = _wallet.Gold.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnWake()
    {
        _wallet = Runtime.Require<Wallet>();
        var choices = FindObjectOfType<RaceSession>()?.Setup ?? new RaceSetup();
        var which = choices.Environment;
        Show(AllTracks, which);
        Runtime.Log.Write(new string('g', 50) + which.ToString(CultureInfo.InvariantCulture));
        Show(RoutesOf(which), choices.Route);
        if (which == 4)
            Runtime.Log.Write(new string('g', 50) + choices.Route.ToString(CultureInfo.InvariantCulture));
        Show(TracksAIPositionsObj, which);
        Show(PlayerCars, choices.Car);
        if ((uint)which < (uint)AllSkybox.Length)
            foreach (var camera in SkyCameras)
                AllSkybox[which].ApplyTo(camera);
    }

    protected override void OnStart()
    {
        Runtime.Require<AudioSystem>().Paused = false;
        Time.TimeScale = 1f;
        // The garage's banner would cover the race's controls.
        AdsManager.Instance.HideBanner(0);
    }

    protected override void OnFrame()
    {
        var ads = AdsManager.Instance;
        if (ads.ISRewardedAdForDoubleCoins)
        {
            ads.ISRewardedAdForDoubleCoins = false;
            WatchAdReward();
        }
        // The race pedal is whatever drives the car forward: the on-screen gas, a key or a trigger.
        var down = Runtime.Require<VehicleRegistry>().ActivePlayerCar is { Throttle: > 0f };
        if (down != _pedalWasDown)
        {
            _pedalWasDown = down;
            if (down)
                OnPointerDown();
            else
                OnPointerUp();
        }
        StepRaceSound();
    }

    private IEnumerator PausePanelC()
    {
        yield return Wait.RealSeconds(1f);
        var ads = AdsManager.Instance;
        ads.ShowInterstitial();
        yield return Wait.Until(ads.MoveOnAfterAd);
        yield return Wait.RealSeconds(1f);
        PauseVeil?.SetActive(false);
        PausePanel?.SetActive(true);
        MobileDragPanel?.SetActive(false);
    }

    /// <summary>One step of the race sound's pitch every <see cref="PitchStepSeconds"/>, up to the top or down to rest, where it stops.</summary>
    private void StepRaceSound()
    {
        if (!_pitchMoving || RaceS is null)
            return;
        _pitchClock += Time.DeltaTime;
        if (_pitchClock < PitchStepSeconds)
            return;
        _pitchClock = 0f;
        if (IsRaceS)
        {
            RaceS.Pitch += PitchStepSize;
            _pitchMoving = RaceS.Pitch < TopPitch;
            return;
        }
        RaceS.Pitch -= PitchStepSize;
        _pitchMoving = RaceS.Pitch > RestPitch;
        if (!_pitchMoving)
            RaceS.Stop();
    }

    private IEnumerator NosButtonC()
    {
        yield return Wait.RealSeconds(3f);
        NosSlider?.SetActive(true);
        yield return Wait.RealSeconds(4f);
        NosButton?.SetActive(true);
        PostionText?.SetActive(true);
    }

    private static void Show(GameObject[] objects, int index)
    {
        if ((uint)index < (uint)objects.Length)
            objects[index].SetActive(true);
    }
}
