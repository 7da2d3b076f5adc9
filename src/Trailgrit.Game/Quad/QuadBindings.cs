using Trailgrit.Platform.Core;
using Trailgrit.Platform.Input;

namespace WheelsSystem;

/// <summary>The quad bike's actions and their default keys and buttons, beside the jeep's on the Controls page.</summary>
public static class QuadBindings
{
    public const string Group = "QUAD BIKE";

    public static ControlAction Throttle { get; } = ControlAction.Create("quadThrottle", "THROTTLE", Group, [Key.UpArrow, Key.W]);

    public static ControlAction Reverse { get; } = ControlAction.Create("quadReverse", "REVERSE", Group, [Key.DownArrow, Key.S]);

    public static ControlAction SteerLeft { get; } = ControlAction.Create("quadSteerLeft", "STEER LEFT", Group, [Key.LeftArrow, Key.A]);

    public static ControlAction SteerRight { get; } = ControlAction.Create("quadSteerRight", "STEER RIGHT", Group, [Key.RightArrow, Key.D]);

    public static ControlAction FrontBrake { get; } = ControlAction.Create("quadFrontBrake", "FRONT BRAKE", Group, [Key.F], GamepadButton.LeftShoulder);

    public static ControlAction BackBrake { get; } = ControlAction.Create("quadBackBrake", "BACK BRAKE", Group, [Key.B], GamepadButton.West);

    public static ControlAction Boost { get; } = ControlAction.Create("quadBoost", "BOOST", Group, [Key.E], GamepadButton.RightShoulder);

    public static ControlAction Camera { get; } = ControlAction.Create("quadCamera", "CAMERA", Group, [Key.C]);

    public static ControlAction Reset { get; } = ControlAction.Create("quadReset", "RESET", Group, [Key.R]);

    /// <summary>In the order the Controls page lists them.</summary>
    public static IReadOnlyList<ControlAction> All { get; } =
        [Throttle, Reverse, SteerLeft, SteerRight, FrontBrake, BackBrake, Boost, Camera, Reset];

    /// <summary>Steering, throttle and reverse reach the bike through the input's axes, on the player's keys.</summary>
    public static void ApplyAxes(Runtime runtime) =>
        runtime.Require<InputState>().SetAxisKeys(ControlBindings.Of(runtime, SteerLeft).Keys, ControlBindings.Of(runtime, SteerRight).Keys,
            ControlBindings.Of(runtime, Reverse).Keys, ControlBindings.Of(runtime, Throttle).Keys);
}
