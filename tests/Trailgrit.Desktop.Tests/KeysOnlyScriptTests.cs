namespace Trailgrit.Desktop.Tests;

/// <summary>
/// The garage to a race's result and home again in a window from a fresh save with the keyboard
/// alone: the daily reward, an upgrade bought in the showroom, a track and a route, the advert,
/// the race on its automatic driver, the result panel and the way home. No step clicks.
/// </summary>
public class KeysOnlyScriptTests
{
    private static readonly string[] Steps =
    [
        "wait-until Canvas/DailyRewardPanel visible 10",
        "press Enter", // the day on offer has the focus
        "wait-until Canvas/RewardedOrNotPanel hidden 4",
        "press Escape",
        "wait-until Canvas/DailyRewardPanel hidden 2",
        "press Down",
        "press Enter", // GARAGE
        "wait-until Canvas/CarSelctionScreen visible 5",
        "wait 0.5",
        "screenshot showroom.png",
        "press Left", // from SELECT to the previous-car arrow
        "press Up",
        "press Up", // PAINT, then UPGRADE
        "press Enter",
        "wait-until Canvas/CarSelctionScreen/UpgradePanel visible 3",
        "press Enter", // the top speed's upgrade
        "wait 0.3",
        "screenshot upgrade.png",
        "press Escape",
        "wait-until Canvas/CarSelctionScreen/UpgradePanel hidden 3",
        "press Escape",
        "wait-until Canvas/MainPanel visible 3",
        "press Enter", // PLAY
        "wait-until Canvas/TrackSelectionScreen visible 3",
        "press Enter",
        "wait-until Canvas/ModeSelectionPanel visible 5",
        "press Enter",
        "wait-until AdOverlay/Interstitial visible 10",
        "press Escape",
        "wait-until RaceHud/Standing/Lap visible 15",
        "wait-until AdOverlay/Interstitial visible 300",
        "press Escape",
        "wait-until LevelComplete/Card visible 10",
        "wait 0.5",
        "screenshot result.png",
        "press Left", // from RESTART to HOME
        "press Enter",
        "wait-until Canvas/MainPanel visible 20",
        "wait 0.5",
        "screenshot home.png",
        "quit",
    ];

    [Fact]
    public void The_keys_alone_buy_an_upgrade_race_and_come_home()
    {
        using var game = GameWindow.PlayScript("0", ["--autodrive"], 480, Steps);

        var save = game.Run(["--dump-save"]).StandardOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('\t')).ToDictionary(p => p[0], p => p[2]);
        Assert.Equal("1", save["CarSpeedUpgradeJeep1"]);
        // The day's 200, less the upgrade's 1000, plus a race's prize.
        Assert.Contains(int.Parse(save["TotalGoldCoins"]) - 4200, new[] { 4610, 2830, 1350, 100 });

        // The focus ring, a bright orange outline, stands round the showroom's SELECT button at the bottom right.
        var showroom = Png.Read(Path.Combine(game.Folder, "showroom.png"));
        Assert.True(showroom.Count(820, 560, 320, 150, IsRing) > 200, "no focus ring round SELECT");
        var home = Png.Read(Path.Combine(game.Folder, "home.png"));
        Assert.True(home.Count(20, 90, 340, 110, IsRing) > 200, "no focus ring round PLAY back home");
    }

    private static bool IsRing((byte R, byte G, byte B) p) => p.R > 240 && p.G is > 160 and < 195 && p.B is > 70 and < 110;
}
