/*
 * Drives the key binding page with scripted clicks and key presses, then checks the bindings, the
 * labels and the settings file. OpenPage walks from the menu to the page, and Play runs further
 * lines on the same runtime, so focus and an opened page carry over from one call to the next.
 * Each test gets its own host and temporary settings file, and the garage's static state is reset
 * before the host is built.
 */
using Trailgrit.Game.Config;
using Trailgrit.Game.Race;
using Trailgrit.Game.Run;
using Trailgrit.Game.Scenes;
using Trailgrit.Game.Tests.Garage;
using Trailgrit.Game.Tests.Promotion;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Input;
using Trailgrit.Platform.UI;
using Trailgrit.Platform.Vehicles;
using Trailgrit.Tests;
using WheelsSystem;

namespace Trailgrit.Game.Tests.Scenes;

/// <summary>The Controls page of the real menu, played headless, and the keys it binds reaching the jeep and the bike.</summary>
[Collection(GarageCollection.Name)]
public sealed class ControlsPageTests : IDisposable
{
    private const string Page = "Canvas/SettingPanel/KeysPanel";
    /// <summary>
    /// A folder for each test instance keeps saved bindings from reaching another test; Dispose
    /// deletes it after the host is gone.
    /// </summary>
    private readonly string _settings = Path.Combine(Directory.CreateTempSubdirectory("trailgrit-keys-").FullName, AppSettings.FileName);
    private readonly HeadlessHost _host;

    public ControlsPageTests()
    {
        GarageFixture.ResetStatics();
        _host = new HeadlessHost(install: runtime => GameServices.Install(runtime, AppSettings.Defaults, new OfflineWebClient(), _settings));
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(Path.GetDirectoryName(_settings)!, recursive: true);
    }

    private ControlBindings Bindings => _host.Runtime.Require<ControlBindings>();

    /// <summary>
    /// Labels are told apart by their two ancestors, the action and then the column. Single throws
    /// unless exactly one matches, so a missing or doubled row fails here.
    /// </summary>
    private string Shown(string column, string action) =>
        _host.Runtime.FindObjectsOfType<Label>().Single(l => l.Name == "Keys" && l.Transform.Parent!.Name == action && l.Transform.Parent.Parent!.Name == column).Text;

    /// <summary>
    /// The pattern is false both when no page is found and when the page is inactive.
    /// </summary>
    private bool PageOpen => _host.Runtime.FindObjectOfType<Trailgrit.Game.Garage.KeyBindingPage>() is { IsActiveAndEnabled: true };

    private string Message => _host.Runtime.FindObjectsOfType<Label>().Single(l => l.Name == "Message" && l.Transform.Parent!.Name == "Card").Text;

    /// <summary>The menu, the daily reward closed, the settings' steering page and the Controls page open.</summary>
    private void OpenPage()
    {
        SceneBuilders.Register(_host.Runtime.Scenes, new GameOptions(false, AppSettings.Defaults));
        _host.LoadScene(GameScenes.Menu);
        Play(
            "wait-until Canvas/DailyRewardPanel visible 5",
            "press Escape",
            "click Canvas/MainPanel/Settings",
            "click Canvas/SettingPanel/ControlTab",
            "click Canvas/SettingPanel/ControlList/KeysButton",
            $"wait-until {Page} visible 1",
            "wait 0.1");
    }

    private void Play(params string[] lines)
    {
        // Appending quit ends the script and the frame limit bounds it; any exit code but 0 fails
        // the test at this step, before later asserts could mislead.
        var context = new HostContext(_host.Runtime, isHeadless: true);
        Assert.Equal(0, HeadlessLoop.Run(context, [new ScriptRunner("keys.txt", [.. lines, "quit"]), new FrameLimit(3000)]));
    }

