namespace Trailgrit.Desktop.Tests;

/// <summary>
/// A whole race in a window from a fresh save: the garage, the hills, a route, three opponents and
/// one lap, the player's car on its automatic driver, to the result panel; the prize is in the save.
/// </summary>
public class RaceScriptTests
{
    private static readonly string[] Steps =
    [
        "wait-until Canvas/DailyRewardPanel visible 10",
        "click Canvas/DailyRewardPanel/Close",
        "wait 0.5",
        "click Canvas/MainPanel/Play",
        "click Canvas/TrackSelectionScreen/Track1",
        "wait-until Canvas/ModeSelectionPanel visible 5",
        "click Canvas/ModeSelectionPanel/RaceOptions",
        "click Canvas/SettingPanel/OpponentsTab",
        "click Canvas/SettingPanel/AICarsList/Previous",
        "click Canvas/SettingPanel/BackFromSetting",
        "click Canvas/ModeSelectionPanel/Route1",
        "wait-until AdOverlay/Interstitial visible 5",
        "click AdOverlay/Interstitial/Close",
        "wait-until RaceHud/Standing/Lap visible 15",
        "wait 1",
        "screenshot start.png",
        // Past the start gate's 8 s and the nitro controls' 7 s more: the whole race screen is up.
        "wait 22",
        "wait 1.5",
        "screenshot mid.png",
        "wait-until AdOverlay/Interstitial visible 240",
        "click AdOverlay/Interstitial/Close",
        "wait-until LevelComplete/Card visible 10",
        "wait 0.5",
        "screenshot result.png",
        "quit",
    ];

    [Fact]
    public void A_race_from_the_garage_ends_on_the_result_panel_with_its_prize_saved()
    {
        using var game = GameWindow.PlayScript("0", ["--autodrive"], 420, Steps);

        var save = Save(game);
        var prize = int.Parse(save["TotalGoldCoins"]) - 5000;
        Assert.Contains(prize, new[] { 4610, 2830, 1350, 100 });
        var podium = prize > 100;
        Assert.Equal(podium ? "5" : "4", save["TotalTokens"]);
        Assert.Equal(podium ? "1" : "0", save.GetValueOrDefault("TotalLevelComp", "0"));
        Assert.Equal(("1", "3"), (save["NoOfLaps"], save["NoOfAICars"]));

        // Mid-race the mini map's dark land fills the top-right corner; the result panel's card is in the middle.
        var mid = Png.Read(Path.Combine(game.Folder, "mid.png"));
        Assert.True(mid.Count(1040, 120, 200, 200, p => p.G > p.R && p.G > p.B && p.G < 90) > 8000, "no mini map in the corner");
        var result = Png.Read(Path.Combine(game.Folder, "result.png"));
        // The place in gold letters in the middle of the result card ("1ST" down to "8TH").
        Assert.True(result.Count(480, 200, 320, 90, p => p.R > 200 && p.G is > 150 and < 230 && p.B < 120) > 300, "no place on a result card");
    }

    private static Dictionary<string, string> Save(GameProcess game)
    {
        var dump = game.Run(["--dump-save"]);
        Assert.Equal(0, dump.ExitCode);
        return dump.StandardOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => l.Split('\t')).ToDictionary(p => p[0], p => p[2]);
    }
}
