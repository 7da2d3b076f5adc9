using System.Numerics;
using Trailgrit.Platform.Core;

namespace Trailgrit.Platform.Input;

/// <summary>
/// What the player's devices say in the current frame: keys, the two movement axes, the mouse (which
/// is also the single touch) and a gamepad. Behaviours read it; a device driver, the script runner
/// or a test feeds it between frames.
/// </summary>
/// <remarks>
/// Feeding calls record the frame they belong to (the next one to run), so "went down this frame"
/// needs no clearing pass and holds for the whole of that frame, in every callback and system,
/// whatever order the runtime calls them in. Screen positions are pixels from the top-left corner,
/// y downwards, the same space as the interface's rectangles.
/// </remarks>
public sealed class InputState : IRuntimeSystem
{
    /// <summary>Units per second an axis moves towards a held direction.</summary>
    public const float AxisSensitivity = 3f;

    /// <summary>Units per second an axis falls back to 0 once its keys are released.</summary>
    public const float AxisGravity = 3f;

    /// <summary>Stick readings nearer 0 than this count as centred; worn sticks never rest exactly at 0.</summary>
    public const float StickDeadZone = 0.19f;

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int PadButtonCount = Enum.GetValues<GamepadButton>().Length;

    private readonly Runtime _runtime;
    private readonly ButtonStates _keys = new(KeyCount);
    private readonly ButtonStates _mouse = new(3);
    private readonly ButtonStates _padButtons = new(PadButtonCount);
    private readonly float[] _padAxes = new float[Enum.GetValues<GamepadAxis>().Length];
    private readonly SmoothedAxis _horizontal;
    private readonly SmoothedAxis _vertical;
    private readonly HashSet<string> _unknownAxesLogged = new(StringComparer.Ordinal);
    private Key[] _left = [Key.LeftArrow, Key.A];
    private Key[] _right = [Key.RightArrow, Key.D];
    private Key[] _down = [Key.DownArrow, Key.S];
    private Key[] _up = [Key.UpArrow, Key.W];
    private Vector2 _mousePosition;
    private Vector2 _previousMousePosition;
    private long _mouseMovedFrame = -1;

    public InputState(Runtime runtime)
    {
        _runtime = runtime;
        _horizontal = new SmoothedAxis(runtime.Time.FrameCount, runtime.Time.RealTimeSinceStartup);
        _vertical = new SmoothedAxis(runtime.Time.FrameCount, runtime.Time.RealTimeSinceStartup);
    }

    /// <summary>True on phones and tablets; the desktop build leaves it false.</summary>
    public bool IsMobilePlatform { get; set; }

    // --- Keys ------------------------------------------------------------------------------------------

    /// <summary>True while the key is held.</summary>
    public bool GetKey(Key key) => _keys.IsHeld((int)key);

    /// <summary>True during the frame in which the key went down.</summary>
    public bool GetKeyDown(Key key) => _keys.WentDown((int)key, Frame);

    /// <summary>True during the frame in which the key was released.</summary>
    public bool GetKeyUp(Key key) => _keys.WentUp((int)key, Frame);

    /// <summary>True during a frame in which any key or gamepad button went down: the player is at the controls.</summary>
    public bool AnyButtonDown => _keys.AnyWentDown(Frame) || _padButtons.AnyWentDown(Frame);

    // --- Axes ------------------------------------------------------------------------------------------

    /// <summary>
    /// "Horizontal" (left/right arrows, A/D, left stick X) or "Vertical" (up/down arrows, W/S, left
    /// stick Y), from -1 to 1, the keys as <see cref="SetAxisKeys"/> last set them. Keys ramp the value at <see cref="AxisSensitivity"/> and let it fall
    /// back at <see cref="AxisGravity"/>, snapping through 0 when the direction flips; a stick that
    /// is pushed further than the keys have ramped wins. Any other name reads 0.
    /// </summary>
    public float GetAxis(string name)
    {
        if (!TryAxis(name, out var axis, out var stick))
            return 0f;
        var keys = axis.Advance(Frame, _runtime.Time.RealTimeSinceStartup, RawKeys(axis));
        var pad = ApplyDeadZone(_padAxes[(int)stick]);
        return MathF.Abs(pad) > MathF.Abs(keys) ? pad : keys;
    }

