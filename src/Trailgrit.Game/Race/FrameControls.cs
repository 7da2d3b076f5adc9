using Trailgrit.Platform.Core;
using Trailgrit.Platform.Input;

namespace Trailgrit.Game.Race;

/// <summary>
/// The player's controls in one frame as the race reads them: which of the race's actions are held
/// (bit i for <see cref="RaceBindings.All"/>[i]), and the gamepad's stick and triggers. Read from the
/// devices' state when a run is recorded and fed back into it when the run plays, so every rule of
/// the race that listens to the player (the car's pedals and steering, nitro, the rescue, the camera,
/// pause) hears the same presses in the same frames.
/// </summary>
public readonly record struct FrameControls(ushort Held, float StickX, float StickY, float LeftTrigger, float RightTrigger)
{
    /// <summary>The controls the devices' state holds for the coming frame.</summary>
    public static FrameControls Read(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var input = runtime.Require<InputState>();
        var held = 0;
        for (var i = 0; i < RaceBindings.All.Count; i++)
            if (ControlBindings.Of(runtime, RaceBindings.All[i]).IsHeld(input))
                held |= 1 << i;
        return new((ushort)held, input.GetGamepadAxis(GamepadAxis.LeftStickX), input.GetGamepadAxis(GamepadAxis.LeftStickY),
            input.GetGamepadAxis(GamepadAxis.LeftTrigger), input.GetGamepadAxis(GamepadAxis.RightTrigger));
    }

    /// <summary>
    /// Puts these controls into the devices' state for the coming frame: each action's first key (or,
    /// with none bound, its first gamepad button) held or let go, and the gamepad's axes.
    /// </summary>
    public void Feed(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var input = runtime.Require<InputState>();
        for (var i = 0; i < RaceBindings.All.Count; i++)
        {
            var binding = ControlBindings.Of(runtime, RaceBindings.All[i]);
            var held = (Held & (1 << i)) != 0;
            if (binding.Keys.Count > 0)
                input.SetKey(binding.Keys[0], held);
            else if (binding.Buttons.Count > 0)
                input.SetGamepadButton(binding.Buttons[0], held);
        }
        input.SetGamepadAxis(GamepadAxis.LeftStickX, StickX);
        input.SetGamepadAxis(GamepadAxis.LeftStickY, StickY);
        input.SetGamepadAxis(GamepadAxis.LeftTrigger, LeftTrigger);
        input.SetGamepadAxis(GamepadAxis.RightTrigger, RightTrigger);
    }
}
