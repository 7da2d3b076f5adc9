namespace Trailgrit.Desktop.Tests;

/// <summary>The race photographed in a window: each environment at its start grid, the night's lights, the pause veil and panel.</summary>
public class RaceWindowTests
{
    [Theory]
    [InlineData("hills")]
    [InlineData("modern")]
    [InlineData("night")]
    [InlineData("desert")]
    [InlineData("classic")]
    public void Each_environment_shows_its_own_ground_and_light_at_the_start_grid(string environment)
    {
        var shot = Race(environment, "wait 3", "screenshot shot.png", "quit");

        // Beside the road, right of the grid, above the pedals; and the road's middle just before the start line.
        var land = shot.Average(880, 260, 200, 180);
        var view = shot.Average(0, 90, 1280, 540);
        var lights = shot.Count(0, 90, 1280, 540, p => p.R + p.G + p.B > 600);
        switch (environment)
        {
            case "hills" or "classic":
                Assert.True(land.G > land.R + 12 && land.G > land.B + 25, $"green land {land}");
                break;
            case "desert":
                Assert.True(land.R > land.G && land.G > land.B + 25 && land.R > 150, $"sand {land}");
                break;
            case "modern":
                var road = shot.Average(560, 540, 120, 60);
                Assert.True(road.R < 130 && Math.Abs(road.R - road.B) < 15 && Math.Abs(road.R - road.G) < 15, $"asphalt {road}");
                break;
            case "night":
                Assert.True(view.R + view.G + view.B < 150, $"a dark view {view}");
                // Lamp heads, lit windows and headlights.
                Assert.True(lights > 800, $"{lights} bright pixels");
                break;
        }
        if (environment != "night")
            Assert.True(view.R + view.G + view.B > 300, $"a daylit view {view}");
    }

    [Fact]
    public void P_pauses_the_race_and_the_pause_panel_opens_over_it_after_the_advert()
    {
        var shot = Race("desert", "wait 9", "press P", "wait-until PausePanel/Card visible 12", "wait 0.3", "screenshot shot.png", "quit");

        // The orange resume button at the top of the card, the slate ones below it, the dimmed race around.
        var resume = shot.Average(520, 175, 240, 30);
        var restart = shot.Average(520, 255, 240, 30);
        Assert.True(resume.R > 200 && resume.G > 100 && resume.B < 80, $"resume {resume}");
        Assert.True(restart.B > restart.R && restart.R < 90, $"restart {restart}");
        var around = shot.Average(0, 300, 300, 200);
        Assert.True(around.R + around.G + around.B < 380, $"dimmed race {around}");
    }

    [Fact]
    public void P_says_paused_at_once_over_the_dimmed_race_while_the_panel_waits_on_its_advert()
    {
        var shot = Race("desert", "wait 9", "press P", "wait 0.3", "screenshot shot.png", "quit");

        // "PAUSED" in orange across the middle, no resume button yet where the card will open, the race dimmed around.
        var title = shot.Count(500, 320, 280, 80, p => p.R > 230 && p.G > 120 && p.G < 170 && p.B < 70);
        Assert.True(title > 800, $"{title} orange pixels of the title");
        var resume = shot.Average(520, 175, 240, 30);
        Assert.False(resume.R > 200 && resume.G > 100 && resume.B < 80, $"resume {resume}");
        var around = shot.Average(0, 300, 300, 200);
        Assert.True(around.R + around.G + around.B < 380, $"dimmed race {around}");
    }

    private static Png Race(string environment, params string[] steps)
    {
        using var game = new GameProcess();
        File.WriteAllLines(Path.Combine(game.Folder, "race.txt"), steps);
        var result = game.Run(["--race", environment, "1", "--opponents", "7", "--script", Path.Combine(game.Folder, "race.txt")], underXvfb: true);
        var shot = Path.Combine(game.Folder, "shot.png");
        Assert.True(result.ExitCode == 0 && File.Exists(shot), $"the game exited with {result.ExitCode}:\n{result.StandardError}\n{game.LogText}");
        return Png.Read(shot);
    }
}