    /// <summary>
    /// The keys that push "Horizontal" left and right and "Vertical" down and up; the arrows and
    /// W A S D until a scene sets the player's own. The stick stays as it is.
    /// </summary>
    public void SetAxisKeys(IReadOnlyList<Key> left, IReadOnlyList<Key> right, IReadOnlyList<Key> down, IReadOnlyList<Key> up)
    {
        // The axes catch up under the keys they had before the change.
        _horizontal.Advance(Frame, _runtime.Time.RealTimeSinceStartup, RawKeys(_horizontal));
        _vertical.Advance(Frame, _runtime.Time.RealTimeSinceStartup, RawKeys(_vertical));
        (_left, _right, _down, _up) = ([.. left], [.. right], [.. down], [.. up]);
    }

    /// <summary>The axis without smoothing: -1, 0 or 1 from the keys, or the stick past its dead zone.</summary>
    public float GetAxisRaw(string name)
    {
        if (!TryAxis(name, out var axis, out var stick))
            return 0f;
        var keys = RawKeys(axis);
        var pad = ApplyDeadZone(_padAxes[(int)stick]);
        return MathF.Abs(pad) > MathF.Abs(keys) ? pad : keys;
    }

    /// <summary>The axis from its keys alone: -1, 0 or 1, whatever a stick says.</summary>
    public float GetKeyAxis(string name) => TryAxis(name, out var axis, out _) ? RawKeys(axis) : 0f;

    // --- Mouse and touch -------------------------------------------------------------------------------

    /// <summary>The mouse in screen pixels from the top-left corner.</summary>
    public Vector2 MousePosition => _mousePosition;

    /// <summary>How far the mouse moved since the previous frame.</summary>
    public Vector2 MouseDelta => _mouseMovedFrame == Frame ? _mousePosition - _previousMousePosition : Vector2.Zero;

    public bool GetMouseButton(MouseButton button) => _mouse.IsHeld((int)button);

    public bool GetMouseButtonDown(MouseButton button) => _mouse.WentDown((int)button, Frame);

    public bool GetMouseButtonUp(MouseButton button) => _mouse.WentUp((int)button, Frame);

    /// <summary>1 while the left button is held and in the frame it is released, else 0: the mouse is the single touch.</summary>
    public int TouchCount => GetMouseButton(MouseButton.Left) || GetMouseButtonUp(MouseButton.Left) ? 1 : 0;

    /// <summary>The touch with this index; only 0 exists, and only while <see cref="TouchCount"/> is 1.</summary>
    public Touch GetTouch(int index)
    {
        var phase = GetMouseButtonDown(MouseButton.Left) ? TouchPhase.Began
            : GetMouseButtonUp(MouseButton.Left) ? TouchPhase.Ended
            : MouseDelta != Vector2.Zero ? TouchPhase.Moved
            : TouchPhase.Stationary;
        return new Touch(index, _mousePosition, MouseDelta, phase);
    }

    // --- Gamepad ---------------------------------------------------------------------------------------

    public bool IsGamepadConnected { get; private set; }

    /// <summary>An axis of the first gamepad as the device reports it (no dead zone); 0 when none is connected.</summary>
    public float GetGamepadAxis(GamepadAxis axis) => _padAxes[(int)axis];

    public bool GetGamepadButton(GamepadButton button) => _padButtons.IsHeld((int)button);

    public bool GetGamepadButtonDown(GamepadButton button) => _padButtons.WentDown((int)button, Frame);

    // --- Feeding, between frames -----------------------------------------------------------------------

    public void SetKey(Key key, bool held)
    {
        if (_keys.IsHeld((int)key) == held)
            return;
        // The axes catch up under the keys as they were before this one changes.
        _horizontal.Advance(Frame, _runtime.Time.RealTimeSinceStartup, RawKeys(_horizontal));
        _vertical.Advance(Frame, _runtime.Time.RealTimeSinceStartup, RawKeys(_vertical));
        _keys.Set((int)key, held, NextFrame);
    }

    public void SetMouseButton(MouseButton button, bool held) => _mouse.Set((int)button, held, NextFrame);

