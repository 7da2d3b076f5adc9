/*
 * Checks the settings row that stores when the on-screen controls show, once by reading stored
 * numbers directly and once by clicking through the menu scene on a headless host. LoadMenu builds
 * the scene and opens the control page, and AssertMarked then compares every button with the
 * expected choice. The statics are reset before and after each test, since static state outlives
 * the host that a test disposes.
 */
using Trailgrit.Game.Run;
using Trailgrit.Game.Config;
using Trailgrit.Game.Garage;
using Trailgrit.Game.Save;
using Trailgrit.Game.Scenes;
using Trailgrit.Platform.Hosting;

namespace Trailgrit.Game.Tests.Garage;

/// <summary>The settings row that says when the race's on-screen controls show.</summary>
[Collection(GarageCollection.Name)]
public sealed class OnScreenControlsSettingTests : IDisposable
{
    private readonly HeadlessHost _host = new(install: runtime => GameServices.Install(runtime, AppSettings.Defaults, new Promotion.OfflineWebClient()));

    public OnScreenControlsSettingTests() => GarageFixture.ResetStatics();

    public void Dispose()
    {
        GarageFixture.ResetStatics();
        _host.Dispose();
    }

    /// <summary>
    /// Looked up afresh on each use, so after a second LoadMenu the checks do not hold on to a row
    /// found in the earlier scene.
    /// </summary>
    private OnScreenControlsSetting Row => _host.Runtime.FindObjectOfType<OnScreenControlsSetting>()!;

    [Theory]
    [InlineData(null, OnScreenControls.Auto)]
    [InlineData(1, OnScreenControls.Always)]
    [InlineData(2, OnScreenControls.Never)]
    [InlineData(7, OnScreenControls.Auto)]
    [InlineData(-1, OnScreenControls.Auto)]
    public void The_saved_choice_reads_back_and_an_unknown_one_is_auto(int? saved, OnScreenControls expected)
    {
        // A null case writes nothing, so it covers a missing key, while 7 and -1 cover stored
        // numbers that match no choice.
        if (saved is { } value)
            _host.Store.SetInt(SaveKeys.OnScreenControls, value);
        Assert.Equal(expected, OnScreenControlsSetting.Read(_host.Store));
    }

    [Fact]
    public void A_choice_pressed_in_the_settings_is_saved_and_marked_again_at_the_next_start()
    {
        LoadMenu();
        AssertMarked(OnScreenControls.Auto);

        Row.Choices[(int)OnScreenControls.Never].InvokeClick();
        Assert.Equal((int)OnScreenControls.Never, _host.Store.GetInt(SaveKeys.OnScreenControls));
        AssertMarked(OnScreenControls.Never);

        LoadMenu();
        AssertMarked(OnScreenControls.Never);
    }

    private void LoadMenu()
    {
        SceneBuilders.Register(_host.Runtime.Scenes, new GameOptions(false, AppSettings.Defaults));
        _host.LoadScene(GameScenes.Menu);
        _host.Step(2);
        // The row sits on the steering page of the settings panel.
        var settings = _host.Runtime.FindObjectOfType<KeshGameSettings>()!;
        // The list's parent is switched on by hand because the test calls the settings component
        // directly, without opening the panel from a menu button.
        settings.ControlList!.Transform.Parent!.GameObject.SetActive(true);
        settings.OnGameSettings("Control");
        _host.Step();
    }

    private void AssertMarked(OnScreenControls choice)
    {
        var row = Row;
        for (var i = 0; i < row.Choices.Length; i++)
        {
            var current = i == (int)choice;
            // The current choice is the one button that cannot be pressed, and only its marker
            // child is active.
            Assert.Equal(!current, row.Choices[i].Interactable);
            Assert.Equal(current, row.Choices[i].Transform.GetChild(OnScreenControlsSetting.MarkerChild).GameObject.ActiveSelf);
        }
    }
}
