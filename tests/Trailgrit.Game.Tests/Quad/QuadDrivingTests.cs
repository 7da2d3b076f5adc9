/*
 * Drives a simulated quad over flat ground, a slope and a drop, and checks the motion that results
 * against tolerances. Each run has its own fixture and most begin with a second of settling, after
 * which the test sets the controller's fields. RunUntil calls its callback as the simulation goes
 * on: one that returns false samples for the full time, one that returns a condition stops when it
 * is met. Cruise, WorstRollInHardTurn and AssertJointsHold are the steps that tests share.
 */
using System.Numerics;
using Trailgrit.Game.Scenes.Playground;
using Trailgrit.Platform.Core;
using Xunit.Abstractions;

namespace Trailgrit.Game.Tests.Quad;

/// <summary>The bike on the ground: it must drive like a quad, not like a pile of jointed bodies.</summary>
[Collection(SharedRiderInput.Name)]
public sealed class QuadDrivingTests(ITestOutputHelper output)
{
    [Fact]
    public void Full_throttle_on_the_flat_reaches_top_speed_without_wobbling()
    {
        using var f = new QuadFixture();
        f.Host.Advance(1);
        f.Controller.vertical = 1f;
        var worstRoll = 0f;
        // The callback never asks to stop, so the roll is sampled for the full eight seconds and a
        // brief wobble counts as well.
        f.Host.RunUntil(() =>
        {
            worstRoll = MathF.Max(worstRoll, MathF.Abs(f.RollDegrees()));
            return false;
        }, 8);
        output.WriteLine($"speed {f.ForwardSpeed:F2} m/s, worst roll {worstRoll:F2}°");
        // The band is relative to the bike's own limit: for a maximum of 20 m/s it would be 19 to
        // 20.4.
        Assert.InRange(f.ForwardSpeed, 0.95f * f.Bike.parameters.maxVelocityMPS, 1.02f * f.Bike.parameters.maxVelocityMPS);
        Assert.True(worstRoll < 3f, $"roll stays within a few degrees, was {worstRoll:F2}°");
    }

    [Fact]
    public void It_climbs_a_20_degree_slope()
    {
        using var f = new QuadFixture(slopeDegrees: 20f);
        f.Host.Advance(1);
        f.Controller.vertical = 1f;
        // The foot of the slope is 6 m ahead; 10 m up its face is 3.4 m higher.
        var climbed = f.Host.RunUntil(() => f.Frame.Transform.Position.Y > 3.4f, 15);
        output.WriteLine($"at {f.Frame.Transform.Position}, speed {f.ForwardSpeed:F2}");
        Assert.True(climbed, "the bike drives up the slope");
        // The vertical part of the up vector is the cosine of the lean. A bike square on the slope
        // has cos 20° = 0.94, and 0.8 allows about 37°.
        Assert.True(Vector3.Dot(f.Frame.Transform.Up, Vector3.UnitY) > 0.8f, "on its wheels");
    }

    [Fact]
    public void It_lands_a_one_metre_drop_on_its_wheels()
    {
        using var f = new QuadFixture(dropHeight: 1f);
        // Measured before the first step, while the joints are still as they were built.
        var built = f.PivotDistances();
        // No settling second first, because the fall itself is what is tested.
        f.Host.Advance(3);
        output.WriteLine($"after the drop at {f.Frame.Transform.Position}, up {f.Frame.Transform.Up}");
        // 0.95 allows a lean of about 18°.
        Assert.True(Vector3.Dot(f.Frame.Transform.Up, Vector3.UnitY) > 0.95f, "it stands level on its wheels");
        // The lower bound catches a bike that has sunk into the ground, the upper one a bike that
        // has not come down.
        Assert.InRange(f.Frame.Transform.Position.Y, 0.1f, 0.5f);
        AssertJointsHold(f, built);
    }

    [Fact]
    public void At_full_lock_it_turns_the_circle_its_steering_gives()
    {
        using var f = new QuadFixture();
        f.Host.Advance(1);
        f.Controller.horizontal = 1f;
        // The steering is smoothed, so it needs time to reach full lock before the tracing starts.
        f.Host.Advance(1);
        // Hold a walking pace at full lock and trace the circle.
        var points = new List<Vector3>();
        f.Host.RunUntil(() =>
        {
            Cruise(f, 3f);
            points.Add(f.Frame.Transform.Position);
            return false;
        }, 14);
        // The first third is left out, because the bike is still working its way into the circle.
        // At 3 m/s the remaining two thirds of 14 s cover about 28 m.
        var tail = points.Skip(points.Count / 3).ToList();
        // The mean of points spread evenly round a circle is its centre. An unfinished last lap
        // shifts it a little, which the tolerance below has to absorb.
        var centre = tail.Aggregate(Vector3.Zero, (a, p) => a + p) / tail.Count;
        // Height is set to zero on both sides, so bobbing on the suspension does not add to the
        // radius.
        var radius = tail.Average(p => Vector3.Distance(p with { Y = 0f }, centre with { Y = 0f }));
        var lockAngle = f.Bike.steering!.rotation * MathUtil.Deg2Rad;
        // Radius of the circle for one steered axle: wheelbase over the tangent of the steering
        // angle. A wheelbase of 1.2 m at 30° would give 2.08 m. The sign only tells the side,
        // hence Abs.
        var expected = QuadBikeRig.Wheelbase / MathF.Tan(MathF.Abs(lockAngle));
        output.WriteLine($"steering {f.Bike.steering.rotation:F1}°, circle radius {radius:F2} m, geometry says {expected:F2} m");
        // There is more room above than below, since slipping tyres widen a circle.
        Assert.InRange(radius, expected * 0.8f, expected * 1.4f);
    }

