/*
 * Plays the time trial's screen frame by frame with nothing driving it: the tests write the drift
 * points and flags a scorer would, step the host, and read labels, coins, sounds and stored
 * settings. A few tests call the pure rules for time text, stars, prizes and best times directly.
 * The constructor loads the race scene for each test, and Ui reads the class-wide screen afresh at
 * each use. That is why a test that restarts the race has to hold on to the old screen itself.
 */
using Trailgrit.Game.Content;
using Trailgrit.Game.RaceUi;
using Trailgrit.Game.Save;
using Trailgrit.Platform.Audio;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.UI;

namespace Trailgrit.Game.Tests.RaceUi;

/// <summary>
/// The time trial's screen is reached through its class-wide <see cref="GameUI.manage"/>, and its lap
/// timer through <see cref="AIControl.CurrentVehicle"/>, as the game's design has them: the tests that
/// build a time-trial screen (on its own, in the race scene, under a rescue) take turns among themselves,
/// beside every other collection.
/// </summary>
[CollectionDefinition(Name)]
public sealed class TimeTrialScreenCollection
{
    /// <summary>
    /// The definition and the test classes that take turns must all use this one name; a class with
    /// another name would run beside them and overwrite the shared screen.
    /// </summary>
    public const string Name = "Time-trial screen";
}

/// <summary>The time trial's screen on its own, in a scene of index 1 with nothing else in it; the test writes the scorer's and timer's flags.</summary>
[Collection(TimeTrialScreenCollection.Name)]
public sealed class GameUITests : IDisposable
{
    /// <summary>
    /// A penalty is taken off each target: with 5 s the limits become 55, 45 and 35 s. A time of 35
    /// s is then not under 35 but is under 45, which gives two stars.
    /// </summary>
    private static readonly StarTimes Targets = new(One: 60f, Two: 50f, Three: 40f);

    private readonly HeadlessHost _host = new(frameSeconds: 0.02);
    private int _builds;

    public GameUITests()
    {
        // An empty scene 0 beside the race at index 1, so the index of the active scene tells
        // whether the menu or the race was loaded.
        _host.Runtime.Scenes.Register(0, "MainScene", _ => { });
        _host.LoadScene(scene =>
        {
            // Counts how often the scene is built, because a reload runs this callback again.
            _builds++;
            TimeTrialScreen.Build(scene, Targets);
        }, index: 1, name: "Race");
    }

    public void Dispose() => _host.Dispose();

    private GameUI Ui => GameUI.manage!;

    private GameUI.Panels.GamePlay Play => Ui.panels.gamePlay;

    /// <summary>
    /// Minutes don't roll over into hours, so 3600 s read as 60 minutes, and 59.999 s must not be
    /// rounded up into the next minute.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00.00")]
    [InlineData(59.999f, "00:59.99")]
    [InlineData(83.5f, "01:23.50")]
    [InlineData(3600f, "60:00.00")]
    public void Times_read_as_minutes_seconds_and_hundredths_cut_not_rounded(float seconds, string text) =>
        Assert.Equal(text, GameUI.FormatSeconds(seconds));

    [Theory]
    [InlineData(30f, 0f, 3)]
    [InlineData(35f, 5f, 2)] // exactly the three-star target less the penalty: not beaten
    [InlineData(44.99f, 5f, 2)]
    [InlineData(45f, 5f, 1)]
    [InlineData(59.9f, 0f, 1)]
    [InlineData(60f, 0f, 0)]
    [InlineData(1f, 100f, 0)] // a penalty beyond every target leaves no limit to beat
    public void Stars_need_each_target_less_the_penalty_beaten(float time, float penalty, int stars) =>
        Assert.Equal(stars, TimeTrialResult.Stars(time, penalty, Targets));

    /// <summary>
    /// The prizes for scene 1 are multiplied by the scene's index: 200 for no star becomes 600 in
    /// scene 3, and 600 for three stars becomes 1800.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 200, 300, 400, 600 })]
    [InlineData(3, new[] { 600, 900, 1200, 1800 })]
    public void The_track_prize_follows_the_scene_and_the_stars(int scene, int[] byStars) =>
        Assert.Equal(byStars, Enumerable.Range(0, 4).Select(stars => Economy.TimeTrialPrize(scene, stars)));

