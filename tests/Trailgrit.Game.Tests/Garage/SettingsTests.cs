/*
 * Checks the settings screen, the volume sliders and two camera components against the services
 * they drive. The persistence tests share one pattern: choose a value, overwrite the live service
 * with another, call Reload, and expect the chosen value back, which can then only have come from
 * the store. The camera tests create their own objects in the active scene and step frames by
 * hand. The Assert helpers at the end compare the service, the saved key and the buttons together,
 * so a setting that reaches only some of them fails.
 */
using System.Numerics;
using Trailgrit.Game.Garage;
using Trailgrit.Game.Save;
using Trailgrit.Platform.Input;
using Trailgrit.Platform.UI;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Tests.Garage;

/// <summary>Control mode, quality, pages, volumes and the showroom camera.</summary>
[Collection(GarageCollection.Name)]
public sealed class SettingsTests
{
    [Theory]
    [InlineData(0, SteeringInputMode.TouchButtons)]
    [InlineData(1, SteeringInputMode.Tilt)]
    [InlineData(2, SteeringInputMode.SteeringWheel)]
    public void Control_mode_greys_out_its_own_button_and_comes_back_at_the_next_start(int index, SteeringInputMode mode)
    {
        using var game = new GarageFixture();
        game.Settings.SetMobileController(index);
        AssertMode(game, index, mode);

        // Joystick is none of the three modes under test, so a reload that restored nothing would
        // be noticed.
        game.Host.Runtime.Require<VehicleRegistry>().SteeringMode = SteeringInputMode.Joystick;
        game.Reload();

        AssertMode(game, index, mode);
    }

    [Fact]
    public void Joystick_changes_only_the_vehicle_setting_and_is_not_remembered()
    {
        using var game = new GarageFixture();
        // Tilt is chosen first so that there is a saved mode and a marked button for the joystick
        // to leave alone.
        game.Settings.SetMobileController(1);
        game.Settings.SetMobileController(3);
        Assert.Equal(SteeringInputMode.Joystick, game.Host.Runtime.Require<VehicleRegistry>().SteeringMode);
        AssertButtons(game, 1);
        Assert.Equal(1, game.Store.GetInt(SaveKeys.Control));

        // Index 4 has no mode, and the call leaves the current one in place.
        game.Settings.SetMobileController(4);
        Assert.Equal(SteeringInputMode.Joystick, game.Host.Runtime.Require<VehicleRegistry>().SteeringMode);

        game.Reload();
        AssertMode(game, 1, SteeringInputMode.Tilt);
    }

    [Fact]
    public void Quality_marks_exactly_its_button_and_comes_back_at_the_next_start()
    {
        using var game = new GarageFixture();
        game.Settings.QualitySetting(3);
        // Levels count from 1, so 0 lies below the range and 6 above it; both calls must leave
        // level 3 untouched in the service, the store and the buttons.
        game.Settings.QualitySetting(0);
        game.Settings.QualitySetting(6);
        AssertQuality(game, 3);

        game.Quality.Level = 5;
        game.Reload();
        AssertQuality(game, 3);
    }

    /// <summary>
    /// "Grapphics" is the spelling the handler answers to. Correcting it here or in the handler
    /// alone would break the graphics page.
    /// </summary>
    [Theory]
    [InlineData("Grapphics", "GraphicList")]
    [InlineData("Audio", "AudioList")]
    [InlineData("Control", "ControlList")]
    [InlineData("AICars", "AICarsList")]
    [InlineData("NoOfLaps", "LapsList")]
    public void Each_page_button_shows_only_its_page(string button, string page)
    {
        using var game = new GarageFixture();
        var s = game.Settings;
        var pages = new[] { s.GraphicList!, s.AudioList!, s.ControlList!, s.AICarsList!, s.LapsList! };
        // With every page switched on beforehand, the test also proves that the handler turns the
        // others off.
        foreach (var p in pages)
            p.SetActive(true);

        s.OnGameSettings(button);
        // The usual spelling is an unknown name and must change nothing; otherwise the graphics
        // page would replace the expected one in the other four rows.
        s.OnGameSettings("Graphics");

        Assert.Equal([page], pages.Where(p => p.ActiveSelf).Select(p => p.Name));
    }

    [Fact]
    public void Volumes_drive_the_mixer_and_come_back_at_the_next_start()
    {
        using var game = new GarageFixture();
        Assert.Equal((-55f, 0f), (game.Audio.MasterVolumeSlider!.MinValue, game.Audio.MasterVolumeSlider.MaxValue));
        // -55 is the lower end of the slider, so the master volume also covers the boundary.
        game.Audio.MasterVolume(-55f);
        game.Audio.SfxVolume(-20f);
        game.Audio.MusicVolume(-7.5f);

        // The mixer is moved away from the chosen -55 so that the value read after the reload has
        // to come from the store.
        game.Mixer.SetFloat("MasterEx", 0f);
        game.Reload();

        var a = game.Audio;
        Assert.Equal((-55f, -20f, -7.5f), (a.MasterVolumeSlider!.Value, a.SfxVolumeSlider!.Value, a.MusicVolumeSlider!.Value));
        Assert.Equal((-55f, -20f, -7.5f), (Parameter(game, "MasterEx"), Parameter(game, "SfxEx"), Parameter(game, "MusicEx")));
        Assert.Equal((-55f, -20f, -7.5f), (game.Store.GetFloat(SaveKeys.MasterVolume), game.Store.GetFloat(SaveKeys.SfxVolume), game.Store.GetFloat(SaveKeys.MusicVolume)));
    }

