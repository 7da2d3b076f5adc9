using Trailgrit.Platform.Input;

namespace Trailgrit.Game.Race;

/// <summary>The race's actions that keys and gamepad buttons are bound to, read by the race and shown on its screens.</summary>
public static class RaceBindings
{
    /// <summary>Puts the player's car back on the road at the last waypoint it passed.</summary>
    public static InputBinding Rescue { get; } = new("RESCUE", [Key.Backspace], [GamepadButton.North]);

    /// <summary>Films the race from the next of the chase camera's views: chase, near chase, bonnet.</summary>
    public static InputBinding Camera { get; } = new("CAMERA", [Key.C], [GamepadButton.Select]);
}
