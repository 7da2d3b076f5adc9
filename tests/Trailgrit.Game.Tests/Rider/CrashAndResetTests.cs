using System.Numerics;
using Trailgrit.Game.Rider;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Input;

namespace Trailgrit.Game.Tests.Rider;

/// <summary>Crashes into a wall and onto the roof, the recovery that follows, and the reset of an upturned bike, timed.</summary>
[Collection(Quad.SharedRiderInput.Name)]
public sealed class CrashAndResetTests
{
    // A wait resumes in the first frame after its time is up, and the loops start in the first frame:
    // a few frames' slack on every timing.
    private const double Slack = 0.1;

    [Fact]
    public void The_bikes_own_parts_and_the_ground_it_stands_on_never_count_as_a_crash()
    {
        using var f = new RiderFixture();
        f.Physics(150);
        Assert.True(f.Sensor.isActive);
        Assert.True(f.Controller.Enabled);
        Assert.All(f.Ragdoll.ragdollRender, r => Assert.False(r.Enabled));
    }

    [Fact]
    public void Riding_into_a_wall_throws_the_rider_cuts_control_gives_it_back_three_seconds_later_and_arms_the_sensor_three_after_that()
    {
        using var f = new RiderFixture(wallAhead: 3f);
        f.Launch(new Vector3(0f, 0f, 8f));
        Assert.True(f.Host.RunUntil(() => !f.Sensor.isActive, 5.0), "the sensor meets the wall");
        var crashed = f.Host.Time.Time;
        Assert.False(f.Controller.Enabled);
        Assert.False(f.Sensor.checker!.Enabled);
        Assert.All(f.Ragdoll.ragdollRender, r => Assert.True(r.Enabled));
        Assert.All(f.Ragdoll.driverRender, r => Assert.False(r.Enabled));
        // The frame has stopped against the wall by then; the limbs fly on with the speed they rode at.
        var chest = f.Ragdoll.bodyes.First(b => b.Name == "Chest");
        Assert.True(chest.Velocity.Z > 4f, $"the rider's chest flies on at {chest.Velocity}");

        Assert.True(f.Host.RunUntil(() => f.Controller.Enabled, 10.0));
        Assert.InRange(f.Host.Time.Time - crashed, 3.0 - Slack, 3.0 + Slack);
        Assert.All(f.Ragdoll.ragdollRender, r => Assert.False(r.Enabled));
        Assert.All(f.Ragdoll.driverRender, r => Assert.True(r.Enabled));
        Assert.True(f.Sensor.checker.Enabled);
        var back = f.Host.Time.Time;

        Assert.True(f.Host.RunUntil(() => f.Sensor.isActive, 10.0));
        Assert.InRange(f.Host.Time.Time - back, 3.0 - Slack, 3.0 + Slack);
    }

    [Fact]
    public void Thrown_off_onto_the_roof_the_rider_stays_a_ragdoll_until_the_reset_turns_the_bike_back()
    {
        // Upside down, the sensor over the rider's head rests on the ground from the start.
        using var f = new RiderFixture(at: new Vector3(0f, 1.5f, 0f), rotation: MathUtil.Euler(0f, 0f, 180f), kinematic: true);
        Assert.True(f.Host.RunUntil(() => !f.Sensor.isActive, 1.0), "landing on the roof is a crash");

        // The sensor's own recovery at 3 s waits for the bike to stand; the bike's check finds it
        // upturned at 3 s and resets it at 5 s.
        f.Host.RunUntil(() => f.Host.Time.Time >= 4.9, 10.0);
        Assert.All(f.Ragdoll.ragdollRender, r => Assert.True(r.Enabled));
        Assert.False(f.Controller.Enabled);

        Assert.True(f.Host.RunUntil(() => f.Controller.Enabled, 1.0));
        Assert.InRange(f.Host.Time.Time, 5.0 - Slack, 5.0 + Slack);
        Assert.True(Vector3.Dot(f.Bike.Transform.Up, Vector3.UnitY) > 0.999f);
        Assert.All(f.Ragdoll.ragdollRender, r => Assert.False(r.Enabled));
        // Nothing was remembered before the bike came down on its roof: it is set upright where it lay, 2 units up.
        Assert.InRange(f.Bike.Transform.Position.Y, 3.5f - 0.01f, 3.5f + 0.01f);
        // The reset switched the bike's colliders back on, but not the ragdoll's, which is put away.
        Assert.All(f.Ragdoll.colliders, c => Assert.False(c.Enabled));
        Assert.True(f.Sensor.checker!.Enabled);
    }

