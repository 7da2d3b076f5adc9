/*
 * Checks the quad bike's arithmetic by calling its methods directly and comparing the results with
 * hand-worked numbers. Each test gets a fresh bike from a fixture built per test instance, with
 * the user controller switched off, so the speed changes only through the calls a test makes. One
 * call stands for one 0.02 s step; the host is stepped separately, where a value has to reach a
 * physics joint. The collection keeps these tests from running alongside others that use the
 * shared rider input.
 */
using Trailgrit.Platform.Core;
using WheelsSystem;

namespace Trailgrit.Game.Tests.Quad;

/// <summary>The bike's numbers: its wheel-speed model, its steering and the vehicle builder's copying.</summary>
[Collection(SharedRiderInput.Name)]
public sealed class QuadRulesTests : IDisposable
{
    private readonly QuadFixture _f = new();

    public QuadRulesTests()
    {
        // The rules are exercised by hand, one step (0.02 s) per call; the controller stays out of it.
        _f.Controller.Enabled = false;
        _f.Host.Step();
    }

    public void Dispose() => _f.Dispose();

    private QuadBike Bike => _f.Bike;

    /// <summary>Sport quad: acceleration 5 m/s², top speed 16 m/s; one call is one 0.02 s step.</summary>
    [Theory]
    [InlineData("accelerate", 0f, 50, 5f)]
    [InlineData("accelerate", 15.95f, 10, 16f)]
    [InlineData("coast", 10f, 1, 9.9f)]
    [InlineData("front-brake", 10f, 1, 9f)]
    [InlineData("back-brake", 10f, 1, 9f)]
    [InlineData("boost", 0f, 1, 10f)]
    [InlineData("boost", 10f, 5, 16f)]
    public void The_wheel_speed_follows_each_operation(string operation, float start, int steps, float expected)
    {
        // Writing the speed directly skips the run-up, so each case starts right where its rule
        // matters. Ten steps of 0.1 m/s from 15.95 would give 16.95, so the result of 16 shows the
        // cap.
        Bike.velocityMPS = start;
        for (var i = 0; i < steps; i++)
        {
            switch (operation)
            {
                case "accelerate": Bike.Accelerate(1f); break;
                case "coast": Bike.SlowDown(); break;
                case "front-brake": Bike.FrontBrake(1f); break;
                case "back-brake": Bike.BackBrake(1f); break;
                case "boost": Bike.ForceAccelerate(100f); break;
            }
        }
        // Worked steps: accelerating adds 5 × 0.02 = 0.1 m/s, coasting multiplies by 0.99, a full
        // brake takes off 1 m/s, and the boost of 100 adds 10 m/s until it meets the 16 m/s cap.
        Assert.Equal(expected, Bike.velocityMPS, 3);
        // Braking is left out because it gives the two axles different speeds; after the other
        // operations the driven wheels carry exactly the bike's own speed.
        if (!operation.EndsWith("brake", StringComparison.Ordinal))
            Assert.All(Bike.wheels.Where(w => w.parameters.useMotor), w => Assert.Equal(Bike.velocityMPS, w.velocityMPS));
    }

    [Fact]
    public void Each_brake_holds_its_own_axle_to_the_falling_speed_and_lets_the_other_follow_the_slow_decay()
    {
        // A wheel belongs to the front axle when it has a steering reference, so the split does
        // not depend on the order of the wheel list.
        var front = Bike.wheels.Where(w => w.steering is not null).ToList();
        var back = Bike.wheels.Where(w => w.steering is null).ToList();
        Bike.velocityMPS = 10f;
        Bike.StartBrake(isFront: true);
        Bike.FrontBrake(1f);
        Assert.All(front, w => Assert.Equal(9f, w.velocityMPS, 3));
        // The two back wheels each take the decay in turn: 10 → 9.9 → 9.801.
        Assert.Equal(10f * 0.99f * 0.99f, Bike.brakeVelocityMPS, 3);
        Assert.All(back, w => Assert.True(w.velocityMPS > 9.7f, $"the back rolls on at {w.velocityMPS}"));

        // The front brake has already lowered the shared speed, so it is put back to 10 to let the
        // same 1 m/s drop be read on the back axle.
        Bike.velocityMPS = 10f;
        Bike.StartBrake(isFront: false);
        Bike.BackBrake(1f);
        Assert.All(back, w => Assert.Equal(9f, w.velocityMPS, 3));
    }

