/*
 * Exercises the rider through a RiderFixture that each test builds for itself, with the bike
 * either kinematic, so it keeps the given attitude, or weightless, so a launch or a torque shows
 * undisturbed. A test sets the rider's, bike's or controller's public state, advances with Physics
 * for physics steps or Host.Step for frames, then compares with a value worked out from the same
 * formula. PitchKick and AssertOnTargets hold the repeated measurements. The order matters
 * throughout: launch and report come before the step that consumes them, and values used as a
 * baseline are read before it.
 */
using System.Numerics;
using Trailgrit.Game.Rider;
using Trailgrit.Platform.Animation;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;
using WheelsSystem;

namespace Trailgrit.Game.Tests.Rider;

/// <summary>The rider's tilt, tricks, pose and ragdoll swap, each on the fixture bike held or floating as the rule needs.</summary>
[Collection(Quad.SharedRiderInput.Name)]
public sealed class RiderRulesTests
{
    /// <summary>
    /// The target is direction * -90 * sin(roll), limited to 5 degrees either way. A roll of 3
    /// degrees gives -90 * 0.0523 = -4.71, inside the limit; 10 degrees gives -15.6, which is cut
    /// to -5. The limit is reached at a roll of about 3.2 degrees, so 10 and 60 settle alike.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f, -4.71f)]
    [InlineData(10f, 1f, -5f)]
    [InlineData(-10f, 1f, 5f)]
    [InlineData(10f, -1f, 5f)]
    [InlineData(60f, 1f, -5f)]
    [InlineData(0f, 1f, 0f)]
    public void The_rider_tilts_against_the_roll_up_to_five_degrees(float rollDegrees, float direction, float settled)
    {
        using var f = new RiderFixture(rotation: MathUtil.Euler(0f, 0f, rollDegrees), kinematic: true);
        f.Rider.angleOfRollDirection = direction;
        // The starting tilt is read before the step because the first step is checked as a blend
        // from it, whatever it is.
        var before = f.Rider.angleOfRoll;
        f.Physics();
        var target = Math.Clamp(direction * -90f * MathF.Sin(rollDegrees * MathUtil.Deg2Rad), -5f, 5f);
        // One step covers a fraction of three times the fixed step of the way to the target; this
        // pins the rate, while the loop below pins only where the tilt ends.
        var expectedFirst = MathUtil.Lerp(before, target, GameTime.FixedDeltaTime * 3f);
        Assert.InRange(f.Rider.angleOfRoll, expectedFirst - 1e-3f, expectedFirst + 1e-3f);

        // The largest tilt on the way is kept as well as the last one, so an overshoot past 5
        // degrees that later settles would still fail.
        var most = 0f;
        for (var i = 0; i < 200; i++)
        {
            f.Host.Step();
            most = MathF.Max(most, MathF.Abs(f.Rider.angleOfRoll));
        }
        Assert.InRange(f.Rider.angleOfRoll, settled - 0.02f, settled + 0.02f);
        Assert.InRange(most, 0f, 5f);
        var local = MathUtil.Euler(0f, 0f, f.Rider.angleOfRoll);
        // The absolute value is needed because a quaternion and its negative are the same
        // rotation, with dot products of opposite sign.
        Assert.True(MathF.Abs(Quaternion.Dot(f.Rider.Transform.LocalRotation, local)) > 0.99999f);
    }