    public void SetMousePosition(Vector2 position)
    {
        if (position == _mousePosition)
            return;
        if (_mouseMovedFrame != NextFrame)
        {
            _previousMousePosition = _mousePosition;
            _mouseMovedFrame = NextFrame;
        }
        _mousePosition = position;
    }

    /// <summary>Connects or disconnects the gamepad; disconnecting centres its axes and releases its buttons.</summary>
    public void SetGamepadConnected(bool connected)
    {
        if (IsGamepadConnected == connected)
            return;
        IsGamepadConnected = connected;
        if (connected)
            return;
        Array.Clear(_padAxes);
        for (var i = 0; i < PadButtonCount; i++)
            _padButtons.Set(i, false, NextFrame);
    }

    public void SetGamepadAxis(GamepadAxis axis, float value) =>
        _padAxes[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;

    public void SetGamepadButton(GamepadButton button, bool held) => _padButtons.Set((int)button, held, NextFrame);

    private long Frame => _runtime.Time.FrameCount;

    private long NextFrame => _runtime.Time.FrameCount + 1;

    private bool TryAxis(string name, out SmoothedAxis axis, out GamepadAxis stick)
    {
        switch (name)
        {
            case "Horizontal":
                axis = _horizontal;
                stick = GamepadAxis.LeftStickX;
                return true;
            case "Vertical":
                axis = _vertical;
                stick = GamepadAxis.LeftStickY;
                return true;
        }
        if (_unknownAxesLogged.Add(name))
            _runtime.Log.Write($"input: no axis named {name}; it reads 0");
        axis = null!;
        stick = default;
        return false;
    }

    private float RawKeys(SmoothedAxis axis)
    {
        var horizontal = axis == _horizontal;
        var positive = AnyHeld(horizontal ? _right : _up);
        var negative = AnyHeld(horizontal ? _left : _down);
        return (positive ? 1f : 0f) - (negative ? 1f : 0f);
    }

    private bool AnyHeld(Key[] keys)
    {
        foreach (var key in keys)
            if (GetKey(key))
                return true;
        return false;
    }

    private static float ApplyDeadZone(float value) => MathF.Abs(value) < StickDeadZone ? 0f : value;

    /// <summary>Held flags and the frames in which each button last went down and up.</summary>
    private sealed class ButtonStates(int count)
    {
        private readonly bool[] _held = new bool[count];
        private readonly long[] _downFrame = CreateFrames(count);
        private readonly long[] _upFrame = CreateFrames(count);

        public bool IsHeld(int index) => _held[index];

        public bool WentDown(int index, long frame) => _downFrame[index] == frame;

        public bool WentUp(int index, long frame) => _upFrame[index] == frame;

        public bool AnyWentDown(long frame) => Array.IndexOf(_downFrame, frame) >= 0;

        public void Set(int index, bool held, long frame)
        {
            if (_held[index] == held)
                return;
            _held[index] = held;
            if (held)
                _downFrame[index] = frame;
            else
                _upFrame[index] = frame;
        }

        private static long[] CreateFrames(int count)
        {
            var frames = new long[count];
            Array.Fill(frames, -1);
            return frames;
        }
    }

    /// <summary>
    /// A keyboard axis, brought up to date when read. Its keys only change between frames, and the
    /// state brings the axis up to date just before they do, so catching up over several frames at
    /// once gives the value a frame-by-frame update would have, however rarely the axis is read.
    /// </summary>
    private sealed class SmoothedAxis(long frame, double realTime)
    {
        private long _frame = frame;
        private double _realTime = realTime;
        private float _value;

        public float Advance(long frame, double realTime, float target)
        {
            if (frame == _frame)
                return _value;
            var dt = (float)(realTime - _realTime);
            _frame = frame;
            _realTime = realTime;
            if (target == 0f)
            {
                _value = MoveTowards(_value, 0f, AxisGravity * dt);
                return _value;
            }
            if (_value != 0f && MathF.Sign(_value) != MathF.Sign(target))
                _value = 0f;
            _value = MoveTowards(_value, target, AxisSensitivity * dt);
            return _value;
        }

        private static float MoveTowards(float from, float to, float step) =>
            MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;
    }
}
