using Trailgrit.Platform.Input;

namespace Trailgrit.Game.Replay;

/// <summary>The replay's actions, with their default keys and gamepad buttons; the player's own are in the installed <see cref="ControlBindings"/>.</summary>
public static class ReplayBindings
{
    public const string Group = "REPLAY";

    public static ControlAction PlayPause { get; } = ControlAction.Create("replayPause", "PLAY / PAUSE", Group, [Key.Space, Key.P], GamepadButton.South);

    /// <summary>Down the speeds: ¼ is the slowest.</summary>
    public static ControlAction Slower { get; } = ControlAction.Create("replaySlower", "SLOWER", Group, [Key.DownArrow, Key.S], GamepadButton.DpadDown);

    /// <summary>Up the speeds: fast forward at 2 and 4 times.</summary>
    public static ControlAction Faster { get; } = ControlAction.Create("replayFaster", "FASTER", Group, [Key.UpArrow, Key.W], GamepadButton.DpadUp);

    public static ControlAction Back { get; } = ControlAction.Create("replayBack", "5 S BACK", Group, [Key.LeftArrow, Key.A], GamepadButton.DpadLeft);

    public static ControlAction Ahead { get; } = ControlAction.Create("replayAhead", "5 S AHEAD", Group, [Key.RightArrow, Key.D], GamepadButton.DpadRight);

    public static ControlAction NextCar { get; } = ControlAction.Create("replayNextCar", "NEXT CAR", Group, [Key.Tab], GamepadButton.RightShoulder);

    public static ControlAction PreviousCar { get; } = ControlAction.Create("replayPreviousCar", "PREVIOUS CAR", Group, [Key.Q], GamepadButton.LeftShoulder);

    /// <summary>Chase, trackside, free orbit, round again.</summary>
    public static ControlAction Camera { get; } = ControlAction.Create("replayCamera", "REPLAY CAMERA", Group, [Key.C], GamepadButton.North);

    /// <summary>Back to the result panel.</summary>
    public static ControlAction Leave { get; } = ControlAction.Create("replayLeave", "LEAVE REPLAY", Group, [Key.Escape, Key.Backspace], GamepadButton.East);

    /// <summary>In the order the controls bar and the settings file list them.</summary>
    public static IReadOnlyList<ControlAction> All { get; } = [PlayPause, Slower, Faster, Back, Ahead, NextCar, PreviousCar, Camera, Leave];
}
