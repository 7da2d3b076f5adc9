using System.Numerics;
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
/// <para>
/// A key is all or nothing, so the steering keys and the stick do not turn the wheels by the car's
/// lock alone: at speed even a small wheel angle is a hard turn, and full lock at 90 km/h spins
/// the car. Their reach is the angle that asks the tyres for <see cref="KeyCornering"/> sideways
/// (never more than the lock), so a hold makes a bend as wide as the speed asks for; the keys ease
/// into that reach over <see cref="KeySteerTime"/> (a tap corrects, it does not swerve) and back
/// to the centre over <see cref="KeyCentreTime"/> once released. The stick is analog within the
/// same reach. The handbrake and a slide open the reach to the whole lock, to flick the tail out and hold it.
/// </para>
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

    /// <summary>Sideways acceleration, m/s², that full steering by key or stick asks of the car: about three quarters of what the tyres hold.</summary>
    public float KeyCornering { get; set; } = 7f;

    /// <summary>Seconds a held steering key takes from the centre to its full reach.</summary>
    public float KeySteerTime { get; set; } = 0.3f;

    /// <summary>Seconds a released steering key takes from full reach back to the centre.</summary>
    public float KeyCentreTime { get; set; } = 0.12f;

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
    private float _keySteering;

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
        _keySteering = 0f;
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
        var handbrake = Handbrake.IsHeld(input) ? 1f : 0f;
        var reach = handbrake > 0f ? 1f : MathUtil.Lerp(SteeringReach(_car.ForwardSpeed), 1f, SlideShare());
        var steering = Stronger(KeySteering(input.GetKeyAxis("Horizontal")), DeadZone(input.GetGamepadAxis(GamepadAxis.LeftStickX))) * reach;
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
    /// The share of the lock that keys and stick reach at a speed in km/h: the wheel angle that
    /// turns the car on a circle of v² ÷ <see cref="KeyCornering"/>, at most the whole lock.
    /// </summary>
    public float SteeringReach(float speed)
    {
        var metresPerSecond = MathF.Abs(speed) / 3.6f;
        var wheelbase = _car?.Wheelbase ?? 0f;
        var lockAngle = _car?.LockAngleAt(speed) ?? 0f;
        if (wheelbase <= 0f || lockAngle <= 0f || metresPerSecond < 1f)
            return 1f;
        var angle = MathF.Atan(KeyCornering * wheelbase / (metresPerSecond * metresPerSecond)) * MathUtil.Rad2Deg;
        return MathF.Min(1f, angle / lockAngle);
    }

    /// <summary>
    /// 0 while the car rolls where it points, rising to 1 as it slides 5° to 20° sideways: a slide,
    /// like the handbrake that starts one, is held with the whole lock.
    /// </summary>
    private float SlideShare()
    {
        var velocity = _car!.Body?.Velocity ?? Vector3.Zero;
        var along = Vector3.Dot(velocity, _car.Transform.Forward);
        var across = Vector3.Dot(velocity, _car.Transform.Right);
        if (along * along + across * across < 4f)
            return 0f;
        var slip = MathF.Atan2(MathF.Abs(across), MathF.Abs(along)) * MathUtil.Rad2Deg;
        return Math.Clamp((slip - 5f) / 15f, 0f, 1f);
    }

    /// <summary>The keys' steering as a share of the reach, eased towards the held direction and back to the centre.</summary>
    private float KeySteering(float held)
    {
        var dt = Time.DeltaTime;
        // Turning the other way passes through the centre at the centring rate first.
        var centring = held == 0f || (_keySteering != 0f && MathF.Sign(held) != MathF.Sign(_keySteering));
        var rate = centring ? 1f / MathF.Max(1e-3f, KeyCentreTime) : 1f / MathF.Max(1e-3f, KeySteerTime);
        var goal = centring && MathF.Abs(_keySteering) > 0f ? 0f : held;
        _keySteering = MathUtil.MoveTowards(_keySteering, goal, rate * dt);
        return _keySteering;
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
