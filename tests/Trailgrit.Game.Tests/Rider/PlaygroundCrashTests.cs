using System.Numerics;
using Trailgrit.Game.Rider;
using Trailgrit.Game.Scenes.Playground;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Physics;
using WheelsSystem;
using Xunit.Abstractions;

namespace Trailgrit.Game.Tests.Rider;

/// <summary>The sport quad ridden flat out into the end of a wall on the playground: the crash must show.</summary>
[Collection(Quad.SharedRiderInput.Name)]
public sealed class PlaygroundCrashTests(ITestOutputHelper output)
{
    // Settled, bar a limb that may yet rock a little where the rider lies, 3 s after the crash.
    private const float StillSpeed = 0.5f;

    private const float RestTolerance = 2f;

    // The hips lying on the ground, or propped on a limb that lies under them; sitting on the frame
    // they would be some 0.8 m up.
    private const float LyingHeight = 0.4f;

    [Fact]
    public void Ridden_into_a_wall_at_speed_the_rider_goes_over_the_bars_and_lies_still_on_the_ground_until_put_back()
    {
        VehicleInput.Release();
        using var host = new HeadlessHost(frameSeconds: GameTime.FixedDeltaTime);
        QuadBike bike = null!;
        host.LoadScene(scene =>
        {
            PlaygroundScene.Build(scene);
            PlaygroundProps.WallAhead(scene, "Wall", 20f);
            bike = scene.FindRoot(CrossPlatformControl.SportQuadTemplate)!.GetComponent<QuadBike>()!;
        });
        var controller = bike.GetComponent<VehicleUserController>()!;
        var rider = bike.GetComponentInChildren<QuadDriver>(includeInactive: true)!;
        var ragdoll = rider.driverPhysics!;
        var pelvis = ragdoll.rootBody!;
        var sensor = bike.GetComponentInChildren<CrashChecker>(includeInactive: true)!;
        var seat = bike.Transform.Find("Seat")!;
        controller.isMain = false;
        host.Advance(0.5);
        controller.vertical = 1f;

        var speed = 0f;
        Assert.True(host.RunUntil(() => !sensor.isActive, 8.0), "the quad meets the wall");
        var crashed = host.Time.Time;
        var frame = bike.body!;
        speed = Vector3.Dot(frame.Velocity, bike.Transform.Forward);
        Assert.True(speed > 8f, $"it meets the wall at speed, {speed:F1} m/s");
        // The hips leave with the frame's velocity and at most its spin's worth more or less, thrown
        // up and to one side off the frame.
        var relative = pelvis.Velocity - frame.Velocity - DriverPhysics.ThrowLift * Vector3.UnitY;
        var right = bike.Transform.Right;
        var aside = DriverPhysics.ThrowAside * (Vector3.Dot(relative, right) > 0f ? right : -right);
        var handedOver = Vector3.Distance(relative, aside);
        Assert.True(handedOver <= frame.AngularVelocity.Length() + 0.1f,
            $"the rider leaves at {pelvis.Velocity}, the frame at {frame.Velocity} spinning at {frame.AngularVelocity}");

        // Over the bars: the hips rise above the saddle as the rider leaves the stopped bike.
        var highest = 0f;
        host.RunUntil(() =>
        {
            highest = MathF.Max(highest, pelvis.Transform.Position.Y - seat.Position.Y);
            return false;
        }, 1.0);

        // Just before the recovery puts the rider back, 3 s after the crash.
        host.RunUntil(() => host.Time.Time >= crashed + 2.9, 5.0);
        Assert.False(controller.Enabled);
        var hips = pelvis.Transform.Position;
        var ground = PlaygroundGround.Height(hips.X, hips.Z);
        var fastest = ragdoll.bodyes.Max(b => b.Velocity.Length());
        var offSeat = Vector2.Distance(new Vector2(hips.X, hips.Z), new Vector2(seat.Position.X, seat.Position.Z));
        var joints = RiderFigure.Bones.Max(bone => RagdollTests.Excess(RiderFigure.Find(ragdoll.driverPhysics!, bone.Name)!));
        output.WriteLine($"hit at {speed:F1} m/s; hips rose {highest:F2} m over the saddle, lie {hips.Y - ground:F2} m above the ground {offSeat:F2} m from the seat; fastest limb {fastest:F3} m/s; joints {joints:F1}° past their limits");
        Assert.True(highest > 0.2f, $"the hips go up over the bars, {highest:F2} m");
        Assert.InRange(hips.Y - ground, -0.05f, LyingHeight);
        Assert.True(offSeat > 0.5f, $"the rider lies away from the bike, {offSeat:F2} m from the seat");
        Assert.InRange(fastest, 0f, StillSpeed);
        Assert.InRange(joints, 0f, RestTolerance);

        Assert.True(host.RunUntil(() => controller.Enabled, 1.0), "the recovery puts the rider back");
        Assert.All(ragdoll.ragdollRender, r => Assert.False(r.Enabled));
        Assert.All(ragdoll.driverRender, r => Assert.True(r.Enabled));
    }
}
