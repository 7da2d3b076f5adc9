using Trailgrit.Platform.Input;

namespace Trailgrit.Game.Race;

/// <summary>The race's actions that keys and gamepad buttons are bound to, read by the race and shown on its screens.</summary>
public static class RaceBindings
{
    public static InputBinding SteerLeft { get; } = new("steer left", [Key.A, Key.LeftArrow], []);

    public static InputBinding SteerRight { get; } = new("steer right", [Key.D, Key.RightArrow], []);

    public static InputBinding Throttle { get; } = new("throttle", [Key.W, Key.UpArrow], []);

    /// <summary>Brakes while the car rolls forwards, then reverses.</summary>
    public static InputBinding BrakeReverse { get; } = new("brake, then reverse", [Key.S, Key.DownArrow], []);

    public static InputBinding Handbrake { get; } = new("handbrake", [Key.Space], [GamepadButton.East]);

    public static InputBinding Nitro { get; } = new("nitro", [Key.N, Key.LeftShift], [GamepadButton.South]);

    /// <summary>Pauses the race (the pause panel's resume answers Escape).</summary>
    public static InputBinding Pause { get; } = new("pause", [Key.P, Key.Escape], []);

    /// <summary>Puts the player's car back on the road at the last waypoint it passed.</summary>
    public static InputBinding Rescue { get; } = new("RESCUE", [Key.Backspace], [GamepadButton.North]);

    /// <summary>Films the race from the next of the chase camera's views: chase, near chase, bonnet.</summary>
    public static InputBinding Camera { get; } = new("CAMERA", [Key.C], [GamepadButton.Select]);

    /// <summary>Every binding of the race, in the order the keys card lists them.</summary>
    public static IReadOnlyList<InputBinding> All { get; } = [SteerLeft, SteerRight, Throttle, BrakeReverse, Handbrake, Nitro, Rescue, Camera, Pause];
}
