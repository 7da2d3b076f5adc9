/*
 * Scripted play through the real menu, without a display, shows that the ghost toggle agrees with
 * the store and that clicking it writes the opposite choice. The test puts a value in the store,
 * loads the menu, walks to the graphics page and compares toggle and store before and after a
 * click. Each case has its own host and its own settings file.
 */
using Trailgrit.Game.Config;
using Trailgrit.Game.Ghosts;
using Trailgrit.Game.Run;
using Trailgrit.Game.Save;
using Trailgrit.Game.Scenes;
using Trailgrit.Game.Tests.Garage;
using Trailgrit.Game.Tests.Promotion;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.UI;
using Trailgrit.Tests;

namespace Trailgrit.Game.Tests.Ghosts;

/// <summary>The ghost's row on the real menu's graphics page, clicked as a player would.</summary>
[Collection(GarageCollection.Name)]
public sealed class GhostSettingTests : IDisposable
{
    private const string Row = "Canvas/SettingPanel/GraphicList/Ghosts";
    /// <summary>
    /// The file sits alone in a new temporary folder, so Dispose can delete the whole folder.
    /// </summary>
    private readonly string _settings = Path.Combine(Directory.CreateTempSubdirectory("trailgrit-ghost-").FullName, AppSettings.FileName);
    private readonly HeadlessHost _host;

    public GhostSettingTests()
    {
        GarageFixture.ResetStatics();
        _host = new HeadlessHost(install: runtime => GameServices.Install(runtime, AppSettings.Defaults, new OfflineWebClient(), _settings));
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(Path.GetDirectoryName(_settings)!, recursive: true);
    }

    private Toggle Toggle => _host.Runtime.FindObjectOfType<GhostSetting>()!.Toggle!;

    private void Play(params string[] lines)
    {
        var context = new HostContext(_host.Runtime, isHeadless: true);
        // The added "quit" ends each script. Both runs use the same runtime, so the second begins
        // on the page where the first stopped.
        Assert.Equal(0, HeadlessLoop.Run(context, [new ScriptRunner("ghost.txt", [.. lines, "quit"]), new FrameLimit(3000)]));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_row_shows_the_saved_choice_and_a_click_saves_the_other(int? saved, bool shown)
    {
        // The key stores "off", so 1 means hidden, while 0 and a key never written (the null case)
        // both mean shown.
        if (saved is { } value)
            _host.Store.SetInt(SaveKeys.GhostsOff, value);
        SceneBuilders.Register(_host.Runtime.Scenes, new GameOptions(false, AppSettings.Defaults));
        _host.LoadScene(GameScenes.Menu);
        Play("wait-until Canvas/DailyRewardPanel visible 5", "press Escape", "click Canvas/MainPanel/Settings", "click Canvas/SettingPanel/GraphicsTab", $"wait-until {Row} visible 1");
        Assert.Equal(shown, Toggle.IsOn);

        Play($"click {Row}");

        Assert.Equal(!shown, Toggle.IsOn);
        Assert.Equal(!shown, GhostSave.Shown(_host.Store));
    }
}