    [Fact]
    public void The_first_best_time_is_kept_whatever_it_is_and_later_only_a_strictly_smaller_one()
    {
        var key = SaveKeys.BestTimeOn(2, 1);
        // Nothing is stored yet, so 95 s is kept although there is no time to beat. The call
        // returns the best time after the comparison, which is why 120 s still answers 95.
        Assert.Equal(95f, TimeTrialResult.KeepBest(_host.Store, key, 95f));
        Assert.Equal(95f, TimeTrialResult.KeepBest(_host.Store, key, 95f));
        Assert.Equal(95f, TimeTrialResult.KeepBest(_host.Store, key, 120f));
        Assert.Equal(80.5f, TimeTrialResult.KeepBest(_host.Store, key, 80.5f));
        Assert.Equal(80.5f, _host.Store.GetFloat(key));
    }

    [Fact]
    public void Counts_down_three_two_one_start_two_seconds_apart_and_releases_once()
    {
        var label = Ui.panels.gameStart.startTimeUI!;
        var voice = label.GetComponent<AudioSource>()!;
        var seen = new List<(string Text, double At, AudioClip? Clip)>();
        // START falls at 8 s and the label goes 2 s later, so 11 s cover both. Comparing the text
        // before and after each step dates a change to its frame, and a second START would show up
        // as a fifth entry.
        while (_host.Time.Time < 11)
        {
            var before = label.Text;
            _host.Step();
            if (label.Text != before)
                seen.Add((label.Text, _host.Time.Time, voice.Clip));
        }
        Assert.Equal(["3", "2", "1", "START"], seen.Select(s => s.Text));
        // Each on its mark, within the one frame it falls in.
        Assert.All(seen.Zip([2.0, 4.0, 6.0, 8.0]), s => Assert.InRange(s.First.At - s.Second, -0.001, 0.021));
        Assert.Equal([Sounds.Countdown, Sounds.Countdown, Sounds.Countdown, Sounds.CountdownStart], seen.Select(s => s.Clip));
        Assert.True(Ui.gameStarted);
        Assert.Equal(200f, label.FontSize);
        Assert.False(label.GameObject.ActiveSelf, "the text goes two seconds after the start");
    }

    [Fact]
    public void The_empty_drift_dial_reads_as_a_gauge_a_light_track_ring_round_its_face_and_dimmed_ticks()
    {
        // The mean of the three colour channels times the alpha, so a dim colour and a faint one
        // both count as dark.
        static float Shade(Image image) => (image.DrawColor.R + image.DrawColor.G + image.DrawColor.B) / 3f * image.DrawColor.A;
        var wheel = Play.driftWheel!;
        Assert.Equal(0f, wheel.FillAmount);
        var dial = wheel.GetComponentInParent<Transform>()!.Parent!.GameObject.GetComponent<Image>()!;
        var size = dial.RectTransform.SizeDelta.X;
        var shown = dial.GameObject.GetComponentsInChildren<Image>().Where(i => i != wheel && i != dial).ToList();
        Assert.InRange(Shade(dial), 0.2f, 0.6f);
        // The face is picked out as the one image with a negative width delta; a second such image
        // makes Single fail.
        var face = Assert.Single(shown, i => i.RectTransform.SizeDelta.X < 0f);
        Assert.True(Shade(face) < Shade(dial) - 0.1f, "the face is darker than the ring round it");
        var ticks = shown.Where(i => i.RectTransform.SizeDelta.Y < size / 8f).ToList();
        Assert.True(ticks.Count >= 8, $"{ticks.Count} ticks");
        Assert.All(ticks, t => Assert.InRange(Shade(t), 0.15f, 0.6f));
    }