    [Fact]
    public void Reverse_throttle_brakes_ten_times_harder_until_the_bike_rolls_back_then_reverses_at_the_normal_rate()
    {
        // Starting at a half keeps every step off exact zero: the fifth call goes from 0.5 to -0.5
        // at the strong rate, and the sixth is the first to take off only 0.1.
        Bike.velocityMPS = 4.5f;
        var speeds = new List<float>();
        for (var i = 0; i < 7; i++)
        {
            Bike.Accelerate(-1f);
            speeds.Add(Bike.velocityMPS);
        }
        // 10 × 5 m/s² × 0.02 s = 1 m/s a step while still rolling forward (the step that crosses 0 too), then 0.1 m/s a step backwards.
        Assert.Equal(new[] { 3.5f, 2.5f, 1.5f, 0.5f, -0.5f, -0.6f, -0.7f }, speeds.Select(s => MathF.Round(s, 3)));
        // From -0.7 at 0.1 m/s a call, the 16 m/s limit is reached after about 153 calls; the
        // remaining calls show that the speed stays clamped there.
        for (var i = 0; i < 400; i++)
            Bike.Accelerate(-1f);
        Assert.Equal(-Bike.parameters.maxVelocityMPS, Bike.velocityMPS);
    }

    [Fact]
    public void A_wanted_speed_at_the_limit_leaves_the_motor_on_its_previous_target()
    {
        var wheel = Bike.wheels.First(w => w.parameters.useMotor);
        // The motor target is read only after a host step, so the 10 m/s request has reached the
        // joint before the limit is asked for.
        wheel.SetVelocityInMPS(10f);
        _f.Host.Step();
        var before = wheel.joint!.Motor.TargetVelocity;
        wheel.SetVelocityInMPS(wheel.maxVelocityMPS);
        _f.Host.Step();
        Assert.Equal(before, wheel.joint.Motor.TargetVelocity);
        // Speed over radius gives rad/s, and the factor turns it into the degrees per second the
        // motor uses. This also proves that the remembered target is the 10 m/s one and not simply
        // zero.
        Assert.Equal(10f * 57.2957763671875f / wheel.radius, before, 2);
    }

    [Fact]
    public void Steering_rises_while_held_to_its_limit_and_springs_back_to_the_centre_at_half_the_rate()
    {
        var steering = Bike.steering!;
        var p = steering.parameters;
        steering.Rotate(1f);
        Assert.Equal(0.02f * p.velocity, steering.rotation, 4);
        for (var i = 0; i < 100; i++)
            steering.Rotate(1f);
        Assert.Equal(p.limit, steering.rotation);
        Assert.Equal(1f, steering.rotationUnit);
        steering.Normalize();
        Assert.Equal(p.limit - 0.02f * p.velocity * 0.5f, steering.rotation, 4);
        // This angle is smaller than one return step, so the spring-back must stop at the centre
        // instead of overshooting to the other side.
        steering.rotation = -0.9f;
        steering.Normalize();
        Assert.Equal(0f, steering.rotation);
    }

    [Fact]
    public void The_turn_hinges_follow_the_handlebars_through_their_spring()
    {
        var front = Bike.wheels.First(w => w.steering is not null);
        Bike.steering!.rotation = 12f;
        _f.Host.Step();
        // The hinge takes the handlebar angle with its sign flipped, so changing the sign on one
        // side alone would steer the wheels the wrong way.
        Assert.Equal(-12f, front.turnJoint!.Spring.TargetPosition);
        Assert.Equal(Bike.steering.parameters.torque, front.turnJoint.Spring.Spring);
    }

    [Fact]
    public void SetWheels_copies_each_entry_renames_it_after_its_wheel_and_shares_the_power_among_the_driven_wheels()
    {
        // The entries differ on purpose: only the first drives and only the second lacks a brake,
        // so a flag copied to the wrong wheel shows up. With a single driven wheel, its share is
        // the full 40.
        Bike.wheelsParameters = Bike.wheels.Select((w, i) => new Wheel.Parameters($"entry{i}", useMotor: i == 0, useBrake: i != 1, 9f, 0f, 0f, 1f)).ToList();
        Bike.parameters = Bike.parameters with { horsepower = 40f, maxVelocityMPS = 12f };
        Bike.SetWheels();
        Assert.Equal(Bike.wheels.Select(w => w.Name), Bike.wheelsParameters.Select(e => e.name));
        Assert.True(Bike.wheels[0].parameters.useMotor);
        Assert.False(Bike.wheels[1].parameters.useBrake);
        Assert.All(Bike.wheels, w => Assert.Equal(40f, w.horsepower));
        Assert.All(Bike.wheels, w => Assert.Equal(12f, w.maxVelocityMPS));
        Assert.Equal(Bike.parameters, Bike.oldParameters);
    }

    [Fact]
    public void StopControl_holds_the_wheels_and_cuts_the_controller_while_ForceStopControl_leaves_it()
    {
        // The constructor switched the controller off, so it must be on again here for the two
        // stops to be told apart.
        _f.Controller.Enabled = true;
        Bike.velocityMPS = 8f;
        Bike.ForceStopControl();
        Assert.Equal(0f, Bike.velocityMPS);
        Assert.True(_f.Controller.Enabled);
        Assert.All(Bike.wheels, w => Assert.Equal(0f, w.joint!.Motor.TargetVelocity));
        Bike.StopControl();
        Assert.False(_f.Controller.Enabled);
    }
}
