using System.Numerics;
using Trailgrit.Game.Rider;
using Trailgrit.Game.Scenes.Playground;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Input;
using WheelsSystem;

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

    private Playground? _playground;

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
        var p = _playground = new Playground(wallAhead: true);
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
        var p = _playground = new Playground(wallAhead: true);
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

    [Fact]
    public void The_player_s_reset_puts_the_quad_back_at_rest_however_fast_it_went()
    {
        var p = _playground = new Playground(wallAhead: false);
        p.Ride(p.Sport);
        var input = p.Host.Runtime.Require<InputState>();
        input.SetKey(Key.W, true);
        Assert.True(p.Host.RunUntil(() => p.Sport.body!.Velocity.Length() > 10f, 5.0), "the quad gets up to speed");
        input.SetKey(Key.W, false);
        p.PressReset();

        var bodies = p.Sport.GameObject.GetComponentsInChildren<Platform.Physics.Rigidbody>(includeInactive: true);
        Assert.All(bodies, b => Assert.True(b.Velocity.Length() < 0.5f && b.AngularVelocity.Length() < 0.5f, $"{b.Name} moves at {b.Velocity}, turns at {b.AngularVelocity}"));
        Assert.Equal(0f, p.Sport.velocityMPS);
        // Dropped from 2 units up, it lands and stays where it came down.
        p.Host.Advance(2.0);
        var velocity = p.Sport.body!.Velocity;
        Assert.True(new Vector2(velocity.X, velocity.Z).Length() < 0.5f, $"the quad still rolls at {velocity}");
    }

    /// <summary>The playground, with a wall 10 m ahead of the sport quad when asked.</summary>
    private sealed class Playground : IDisposable
    {
        public HeadlessHost Host { get; } = new(frameSeconds: GameTime.FixedDeltaTime);

        public QuadBike Sport { get; private set; } = null!;

        public QuadBike Trail { get; private set; } = null!;

        private CrossPlatformControl _control = null!;

        public Playground(bool wallAhead)
        {
            VehicleInput.Release();
            Host.LoadScene(scene =>
            {
                PlaygroundScene.Build(scene);
                if (wallAhead)
                    PlaygroundProps.WallAhead(scene, "Wall", 10f);
                Sport = scene.FindRoot(CrossPlatformControl.SportQuadTemplate)!.GetComponent<QuadBike>()!;
                Trail = scene.FindRoot(QuadTuning.Trail.Name)!.GetComponent<QuadBike>()!;
            });
            Host.Step(2);
            _control = Host.Runtime.FindObjectOfType<CrossPlatformControl>()!;
        }

        public VehicleUserController Controller(QuadBike bike) => bike.GetComponent<VehicleUserController>()!;

        public CrashChecker Sensor(QuadBike bike) => bike.GetComponentInChildren<CrashChecker>(includeInactive: true)!;

        public DriverPhysics Ragdoll(QuadBike bike) => bike.GetComponentInChildren<QuadDriver>(includeInactive: true)!.driverPhysics!;

        /// <summary>Rides the sport quad flat out into the wall and lets go of the throttle; the time of the crash.</summary>
        public double CrashSport()
        {
            var controller = Controller(Sport);
            controller.isMain = false;
            controller.vertical = 1f;
            Assert.True(Host.RunUntil(() => !Sensor(Sport).isActive, 8.0), "the sport quad meets the wall");
            controller.vertical = 0f;
            Assert.False(controller.Enabled);
            return Host.Time.Time;
        }

        /// <summary>Chooses the bike in the vehicle list, as the player does.</summary>
        public void Ride(QuadBike bike) => _control.vehiclesData!.Value = Array.IndexOf(_control.vehicles, bike);

        public void PressReset()
        {
            var input = Host.Runtime.Require<InputState>();
            input.SetKey(Key.R, true);
            Host.Step();
            input.SetKey(Key.R, false);
        }

        public void Until(double time) => Host.RunUntil(() => Host.Time.Time >= time, 30.0);

        public void Dispose()
        {
            Host.Dispose();
            VehicleInput.Release();
        }
    }
}
