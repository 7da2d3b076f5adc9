namespace Trailgrit.Desktop.Tests;

/// <summary>
/// The garage played end to end in a window from a fresh save, the way a new player would: the
/// daily reward, a car too dear, a rewarded video, upgrades, a colour, a track unlock, laps and
/// opponents, a route, the loading panel with its advert notice and the race. The save it leaves is read back.
/// </summary>
public class MenuScriptTests
{
    private static readonly string[] Steps =
    [
        "wait-until Canvas/DailyRewardPanel visible 10",
        "screenshot daily.png",
        "click Canvas/DailyRewardPanel/Day1",
        "wait-until Canvas/RewardedOrNotPanel hidden 4",
        "click Canvas/DailyRewardPanel/Close",
        "wait 0.5",
        "screenshot main.png",
        "click Canvas/MainPanel/Garage",
        "click Canvas/CarSelctionScreen/Next",
        "wait-until Canvas/CarSelctionScreen/BuyCar visible 5",
        "wait 0.7",
        "click Canvas/CarSelctionScreen/BuyCar",
        "wait-until Canvas/NoMoneyPopUp visible 5",
        "screenshot no-money.png",
        "click Canvas/CarSelctionScreen/Previous",
        "wait 0.7",
        "click Canvas/CarSelctionScreen/Back",
        "click Canvas/MainPanel/WatchAdCoins",
        "wait-until AdOverlay/Video visible 5",
        "wait 2",
        "screenshot video.png",
        "wait-until Canvas/CongratulationPopUp visible 10",
        "click AdOverlay/Video/Close",
        "wait-until AdOverlay/Video hidden 3",
        "click Canvas/MainPanel/Garage",
        "click Canvas/CarSelctionScreen/Upgrade",
        "click Canvas/CarSelctionScreen/UpgradePanel/Speed/Upgrade",
        "click Canvas/CarSelctionScreen/UpgradePanel/Speed/Upgrade",
        "click Canvas/CarSelctionScreen/UpgradePanel/Speed/Upgrade",
        "click Canvas/CarSelctionScreen/UpgradePanel/Speed/Upgrade",
        "wait 0.3",
        "screenshot upgrade.png",
        "click Canvas/CarSelctionScreen/Color",
        "click Canvas/CarSelctionScreen/colorPanel/Colour5",
        "wait 0.3",
        "screenshot colour.png",
        "click Canvas/CarSelctionScreen/Back",
        "click Canvas/MainPanel/Play",
        "wait 0.3",
        "screenshot tracks.png",
        "click Canvas/TrackSelectionScreen/Track2",
        "wait-until Canvas/ModeSelectionPanel visible 5",
        "click Canvas/ModeSelectionPanel/RaceOptions",
        "click Canvas/SettingPanel/LapsList/Next",
        "click Canvas/SettingPanel/LapsList/Next",
        "click Canvas/SettingPanel/OpponentsTab",
        "click Canvas/SettingPanel/AICarsList/Next",
        "wait 0.3",
        "screenshot settings.png",
        "click Canvas/SettingPanel/BackFromSetting",
        "click Canvas/ModeSelectionPanel/Route2",
        "wait-until Canvas/LoadingPanel visible 5",
        "wait-until AdNotice/AdMayAppearPanel visible 1",
        "wait 0.5",
        "screenshot loading.png",
        "wait-until AdOverlay/Interstitial visible 5",
        "wait-until AdNotice/AdMayAppearPanel hidden 1",
        "click AdOverlay/Interstitial/Close",
        "wait-until Canvas/LoadingPanel hidden 10",
        "wait 0.5",
        "quit",
    ];

    [Fact]
    public void A_new_player_buys_upgrades_paints_and_reaches_the_race()
    {
        using var game = GameWindow.PlayScript("0", Steps);

        // The race opened on the second environment, the one the script picked.
        Assert.Contains(new string('g', 50) + "1", game.LogText);
        var dump = game.Run(["--dump-save"]);
        Assert.Equal(0, dump.ExitCode);
        var save = dump.StandardOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => l.Split('\t')).ToDictionary(p => p[0], p => p[2]);
        // 5000 to start, 200 from day 1 and 200 from the video; four upgrades and a colour spent 5000.
        Assert.Equal("400", save["TotalGoldCoins"]);
        Assert.Equal("4", save["TotalTokens"]);
        Assert.Equal("1", save["Day"]);
        Assert.Equal(("142", "4"), (save["CarSpeedJeep1"], save["CarSpeedUpgradeJeep1"]));
        Assert.Equal(("4", "1"), (save["ColorNo4Jeep1"], save["WhichCarNoJeep1"]));
        Assert.Equal("1", save["WhichTrackNo1"]);
        Assert.Equal(("3", "2", "7", "3"), (save["NoOfLaps"], save["NoOfLapsT"], save["NoOfAICars"], save["NoOfAICarsText"]));
        // Browsing to the second car made its statistics; failing to buy it left it locked.
        Assert.Equal("120", save["CarMaxSpeedJeep2"]);
        Assert.False(save.ContainsKey("CarUnlockJeep2"));

        // The garage: a lit turntable deck brighter than the wall behind it, and the garage's banner along the bottom.
        // The showroom turns, so a light strip between two wall panels may stand in the wall's rectangle: the middle value reads the panel.
        var main = Png.Read(Path.Combine(game.Folder, "main.png"));
        var deck = main.MedianBrightness(560, 470, 160, 40);
        var wall = main.MedianBrightness(560, 60, 160, 30);
        Assert.True(deck > wall + 0.05, $"deck {deck:F2}, wall {wall:F2}");
        Assert.True(main.Brightness(300, 645, 600, 50) > 0.7, "no banner at the bottom of the garage");
        var upgrade = Png.Read(Path.Combine(game.Folder, "upgrade.png"));
        Assert.True(upgrade.Count(856, 195, 290, 20, p => p.R > 200 && p.G is > 100 and < 180 && p.B < 90) > 2000, "the speed bar is not filled orange");
        var colour = Png.Read(Path.Combine(game.Folder, "colour.png"));
        Assert.True(colour.Count(480, 330, 320, 130, p => p.B > p.R + 40 && p.B > 90) > 500, "the jeep was not painted blue");
        // While the interstitial is awaited, the notice's orange stripe tops its card above the loading title.
        var loading = Png.Read(Path.Combine(game.Folder, "loading.png"));
        Assert.True(loading.Count(470, 102, 340, 5, p => p.R > 200 && p.G is > 100 and < 180 && p.B < 90) > 1400, "no advert notice over the loading panel");
    }
}
