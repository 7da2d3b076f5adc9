using Trailgrit.Platform.Core;
using Trailgrit.Platform.Input;
using Trailgrit.Platform.UI;

namespace Trailgrit.Platform.Vehicles;

/// <summary>
/// Drives the player's car from the player's devices, in the registry's steering-input mode, and
/// makes the car the registry's active player car while switched on. Each frame it feeds the
/// car's throttle, brake, steering, handbrake and boost, which the next physics steps use.
/// </summary>
/// <remarks>
/// The mode picks where steering comes from: the on-screen arrows, the tilt (on the desktop, the
/// mouse's offset from the screen centre stands in for the phone's tilt), the on-screen wheel, or
/// the gamepad's left stick with its triggers as pedals. The on-screen gas, brake and nitro and
/// the keys work in every mode: arrows or WASD, Space for the handbrake, N or left Shift for
/// nitro. Holding brake or reverse while nearly stopped reverses; pressing the other way while
/// moving brakes first. Of two sources for one input the stronger one wins.
/// </remarks>
public sealed class PlayerCarInput : Behaviour
{
    /// <summary>Tilt in degrees at which the steering reaches full lock.</summary>
    public float TiltFullLockAngle { get; set; } = 30f;

    /// <summary>Tilt in degrees the mouse gives at the left or right edge of the screen.</summary>
    public float MouseTiltRange { get; set; } = 45f;

    /// <summary>Tilt in degrees either side of level that steers nothing: a hand is never quite still.</summary>
    public float TiltDeadZone { get; set; } = 2f;

    /// <summary>Below this speed, km/h, the brake input reverses instead of braking.</summary>
    public float ReverseBelowSpeed { get; set; } = 3f;

    /// <summary>Holds the handbrake while held; Space and the gamepad's east button unless the player bound others.</summary>
    public InputBinding Handbrake { get; set; } = new("HANDBRAKE", [Key.Space], [GamepadButton.East]);

    /// <summary>Fires nitro while held; N, left Shift and the gamepad's south button unless the player bound others.</summary>
    public InputBinding Nitro { get; set; } = new("NITRO", [Key.N, Key.LeftShift], [GamepadButton.South]);

    /// <summary>The car driven; the one on this object.</summary>
    public CarPhysics? Car => _car;

    /// <summary>The on-screen nitro button the nitro key presses; without one the key boosts at full throttle directly.</summary>
    public PedalButton? NitroButton { get; set; }

    /// <summary>The tilt angle read this frame, degrees, positive to the right.</summary>
    public float TiltAngle { get; private set; }

    private CarPhysics? _car;
    private VehicleRegistry? _registry;
    private InputState? _input;
    private UiSystem? _ui;
    private bool _nitroKeyHeld;

    protected internal override void OnWake()
    {
        _car = GetComponent<CarPhysics>();
        _registry = Runtime.Require<VehicleRegistry>();
        _input = Runtime.Require<InputState>();
        _ui = Runtime.Require<UiSystem>();
        if (_car is null)
            Runtime.Log.Write($"player input on {Name} has no car to drive");
    }

    protected internal override void OnEnabled()
    {
        if (_car is not null)
            _registry!.ActivePlayerCar = _car;
    }

    protected internal override void OnDisabled()
    {
        ReleaseNitroKey();
        if (_car is null)
            return;
        _car.Throttle = 0f;
        _car.Brake = 0f;
        _car.Steering = 0f;
        _car.Handbrake = 0f;
        _car.Boost = 0f;
    }

    protected internal override void OnFrame()
    {
        if (_car is null)
            return;
        var input = _input!;
        var pedals = _registry!.Pedals;
        var mode = _registry.SteeringMode;

        var vertical = input.GetAxis("Vertical");
        var forward = Stronger(MathF.Max(0f, vertical), pedals.Value(PedalInput.Gas));
        var back = Stronger(MathF.Max(0f, -vertical), pedals.Value(PedalInput.Brake));
        var steering = input.GetAxis("Horizontal");
        var handbrake = Handbrake.IsHeld(input) ? 1f : 0f;
        var nitroKey = Nitro.IsHeld(input);

        switch (mode)
        {
            case SteeringInputMode.TouchButtons:
                steering = Stronger(steering, pedals.Steering);
                break;
            case SteeringInputMode.Tilt:
                TiltAngle = MouseTilt();
                steering = Stronger(steering, TiltSteering(TiltAngle));
                break;
            case SteeringInputMode.SteeringWheel:
                if (_registry.SteeringWheel is { } wheel)
                    steering = Stronger(steering, wheel.Steering);
                break;
            case SteeringInputMode.Joystick:
                steering = Stronger(steering, DeadZone(input.GetGamepadAxis(GamepadAxis.LeftStickX)));
                forward = Stronger(forward, input.GetGamepadAxis(GamepadAxis.RightTrigger));
                back = Stronger(back, input.GetGamepadAxis(GamepadAxis.LeftTrigger));
                break;
        }

        var boost = pedals.Value(PedalInput.Nitro);
        UpdateNitroKey(nitroKey, ref forward, ref boost);

        var speed = _car.ForwardSpeed;
        var throttle = forward;
        var brake = 0f;
        if (back > 0f && speed > ReverseBelowSpeed)
            brake = back;
        else if (back > 0f && forward == 0f)
            throttle = -back;
        if (forward > 0f && speed < -ReverseBelowSpeed)
            brake = MathF.Max(brake, forward);

        _car.Throttle = throttle;
        _car.Brake = brake;
        _car.Steering = Math.Clamp(steering, -1f, 1f);
        _car.Handbrake = handbrake;
        _car.Boost = boost;
    }

    /// <summary>
    /// The nitro key presses the nitro button when there is one, so the key brings the same
    /// speed bonus, held gas and camera as a tap; without one it boosts at full throttle directly.
    /// </summary>
    private void UpdateNitroKey(bool held, ref float forward, ref float boost)
    {
        var button = NitroButton;
        if (held != _nitroKeyHeld)
        {
            _nitroKeyHeld = held;
            if (button is not null && held)
                button.Press();
            else if (button is not null)
                button.Release();
        }
        if (held && button is null)
        {
            forward = 1f;
            boost = 1f;
        }
    }

    private void ReleaseNitroKey()
    {
        if (_nitroKeyHeld)
            NitroButton?.Release();
        _nitroKeyHeld = false;
    }

    private float MouseTilt()
    {
        var half = _ui!.ScreenWidth * 0.5f;
        var offset = (_input!.MousePosition.X - half) / half;
        return Math.Clamp(offset, -1f, 1f) * MouseTiltRange;
    }

    private float TiltSteering(float angle)
    {
        var beyond = MathF.Max(0f, MathF.Abs(angle) - TiltDeadZone);
        var range = MathF.Max(1e-3f, TiltFullLockAngle - TiltDeadZone);
        return MathF.Sign(angle) * MathF.Min(1f, beyond / range);
    }

    private static float DeadZone(float value) => MathF.Abs(value) < InputState.StickDeadZone ? 0f : value;

    private static float Stronger(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;
}
