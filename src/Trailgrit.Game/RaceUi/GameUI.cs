using System.Collections;
using System.Globalization;
using Trailgrit.Game.Content;
using Trailgrit.Game.Race;
using Trailgrit.Game.Save;
using Trailgrit.Platform.Audio;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.Storage;
using Trailgrit.Platform.UI;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.RaceUi;

/// <summary>
/// The time trial's screen: it counts down "3", "2", "1", "START" and releases the car, shows the
/// best time, the drift meter with its multiplier, the penalty, the wrong-way sign and the brake
/// warning while the player drives, pauses and resumes, leaves for a restart or the menu behind a
/// fade and a loading bar, and at the finish judges the lap against three target times and pays.
/// The player car's drift scorer and lap timer write their flags into <see cref="manage"/>.
/// </summary>
public sealed partial class GameUI : Behaviour
{
    /// <summary>The screen that woke last: the one of the running race scene.</summary>
    public static GameUI? manage { get; private set; }

    public Panels panels { get; set; } = new();

    public Sounds sounds { get; set; } = new();

    /// <summary>The race this screen runs, as the time trial's builder hands it over: its environment and route key the best times.</summary>
    public RaceSetup Setup { get; set; } = new();

    /// <summary>Overlay over the waiting car, hidden at the release.</summary>
    public GameObject? FadePanel { get; set; }

    /// <summary>The camera rig that follows the car once the race runs.</summary>
    public GameObject? RaceCamera { get; set; }

    /// <summary>One start line per environment, shown for three seconds after the release.</summary>
    public IReadOnlyList<GameObject?> StartLine { get; set; } = [];

    /// <summary>The player's side of the race, on the player's car; found when the screen starts.</summary>
    public PlayerPosition? PPos { get; private set; }

    /// <summary>The in-race buttons, whose nitro routine starts at the release; found when the screen starts.</summary>
    public KeshPlayHandler? PSC { get; private set; }

    // Countdown and race state.
    public float startTimer { get; private set; } = 1f;
    public int startCont { get; private set; } = 3;
    public bool gameStarted { get; private set; }
    public bool gamePaused { get; private set; }
    public bool gameRest { get; private set; }

    // Written by the drift scorer and the lap timer.
    public bool gameFinished { get; set; }
    public bool carPenalty { get; set; }
    public bool carWrongWay { get; set; }
    public bool carBrakeWarning { get; set; }
    public int driftAmount { get; set; }
    public bool canDrift { get; set; }

    // The drift meter and the pay.
    public float timerDrift { get; private set; } = 1f;
    public int earnCoins { get; private set; }
    public int totalEarnCoins { get; private set; }
    public int totalDriftCoins { get; private set; }
    public float penaltyTime { get; private set; }
    public int racePrize { get; private set; }
    public int totalPrize { get; private set; }

    /// <summary>Stars earned at the finish, 0 to 3.</summary>
    public int Stars { get; private set; }

    public int currentLevelNumber { get; private set; }
    public SceneLoadOperation? sceneLoadingOperation { get; private set; }
    public AIVehicle? AIVehicleScript { get; private set; }

    /// <summary>Seconds of scaled time the fade runs before the loading panel shows.</summary>
    private const float FadeSeconds = 1.5f;

    /// <summary>Less than this of a countdown step is rounding left over, a fiftieth of a millisecond.</summary>
    private const float CountResidue = 1e-5f;

    /// <summary>The drift counts made as the screen wakes, from 0: a long slide's coins rarely pass it, and a higher count is made once a process.</summary>
    private const int DriftCountsMade = 999;

    private static readonly Color PenaltyRed = new(1f, 0.2f, 0.15f);

    private AudioSystem _audio = null!;

    // Seconds the penalty line stays red for penalty added at once.
    private float _addedPenaltyShown;

