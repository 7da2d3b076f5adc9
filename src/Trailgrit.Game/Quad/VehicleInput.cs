using Trailgrit.Platform.Core;
using Trailgrit.Platform.Input;
using Trailgrit.Platform.UI;

namespace WheelsSystem;

/// <summary>The rider's controls, one on-screen button each.</summary>
public enum VehiclesInputType
{
    Gas = 1,
    BackGas = 2,
    FrontBrake = 3,
    BackBrake = 4,
    LeftSteering = 5,
    RightSteering = 6,
    ForceAccelerate = 7,
}

/// <summary>
/// The rider's commands as one set of values shared by every bike: written by the on-screen buttons
/// (each carries one <see cref="inputType"/>) on a phone, and on the desktop by the keyboard and a
/// gamepad each frame. The values last for the whole run, across bikes and scenes.
/// </summary>
/// <remarks>
/// Desktop keys: the "Vertical" and "Horizontal" axes (arrows or W A S D, or the left stick) for throttle
/// and steering, F the front brake, B the back brake, E the boost. On a gamepad the left shoulder is the
/// front brake, the west button the back brake and the right shoulder the boost.
/// </remarks>
public sealed class VehicleInput : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Throttle: 1 forward, −1 reverse.</summary>
    public static float gas;

    public static float frontBrake;

    public static float backBrake;

    /// <summary>Steering: −1 left, 1 right.</summary>
    public static float steering;

    public static float forceAccelerate;

    /// <summary>The role of the button this input sits on.</summary>
    public VehiclesInputType inputType;

    private static AtomicEvent<Action<bool>> _startBreak;
    private static AtomicEvent<Action<bool>> _endBreak;

    /// <summary>A brake was pressed: true for the front one.</summary>
    public static event Action<bool> StartBreak { add => _startBreak.Add(value); remove => _startBreak.Remove(value); }

    /// <summary>A brake was released: true for the front one.</summary>
    public static event Action<bool> EndBreak { add => _endBreak.Add(value); remove => _endBreak.Remove(value); }

    public void OnPointerDown(PointerEventData pointer)
    {
        switch (inputType)
        {
            case VehiclesInputType.Gas: gas = 1f; break;
            case VehiclesInputType.BackGas: gas = -1f; break;
            case VehiclesInputType.FrontBrake: frontBrake = 1f; _startBreak.Handlers?.Invoke(true); break;
            case VehiclesInputType.BackBrake: backBrake = 1f; _startBreak.Handlers?.Invoke(false); break;
            case VehiclesInputType.LeftSteering: steering = -1f; break;
            case VehiclesInputType.RightSteering: steering = 1f; break;
            case VehiclesInputType.ForceAccelerate: forceAccelerate = 1f; break;
        }
    }

    public void OnPointerUp(PointerEventData pointer)
    {
        switch (inputType)
        {
            case VehiclesInputType.Gas or VehiclesInputType.BackGas: gas = 0f; break;
            case VehiclesInputType.FrontBrake: frontBrake = 0f; _endBreak.Handlers?.Invoke(true); break;
            case VehiclesInputType.BackBrake: backBrake = 0f; _endBreak.Handlers?.Invoke(false); break;
            case VehiclesInputType.LeftSteering or VehiclesInputType.RightSteering: steering = 0f; break;
            case VehiclesInputType.ForceAccelerate: forceAccelerate = 0f; break;
        }
    }

    /// <summary>Back to rest: no throttle, no brakes, wheel centred. For a fresh start.</summary>
    public static void Release()
    {
        gas = 0f;
        frontBrake = 0f;
        backBrake = 0f;
        steering = 0f;
        forceAccelerate = 0f;
    }

    // Each frame on the desktop: the keyboard and gamepad write the shared values.
    protected override void OnFrame()
    {
        if (CrossPlatformControl.isMobile)
            return;
        var input = Runtime.Require<InputState>();
        var front = ControlBindings.Of(Runtime, QuadBindings.FrontBrake).IsHeld(input);
        var back = ControlBindings.Of(Runtime, QuadBindings.BackBrake).IsHeld(input);
        // Every change of the frame is told, presses first: letting go of one brake in the frame the
        // other is pressed must still release it, or its wheels would stay gripped.
        if (front && frontBrake == 0f)
            _startBreak.Handlers?.Invoke(true);
        if (back && backBrake == 0f)
            _startBreak.Handlers?.Invoke(false);
        if (!front && frontBrake != 0f)
            _endBreak.Handlers?.Invoke(true);
        if (!back && backBrake != 0f)
            _endBreak.Handlers?.Invoke(false);
        gas = input.GetAxis("Vertical");
        steering = input.GetAxis("Horizontal");
        frontBrake = front ? 1f : 0f;
        backBrake = back ? 1f : 0f;
        forceAccelerate = ControlBindings.Of(Runtime, QuadBindings.Boost).IsHeld(input) ? 1f : 0f;
    }
}
