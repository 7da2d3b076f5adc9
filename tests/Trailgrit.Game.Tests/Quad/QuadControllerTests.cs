/*
 * Checks what the quad's controller does and reports for given inputs. The constructor lets the
 * bike run ten steps and then collects each OnInput report in _reports. A typical test sets the
 * controller's fields, steps until the smoothed values have built up, clears _reports and takes
 * one more step, so that the list holds that step alone. The last two tests set isMain and go
 * through VehicleInput, whose static state outlives a test and is therefore released or restored
 * at the end.
 */
using Trailgrit.Platform.Input;
using Trailgrit.Platform.UI;
using WheelsSystem;

namespace Trailgrit.Game.Tests.Quad;

/// <summary>The controller: one speed operation per physics step, in its order of precedence, and what it reports.</summary>
[Collection(SharedRiderInput.Name)]
public sealed class QuadControllerTests : IDisposable
{
    private readonly QuadFixture _f = new();
    private readonly List<VehiclesInputType> _reports = new();

    public QuadControllerTests()
    {
        // Stepped before subscribing, so nothing reported while the bike settles gets into the
        // list.
        _f.Host.Step(10);
        _f.Controller.OnInput += _reports.Add;
    }

    public void Dispose()
    {
        VehicleInput.Release();
        _f.Dispose();
    }

    /// <summary>
    /// Each row drops the winner of the row above and leaves the rest at full, which proves the
    /// order: front brake, back brake, boost, throttle. In the last row 0.05 is too little to
    /// count, so no report is expected.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f, VehiclesInputType.FrontBrake)]
    [InlineData(0f, 1f, 1f, 1f, VehiclesInputType.BackBrake)]
    [InlineData(0f, 0f, 1f, 1f, VehiclesInputType.ForceAccelerate)]
    [InlineData(0f, 0f, 0f, 1f, VehiclesInputType.Gas)]
    [InlineData(0f, 0f, 0f, -1f, VehiclesInputType.BackGas)]
    [InlineData(0.05f, 0.05f, 0.05f, 0f, null)]
    public void Each_step_runs_the_first_speed_operation_that_applies_and_reports_it(
        float front, float back, float boost, float throttle, VehiclesInputType? expected)
    {
        _f.Controller.frontBrake = front;
        _f.Controller.backBrake = back;
        _f.Controller.forceAccelerate = boost;
        _f.Controller.vertical = throttle;
        // Throttle is smoothed: a few steps bring it past the 0.1 threshold.
        _f.Host.Step(5);
        _reports.Clear();
        _f.Host.Step();
        // A null expectation becomes an empty list. The whole list is compared, so a second
        // operation in the same step fails too.
        Assert.Equal(expected is { } e ? [e] : Array.Empty<VehiclesInputType>(), _reports);
    }

    [Fact]
    public void Holding_the_front_brake_with_the_gas_brakes_but_keeps_smoothing_the_throttle()
    {
        _f.Controller.frontBrake = 1f;
        _f.Controller.vertical = 1f;
        _f.Host.Step(30);
        Assert.Equal(0f, _f.Bike.velocityMPS, 3);
        // The smoothed throttle has gone on rising towards 1 although the brake won every step.
        Assert.True(_f.Controller.speed > 0.9f, "the smoothed throttle is ready on release");
        _f.Controller.frontBrake = 0f;
        _reports.Clear();
        // One step is enough for the gas to be reported, because the smoothed value is already
        // past the threshold; built up from zero it would take several.
        _f.Host.Step();
        Assert.Equal([VehiclesInputType.Gas], _reports);
        Assert.True(_f.Bike.velocityMPS > 0f);
    }

