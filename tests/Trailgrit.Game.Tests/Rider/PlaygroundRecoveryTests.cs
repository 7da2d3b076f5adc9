using System.Numerics;
using Trailgrit.Platform.Input;
using Trailgrit.Platform.Physics;

namespace Trailgrit.Game.Tests.Rider;

/// <summary>
/// The playground's two quads through crashes, switches in the vehicle list and the player's reset:
/// a rider always gets back on, a sensor always arms again, and a reset bike starts from rest.
/// </summary>
[Collection(Quad.SharedRiderInput.Name)]
public sealed class PlaygroundRecoveryTests : IDisposable
{
    // A wait resumes in the first frame after its time is up: a few frames' slack on every timing.
    private const double Slack = 0.1;

    // The frame's half-width and the hips' half-width: hips further aside than this lie beside it.
    private const float ClearOfTheFrame = 0.5f;

    private PlaygroundRide? _playground;

    public void Dispose() => _playground?.Dispose();

    /// <summary>
    /// The sport quad is put away <paramref name="hiddenAt"/> seconds after its crash (its rider is
    /// back at 3 s, its sensor armed at 6 s) and shown again at <paramref name="shownAt"/>: the rider
    /// is on the bike with control once it is shown, and the sensor is armed at most 3 s after that.
    /// </summary>
    [Theory]
    [InlineData(1.0, 5.0)]
    [InlineData(2.9, 3.2)]
    [InlineData(4.0, 5.0)]
    public void A_quad_put_away_in_the_middle_of_its_recovery_finishes_it_when_it_is_shown_again(double hiddenAt, double shownAt)
    {
        var p = _playground = new PlaygroundRide(wallAhead: true);
        var crashed = p.CrashSport();
        p.Until(crashed + hiddenAt);
        p.Ride(p.Trail);
        p.Until(crashed + shownAt);
        p.Ride(p.Sport);
        var shown = p.Host.Time.Time;

        Assert.True(p.Host.RunUntil(() => p.Controller(p.Sport).Enabled, 0.5), "the rider is back on the bike");
        Assert.All(p.Ragdoll(p.Sport).ragdollRender, r => Assert.False(r.Enabled));
        Assert.True(p.Sensor(p.Sport).checker!.Enabled);
        Assert.True(p.Host.RunUntil(() => p.Sensor(p.Sport).isActive, 3.0 + Slack), "the sensor arms again");
        Assert.InRange(p.Host.Time.Time - shown, 0.0, 3.0 + Slack);
    }

    [Fact]
    public void Resetting_one_quad_while_the_other_lies_crashed_and_put_away_leaves_the_other_to_arm_again_when_it_is_shown()
    {
        var p = _playground = new PlaygroundRide(wallAhead: true);
        var crashed = p.CrashSport();
        p.Until(crashed + 1.0);
        p.Ride(p.Trail);
        p.Until(crashed + 1.5);
        p.PressReset();
        p.Until(crashed + 2.5);
        p.Ride(p.Sport);

        Assert.True(p.Host.RunUntil(() => p.Sensor(p.Sport).isActive, 3.0 + 2 * Slack), "the sport quad's sensor arms again");
        Assert.True(p.Controller(p.Sport).Enabled);
        Assert.DoesNotContain(p.Host.Log.Lines, line => line.Contains("not started", StringComparison.Ordinal));
    }

    /// <summary>
    /// Ridden into the infield wall square on or at an angle: the rider, blind to the frame, must not
    /// come down inside it but lie off to one side, past the frame's flank (0.31 m from its middle).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2f, 0f)]
    [InlineData(-1f, -5f)]
    [InlineData(-3f, 10f)]
    public void Thrown_against_a_wall_the_rider_comes_down_clear_of_the_frame(float aside, float yaw)
    {
        var p = _playground = new PlaygroundRide(facingFieldWall: (aside, yaw));
        var crashed = p.CrashSport();
        p.Until(crashed + 2.9);

        var hips = p.Sport.Transform.InverseTransformPoint(p.Ragdoll(p.Sport).rootBody!.Transform.Position);
        Assert.True(MathF.Abs(hips.X) > ClearOfTheFrame, $"the rider lies at {hips} from the quad's middle");
    }

    [Fact]
    public void The_player_s_reset_puts_the_quad_back_at_rest_however_fast_it_went()
    {
        var p = _playground = new PlaygroundRide();
        p.Ride(p.Sport);
        var input = p.Host.Runtime.Require<InputState>();
        input.SetKey(Key.W, true);
        Assert.True(p.Host.RunUntil(() => p.Sport.body!.Velocity.Length() > 10f, 5.0), "the quad gets up to speed");
        input.SetKey(Key.W, false);
        p.PressReset();

        var bodies = p.Sport.GameObject.GetComponentsInChildren<Rigidbody>(includeInactive: true);
        Assert.All(bodies, b => Assert.True(b.Velocity.Length() < 0.5f && b.AngularVelocity.Length() < 0.5f, $"{b.Name} moves at {b.Velocity}, turns at {b.AngularVelocity}"));
        Assert.Equal(0f, p.Sport.velocityMPS);
        // Dropped from 2 units up, it lands and stays where it came down.
        p.Host.Advance(2.0);
        var velocity = p.Sport.body!.Velocity;
        Assert.True(new Vector2(velocity.X, velocity.Z).Length() < 0.5f, $"the quad still rolls at {velocity}");
    }
}