    /// <summary>Minutes, seconds and hundredths, "00:00.00"; fractions of a hundredth are cut off, never rounded up.</summary>
    public static string FormatSeconds(float seconds)
    {
        var t = (int)(seconds * 100f);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}.{2:00}", t / 6000, t % 6000 / 100, t % 100);
    }

    /// <summary>Time and sound start afresh with every race scene, and the saved switches are shown and applied.</summary>
    protected override void OnWake()
    {
        manage = this;
        _audio = Runtime.Require<AudioSystem>();
        _audio.Paused = false;
        Time.TimeScale = 1f;
        // The drift's count changes every frame of a slide: its usual values are made now, not mid-drift.
        if (panels.gamePlay.driftText is not null)
            NumberText.Prepare(0, DriftCountsMade);
        var best = StoredBest();
        if (best != 0f && panels.gamePlay.bestTime is { } label)
            label.Text = "Best: " + FormatSeconds(best);
        panels.gamePuased.audioToggle?.SetIsOnWithoutNotify(GetInt(SaveKeys.AudioActive) == 0);
        panels.gamePuased.musicToggle?.SetIsOnWithoutNotify(GetInt(SaveKeys.MusicActive) == 0);
        _audio.ListenerVolume = GetInt(SaveKeys.AudioActive) != 0 ? 0f : 1f;
        if (sounds.music is { } music && GetInt(SaveKeys.MusicActive) != 0)
            music.Mute = true;
    }

    protected override void OnStart()
    {
        PPos = FindObjectOfType<PlayerPosition>();
        PSC = FindObjectOfType<KeshPlayHandler>();
    }

    protected override void OnDestroyed()
    {
        if (manage == this)
            manage = null;
    }

    protected override void OnFrame()
    {
        var dt = Time.FrameDeltaTime;
        CountdownStep(dt);
        LoadingBarStep(dt);

        if (carPenalty)
            penaltyTime += dt;
        _addedPenaltyShown = MathF.Max(0f, _addedPenaltyShown - dt);
        if (panels.gamePlay.penaltyText is { } penalty)
            penalty.Color = carPenalty || _addedPenaltyShown > 0f ? PenaltyRed : Color.White;
        panels.gamePlay.wrongWay?.GameObject.SetActive(carWrongWay);
        if (panels.gamePlay.brakeWarning is { } brake)
            brake.Color = Color.White.WithAlpha(carBrakeWarning ? 1f : 0.2f);

        if (gameFinished || carWrongWay)
        {
            driftAmount = 0;
            SetMeterFill(0f);
            ResetMeter();
            if (gameFinished && panels.gameFinish.root is not { ActiveSelf: true })
                EvaluateFinish();
            return;
        }
        DriftMeterStep(dt);
    }

    /// <summary>Counts <paramref name="seconds"/> against the lap at once (a rescue), the penalty line red for as long as they are.</summary>
    public void AddPenalty(float seconds)
    {
        penaltyTime += seconds;
        _addedPenaltyShown = MathF.Max(_addedPenaltyShown, seconds);
    }

    // --- Buttons and toggles of the pause and finish panels --------------------------------------------

    public void PauseGame()
    {
        if (gameRest)
            return;
        gamePaused = true;
        _audio.Paused = true;
        panels.gamePuased.root?.SetActive(true);
        panels.gameStart.root?.SetActive(false);
        panels.gamePlay.root?.SetActive(false);
        Time.TimeScale = 0f;
    }

    public void ResumeGame()
    {
        if (gameRest)
            return;
        gamePaused = false;
        _audio.Paused = false;
        _audio.ListenerVolume = GetInt(SaveKeys.AudioActive) != 0 ? 0f : 1f;
        panels.gamePuased.root?.SetActive(false);
        panels.gameStart.root?.SetActive(true);
        panels.gamePlay.root?.SetActive(true);
        Time.TimeScale = 1f;
    }

    public void RestartGame()
    {
        if (gameRest)
            return;
        Time.TimeScale = 1f;
        panels.gameStart.FadeBackGround?.FadeOut = true;
        StartRoutine(LoadLevelGame(FadeSeconds), nameof(LoadLevelGame));
        currentLevelNumber = Runtime.Scenes.ActiveIndex;
        gameRest = true;
    }

    public void MainMenu()
    {
        if (gameRest)
            return;
        Time.TimeScale = 1f;
        panels.gameStart.FadeBackGround?.FadeOut = true;
        currentLevelNumber = 0;
        StartRoutine(LoadLevelGame(FadeSeconds), nameof(LoadLevelGame));
        gameRest = true;
    }

    /// <summary>Sound on takes effect at resume; sound off silences at once.</summary>
    public void DisableAudio(Toggle toggle)
    {
        if (toggle.IsOn)
        {
            SetInt(SaveKeys.AudioActive, 0);
            return;
        }
        _audio.ListenerVolume = 0f;
        SetInt(SaveKeys.AudioActive, 1);
    }

    public void DisableMusic(Toggle toggle)
    {
        if (sounds.music is { } music)
            music.Mute = !toggle.IsOn;
        SetInt(SaveKeys.MusicActive, toggle.IsOn ? 0 : 1);
    }

    // --- Routines ----------------------------------------------------------------------------------------

    public IEnumerator LoadLevelGame(float waitTime)
    {
        yield return Wait.Seconds(waitTime);
        panels.gameStart.loading?.SetActive(true);
        StartRoutine(LoadLevelAsync(), nameof(LoadLevelAsync));
    }

    /// <summary>Builds the next scene in the background; the loading bar lets it come up once it has overtaken the progress.</summary>
    public IEnumerator LoadLevelAsync()
    {
        yield return Wait.Seconds(0.4f);
        var load = Runtime.Scenes.LoadAsync(currentLevelNumber);
        load.AllowActivation = false;
        sceneLoadingOperation = load;
        yield return Wait.Until(() => load.IsDone && load.Progress >= 0.9f);
    }

    public IEnumerator StartLineC()
    {
        var line = Setup.Environment < StartLine.Count ? StartLine[Setup.Environment] : null;
        line?.SetActive(true);
        yield return Wait.Seconds(3f);
        line?.SetActive(false);
    }

    // --- The steps of a frame ------------------------------------------------------------------------------

    /// <summary>One count every two seconds of scaled time: "3", "2", "1", then "START" and the release; the text goes two seconds later.</summary>
    private void CountdownStep(float dt)
    {
        var label = panels.gameStart.startTimeUI;
        if (gameStarted && startTimer == 0f)
        {
            label?.GameObject.SetActive(false);
            return;
        }
        startTimer = MathUtil.MoveTowards(startTimer, 0f, 0.5f * dt);
        // What single-precision steps leave over is no time at all: without this each count ran a frame long.
        if (startTimer < CountResidue)
            startTimer = 0f;
        if (startTimer != 0f || gameStarted)
            return;
        startTimer = 1f;
        var voice = label?.GetComponent<AudioSource>();
        if (label is not null)
            label.FontSize = 200f;
        if (startCont != 0)
        {
            Play(voice, sounds.countDown);
            if (label is not null)
                label.Text = startCont.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            Release(voice, label);
        }
        startCont--;
    }

    private void Release(AudioSource? voice, Label? label)
    {
        gameStarted = true;
        Play(voice, sounds.countStart);
        if (label is not null)
            label.Text = "START";
        if (PPos is { } player)
        {
            foreach (var car in player.AICars)
                if (car.GetComponent<OpponentDriver>() is { } driver)
                    driver.Enabled = true;
            if (player.GetComponent<Rigidbody>() is { } body)
                body.IsKinematic = false;
            if (player.Transform.ChildCount > 1)
                player.Transform.GetChild(1).GameObject.SetActive(false);
        }
        FadePanel?.SetActive(false);
        RaceCamera?.SetActive(true);
        if (Runtime.Require<VehicleRegistry>() is { ActivePlayerCamera: { } camera, ActivePlayerCar: { } vehicle })
            camera.Follow(vehicle.Transform);
        PSC?.StartRoutine("NosButtonC");
        StartRoutine(StartLineC(), nameof(StartLineC));
    }

    /// <summary>The bar creeps up to just past the load's progress, and the new scene comes up once the bar has passed it.</summary>
    private void LoadingBarStep(float dt)
    {
        if (sceneLoadingOperation is not { } load)
            return;
        var bar = panels.gameStart.loadingBar;
        var fill = MathUtil.MoveTowards(bar?.FillAmount ?? 0f, load.Progress + 0.2f, 0.5f * dt);
        if (bar is not null)
            bar.FillAmount = fill;
        if (fill > load.Progress)
            load.AllowActivation = true;
    }

    /// <summary>
    /// A drift over 100 points earns its points above 100, times 2 past 150 and 3 past 300, banked
    /// when it ends. A drift that ends while banking is barred (the scorer clears
    /// <see cref="canDrift"/> after a hit or off the road) is lost, not held over to be paid later.
    /// </summary>
    private void DriftMeterStep(float dt)
    {
        if (timerDrift != 0f)
            timerDrift = MathUtil.MoveTowards(timerDrift, 0f, dt);
        else
            canDrift = true;

        var play = panels.gamePlay;
        if (driftAmount > 100)
        {
            earnCoins = driftAmount - 100;
            timerDrift = 1f;
            SetMeterFill(1f);
            if (play.driftWheel is { } wheel)
                wheel.Rotation += -500f * dt;
            if (play.driftText is { } text)
                text.Text = NumberText.Of(earnCoins);
            play.driftXText?.GameObject.SetActive(true);
            if (earnCoins > 300)
            {
                StepMultiplierLabel("2X", "3X");
                totalEarnCoins = earnCoins * 3;
            }
            else if (earnCoins > 150)
            {
                StepMultiplierLabel("1X", "2X");
                totalEarnCoins = earnCoins * 2;
            }
            else
            {
                if (play.driftXText is { } x)
                    x.Text = "1X";
                totalEarnCoins = earnCoins;
            }
            return;
        }
        var justEnded = MeterFill == 1f;
        if (!canDrift && !justEnded)
            return;
        if (justEnded)
        {
            if (canDrift)
                totalDriftCoins += totalEarnCoins;
            earnCoins = 0;
            totalEarnCoins = 0;
        }
        SetMeterFill(driftAmount / 100f);
        ResetMeter();
    }

    /// <summary>The label climbs one step at a time, each step restarting its pulse, so it can trail the multiplier by a frame.</summary>
    private void StepMultiplierLabel(string from, string to)
    {
        if (panels.gamePlay.driftXText is not { } label || label.Text != from)
            return;
        label.GetComponent<TextPulse>()?.Restart();
        label.Text = to;
    }

    private void ResetMeter()
    {
        var play = panels.gamePlay;
        if (play.driftWheel is { } wheel)
            wheel.Rotation = 0f;
        if (play.driftText is { } text)
            text.Text = "";
        play.driftXText?.GameObject.SetActive(false);
    }

    // The meter's fill doubles as the "a drift just ended" mark; with no meter in the scene a plain number stands in.
    private float _meterFill;

    private float MeterFill => panels.gamePlay.driftWheel?.FillAmount ?? _meterFill;

    private void SetMeterFill(float fill)
    {
        _meterFill = Math.Clamp(fill, 0f, 1f);
        if (panels.gamePlay.driftWheel is { } wheel)
            wheel.FillAmount = fill;
    }

    // --- The finish ------------------------------------------------------------------------------------------

    /// <summary>Judges the best lap against the targets less the penalty, keeps the best times, shows the result and pays once.</summary>
    private void EvaluateFinish()
    {
        AIVehicleScript = AIControl.CurrentVehicle;
        var time = AIVehicleScript?.playerBestTime ?? 0f;
        var finish = panels.gameFinish;
        SetText(finish.yourTime, "Current: " + FormatSeconds(time));
        SetText(finish.penaltyTime, "Penalty: " + FormatSeconds(penaltyTime));

        var scene = Runtime.Scenes.ActiveIndex;
        if (Store is { } store)
        {
            // The scene's own best mixes every route; the route's is the one the player is shown.
            TimeTrialResult.KeepBest(store, SaveKeys.BestTime(scene), time);
            var best = TimeTrialResult.KeepBest(store, SaveKeys.BestTimeOn(Setup.Environment, Setup.Route), time);
            SetText(finish.bestTime, "Best: " + FormatSeconds(best));
        }

        var stars = finish.stars;
        Stars = TimeTrialResult.Stars(time, penaltyTime, new StarTimes(stars.Star1Time, stars.Star2Time, stars.Star3Time));
        Image?[] starImages = [stars.Star1, stars.Star2, stars.Star3];
        for (var i = 0; i < Stars; i++)
            if (starImages[i] is { } star)
                star.Color = Color.White;
        racePrize = Economy.TimeTrialPrize(scene, Stars);
        SetInt(SaveKeys.LevelStar(scene), Stars);
        SetInt(SaveKeys.LevelStarOn(Setup.Environment, Setup.Route), Stars);

        totalPrize = totalDriftCoins + racePrize;
        SetText(finish.racePrize, "Track: " + racePrize.ToString(CultureInfo.InvariantCulture));
        SetText(finish.driftPrize, "Drift Coins: " + totalDriftCoins.ToString(CultureInfo.InvariantCulture));
        SetText(finish.totalPrize, "Total: " + totalPrize.ToString(CultureInfo.InvariantCulture));

        panels.gamePlay.root?.SetActive(false);
        panels.gamePuased.root?.SetActive(false);
        finish.root?.SetActive(true);

        SetInt(SaveKeys.GameScore, GetInt(SaveKeys.GameScore) + totalPrize);
        if (scene >= GetInt(SaveKeys.CurrentLevelUnlocked))
            SetInt(SaveKeys.CurrentLevelUnlocked, scene);
    }

    private float StoredBest() => Store?.GetFloat(SaveKeys.BestTimeOn(Setup.Environment, Setup.Route)) ?? 0f;

    private SaveStore? Store => Runtime.Store;

    private int GetInt(string key) => Store?.GetInt(key) ?? 0;

    private void SetInt(string key, int value) => Store?.SetInt(key, value);

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
            label.Text = text;
    }

    private static void Play(AudioSource? voice, AudioClip? clip)
    {
        if (voice is null)
            return;
        voice.Clip = clip;
        voice.Play();
    }
}