    [Fact]
    public void Steering_is_reported_before_the_speed_and_scaled_down_at_top_speed()
    {
        _f.Controller.horizontal = 1f;
        _f.Controller.vertical = 1f;
        _f.Host.Step(5);
        _reports.Clear();
        _f.Host.Step();
        Assert.Equal([VehiclesInputType.RightSteering, VehiclesInputType.Gas], _reports);
        Assert.True(_f.Bike.steering!.rotation > 0f);
        // Bars straight, so that eight seconds of full throttle bring the bike near its top speed.
        _f.Controller.horizontal = 0f;
        _f.Host.Advance(8);
        Assert.True(_f.ForwardSpeed > 15f);
        _f.Controller.horizontal = 1f;
        // At top speed the target is horizontal × turnK; a third of a second brings the smoothed value there.
        _f.Host.Step(15);
        // With horizontal at 1 the target is turnK itself. The smoothed value climbs to it from
        // about 0, so the range is wider below than above.
        Assert.InRange(_f.Controller.turn, _f.Controller.turnK - 0.06f, _f.Controller.turnK + 0.03f);
    }

    [Fact]
    public void The_main_controller_drives_from_the_shared_input_and_the_left_button_turns_the_bars_positive()
    {
        _f.Controller.isMain = true;
        var left = _f.Host.Runtime.Scenes.Active.CreateObject("Left").AddComponent<VehicleInput>();
        left.inputType = VehiclesInputType.LeftSteering;
        // A static switch that would leak into later tests, so the finally block turns it back.
        CrossPlatformControl.isMobile = true;
        try
        {
            left.OnPointerDown(new PointerEventData());
            _f.Host.Step(5);
            // The test never writes horizontal; with isMain set it comes from the pressed button
            // by way of VehicleInput.
            Assert.Equal(1f, _f.Controller.horizontal);
            // The left button gives +1, and a positive value is reported as RightSteering, as in
            // the steering test above.
            Assert.Contains(VehiclesInputType.RightSteering, _reports);
            Assert.True(_f.Bike.steering!.rotation > 0f);
            left.OnPointerUp(new PointerEventData());
            // No step in between: letting go clears the shared steering at once.
            Assert.Equal(0f, VehicleInput.steering);
        }
        finally
        {
            CrossPlatformControl.isMobile = false;
        }
    }

    [Fact]
    public void The_brake_keys_raise_the_brake_events_once_per_press()
    {
        _f.Controller.isMain = true;
        _f.Host.Runtime.Scenes.Active.CreateObject("Keys").AddComponent<VehicleInput>();
        var events = new List<string>();
        // Kept in locals because the same delegates must be taken off the static events in the
        // finally block.
        Action<bool> started = front => events.Add(front ? "start front" : "start back");
        Action<bool> ended = front => events.Add(front ? "end front" : "end back");
        VehicleInput.StartBreak += started;
        VehicleInput.EndBreak += ended;
        try
        {
            var input = _f.Host.Runtime.Require<InputState>();
            input.SetKey(Key.F, true);
            // The key is held for three frames and must still raise a single start.
            _f.Host.Step(3);
            Assert.Equal(1f, VehicleInput.frontBrake);
            input.SetKey(Key.F, false);
            // Pressed in the same frame in which F is let go, so "end front" and "start back" may
            // come in either order.
            input.SetKey(Key.B, true);
            _f.Host.Step(3);
            input.SetKey(Key.B, false);
            _f.Host.Step(3);
            // The sort puts starts before ends and, being stable, otherwise keeps the order of
            // arrival. Both possible orders therefore give the same list: front before back within
            // each kind.
            Assert.Equal(["start front", "start back", "end front", "end back"], events.Take(4).OrderBy(e => e.StartsWith("end")).ToList());
            // Take(4) above would hide a fifth event, so the count is checked as well.
            Assert.Equal(4, events.Count);

            // A gamepad's left shoulder is the front brake and its right shoulder the boost.
            input.SetGamepadButton(GamepadButton.LeftShoulder, true);
            input.SetGamepadButton(GamepadButton.RightShoulder, true);
            _f.Host.Step(2);
            Assert.Equal((1f, 1f), (VehicleInput.frontBrake, VehicleInput.forceAccelerate));
            // The boost pressed in the same frame adds no brake event after this one.
            Assert.Equal("start front", events[^1]);
            input.SetGamepadButton(GamepadButton.LeftShoulder, false);
            input.SetGamepadButton(GamepadButton.RightShoulder, false);
            _f.Host.Step(2);
            Assert.Equal("end front", events[^1]);
        }
        finally
        {
            VehicleInput.StartBreak -= started;
            VehicleInput.EndBreak -= ended;
        }
    }
}
