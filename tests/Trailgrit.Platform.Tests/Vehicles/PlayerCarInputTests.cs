/*
 * Feeds keys, pointer, mouse and gamepad into a player's jeep and checks the throttle, brake and
 * steering that come out under the different steering modes. Load selects the mode, builds the
 * road, car and touch controls, and lets half a second pass before a test acts. Input and Registry
 * fetch the shared state from the host's runtime. DragAround and Rim turn wheel angles into
 * pointer moves. The collection defined here also covers the pedal button tests, which touch the
 * same static flag.
 */
using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Input;
using Trailgrit.Platform.Tests.UI;
using Trailgrit.Platform.UI;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Platform.Tests.Vehicles;

/// <summary>The pedal buttons share a class-wide flag, so the tests that press them never run side by side.</summary>
[CollectionDefinition(Name)]
public sealed class PedalButtonStatics
{
    public const string Name = "pedal buttons";
}

[Collection(PedalButtonStatics.Name)]
public sealed class PlayerCarInputTests : IDisposable
{
    /// <summary>
    /// The middle of a screen 1280 wide and 720 high.
    /// </summary>
    private static readonly Vector2 ScreenCentre = new(640f, 360f);
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private InputState Input => _host.Runtime.Require<InputState>();

    private VehicleRegistry Registry => _host.Runtime.Require<VehicleRegistry>();

    [Theory]
    [InlineData(SteeringInputMode.TouchButtons)]
    [InlineData(SteeringInputMode.Tilt)]
    [InlineData(SteeringInputMode.SteeringWheel)]
    [InlineData(SteeringInputMode.Joystick)]
    public void Keys_drive_steer_and_handbrake_in_every_mode(SteeringInputMode mode)
    {
        var (car, _) = Load(mode);
        Assert.Same(car, Registry.ActivePlayerCar);

        Input.SetKey(Key.W, true);
        Input.SetKey(Key.D, true);
        Input.SetKey(Key.Space, true);
        _host.Advance(0.5);
        Assert.Equal(1f, car.Throttle, 0.01f);
        Assert.Equal(1f, car.Steering, 0.01f);
        Assert.Equal(1f, car.Handbrake);

        // D is let go first so that the two directions do not compete; the arrow key must then
        // swing the steering from 1 to -1.
        Input.SetKey(Key.D, false);
        Input.SetKey(Key.LeftArrow, true);
        _host.Advance(0.5);
        Assert.Equal(-1f, car.Steering, 0.01f);
    }

    [Fact]
    public void The_on_screen_gas_and_arrow_ease_in_and_out_and_move_the_car()
    {
        var (car, controls) = Load(SteeringInputMode.TouchButtons);

        Pointer.Press(_host, CentreOf(controls.Gas!.RectTransform));
        _host.Advance(0.05);
        // After 0.05 s the throttle must have left zero without reaching full, which shows that it
        // eases rather than jumps.
        Assert.InRange(car.Throttle, 0.01f, 0.6f);
        _host.Advance(1);
        Assert.Equal(1f, car.Throttle);
        Assert.True(car.ForwardSpeed > 5f, $"moving at {car.ForwardSpeed:F1} km/h");

        Pointer.Release(_host, CentreOf(controls.Gas.RectTransform));
        _host.Advance(0.5);
        Assert.Equal(0f, car.Throttle);

        Pointer.Press(_host, CentreOf(Child(controls.Arrows!, PedalInput.Right)));
        _host.Advance(0.5);
        Assert.Equal(1f, car.Steering);
        // Steering is what is asked for; this checks that the wheels have turned as well.
        Assert.True(car.CurrentSteerAngle > 5f);
    }

    /// <summary>
    /// In tilt mode 10 pixels off centre still gives 0, and the screen edges give full steering.
    /// Halfway to the edge, at 960, gives 20.5 / 28, about 0.73 rather than 0.5. The last two rows
    /// put the mouse at the edge in other modes, where it must do nothing.
    /// </summary>
    [Theory]
    [InlineData(SteeringInputMode.Tilt, 640f, 0f)]
    [InlineData(SteeringInputMode.Tilt, 650f, 0f)]
    [InlineData(SteeringInputMode.Tilt, 960f, 20.5f / 28f)]
    [InlineData(SteeringInputMode.Tilt, 1280f, 1f)]
    [InlineData(SteeringInputMode.Tilt, 0f, -1f)]
    [InlineData(SteeringInputMode.TouchButtons, 1280f, 0f)]
    [InlineData(SteeringInputMode.SteeringWheel, 1280f, 0f)]
    public void The_mouse_tilts_the_car_only_in_tilt_mode(SteeringInputMode mode, float mouseX, float expected)
    {
        var (car, _) = Load(mode);
        Input.SetMousePosition(new Vector2(mouseX, 200f));
        _host.Step(2);
        Assert.Equal(expected, car.Steering, 0.01f);
    }

