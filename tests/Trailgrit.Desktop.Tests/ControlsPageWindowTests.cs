using System.Text.Json;

namespace Trailgrit.Desktop.Tests;

/// <summary>
/// The Controls page reached and used with the keyboard alone in a window: the settings, the
/// steering page, KEYS &amp; BUTTONS, nitro rebound to Space (the handbrake takes N in exchange);
/// the settings file holds it afterwards, and the next run reads it back without a word in the log.
/// </summary>
public class ControlsPageWindowTests
{
    private static readonly string[] Steps =
    [
        "wait-until Canvas/DailyRewardPanel visible 10",
        "press Escape",
        "wait-until Canvas/DailyRewardPanel hidden 2",
        "press Down",
        "press Down",
        "press Down",
        "press Enter", // SETTINGS
        "wait-until Canvas/SettingPanel visible 3",
        "press Down",
        "press Down",
        "press Enter", // CONTROLS
        "press Right", // to the steering modes
        "press Up", // KEYS & BUTTONS, beside the page's title
        "press Enter",
        "wait-until Canvas/SettingPanel/KeysPanel visible 3",
        "press Down",
        "press Down",
        "press Down",
        "press Down",
        "press Down", // NITRO
        "press Enter",
        "press Space",
        "wait 0.3",
        "screenshot controls.png",
        "quit",
    ];

    [Fact]
    public void The_keys_alone_rebind_nitro_and_the_settings_file_keeps_it()
    {
        using var game = GameWindow.PlayScript("0", Steps);

        var settings = Path.Combine(game.Folder, "config", "trailgrit", "settings.json");
        using (var written = JsonDocument.Parse(File.ReadAllText(settings)))
        {
            var controls = written.RootElement.GetProperty("controls");
            Assert.Equal(["Space", "LeftShift"], controls.GetProperty("nitro").GetProperty("keys").EnumerateArray().Select(k => k.GetString()));
            Assert.Equal(["N"], controls.GetProperty("handbrake").GetProperty("keys").EnumerateArray().Select(k => k.GetString()));
        }
        // The page over the settings: its card fills the middle, its title in the accent colour at the top.
        var shot = Png.Read(Path.Combine(game.Folder, "controls.png"));
        Assert.True(shot.Count(540, 60, 200, 40, p => p.R > 220 && p.G is > 110 and < 170 && p.B < 90) > 300, "no CONTROLS title");

        var again = game.Run(["--headless", "--frames", "5"]);
        Assert.Equal(0, again.ExitCode);
        Assert.DoesNotContain("controls", game.LogText);
    }
}
