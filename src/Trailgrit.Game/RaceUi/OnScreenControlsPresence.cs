using System.Numerics;
using Trailgrit.Game.Garage;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Input;
using Trailgrit.Platform.UI;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.RaceUi;

/// <summary>
/// Keeps the race's on-screen controls out of the way of a player on the keys or a gamepad: with
/// the setting on Auto they stay while the mouse or a touch drives, fade out a few seconds after
/// the keys or a gamepad take over, and come back at the next move or click of the mouse or touch.
/// The nitro gauge stands beside the nitro button while the controls show, and with the map and
/// the other cards while they do not.
/// </summary>
public sealed class OnScreenControlsPresence : Behaviour
{
    /// <summary>Seconds on the keys or a gamepad, without the mouse, before the controls start to fade.</summary>
    public const float HideAfter = 3f;

    /// <summary>Seconds the fade takes.</summary>
    public const float FadeTime = 0.5f;

    private TouchControls _controls = null!;
    private RectTransform? _nitroGauge;
    private InputState _input = null!;
    private bool? _gaugeBesideButton;

    // When the keys or a gamepad were first used since the pointer last was; null while the pointer drives.
    private double? _keysSince;

    /// <summary>When the controls show; the saved setting unless changed.</summary>
    public OnScreenControls Choice { get; set; }

    /// <summary>Puts the presence on <paramref name="controls"/>, moving <paramref name="nitroGauge"/> with them.</summary>
    public static OnScreenControlsPresence Add(TouchControls controls, RectTransform? nitroGauge)
    {
        var presence = controls.GameObject.AddComponent<OnScreenControlsPresence>();
        presence._controls = controls;
        presence._nitroGauge = nitroGauge;
        presence.Follow();
        return presence;
    }

    protected override void OnWake()
    {
        _input = Runtime.Require<InputState>();
        Choice = OnScreenControlsSetting.Read(Runtime.Store);
    }

    // Real time: the pause slows the race's clock to a crawl, and the controls should not wait on it.
    protected override void OnFrame()
    {
        var now = Time.RealTimeSinceStartup;
        if (PointerUsed())
            _keysSince = null;
        else if (KeysUsed())
            _keysSince ??= now;
        Follow();
    }

    private void Follow()
    {
        if (_controls is null)
            return;
        _controls.Opacity = Choice switch
        {
            OnScreenControls.Always => 1f,
            OnScreenControls.Never => 0f,
            _ => AutoOpacity(Time.RealTimeSinceStartup),
        };
        _controls.ShowForMode(Runtime.Require<VehicleRegistry>().SteeringMode);
        var beside = _controls.Shown;
        if (_nitroGauge is null || beside == _gaugeBesideButton)
            return;
        _gaugeBesideButton = beside;
        NitroScreen.PlaceGauge(_nitroGauge, beside);
    }

    private float AutoOpacity(double now)
    {
        if (_keysSince is not { } since)
            return 1f;
        var fading = (float)(now - since) - HideAfter;
        return Math.Clamp(1f - fading / FadeTime, 0f, 1f);
    }

    // A button held counts every frame: a pedal held by the mouse is never faded from under it.
    private bool PointerUsed() =>
        _input.MouseDelta != Vector2.Zero
        || _input.GetMouseButton(MouseButton.Left) || _input.GetMouseButton(MouseButton.Right) || _input.GetMouseButton(MouseButton.Middle);

    private bool KeysUsed() =>
        _input.AnyButtonDown
        || Pushed(GamepadAxis.LeftStickX) || Pushed(GamepadAxis.LeftStickY)
        || Pushed(GamepadAxis.LeftTrigger) || Pushed(GamepadAxis.RightTrigger);

    private bool Pushed(GamepadAxis axis) => MathF.Abs(_input.GetGamepadAxis(axis)) >= InputState.StickDeadZone;
}