    [Fact]
    public void The_wheel_steers_by_how_far_it_is_turned_stops_at_full_lock_and_springs_back()
    {
        var (car, controls) = Load(SteeringInputMode.SteeringWheel);
        Assert.False(controls.Arrows!.ActiveSelf);
        var wheel = controls.Wheel!;
        var centre = CentreOf(wheel.RectTransform);

        // Grab the top of the rim and drag a quarter turn clockwise, in small moves as a finger would.
        Pointer.Press(_host, centre + Rim(-90f));
        DragAround(centre, -90f, 0f);
        // The car reads the wheel in the frame after the drag.
        _host.Step();
        Assert.Equal(90f, wheel.Angle, 1f);
        // In straight proportion, 0.2 for a quarter turn puts full steering at 450 degrees. The
        // next drag brings the total to 810, well past that.
        Assert.Equal(0.2f, car.Steering, 0.01f);
        Assert.Equal(wheel.Angle, wheel.GetComponent<Image>()!.Rotation);

        // Two more turns: the wheel stops at its lock.
        DragAround(centre, 0f, 720f);
        _host.Step();
        Assert.Equal(wheel.MaximumAngle, wheel.Angle);
        Assert.Equal(1f, car.Steering);

        // 720 degrees is the same screen point as 0, where the drag ended.
        Pointer.Release(_host, centre + Rim(720f));
        _host.Advance(1);
        Assert.Equal(0f, wheel.Angle);
        Assert.Equal(0f, car.Steering);
    }

    [Fact]
    public void The_joystick_steers_past_its_dead_zone_and_its_triggers_drive_and_reverse()
    {
        var (car, controls) = Load(SteeringInputMode.Joystick);
        Assert.False(controls.Pedals!.ActiveSelf);
        Input.SetGamepadConnected(true);

        Input.SetGamepadAxis(GamepadAxis.LeftStickX, 0.1f);
        _host.Step(2);
        // A stick at 0.1 falls inside the dead zone, whereas -0.6 below comes through at its own
        // value, not rescaled.
        Assert.Equal(0f, car.Steering);
        Input.SetGamepadAxis(GamepadAxis.LeftStickX, -0.6f);
        Input.SetGamepadAxis(GamepadAxis.RightTrigger, 0.7f);
        _host.Step(2);
        Assert.Equal(-0.6f, car.Steering, 0.01f);
        Assert.Equal(0.7f, car.Throttle, 0.01f);

        Input.SetGamepadAxis(GamepadAxis.RightTrigger, 0f);
        Input.SetGamepadAxis(GamepadAxis.LeftTrigger, 1f);
        _host.Step(2);
        Assert.Equal(-1f, car.Throttle);
        Assert.Equal(0f, car.Brake);
    }

    [Fact]
    public void Back_brakes_while_moving_forwards_then_reverses_once_stopped()
    {
        var (car, _) = Load(SteeringInputMode.TouchButtons);
        // 40 km/h is about 11.1 m/s, enough for the car to be still rolling forwards half a second
        // later.
        car.Body!.Velocity = car.Transform.Forward * (40f / 3.6f);
        Input.SetKey(Key.DownArrow, true);
        _host.Advance(0.5);
        Assert.Equal(0f, car.Throttle);
        Assert.Equal(1f, car.Brake);

        // A negative forward speed means the car is backing; the same key, still held, has changed
        // from brake to reverse.
        Assert.True(_host.RunUntil(() => car.ForwardSpeed < -5f, 10), "the car backs away once stopped");
        Assert.Equal(-1f, car.Throttle);
        Assert.Equal(0f, car.Brake);

        // Forward while reversing brakes as well as driving.
        Input.SetKey(Key.DownArrow, false);
        Input.SetKey(Key.UpArrow, true);
        // Few frames are run so that the car is still rolling backwards when the brake is checked.
        _host.Step(3);
        Assert.True(car.Brake > 0f);
        Assert.True(car.Throttle > 0f);
    }

    private (CarPhysics Car, TouchControls Controls) Load(SteeringInputMode mode)
    {
        // The mode is set before the scene loads, so the controls are created with it already in
        // place.
        Registry.SteeringMode = mode;
        TouchControls? controls = null;
        var car = CarPhysicsTests.FlatRoadWithJeep(_host, (scene, jeep) =>
        {
            jeep.GameObject.AddComponent<PlayerCarInput>();
            controls = TouchControls.Create(scene, jeep);
        });
        // The mouse rests mid-screen, as a tilt held level.
        Input.SetMousePosition(ScreenCentre);
        _host.Advance(0.5);
        return (car, controls!);
    }

    private void DragAround(Vector2 centre, float fromDegrees, float toDegrees)
    {
        // The pointer is already at the start angle, so the first move is one step on: from -90 to
        // 0 takes six moves, ending exactly on 0. Positions repeat after 360 degrees, so only the
        // small moves between frames can tell the wheel how many turns were made.
        for (var a = fromDegrees + 15f; a <= toDegrees; a += 15f)
        {
            Input.SetMousePosition(centre + Rim(a));
            _host.Step();
        }
    }

    /// <summary>A point on the wheel's rim at an angle measured clockwise on screen from the right.</summary>
    private static Vector2 Rim(float degrees)
    {
        // Screen y grows downwards, so -90 degrees gives (0, -100), the top of the rim, and rising
        // angles run clockwise.
        var r = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(r), MathF.Sin(r)) * 100f;
    }

    private static RectTransform Child(GameObject group, string name) =>
        group.Transform.Find(name)!.GameObject.GetComponent<RectTransform>()!;

    private static Vector2 CentreOf(RectTransform rect) => rect.ScreenRect.Center;
}