    [Fact]
    public void Showroom_camera_settles_into_its_idle_turn_and_caps_a_drag()
    {
        using var game = new GarageFixture();
        var root = game.Host.Runtime.Scenes.Active.CreateObject("Turntable");
        var camera = game.Host.Runtime.Scenes.Active.CreateObject("ShowroomCamera");
        camera.Transform.Position = new Vector3(0f, 2f, -6f);
        var orbit = camera.AddComponent<MainMenuu>();
        orbit.vehicleRoot = root;

        // The turn eases towards its idle value, so ten minutes of game time lets it settle to
        // four decimals.
        game.Wait(600);
        Assert.Equal(MainMenuu.IdleTurn, orbit.x, 4);
        // It orbits: the distance from the car stays, up to rounding over ten minutes of frames.
        Assert.Equal(6f, new Vector2(camera.Transform.Position.X, camera.Transform.Position.Z).Length(), 1);

        // A drag of 300 pixels a frame aims at 2 x speed degrees a frame, never more.
        var input = game.Host.Runtime.Require<InputState>();
        // The button goes down and one frame passes before the pointer moves, so that the drag
        // starts from a known position.
        input.SetMousePosition(new Vector2(100f, 100f));
        input.SetMouseButton(MouseButton.Left, true);
        game.Host.Step();
        for (var i = 0; i < 2000; i++)
        {
            // X goes 100, 400, 700 and so on: the same 300 pixels each frame. Repeating it 2000
            // times lets the smoothed turn reach its cap.
            input.SetMousePosition(new Vector2(100f + 300f * (i + 1), 100f));
            game.Host.Step();
        }
        Assert.Equal(MainMenuu.MaximumDrag * orbit.cameraRotateSpeed, orbit.x, 2);
    }

    [Fact]
    public void Fixed_camera_turns_by_its_set_amount_only()
    {
        using var game = new GarageFixture();
        var camera = game.Host.Runtime.Scenes.Active.CreateObject("Camera");
        camera.Transform.Position = new Vector3(0f, 0f, -5f);
        var turn = camera.AddComponent<CameraRotate>();
        turn.vehicleRoot = game.Host.Runtime.Scenes.Active.CreateObject("Root");
        // The turn is 90 degrees a frame, so two frames make 180 and carry the camera from z = -5
        // to z = 5, whichever way it turns.
        turn.x = 90f;

        game.Host.Step(2);

        Assert.Equal(new Vector3(0f, 0f, 5f), camera.Transform.Position, new Vector3Comparer());
    }

    /// <summary>
    /// An unknown parameter gives NaN, which equals none of the expected volumes, so a misspelt
    /// name fails the test instead of passing as 0.
    /// </summary>
    private static float Parameter(GarageFixture game, string name) => game.Mixer.GetFloat(name, out var decibels) ? decibels : float.NaN;

    private static void AssertMode(GarageFixture game, int index, SteeringInputMode mode)
    {
        Assert.Equal(mode, game.Host.Runtime.Require<VehicleRegistry>().SteeringMode);
        Assert.Equal(index, game.Store.GetInt(SaveKeys.Control));
        AssertButtons(game, index);
    }

    /// <summary>
    /// The array order must match the controller indexes 0, 1 and 2. The marker child is shown on
    /// the buttons that are not current, the opposite of the quality buttons.
    /// </summary>
    private static void AssertButtons(GarageFixture game, int current)
    {
        var buttons = new[] { game.Settings.ArrowB!, game.Settings.TiltB!, game.Settings.SteeringB! };
        Assert.Equal(buttons.Select((_, i) => i != current), buttons.Select(b => b.Interactable));
        Assert.Equal(buttons.Select((_, i) => i != current), buttons.Select(b => Marker(b, KeshGameSettings.ControlMarkerChild)));
    }

    /// <summary>
    /// Levels start at 1 and the button array at 0, so level 3 belongs to index 2. Only that button
    /// is disabled and only it shows its marker.
    /// </summary>
    private static void AssertQuality(GarageFixture game, int level)
    {
        var buttons = game.Settings.QualityButton;
        Assert.Equal(buttons.Select((_, i) => i != level - 1), buttons.Select(b => b.Interactable));
        Assert.Equal(buttons.Select((_, i) => i == level - 1), buttons.Select(b => Marker(b, KeshGameSettings.QualityMarkerChild)));
        Assert.Equal((level, level), (game.Quality.Level, game.Store.GetInt(SaveKeys.QualitySetting)));
    }

    /// <summary>
    /// The marker is found by its position among the button's children, so reordering them changes
    /// what is tested.
    /// </summary>
    private static bool Marker(Button button, int child) => button.Transform.GetChild(child).GameObject.ActiveSelf;

    /// <summary>
    /// The rotation leaves rounding errors, so points closer than 0.001 count as equal. Such an
    /// equality has no natural hash; the constant keeps the rule that equal values share one.
    /// </summary>
    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

        public int GetHashCode(Vector3 v) => 0;
    }
}
