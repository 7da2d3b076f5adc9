using System.Numerics;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Input;

namespace Trailgrit.Platform.Tests.UI;

/// <summary>Drives the mouse of a headless host the way a player would, one frame per change.</summary>
internal static class Pointer
{
    public static void Click(HeadlessHost host, Vector2 at) => Click(host, at, at);

    /// <summary>Presses at one point and releases at another, moving in between.</summary>
    public static void Click(HeadlessHost host, Vector2 down, Vector2 up)
    {
        Press(host, down);
        Release(host, up);
    }

    public static void Press(HeadlessHost host, Vector2 at)
    {
        var input = host.Runtime.Require<InputState>();
        input.SetMousePosition(at);
        input.SetMouseButton(MouseButton.Left, true);
        host.Step();
    }

    public static void Release(HeadlessHost host, Vector2 at)
    {
        var input = host.Runtime.Require<InputState>();
        input.SetMousePosition(at);
        input.SetMouseButton(MouseButton.Left, false);
        host.Step();
    }
}
