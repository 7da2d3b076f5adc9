/*
 * Turns raylib's polled device state into calls on the runtime's InputState, once per BeforeFrame.
 * Static tables pair the platform's keys, pad buttons and mouse buttons with raylib's, and a bool
 * array as long as each table remembers what was last sent, so index i means the same control in
 * both. BeforeFrame publishes the window size, walks the keys, pointer and mouse buttons, then
 * hands the same InputState to FeedGamepad. The connected flag and, while a pad is present, its
 * axes are sent without any comparison with the frame before.
 */
using System.Numerics;
using Raylib_cs;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Input;
using Trailgrit.Platform.UI;
using GamepadAxis = Trailgrit.Platform.Input.GamepadAxis;
using GamepadButton = Trailgrit.Platform.Input.GamepadButton;
using MouseButton = Trailgrit.Platform.Input.MouseButton;

namespace Trailgrit.Desktop.Ui;

/// <summary>
/// Feeds the keyboard, the mouse and the first gamepad from raylib into the input state, and the
/// window's size into the interface, before every frame (raylib has just polled its events).
/// Keys, buttons and the mouse position are passed on only when they change, so a play script
/// running in the window can move the pointer and press keys without the idle devices undoing it.
/// </summary>
internal sealed class RaylibInputDriver : IHostDriver
{
    private const int Pad = 0;

    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeyMap();

    /// <summary>
    /// Raylib names pad buttons by position: RightFaceDown is the lowest of the right-hand four,
    /// hence South. LeftTrigger1 and RightTrigger1 are the shoulder buttons; the analogue triggers
    /// are not in this table because FeedGamepad reads them as axes.
    /// </summary>
    private static readonly (GamepadButton Button, Raylib_cs.GamepadButton Raylib)[] PadButtons =
    [
        (GamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown),
        (GamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft),
        (GamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1),
        (GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (GamepadButton.Select, Raylib_cs.GamepadButton.MiddleLeft),
        (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (GamepadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb),
        (GamepadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
    ];

    private static readonly (MouseButton Button, Raylib_cs.MouseButton Raylib)[] MouseButtons =
    [
        (MouseButton.Left, Raylib_cs.MouseButton.Left),
        (MouseButton.Right, Raylib_cs.MouseButton.Right),
        (MouseButton.Middle, Raylib_cs.MouseButton.Middle),
    ];

    /// <summary>
    /// Sized from the table, so a key added in BuildKeyMap gets its slot here without further
    /// change.
    /// </summary>
    private readonly bool[] _keysDown = new bool[Keys.Length];
    private readonly bool[] _padDown = new bool[PadButtons.Length];
    private readonly bool[] _mouseDown = new bool[MouseButtons.Length];
    /// <summary>
    /// NaN compares unequal to everything, itself included, so the first frame sends the pointer
    /// position wherever it is, even at (0, 0).
    /// </summary>
    private Vector2 _mouse = new(float.NaN);

    public void BeforeFrame(HostContext context)
    {
        var input = context.Runtime.Require<InputState>();
        context.ScreenWidth = Raylib.GetScreenWidth();
        context.ScreenHeight = Raylib.GetScreenHeight();
        context.Runtime.Require<UiSystem>().SetScreenSize(context.ScreenWidth, context.ScreenHeight);

        for (var i = 0; i < Keys.Length; i++)
        {
            var down = Raylib.IsKeyDown(Keys[i].Raylib);
            // The assignment stores the new state and passes it on in one step. A key held for
            // three frames gives one SetKey with true, nothing for the next two frames, and one
            // with false on release.
            if (down != _keysDown[i])
                input.SetKey(Keys[i].Key, _keysDown[i] = down);
        }

        var mouse = Raylib.GetMousePosition();
        if (mouse != _mouse)
            input.SetMousePosition(_mouse = mouse);
        for (var i = 0; i < MouseButtons.Length; i++)
        {
            var down = Raylib.IsMouseButtonDown(MouseButtons[i].Raylib);
            if (down != _mouseDown[i])
                input.SetMouseButton(MouseButtons[i].Button, _mouseDown[i] = down);
        }

        FeedGamepad(input);
    }

    private void FeedGamepad(InputState input)
    {
        var connected = Raylib.IsGamepadAvailable(Pad);
        input.SetGamepadConnected(connected);
        if (!connected)
        {
            // Forgets the held buttons, so one that is already down when the pad comes back
            // differs from its slot and is sent as a fresh press.
            Array.Clear(_padDown);
            return;
        }
        // Raylib's stick Y grows downwards and its triggers rest at -1; ours point up and rest at 0.
        input.SetGamepadAxis(GamepadAxis.LeftStickX, Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.LeftX));
        input.SetGamepadAxis(GamepadAxis.LeftStickY, -Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.LeftY));
        input.SetGamepadAxis(GamepadAxis.RightStickX, Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.RightX));
        input.SetGamepadAxis(GamepadAxis.RightStickY, -Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.RightY));
        // Maps raylib's -1 to 1 onto 0 to 1: released is (-1 + 1) * 0.5 = 0, halfway is (0 + 1) *
        // 0.5 = 0.5, fully pressed is 1.
        input.SetGamepadAxis(GamepadAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.LeftTrigger) + 1f) * 0.5f);
        input.SetGamepadAxis(GamepadAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.RightTrigger) + 1f) * 0.5f);
        for (var i = 0; i < PadButtons.Length; i++)
        {
            var down = Raylib.IsGamepadButtonDown(Pad, PadButtons[i].Raylib);
            if (down != _padDown[i])
                input.SetGamepadButton(PadButtons[i].Button, _padDown[i] = down);
        }
    }

    /// <summary>
    /// Builds the letter, digit and function-key pairs by offset and lists the others by hand. The
    /// loops need both enums to number each run without gaps and in the same order: Key.C lies 2
    /// after Key.A, so it pairs with KeyboardKey.A + 2. A key missing from this map is never
    /// polled.
    /// </summary>
    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++)
            map.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Digit0; k <= Key.Digit9; k++)
            map.Add((k, KeyboardKey.Zero + (k - Key.Digit0)));
        for (var k = Key.F1; k <= Key.F12; k++)
            map.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        map.AddRange(
        [
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.LeftArrow, KeyboardKey.Left), (Key.RightArrow, KeyboardKey.Right),
            (Key.UpArrow, KeyboardKey.Up), (Key.DownArrow, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        ]);
        return map.ToArray();
    }
}
