namespace Trailgrit.Desktop.Tests;

/// <summary>
/// A time trial in the window from a fresh save: the garage's route panel to the countdown and the
/// pause panel with the player at the keys (a handbrake slide on the way lifts the drift
/// multiplier past "1X"), then, on the same save, a lap driven by a computer
/// driver through drifts to the finish card with its stars; the save it leaves is read back; and a
/// trial after it, at the keys, with that lap's ghost ahead and the gap to it.
/// </summary>
[Collection(RealTimeDriving.Name)]
public class TimeTrialWindowTests
{
    [Fact]
    public void From_the_route_panel_through_the_countdown_to_a_finish_with_stars()
    {
        using var game = new GameProcess();
        Play(game, "0", 150, [
            "wait-until Canvas/DailyRewardPanel visible 10",
            "click Canvas/DailyRewardPanel/Close",
            "click Canvas/MainPanel/Play",
            "click Canvas/TrackSelectionScreen/Track1",
            "wait-until Canvas/ModeSelectionPanel visible 5",
            "wait 0.3",
            "screenshot routes.png",
            "click Canvas/ModeSelectionPanel/TimeTrial1",
            "wait-until AdOverlay/Interstitial visible 8",
            "click AdOverlay/Interstitial/Close",
            "wait-until Canvas/LoadingPanel hidden 10",
            // The count shows "3" two seconds into the race scene and "2" at four.
            "wait 5",
            "screenshot countdown.png",
            "wait 4",
            // A handbrake slide as a player drives one: run up to speed, flick the tail out with
            // throttle, wheel and handbrake together, then hold the slide on throttle and wheel,
            // looking at the meter every fifth of a second (the window runs on real time, so the
            // moment the multiplier steps up varies with the machine's load).
            "hold up 3",
            "hold up,right,space 0.8",
            .. Enumerable.Range(1, SlideShots).SelectMany(i => new[] { "hold up,right 0.2", $"screenshot slide{i}.png" }),
            "click TouchControls/PauseButton",
            "wait 0.3",
            "screenshot pause.png",
            "quit"]);

        // A fixture scene that puts a computer driver at the wheel of a one-lap desert time trial.
        Play(game, "time-trial-autopilot", 300,
            "wait-until GamePlay/DriftMeter/DriftXText visible 120",
            "wait 0.6",
            "screenshot drift.png",
            "wait-until GameFinish visible 150",
            "wait 1",
            "screenshot finish.png",
            "quit");

        var dump = game.Run(["--dump-save"]);
        Assert.Equal(0, dump.ExitCode);
        var save = dump.StandardOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => l.Split('\t')).ToDictionary(p => p[0], p => p[2]);
        Assert.True(int.Parse(save["GameScore"]) >= 200, $"GameScore {save["GameScore"]}");
        Assert.Equal(save["BestTime1"], save["BestTimeTrack3Route0"]);
        Assert.Equal(save["LevelStar1"], save["LevelStarTrack3Route0"]);
        Assert.Equal("1", save["CurrentLevelUnlocked"]);

        // The big white count in the middle of the view.
        var countdown = Png.Read(Path.Combine(game.Folder, "countdown.png"));
        Assert.True(countdown.Count(540, 160, 200, 240, p => p.R > 235 && p.G > 235 && p.B > 235) > 1500, "no countdown digit");
        // The player's slide lifted the multiplier past "1X" in at least one look.
        Assert.True(Enumerable.Range(1, SlideShots).Any(i => ShowsHigherMultiplier(Png.Read(Path.Combine(game.Folder, $"slide{i}.png")))),
            "the handbrake slide never showed 2X or 3X");

        // The drift meter's gold tile at the top left while a drift earns.
        var drift = Png.Read(Path.Combine(game.Folder, "drift.png"));
        Assert.True(drift.Count(40, 110, 160, 150, p => p.R > 220 && p.G is > 160 and < 220 && p.B < 110) > 1000, "no drift meter");
        // The finish card's gold total line and at least one gold star.
        var finish = Png.Read(Path.Combine(game.Folder, "finish.png"));
        Assert.True(finish.Count(420, 150, 440, 110, p => p.R > 220 && p.G is > 160 and < 220 && p.B < 110) > 800, "no earned star on the finish card");

        // The next trial on the route, the player at the keys and late off the line, races the lap's ghost.
        Play(game, "time-trial-keys", 150,
            "wait-until GameStart/StartTime visible 40",
            "wait 6.6",
            "hold up 6",
            "screenshot ghost.png",
            "wait-until GamePlay/GhostGap visible 60",
            "screenshot gap.png",
            "quit");
        // The gap's card left of the clock, its figures red while the player is behind the ghost.
        var gap = Png.Read(Path.Combine(game.Folder, "gap.png"));
        Assert.True(gap.Count(330, 20, 140, 52, p => p.R > 200 && p.G < 110 && p.B < 110) > 100, "no red gap to the ghost");
    }

    private const int SlideShots = 20;

    /// <summary>
    /// Whether the multiplier under the drift meter reads "2X" or "3X" rather than "1X": the
    /// digit of "1" has a stem running the full height of the line, "2" and "3" have no column
    /// that tall. Measured against the height of the "X", so the label's pop does not matter.
    /// </summary>
    private static bool ShowsHigherMultiplier(Png shot)
    {
        static bool Gold((byte R, byte G, byte B) p) => p.R > 220 && p.G is > 160 and < 220 && p.B < 110;
        const int top = 250, bottom = 310;
        bool Lit(int x) => Enumerable.Range(top, bottom - top).Any(y => Gold(shot[x, y]));
        var digit = Enumerable.Range(20, 190).SkipWhile(x => !Lit(x)).TakeWhile(Lit).ToArray();
        if (digit.Length == 0)
            return false;
        var letter = Enumerable.Range(digit[^1] + 1, 210 - digit[^1]).SkipWhile(x => !Lit(x)).TakeWhile(Lit).ToArray();
        var rows = Enumerable.Range(top, bottom - top).Where(y => letter.Any(x => Gold(shot[x, y]))).ToArray();
        if (rows.Length < 10)
            return false;
        var tallest = digit.Max(x => rows.Count(y => Gold(shot[x, y])));
        // "1" measures 0.96 to 1 of the line, "2" about 0.5 and "3" up to 0.8.
        return tallest < 0.9f * rows.Length;
    }

    private static void Play(GameProcess game, string scene, int timeoutSeconds, params string[] steps)
    {
        var script = Path.Combine(game.Folder, $"{scene}.txt");
        File.WriteAllLines(script, steps);
        var result = game.Run(["--scene", scene, "--script", script, "--fixtures", GameProcess.FixturesDll], underXvfb: true, timeoutSeconds);
        Assert.True(result.ExitCode == 0, $"the script failed with {result.ExitCode}:\n{result.StandardError}\n{game.LogText}");
    }
}