    [Fact]
    public void The_stabilising_forces_hold_a_hard_turn_at_speed_flatter()
    {
        // The same manoeuvre is driven twice, so the comparison rests on no fixed figure for the
        // roll without stabilisers.
        var on = WorstRollInHardTurn(stabilised: true);
        var off = WorstRollInHardTurn(stabilised: false);
        output.WriteLine($"worst roll with the stabilisers {on:F1}°, without {off:F1}°");
        Assert.True(on < off, $"the stabilisers reduce the roll: {on:F1}° against {off:F1}°");
        Assert.True(on < 30f, "and the bike stays on its wheels");
    }

    /// <summary>Steers hard at 9 m/s; without stabilisers the controller is off and the test turns the bars itself.</summary>
    private static float WorstRollInHardTurn(bool stabilised)
    {
        using var f = new QuadFixture();
        f.Host.Advance(1);
        // Switching the controller off removes its stabilising forces and its steering together,
        // which is why the bars are turned by hand below.
        f.Controller.Enabled = stabilised;
        // Here the callback does end the run: as soon as 8.5 m/s is passed, or after ten seconds
        // at most.
        f.Host.RunUntil(() =>
        {
            Cruise(f, 9f);
            return f.ForwardSpeed > 8.5f;
        }, 10);
        // Starts at zero after the run-up, so only the roll in the turn counts.
        var worst = 0f;
        f.Controller.horizontal = 0.6f;
        f.Host.RunUntil(() =>
        {
            Cruise(f, 9f);
            if (!stabilised)
                f.Bike.RotateSteering(0.6f);
            worst = MathF.Max(worst, MathF.Abs(f.RollDegrees()));
            return false;
        }, 3);
        return worst;
    }

    /// <summary>Holds the wheel speed where the test wants it, whatever the controller did this step.</summary>
    private static void Cruise(QuadFixture f, float speed)
    {
        // The bike's own figure and every wheel are written, so that the two agree. It has to be
        // called at each sample, since the controller or the ground may change the speed in
        // between.
        f.Bike.velocityMPS = speed;
        foreach (var w in f.Bike.wheels)
            w.SetVelocityInMPS(speed);
    }

    [Theory]
    [InlineData("sport")]
    [InlineData("trail")]
    public void Full_lock_at_top_speed_spins_the_bike_round_but_never_rolls_it_over(string bike)
    {
        // The rows carry names because attribute arguments must be constants; any name but "sport"
        // gives the trail tuning.
        using var f = new QuadFixture(bike == "sport" ? QuadTuning.Sport : QuadTuning.Trail);
        f.Host.Advance(1);
        f.Controller.vertical = 1f;
        f.Host.Advance(5);
        var worst = 0f;
        // The throttle stays full and the bike is not reset, so the second side begins with a
        // swing from one full lock straight to the other.
        foreach (var side in new[] { 1f, -1f })
        {
            f.Controller.horizontal = side;
            f.Host.RunUntil(() =>
            {
                worst = MathF.Max(worst, MathF.Abs(f.RollDegrees()));
                return false;
            }, 6);
        }
        output.WriteLine($"{bike}: worst roll {worst:F1}°, up {f.Frame.Transform.Up}");
        Assert.True(worst < 30f, $"the bike stays on its wheels, worst roll {worst:F1}°");
    }

    [Fact]
    public void A_minute_of_hard_driving_leaves_every_joint_as_built()
    {
        using var f = new QuadFixture();
        var built = f.PivotDistances();
        f.Host.Advance(1);
        var worst = 0f;
        for (var second = 0; second < 60; second++)
        {
            // Flat out, slaloming, braking hard and reversing in turn.
            var phase = second % 10;
            // The throttle and brakes repeat every ten seconds: 0 to 5 forward, 6 and 7 reverse, 8
            // front brake, 9 back brake.
            f.Controller.vertical = phase < 6 ? 1f : phase < 8 ? -1f : 0f;
            // The side changes every two seconds, out of step with the ten-second cycle: the front
            // brake comes with +1 in second 8 and with -1 in second 18.
            f.Controller.horizontal = (second / 2) % 2 == 0 ? 1f : -1f;
            f.Controller.frontBrake = phase == 8 ? 1f : 0f;
            f.Controller.backBrake = phase == 9 ? 1f : 0f;
            f.Host.Advance(1);
            // Takes the wheel that is furthest off at the end of each second, so a joint that
            // stretches and recovers by the end of the minute can still be caught.
            worst = MathF.Max(worst, f.PivotDistances().Zip(built, (a, b) => MathF.Abs(a - b)).Max());
        }
        output.WriteLine($"worst joint drift {worst * 100f:F2} cm, at {f.Frame.Transform.Position}");
        AssertJointsHold(f, built);
        Assert.True(worst < 0.02f, $"joints stay within 2 cm while driving, worst {worst * 100f:F2} cm");
    }

    private static void AssertJointsHold(QuadFixture f, float[] built)
    {
        // Both arrays come from PivotDistances, so the same index means the same wheel; 2 cm is
        // allowed either way.
        var now = f.PivotDistances();
        for (var i = 0; i < built.Length; i++)
            Assert.True(MathF.Abs(now[i] - built[i]) < 0.02f, $"wheel {i} is {now[i] - built[i]:F3} m off its arm's length");
    }
}