    /// <summary>
    /// The bike stands at <paramref name="rollAtCheck"/> degrees of roll through the first 3-second check,
    /// is turned over at 3.2 s somewhere else, found upturned at 6 s and reset at 8 s: back to the first
    /// place 2 units up when that pose was upright enough to be remembered (u above 0.5).
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(55f, true)]
    [InlineData(65f, false)]
    [InlineData(75f, false)]
    public void An_upturned_bike_goes_back_2_units_above_the_last_pose_that_stood_upright_enough(float rollAtCheck, bool remembered)
    {
        var first = new Vector3(4f, 0.5f, -3f);
        var pose = MathUtil.Euler(0f, 30f, rollAtCheck);
        using var f = new RiderFixture(at: first, rotation: pose, kinematic: true);
        f.Host.RunUntil(() => f.Host.Time.Time >= 3.2, 10.0);
        var flippedAt = new Vector3(-6f, 3f, 8f);
        f.Bike.Transform.SetPositionAndRotation(flippedAt, MathUtil.Euler(0f, 30f, 180f));

        f.Host.RunUntil(() => f.Host.Time.Time >= 7.9, 10.0);
        Assert.Equal(flippedAt, f.Bike.Transform.Position);
        f.Host.RunUntil(() => f.Host.Time.Time >= 8.0 + Slack, 10.0);

        var expected = (remembered ? first : flippedAt) + 2f * Vector3.UnitY;
        Assert.InRange(Vector3.Distance(f.Bike.Transform.Position, expected), 0f, 1e-3f);
        var upright = remembered ? pose : MathUtil.Euler(0f, 30f, 0f);
        Assert.True(MathF.Abs(Quaternion.Dot(f.Bike.Transform.Rotation, upright)) > 0.9999f);
        Assert.Equal(remembered ? first : Vector3.Zero, f.Reset.checkPosition);
    }

    [Theory]
    [InlineData(0f, 7.0)]
    [InlineData(70f, 20.0)]
    public void A_bike_that_rights_itself_or_only_lies_on_its_side_is_never_moved(float rollLater, double until)
    {
        using var f = new RiderFixture(at: new Vector3(0f, 0.5f, 0f), kinematic: true);
        f.Host.RunUntil(() => f.Host.Time.Time >= 3.2, 10.0);
        f.Bike.Transform.SetPositionAndRotation(new Vector3(5f, 0.5f, 5f), MathUtil.Euler(0f, 0f, rollLater == 0f ? 180f : rollLater));
        // Upturned at 6 s, and righted again before the second look at 8 s.
        f.Host.RunUntil(() => f.Host.Time.Time >= 7.0, 10.0);
        var righted = MathUtil.Euler(0f, 0f, rollLater);
        f.Bike.Transform.Rotation = righted;

        f.Host.RunUntil(() => f.Host.Time.Time >= until, 30.0);
        Assert.Equal(new Vector3(5f, 0.5f, 5f), f.Bike.Transform.Position);
        Assert.True(MathF.Abs(Quaternion.Dot(f.Bike.Transform.Rotation, righted)) > 0.9999f);
    }

    [Fact]
    public void Disabling_the_reset_stops_its_checks_and_enabling_it_starts_one_fresh_loop()
    {
        using var f = new RiderFixture(at: new Vector3(0f, 0.5f, 0f), kinematic: true);
        f.Reset.Enabled = false;
        f.Bike.Transform.SetPositionAndRotation(new Vector3(5f, 0.5f, 5f), MathUtil.Euler(0f, 0f, 180f));
        f.Host.RunUntil(() => f.Host.Time.Time >= 7.0, 10.0);
        Assert.Equal(new Vector3(5f, 0.5f, 5f), f.Bike.Transform.Position);

        f.Reset.Enabled = true;
        var enabledAt = f.Host.Time.Time;
        // The fresh loop looks at 3 s, finds the bike upturned and resets it 2 s later.
        Assert.True(f.Host.RunUntil(() => f.Bike.Transform.Position.Y > 2f, 10.0));
        Assert.InRange(f.Host.Time.Time - enabledAt, 5.0 - Slack, 5.0 + Slack);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void R_resets_the_bike_the_player_rides_at_once(bool ridden)
    {
        using var f = new RiderFixture(at: new Vector3(3f, 0.5f, 3f), rotation: MathUtil.Euler(0f, 0f, 180f), kinematic: true);
        f.Controller.isMain = ridden;
        f.Bike.GameObject.Scene.CreateObject("RiderReset").AddComponent<RiderResetKey>();
        var input = f.Host.Runtime.Require<InputState>();
        f.Physics(10);
        input.SetKey(Key.R, true);
        f.Host.Step();
        input.SetKey(Key.R, false);
        f.Host.Step();

        Assert.Equal(ridden ? new Vector3(3f, 2.5f, 3f) : new Vector3(3f, 0.5f, 3f), f.Bike.Transform.Position);
        Assert.Equal(ridden, Vector3.Dot(f.Bike.Transform.Up, Vector3.UnitY) > 0.999f);
    }
}