    /// <summary>
    /// The first two rows stand still but lie over at 80 and 180 degrees; the last two roll only 10
    /// degrees, which would tilt an upright bike, but move sideways (90) or backwards (180)
    /// relative to the way it faces.
    /// </summary>
    [Theory]
    [InlineData(80f, 0f, 0f)]
    [InlineData(180f, 0f, 0f)]
    [InlineData(10f, 5f, 90f)]
    [InlineData(10f, 5f, 180f)]
    public void No_tilt_while_the_bike_lies_over_or_slides(float rollDegrees, float speed, float headingOfMotion)
    {
        using var f = new RiderFixture(at: new Vector3(0f, 5f, 0f), rotation: MathUtil.Euler(0f, 0f, rollDegrees), weightless: true);
        f.Launch(Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0f, headingOfMotion, 0f)) * speed);
        var before = f.Rider.angleOfRoll;
        f.Physics(20);
        // Equality is exact on purpose: the tilt has to be left untouched, not eased back towards
        // zero.
        Assert.Equal(before, f.Rider.angleOfRoll);
    }

    /// <summary>
    /// Uses the 10 degree roll that settles at 5 degrees of tilt when the controller is on, so the
    /// switched-off controller is the only thing holding the tilt still.
    /// </summary>
    [Fact]
    public void No_tilt_while_the_controller_is_off()
    {
        using var f = new RiderFixture(rotation: MathUtil.Euler(0f, 0f, 10f), kinematic: true);
        f.Controller.Enabled = false;
        var before = f.Rider.angleOfRoll;
        f.Physics(20);
        Assert.Equal(before, f.Rider.angleOfRoll);
    }

    /// <summary>
    /// The torque each report adds about the bike's right axis, in multiples of the bike's mass, read
    /// from the spin it gives a floating bike in one step against a front brake on the level (8 m).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, VehiclesInputType.FrontBrake, 5f, 8f)]
    [InlineData(0f, 0f, VehiclesInputType.ForceAccelerate, 5f, -10f)]
    [InlineData(0f, 0f, VehiclesInputType.Gas, 5f, 0f)]
    [InlineData(0f, 0f, VehiclesInputType.FrontBrake, 2f, 0f)]
    [InlineData(-60f, 0f, VehiclesInputType.Gas, 5f, 15f)]
    [InlineData(-60f, 0f, VehiclesInputType.ForceAccelerate, 5f, 10f)]
    [InlineData(60f, 0f, VehiclesInputType.Gas, 5f, -15f)]
    [InlineData(-40f, 0f, VehiclesInputType.Gas, 5f, 0f)]
    [InlineData(0f, 85f, VehiclesInputType.FrontBrake, 5f, 0.697f)]
    public void Tricks_pitch_the_bike_and_a_bike_standing_too_steep_is_pushed_back(float pitchDegrees, float rollDegrees, VehiclesInputType report, float speed, float massMultiple)
    {
        // The level front brake is worth 8, so an eighth of its kick is the spin of one mass
        // multiple. Dividing by it cancels the step length and the bike's inertia. The rows add
        // up: at -60 degrees the push back is 15, and accelerating there gives 15 - 10 = 5 less
        // than gas alone would, hence 10 for that row's force to match.
        var reference = PitchKick(0f, 0f, VehiclesInputType.FrontBrake, 5f) / 8f;
        var kick = PitchKick(pitchDegrees, rollDegrees, report, speed);
        // The tolerance is 0.05 plus two percent of the expected multiple: 15 accepts 14.65 to
        // 15.35, and 0 accepts only 0.05 either way.
        Assert.InRange(kick / reference, massMultiple - 0.05f - MathF.Abs(massMultiple) * 0.02f, massMultiple + 0.05f + MathF.Abs(massMultiple) * 0.02f);
    }

    [Fact]
    public void Rolling_backwards_brakes_the_back_fully_and_adds_no_trick()
    {
        using var f = new RiderFixture(at: new Vector3(0f, 5f, 0f), weightless: true);
        f.Bike.velocityMPS = 10f;
        f.Rider.inputType = VehiclesInputType.FrontBrake;
        f.Launch(new Vector3(0f, 0f, -5f));
        f.Physics();
        // The back brake's first line: the wheel speed falls towards none at five times the step.
        Assert.InRange(f.Bike.velocityMPS, 0f, 10f * (1f - GameTime.FixedDeltaTime * 5f) + 0.4f);
        // The same report at 5 forwards gives a clear kick of 8 mass multiples, so a spin near
        // zero here shows that the direction of travel decides.
        Assert.InRange(MathF.Abs(f.PitchRate), 0f, 0.01f);
    }

    [Fact]
    public void The_controllers_reports_reach_the_rider_and_the_last_one_holds()
    {
        using var f = new RiderFixture(kinematic: true);
        f.Host.Step();
        f.Controller.frontBrake = 1f;
        f.Host.Step();
        Assert.Equal(VehiclesInputType.FrontBrake, f.Rider.inputType);
        // Letting go of the brake sends nothing that replaces the report, so the rider keeps
        // FrontBrake until another input, here the steering, reports.
        f.Controller.frontBrake = 0f;
        f.Host.Step(5);
        Assert.Equal(VehiclesInputType.FrontBrake, f.Rider.inputType);
        f.Controller.horizontal = 1f;
        f.Host.Step(5);
        Assert.Equal(VehiclesInputType.RightSteering, f.Rider.inputType);
    }

    /// <summary>
    /// The rows fit 0.5 + sin(pitch), held between 0 and 1: sin(-14.4775) is -0.25 and gives 0.25,
    /// while -40 and 40 give -0.14 and 1.14 and end at the limits.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(-14.4775f, 0.25f)]
    [InlineData(-40f, 0f)]
    [InlineData(40f, 1f)]
    public void The_pose_animation_follows_the_pitch(float pitchDegrees, float target)
    {
        using var f = new RiderFixture(rotation: MathUtil.Euler(pitchDegrees, 0f, 0f), kinematic: true);
        var before = f.Pose.animTime;
        f.Physics();
        // The share covered in a step is capped at 1, so a long fixed step lands on the target
        // instead of passing it.
        var factor = MathF.Min(1f, 15f * GameTime.FixedDeltaTime);
        var expected = before + (target - before) * factor;
        Assert.InRange(f.Pose.animTime, expected - 1e-4f, expected + 1e-4f);
        f.Physics(60);
        Assert.InRange(f.Pose.animTime, target - 1e-3f, target + 1e-3f);
        var animator = f.Rider.GetComponent<Animator>()!;
        Assert.Equal(nameof(PoseState.FrontBack), animator.CurrentState);
        Assert.Equal(f.Pose.animTime, animator.NormalizedTime);
    }

    [Fact]
    public void Hands_stay_on_the_grips_as_the_bar_turns_and_feet_on_the_rests()
    {
        using var f = new RiderFixture(kinematic: true);
        f.Host.Step(5);
        AssertOnTargets(f);
        f.Bike.steering!.rotation = 25f;
        f.Host.Step(2);
        AssertOnTargets(f);
        // The grip is worked out through the steering's own transform, so the hand must follow the
        // turned bar and not merely a pivot that stayed behind.
        var grip = f.Bike.steering.Transform.TransformPoint(RiderFixture.Seat.Grip);
        Assert.InRange(Vector3.Distance(Bone(f, "Hand.R").Position, grip), 0f, 0.01f);
    }

    [Fact]
    public void Thrown_off_the_ragdoll_takes_the_riders_pose_and_the_bikes_motion_and_back_on_it_is_put_away()
    {
        using var f = new RiderFixture(weightless: true);
        f.Host.Step(5);
        var v = new Vector3(1f, 2f, 8f);
        var w = new Vector3(0.5f, 2f, -1f);
        f.Launch(v, w);
        f.Physics();
        // Both velocities are read again after the step, since the hand-over is compared with the
        // motion the frame has at that moment, not with the launch values.
        v = f.Frame.Velocity;
        w = f.Frame.AngularVelocity;

        f.Ragdoll.SetActive(true);

        var ragdoll = f.Ragdoll;
        foreach (var bone in RiderFigure.Bones)
        {
            var from = RiderFigure.Find(f.Rider.Transform, bone.Name)!;
            var to = RiderFigure.Find(ragdoll.driverPhysics!, bone.Name)!;
            Assert.True(Vector3.Distance(from.Position, to.Position) < 1e-4f, $"{bone.Name} starts where the rider's is");
            Assert.True(MathF.Abs(Quaternion.Dot(from.Rotation, to.Rotation)) > 0.99999f, $"{bone.Name} starts turned as the rider's is");
        }
        // Only the direction from the centre of mass to the root body counts: the offset is
        // normalised, so the spin adds w x r for a lever of length one, however far away the body
        // is.
        var r = Vector3.Normalize(ragdoll.rootBody!.Transform.Position - f.Bike.centerOfMass!.Position);
        Assert.True(Vector3.Distance(ragdoll.rootBody.Velocity, v + Vector3.Cross(w, r)) < 1e-4f);
        Assert.All(ragdoll.ragdollRender, x => Assert.True(x.Enabled));
        Assert.All(ragdoll.driverRender, x => Assert.False(x.Enabled));
        Assert.All(ragdoll.colliders, x => Assert.True(x.Enabled));
        Assert.All(ragdoll.bodyes, x => Assert.False(x.IsKinematic));
        Assert.Equal(RiderFigure.Bones.Count, ragdoll.ragdollTransforms.Count);
        Assert.Equal(RiderFigure.Bones.Count, ragdoll.driverTransforms.Count);

        // Putting the ragdoll away has to reverse all four switches: which renderers draw, whether
        // the colliders are on, and whether the bodies are kinematic.
        ragdoll.SetActive(false);
        Assert.All(ragdoll.ragdollRender, x => Assert.False(x.Enabled));
        Assert.All(ragdoll.driverRender, x => Assert.True(x.Enabled));
        Assert.All(ragdoll.colliders, x => Assert.False(x.Enabled));
        Assert.All(ragdoll.bodyes, x => Assert.True(x.IsKinematic));
    }

    // --- Helpers -----------------------------------------------------------------------------------------

    private static float PitchKick(float pitchDegrees, float rollDegrees, VehiclesInputType report, float speed)
    {
        var rotation = MathUtil.Euler(pitchDegrees, 0f, rollDegrees);
        using var f = new RiderFixture(at: new Vector3(0f, 5f, 0f), rotation: rotation, weightless: true);
        // Launched along its own nose, a pitched bike counts as driving rather than sliding, and a
        // single step from there leaves the spin of one report.
        f.Launch(f.Bike.Transform.Forward * speed);
        f.Rider.inputType = report;
        f.Physics();
        return f.PitchRate;
    }

    private static void AssertOnTargets(RiderFixture f)
    {
        foreach (var (bone, target) in new[] { ("Hand.R", "RightHandPivot"), ("Hand.L", "LeftHandPivot"), ("Foot.R", "RightFootPivot"), ("Foot.L", "LeftFootPivot") })
        {
            // The limb's target is the pivot's first child, not the pivot itself, so a pivot
            // without a child fails here.
            var pivot = FindDeep(f.Bike.Transform, target)!;
            Assert.InRange(Vector3.Distance(Bone(f, bone).Position, pivot.GetChild(0).Position), 0f, 0.01f);
        }
    }

    private static Transform Bone(RiderFixture f, string name) => RiderFigure.Find(f.Rider.Transform, name)!;

    private static Transform? FindDeep(Transform root, string name) => RiderFigure.Find(root, name);
}
