using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Input;

namespace Trailgrit.Game.Race;

/// <summary>
/// The player's keyboard, gamepad and mouse in one frame: the keys held (bit i for <see cref="Key"/> i), the
/// gamepad buttons held (bit i for <see cref="GamepadButton"/> i), the stick and triggers, and the
/// mouse's position and buttons, with which the player works the on-screen pedals and wheel. Read
/// from the devices' state when a run is recorded and fed back into it when the run plays, so every
/// rule that listens to the player (the car's pedals and steering, nitro, the rescue and the press
/// that calls it off, the camera, pause and the pause panel's keys) hears the same presses in the
/// same frames.
/// </summary>
public readonly record struct FrameControls(ulong Keys, ushort Buttons, float StickX, float StickY, float LeftTrigger, float RightTrigger)
{
    /// <summary>Keys the game knows; every one has a bit.</summary>
    public static int KeyCount { get; } = Enum.GetValues<Key>().Length;

    /// <summary>Gamepad buttons the game knows; every one has a bit.</summary>
    public static int ButtonCount { get; } = Enum.GetValues<GamepadButton>().Length;

    /// <summary>Mouse buttons the game knows; every one has a bit.</summary>
    public static int MouseButtonCount { get; } = Enum.GetValues<MouseButton>().Length;

    /// <summary>The mouse in window pixels from the top-left corner.</summary>
    public Vector2 Mouse { get; init; }

    /// <summary>The mouse buttons held, bit i for <see cref="MouseButton"/> i.</summary>
    public byte MouseButtons { get; init; }

    /// <summary>The controls the devices' state holds for the coming frame.</summary>
    public static FrameControls Read(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var input = runtime.Require<InputState>();
        var keys = 0UL;
        for (var key = 1; key < KeyCount; key++)
            if (input.GetKey((Key)key))
                keys |= 1UL << key;
        var buttons = 0;
        for (var button = 0; button < ButtonCount; button++)
            if (input.GetGamepadButton((GamepadButton)button))
                buttons |= 1 << button;
        var mouseButtons = 0;
        for (var button = 0; button < MouseButtonCount; button++)
            if (input.GetMouseButton((MouseButton)button))
                mouseButtons |= 1 << button;
        return new(keys, (ushort)buttons, input.GetGamepadAxis(GamepadAxis.LeftStickX), input.GetGamepadAxis(GamepadAxis.LeftStickY),
            input.GetGamepadAxis(GamepadAxis.LeftTrigger), input.GetGamepadAxis(GamepadAxis.RightTrigger))
        {
            Mouse = input.MousePosition,
            MouseButtons = (byte)mouseButtons,
        };
    }

    /// <summary>Puts these controls into the devices' state for the coming frame, each key and button through <paramref name="map"/>.</summary>
    public void Feed(Runtime runtime, BindingMap map)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(map);
        var input = runtime.Require<InputState>();
        var (keys, buttons) = map.Translate(Keys, Buttons);
        for (var key = 1; key < KeyCount; key++)
            input.SetKey((Key)key, (keys & (1UL << key)) != 0);
        for (var button = 0; button < ButtonCount; button++)
            input.SetGamepadButton((GamepadButton)button, (buttons & (1 << button)) != 0);
        input.SetGamepadAxis(GamepadAxis.LeftStickX, StickX);
        input.SetGamepadAxis(GamepadAxis.LeftStickY, StickY);
        input.SetGamepadAxis(GamepadAxis.LeftTrigger, LeftTrigger);
        input.SetGamepadAxis(GamepadAxis.RightTrigger, RightTrigger);
        input.SetMousePosition(Mouse);
        for (var button = 0; button < MouseButtonCount; button++)
            input.SetMouseButton((MouseButton)button, (MouseButtons & (1 << button)) != 0);
    }
}
