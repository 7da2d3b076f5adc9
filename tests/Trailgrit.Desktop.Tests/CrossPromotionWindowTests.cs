namespace Trailgrit.Desktop.Tests;

/// <summary>
/// The cross-promotion adverts from the sample feed a developer run serves: the icon in the main
/// menu's corner, and the pop-up after the first car is confirmed, first counting down, then closable.
/// </summary>
public class CrossPromotionWindowTests
{
    [Fact]
    public void A_developer_run_shows_the_sample_icon_and_the_pop_up_with_its_countdown()
    {
        using var game = new GameProcess();
        var script = Path.Combine(game.Folder, "play.txt");
        File.WriteAllLines(script,
        [
            "wait-until Canvas/DailyRewardPanel visible 10",
            "click Canvas/DailyRewardPanel/Close",
            "wait-until Canvas/MainPanel/CrossPromotion/Frame visible 10",
            "wait 0.5",
            "screenshot icon.png",
            "click Canvas/MainPanel/Garage",
            "click Canvas/CarSelctionScreen/SelectCar",
            "wait-until Canvas/CrossPromotionPopUp/AdHolder visible 5",
            "wait 0.3",
            "screenshot counting.png",
            "wait-until Canvas/CrossPromotionPopUp/AdHolder/CloseIcon visible 5",
            "wait 0.3",
            "screenshot closable.png",
            "click Canvas/CrossPromotionPopUp/AdHolder/CloseIcon",
            "wait-until Canvas/CrossPromotionPopUp/AdHolder hidden 2",
            "quit",
        ]);
        var result = game.Run(["--dev", "--script", script], underXvfb: true);
        Assert.True(result.ExitCode == 0, $"the script failed with {result.ExitCode}:\n{result.StandardError}\n{game.LogText}");

        // The sample pictures are landscapes in strong colours; the panels around them are grey-blue.
        var icon = Png.Read(Path.Combine(game.Folder, "icon.png"));
        Assert.True(Colourful(icon, 1132, 460, 100, 100) > 0.6, "no icon picture in the main menu's corner");

        var counting = Png.Read(Path.Combine(game.Folder, "counting.png"));
        Assert.True(Colourful(counting, 260, 130, 760, 420) > 0.6, "no advert picture on the pop-up");
        // The seconds are pale orange on a dark disc; the close button is a slate disc with a white cross.
        Assert.True(counting.Count(1040, 36, 44, 44, p => p.R > 200 && p.G is > 140 and < 200 && p.B < 130) > 15, "no countdown seconds");
        var closable = Png.Read(Path.Combine(game.Folder, "closable.png"));
        Assert.True(closable.Count(1040, 36, 44, 44, p => p.R > 200 && p.G > 200 && p.B > 200) > 15, "no close button after the countdown");
        Assert.True(closable.Count(1040, 36, 44, 44, p => p.R > 200 && p.G is > 140 and < 200 && p.B < 130) == 0, "the seconds still show");
    }

    /// <summary>The share of pixels whose channels differ strongly, as a picture's do and a panel's do not.</summary>
    private static double Colourful(Png png, int x0, int y0, int width, int height) =>
        png.Count(x0, y0, width, height, p => Math.Max(p.R, Math.Max(p.G, p.B)) - Math.Min(p.R, Math.Min(p.G, p.B)) > 50) / (double)(width * height);
}