    [Fact]
    public void A_chosen_row_takes_the_next_key_swaps_a_clash_and_is_saved()
    {
        OpenPage();
        Assert.Equal("N / LEFT SHIFT  \u00B7  PAD SOUTH", Shown("Jeep", "nitro"));

        Play($"click {Page}/Card/Columns/Jeep/nitro", "press Space");

        // Space belonged to the handbrake. It replaces only nitro's first key, LeftShift stays
        // second, and the N it pushed out goes to the handbrake in exchange.
        Assert.Equal([Key.Space, Key.LeftShift], Bindings[RaceBindings.Nitro].Keys);
        Assert.Equal([Key.N], Bindings[RaceBindings.Handbrake].Keys);
        Assert.Equal("NITRO: SPACE, HANDBRAKE: N", Message);
        Assert.Equal("N  \u00B7  PAD EAST", Shown("Jeep", "handbrake"));
        Assert.Contains("\"Space\"", File.ReadAllText(_settings));
    }

    [Fact]
    public void With_the_keys_alone_a_row_is_chosen_escape_calls_the_wait_off_and_then_closes_the_page()
    {
        OpenPage();
        var focus = _host.Runtime.Require<UiSystem>().Focus;
        Assert.Equal("steerLeft", focus.Current?.Name);

        // Down moves the focus from steerLeft to steerRight, Enter starts waiting for a key, and
        // Escape ends the wait without being bound.
        Play("press Down", "press Enter", "press Escape");
        Assert.Equal("NOTHING CHANGED", Message);
        // Same, not Equal: calling off leaves the default binding object itself in place.
        Assert.Same(RaceBindings.SteerRight.Defaults, Bindings[RaceBindings.SteerRight]);
        Assert.True(PageOpen, "the page closed on the Escape that only called the wait off");

        // Focus is still on steerRight, so Enter alone reopens the wait. J takes the first slot
        // and D stays second; with no wait pending, Escape now closes the page.
        Play("press Enter", "press J", "press Escape", $"wait-until {Page} hidden 1");
        Assert.Equal([Key.J, Key.D], Bindings[RaceBindings.SteerRight].Keys);
        Assert.False(PageOpen);
        Assert.Equal("SettingPanel", _host.Runtime.Require<UiSystem>().Focus.Scope?.Name);
    }

    [Fact]
    public void A_gamepad_button_binds_and_reset_brings_every_default_back()
    {
        OpenPage();
        var input = _host.Runtime.Require<InputState>();

        Play($"click {Page}/Card/Columns/Quad/quadBoost");
        _host.Press(GamepadButton.North);
        Play($"click {Page}/Card/Footer/ResetToDefaults");
        var reset = Message;

        Assert.Equal("EVERY KEY AND BUTTON IS BACK AT ITS DEFAULT", reset);
        // Reset is expected to restore the default object itself, not a binding with equal keys.
        Assert.Same(QuadBindings.Boost.Defaults, Bindings[QuadBindings.Boost]);
        Assert.Equal("E  \u00B7  PAD RIGHT SHOULDER", Shown("Quad", "quadBoost"));
        Assert.False(input.GetGamepadButton(GamepadButton.North));
    }

    [Fact]
    public void The_jeep_and_the_bike_read_the_players_keys()
    {
        // The keys are bound before the empty scene loads, and reach the axes only when Apply or
        // ApplyAxes runs below.
        Bindings.Bind(RaceBindings.SteerLeft, Key.J);
        Bindings.Bind(RaceBindings.Handbrake, Key.K);
        Bindings.Bind(QuadBindings.Throttle, Key.I);
        _host.LoadScene(_ => { });
        var car = _host.Runtime.Scenes.Active.CreateObject("Car").AddComponent<PlayerCarInput>();
        var input = _host.Runtime.Require<InputState>();

        RaceBindings.Apply(car);
        input.SetKey(Key.J, true);
        _host.Step();
        Assert.Equal(-1f, input.GetAxisRaw("Horizontal"));
        Assert.Equal([Key.K], car.Handbrake.Keys);

        QuadBindings.ApplyAxes(_host.Runtime);
        input.SetKey(Key.J, false);
        input.SetKey(Key.I, true);
        _host.Step();
        Assert.Equal((0f, 1f), (input.GetAxisRaw("Horizontal"), input.GetAxisRaw("Vertical")));
    }
}
