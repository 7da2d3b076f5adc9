using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Input;

namespace Trailgrit.Tests;

/// <summary>A key or gamepad button pressed the way a player taps it: down for one frame, then up for one.</summary>
internal static class Presses
{
    public static void Press(this HeadlessHost host, Key key)
    {
        var input = host.Runtime.Require<InputState>();
        input.SetKey(key, true);
        host.Step();
        input.SetKey(key, false);
        host.Step();
    }

    public static void Press(this HeadlessHost host, GamepadButton button)
    {
        var input = host.Runtime.Require<InputState>();
        input.SetGamepadButton(button, true);
        host.Step();
        input.SetGamepadButton(button, false);
        host.Step();
    }
}