    [Fact]
    public void The_multiplier_label_climbs_one_step_at_a_time_and_drops_to_1X_at_150_or_less()
    {
        // The first 100 points pay nothing; the rest pay single up to 150, double above that and
        // triple above 300. So 260 gives 160 × 2 = 320, 410 gives 310 × 3 = 930, and 240 gives 140
        // × 1.
        var pulse = Play.driftXText!.GetComponent<TextPulse>()!;
        (string Label, int Coins, int Pulses) Drift(int amount)
        {
            Ui.driftAmount = amount;
            _host.Step();
            return (Play.driftXText.Text, Ui.totalEarnCoins, pulse.Plays);
        }

        Assert.Equal(("1X", 100, 0), Drift(200));
        Assert.True(Play.driftXText.GameObject.ActiveSelf);
        Assert.Equal("100", Play.driftText!.Text);
        Assert.Equal(("2X", 320, 1), Drift(260));
        Assert.Equal(("3X", 930, 2), Drift(410));
        // The same amount again must neither move the label nor start another pulse; the pulse
        // plays on a climb and not on the drop to 1X.
        Assert.Equal(("3X", 930, 2), Drift(410));
        Assert.Equal(("1X", 140, 2), Drift(240));
        // Straight from 1X past 300 the coins triple at once; the label only climbs from 2X, so it trails.
        Assert.Equal(("1X", 930, 2), Drift(410));
        Assert.Equal(("1X", 930, 2), Drift(410));
    }

