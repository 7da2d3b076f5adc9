namespace Trailgrit.Desktop.Tests;

/// <summary>
/// The quad-bike playground played in a window from the main menu: the sport quad on its
/// suspension, over the kicker, the vehicle list open, the trail quad chosen from it, and back to the menu.
/// </summary>
public class PlaygroundScriptTests
{
    private static readonly string[] Steps =
    [
        "wait-until Canvas/DailyRewardPanel visible 10",
        "click Canvas/DailyRewardPanel/Close",
        "wait 0.3",
        "click Canvas/MainPanel/Playground",
        "wait-until Canvas/Vehicles visible 10",
        "wait 1.5",
        "screenshot suspension.png",
        "hold W 4.8",
        "screenshot jump.png",
        "wait 1",
        "click Canvas/Vehicles",
        "wait 0.3",
        "screenshot list.png",
        "click Canvas/DropdownList/Item 1",
        "wait 2",
        "screenshot trail.png",
        "click Canvas/Menu",
        "wait-until Canvas/MainPanel visible 10",
        "wait 0.5",
        "screenshot menu.png",
        "quit",
    ];

    [Fact]
    public void From_the_menu_to_the_playground_switching_quads_and_back()
    {
        using var game = GameWindow.PlayScript("0", Steps);

        // The sport quad's red plastics fill the middle of the view, round its rider, and the keys card sits at the bottom left.
        var standing = Png.Read(Path.Combine(game.Folder, "suspension.png"));
        var red = standing.Count(500, 380, 280, 320, IsRed);
        Assert.True(red > 2000, $"the red sport quad is in view ({red} red pixels)");
        var yellow = standing.Count(24, 440, 330, 250, p => p.R > 200 && p.G > 150 && p.B < 110);
        Assert.True(yellow > 80, $"the keys are listed in yellow ({yellow} pixels)");

        // The open list shows both quads under the chooser, the ridden one marked.
        var list = Png.Read(Path.Combine(game.Folder, "list.png"));
        Assert.True(list.Count(996, 80, 260, 100, p => p.R > 200 && p.G is > 90 and < 170 && p.B < 80) > 1500, "the list is open with the current quad marked");

        // The camera went over to the green trail quad, and the sport quad was put away.
        var trail = Png.Read(Path.Combine(game.Folder, "trail.png"));
        var green = trail.Count(500, 380, 280, 320, IsGreenPaint);
        Assert.True(green > 2000, $"the green trail quad is in view, round its rider ({green} green pixels)");
        Assert.True(trail.Count(0, 80, 1280, 640, IsRed) < 500, "the red quad is out of sight");

        Assert.True(File.Exists(Path.Combine(game.Folder, "jump.png")));
        Assert.True(File.Exists(Path.Combine(game.Folder, "menu.png")), "back in the menu");
    }

    private static bool IsRed((byte R, byte G, byte B) p) => p.R > 150 && p.G < 90 && p.B < 80;

    private static bool IsGreenPaint((byte R, byte G, byte B) p) => p.G > 80 && p.G > p.R + 35 && p.G > p.B + 35 && p.R < 90;
}
