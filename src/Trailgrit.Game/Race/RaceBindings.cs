using Trailgrit.Platform.Input;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Race;

/// <summary>
/// The jeep's actions that keys and gamepad buttons are bound to, with their default keys: read by
/// the race, shown on its screens and on the Controls page. The player's own keys are in the
/// installed <see cref="ControlBindings"/>.
/// </summary>
public static class RaceBindings
{
    public const string Group = "JEEP";

    public static ControlAction SteerLeft { get; } = ControlAction.Create("steerLeft", "STEER LEFT", Group, [Key.LeftArrow, Key.A]);

    public static ControlAction SteerRight { get; } = ControlAction.Create("steerRight", "STEER RIGHT", Group, [Key.RightArrow, Key.D]);

    public static ControlAction Throttle { get; } = ControlAction.Create("throttle", "THROTTLE", Group, [Key.UpArrow, Key.W]);

    public static ControlAction Brake { get; } = ControlAction.Create("brake", "BRAKE / REVERSE", Group, [Key.DownArrow, Key.S]);

    public static ControlAction Handbrake { get; } = ControlAction.Create("handbrake", "HANDBRAKE", Group, [Key.Space], GamepadButton.East);

    public static ControlAction Nitro { get; } = ControlAction.Create("nitro", "NITRO", Group, [Key.N, Key.LeftShift], GamepadButton.South);

    public static ControlAction Pause { get; } = ControlAction.Create("pause", "PAUSE", Group, [Key.P, Key.Escape]);

    public static ControlAction Restart { get; } = ControlAction.Create("restart", "RESTART", Group, [Key.R]);

    public static ControlAction Home { get; } = ControlAction.Create("home", "HOME", Group, [Key.H]);

    /// <summary>Films the race from the next of the chase camera's views: chase, near chase, bonnet.</summary>
    public static ControlAction Camera { get; } = ControlAction.Create("camera", "CAMERA", Group, [Key.C], GamepadButton.Select);

    /// <summary>Puts the player's car back on the road at the last waypoint it passed.</summary>
    public static ControlAction Rescue { get; } = ControlAction.Create("rescue", "RESCUE", Group, [Key.Backspace], GamepadButton.North);

    /// <summary>In the order the Controls page lists them.</summary>
    public static IReadOnlyList<ControlAction> All { get; } =
        [SteerLeft, SteerRight, Throttle, Brake, Handbrake, Nitro, Pause, Restart, Home, Camera, Rescue];

    /// <summary>Gives the player's car the player's keys: steering and pedals through the input's axes, handbrake and nitro to the car's input.</summary>
    public static void Apply(PlayerCarInput input)
    {
        var runtime = input.Runtime;
        input.Handbrake = ControlBindings.Of(runtime, Handbrake);
        input.Nitro = ControlBindings.Of(runtime, Nitro);
        runtime.Require<InputState>().SetAxisKeys(ControlBindings.Of(runtime, SteerLeft).Keys, ControlBindings.Of(runtime, SteerRight).Keys,
            ControlBindings.Of(runtime, Brake).Keys, ControlBindings.Of(runtime, Throttle).Keys);
    }
}