    [Fact]
    public void A_drift_counting_up_frame_by_frame_allocates_nothing()
    {
        _host.Advance(1.5);
        Ui.driftAmount = 101;
        // The first drift past 100 is shown before the measuring starts, so what the display needs
        // once is not counted.
        _host.Step();
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Steps of 3 from 102 end at 699, and less the 100 free points that reads 599. The label
        // therefore changes on every measured frame, and still nothing may be allocated.
        for (var amount = 102; amount < 700; amount += 3)
        {
            Ui.driftAmount = amount;
            _host.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("599", Play.driftText!.Text);
    }

    [Fact]
    public void A_drift_banks_its_coins_at_the_multiplier_when_it_ends()
    {
        _host.Advance(1.5);
        Ui.driftAmount = 260;
        // Time for the drift to stand at its 2X before the points fall to 0, which is what ends it
        // and banks (260 - 100) × 2 = 320.
        _host.Advance(1);
        Ui.driftAmount = 0;
        _host.Step();
        Assert.Equal(320, Ui.totalDriftCoins);
        Assert.Equal(0f, Play.driftWheel!.FillAmount);
        Assert.False(Play.driftXText!.GameObject.ActiveSelf);
        Assert.Equal("", Play.driftText!.Text);
    }

    [Fact]
    public void A_drift_of_100_points_or_less_shows_no_multiplier_and_banks_nothing()
    {
        _host.Advance(1.5);
        // Runs up to and including 100, the edge itself, which still counts as no drift.
        for (var amount = 0; amount <= 100; amount += 5)
        {
            Ui.driftAmount = amount;
            _host.Step();
            Assert.False(Play.driftXText!.GameObject.ActiveSelf);
        }
        Ui.driftAmount = 0;
        _host.Advance(2);
        Assert.Equal(0, Ui.totalDriftCoins);
    }

    [Fact]
    public void A_drift_that_ends_while_banking_is_barred_is_lost_not_paid_later()
    {
        _host.Advance(1.5);
        // 200 points past the free 100, at 2X: 400 coins would be banked if banking were not
        // barred.
        Ui.driftAmount = 300;
        _host.Advance(1);
        // A wall hit: the scorer drops the points and bars banking in the same step.
        Ui.canDrift = false;
        Ui.driftAmount = 0;
        // Three seconds outlast the bar of one second, so a payment merely held back until banking
        // returns would be seen here.
        _host.Advance(3);
        Assert.Equal(0, Ui.totalDriftCoins);
        Assert.True(Ui.canDrift, "banking comes back a second later");
        Assert.False(Play.driftXText!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Pause_freezes_the_countdown_and_the_drift_timer_and_resume_carries_on()
    {
        // Between "3" at 2 s and "2" at 4 s, so the pause catches the countdown halfway through a
        // step.
        _host.Advance(3);
        var (timer, count, drift) = (Ui.startTimer, Ui.startCont, Ui.timerDrift);
        Ui.PauseGame();
        _host.Advance(10);
        Assert.Equal((timer, count, drift), (Ui.startTimer, Ui.startCont, Ui.timerDrift));
        Assert.True(Ui.panels.gamePuased.root!.ActiveSelf);
        Assert.False(Play.root!.ActiveSelf);
        Assert.True(_host.Runtime.Require<AudioSystem>().Paused);

        Ui.ResumeGame();
        // START is due at 8 s and 3 s have run, so 5 s remain; the pause of 10 s must not shorten
        // or lengthen that.
        Assert.True(_host.RunUntil(() => Ui.gameStarted, 5.1));
        Assert.True(Play.root.ActiveSelf);
        Assert.False(Ui.panels.gamePuased.root.ActiveSelf);
    }

    [Fact]
    public void Restart_pressed_twice_loads_the_race_once_behind_the_fade_and_the_bar()
    {
        _host.Advance(9);
        Ui.PauseGame();
        // Kept because GameUI.manage points to the new screen once the race has been built again.
        var leaving = Ui;
        leaving.RestartGame();
        leaving.RestartGame();
        leaving.MainMenu();
        leaving.PauseGame();
        // Restart lifted the pause, and the later PauseGame must not stop time again: the fade and
        // the loading bar need it to run.
        Assert.Equal(1f, _host.Time.TimeScale);

        Assert.True(_host.RunUntil(() => leaving.sceneLoadingOperation is not null, 2.5));
        Assert.True(leaving.panels.gameStart.loading!.ActiveSelf);
        Assert.Equal(1f, leaving.panels.gameStart.FadeBackGround!.GetComponent<Platform.UI.Image>()!.Color.A, 2);

        // Held at time scale 0 the bar stands still and the old race stays.
        _host.Step(3);
        // Stopping time after the load has begun shows that the swap of scenes waits for the bar,
        // which moves with game time.
        _host.Time.TimeScale = 0f;
        var fill = leaving.panels.gameStart.loadingBar!.FillAmount;
        _host.Advance(2);
        Assert.Equal(fill, leaving.panels.gameStart.loadingBar.FillAmount);
        Assert.Same(leaving, GameUI.manage);

        _host.Time.TimeScale = 1f;
        Assert.True(_host.RunUntil(() => GameUI.manage != leaving, 4));
        Assert.True(leaving.panels.gameStart.loadingBar.FillAmount > 0.9f, "the race comes up once the bar has passed the load");
        _host.Advance(3);
        // One build from the constructor and one from the restart. The 3 s before this give a
        // second load, had one been queued, time to show as a third.
        Assert.Equal(2, _builds);
        Assert.Equal(1, _host.Runtime.Scenes.ActiveIndex);
    }

    [Fact]
    public void The_sound_switch_silences_at_once_and_comes_back_only_on_resume()
    {
        var audio = _host.Runtime.Require<AudioSystem>();
        var sound = Ui.panels.gamePuased.audioToggle!;
        var music = Ui.panels.gamePuased.musicToggle!;
        Assert.True(sound.IsOn && music.IsOn);
        Ui.PauseGame();

        sound.IsOn = false;
        // The stored flags are inverted: 1 means switched off and 0 on. Turning the sound on again
        // stores 0 at once, but the volume stays at 0 until ResumeGame.
        Assert.Equal((0f, 1), (audio.ListenerVolume, _host.Store.GetInt(SaveKeys.AudioActive)));
        sound.IsOn = true;
        Assert.Equal((0f, 0), (audio.ListenerVolume, _host.Store.GetInt(SaveKeys.AudioActive)));
        music.IsOn = false;
        Assert.Equal(1, _host.Store.GetInt(SaveKeys.MusicActive));
        Ui.ResumeGame();
        // The volume is full although the music is still off, so the sound switch alone decides
        // it.
        Assert.Equal(1f, audio.ListenerVolume);
    }
}
