/*
 * Tests limb solving and the animator on a small figure built from plain scene objects. The solver
 * tests call TwoBoneIK directly on an arm from Arm. The others build a whole figure with Figure,
 * set goals through IkProbe or play a state, step the host once and read the bones back. Xunit
 * makes a new instance of the class for each case, so the host and scene are never shared between
 * cases.
 */
using System.Numerics;
using Trailgrit.Platform.Animation;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;

namespace Trailgrit.Platform.Tests.Animation;

/// <summary>An arm of two 0.3 m bones hanging from a shoulder at (0, 1, 0): the limb every goal test reaches with.</summary>
public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// Length of each of the two bones, so the arm reaches at most 0.6 m.
    /// </summary>
    private const float Bone = 0.3f;

    private static readonly Vector3 Shoulder = new(0f, 1f, 0f);

    private readonly HeadlessHost _host = new();
    private readonly Scene _scene;

    public AnimatorTests() => _scene = _host.LoadScene(_ => { });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Targets and hints are given in world coordinates. The targets are about 0.45, 0.51 and 0.37
    /// m from the shoulder, all within the 0.6 m reach.
    /// </summary>
    [Theory]
    [InlineData(0.35f, 0.8f, 0.2f, 0f, 1f, 1f)]
    [InlineData(0.35f, 0.8f, 0.2f, 0f, 0.5f, -1f)]
    [InlineData(0.1f, 0.6f, 0.3f, 1f, 1f, 0f)]
    [InlineData(-0.3f, 1.2f, 0.1f, -1f, 1f, 0f)]
    public void A_reachable_target_is_met_within_a_centimetre_with_the_elbow_towards_the_hint(float tx, float ty, float tz, float hx, float hy, float hz)
    {
        var (upper, middle, end) = Arm();
        // Subtracting 1 cancels the height of the shoulder, which leaves the target at exactly
        // (tx, ty, tz).
        var target = Shoulder + new Vector3(tx, ty - 1f, tz);
        var hint = Shoulder + new Vector3(hx, hy - 1f, hz);

        TwoBoneIK.Solve(upper, middle, end, target, hint);

        Assert.InRange(Vector3.Distance(end.Position, target), 0f, 0.01f);
        // The solver may only rotate the joints; a stretched or shortened bone would reach the
        // target and still be wrong.
        Assert.InRange(Vector3.Distance(upper.Position, middle.Position), Bone - 1e-4f, Bone + 1e-4f);
        Assert.InRange(Vector3.Distance(middle.Position, end.Position), Bone - 1e-4f, Bone + 1e-4f);
        // The elbow lies on the hint's side of the line from shoulder to target.
        Assert.True(Vector3.Dot(Off(middle.Position, target), Off(hint, target)) > 0f, "the elbow bends away from its hint");
    }

    /// <summary>
    /// Offsets from the shoulder, of length 1, about 2.06 and about 0.69 m, all beyond the 0.6 m
    /// reach.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, -2f, 0.5f)]
    [InlineData(0.4f, 0.4f, -0.4f)]
    public void An_unreachable_target_gets_the_limb_pointing_straight_at_it(float x, float y, float z)
    {
        var (upper, middle, end) = Arm();
        var target = Shoulder + new Vector3(x, y, z);

        TwoBoneIK.Solve(upper, middle, end, target, Shoulder + Vector3.UnitZ);

        var toward = Vector3.Normalize(target - Shoulder);
        // A cosine above 0.9999 allows a deviation of about 0.8 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(middle.Position - Shoulder), toward) > 0.9999f);
        Assert.True(Vector3.Dot(Vector3.Normalize(end.Position - Shoulder), toward) > 0.9999f);
        Assert.InRange(Vector3.Distance(end.Position, Shoulder), 2f * Bone - 1e-3f, 2f * Bone + 1e-3f);
    }

    [Fact]
    public void Goals_set_in_the_ik_pass_place_the_hand_and_turn_it_and_a_half_weight_goes_half_way()
    {
        var (animator, reach) = Figure();
        var target = Shoulder + new Vector3(0.2f, -0.2f, 0.3f);
        var turned = MathUtil.Euler(0f, 90f, 0f);
        // The goals are only stored here; they are applied when the next step reaches the
        // animator's inverse-kinematics pass.
        reach.Set = a =>
        {
            a.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
            a.SetIKRotationWeight(AvatarIKGoal.RightHand, 1f);
            a.SetIKPosition(AvatarIKGoal.RightHand, target);
            a.SetIKRotation(AvatarIKGoal.RightHand, turned);
        };
        _host.Step();
        var hand = animator.GetBoneTransform(HumanBone.RightHand)!;
        Assert.InRange(Vector3.Distance(hand.Position, target), 0f, 0.01f);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(hand.Rotation, turned)) > 0.9999f);

        // Where the hand hangs in the rest pose, two bones below the shoulder at (0, 0.4, 0).
        var start = Shoulder + new Vector3(0f, -2f * Bone, 0f);
        // Sets weights only: the target given in the first step must still be held by the
        // animator. The hand is then expected midway between (0, 0.4, 0) and (0.2, 0.8, 0.3), at
        // (0.1, 0.6, 0.15).
        reach.Set = a =>
        {
            a.SetIKPositionWeight(AvatarIKGoal.RightHand, 0.5f);
            a.SetIKRotationWeight(AvatarIKGoal.RightHand, 0f);
        };
        _host.Step();
        // Each evaluation starts again from the pose, so half a weight lands half way, not further.
        Assert.InRange(Vector3.Distance(hand.Position, Vector3.Lerp(start, target, 0.5f)), 0f, 0.01f);
    }

    /// <summary>
    /// The keys are 0 degrees at 0, 90 at 0.5 and 110 at 1. Time 0.25 is half way through the first
    /// span and gives 45, 0.75 is half way through the second and gives 100. Times outside 0 to 1
    /// are held at the nearest end.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 45f)]
    [InlineData(0.5f, 90f)]
    [InlineData(0.75f, 100f)]
    [InlineData(1f, 110f)]
    [InlineData(-3f, 0f)]
    [InlineData(7f, 110f)]
    public void Playing_a_state_at_a_normalised_time_poses_the_figure_between_its_keys(float time, float elbowDegrees)
    {
        var (animator, _) = Figure();
        // The middle key is added last, so the expected angles hold only if the clip orders its
        // keys by time. The key name matches the forearm object made in Arm.
        animator.AddState(new AnimationClip("Bend")
            .Key(0f, new Dictionary<string, Quaternion> { ["Forearm"] = Quaternion.Identity })
            .Key(1f, new Dictionary<string, Quaternion> { ["Forearm"] = MathUtil.Euler(110f, 0f, 0f) })
            .Key(0.5f, new Dictionary<string, Quaternion> { ["Forearm"] = MathUtil.Euler(90f, 0f, 0f) }));

        animator.Play("Bend", -1, time);
        _host.Step();

        var forearm = animator.GetBoneTransform(HumanBone.RightLowerArm)!;
        // W is the cosine of half the angle. The clamp keeps rounding just above 1 from turning
        // Acos into NaN.
        var angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(forearm.LocalRotation.W), 0f, 1f)) * MathUtil.Rad2Deg;
        Assert.InRange(angle, elbowDegrees - 0.05f, elbowDegrees + 0.05f);
        Assert.Equal("Bend", animator.CurrentState);
        Assert.Equal(Math.Clamp(time, 0f, 1f), animator.NormalizedTime);
    }

    [Fact]
    public void An_unknown_state_keeps_the_current_one_and_says_so_once()
    {
        var (animator, _) = Figure();
        animator.AddState(new AnimationClip("Sit").Key(0f, new Dictionary<string, Quaternion>()));
        animator.Play("Sit", -1, 0.3f);
        // Must be off before the unknown state is played, because that request logs a complaint
        // the test expects.
        _host.FailOnErrors = false;

        // Asked for twice, yet the log may hold only one line about it.
        animator.Play("Dance", -1, 0.9f);
        animator.Play("Dance", -1, 0.9f);

        Assert.Equal("Sit", animator.CurrentState);
        Assert.Equal(0.3f, animator.NormalizedTime);
        Assert.Single(_host.Log.Lines, l => l.Contains("no state Dance"));
    }

    /// <summary>
    /// A point straight behind is 180 degrees away but the head stops at 80. At half weight it
    /// turns 40, so the limit applies before the weight; the other order would give 90 held to 80.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 1f, 0f)]
    [InlineData(10f, 0f, 10f, 1f, 45f)]
    [InlineData(10f, 0f, 10f, 0.5f, 22.5f)]
    [InlineData(0f, -10f, 10f, 1f, 45f)]
    [InlineData(0f, 0f, -10f, 1f, 80f)]
    [InlineData(0f, 0f, -10f, 0.5f, 40f)]
    public void The_head_turns_towards_the_look_at_point_by_its_weight_and_no_further_than_a_neck_allows(float x, float y, float z, float weight, float turned)
    {
        var (animator, reach) = Figure();
        var head = animator.GetBoneTransform(HumanBone.Head)!;
        reach.Set = a =>
        {
            a.SetLookAtWeight(weight);
            // Taken relative to the head itself, so the row's offset alone fixes the angle to
            // turn.
            a.SetLookAtPosition(head.Position + new Vector3(x, y, z));
        };
        _host.Step();

        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(head.Forward, Vector3.UnitZ), -1f, 1f)) * MathUtil.Rad2Deg;
        Assert.InRange(angle, turned - 0.5f, turned + 0.5f);
    }

    // An upper arm, forearm and hand hanging straight down from the shoulder.
    private (Transform Upper, Transform Middle, Transform End) Arm(Transform? parent = null)
    {
        var upper = _scene.CreateObject("UpperArm").Transform;
        if (parent is not null)
            upper.SetParent(parent, keepWorldPose: false);
        // Set in world space after parenting, so the shoulder is in the same place with or without
        // a parent.
        upper.Position = Shoulder;
        var middle = _scene.CreateObject("Forearm", upper).Transform;
        middle.LocalPosition = new Vector3(0f, -Bone, 0f);
        var end = _scene.CreateObject("Hand", middle).Transform;
        end.LocalPosition = new Vector3(0f, -Bone, 0f);
        return (upper, middle, end);
    }

    private (Animator Animator, IkProbe Reach) Figure()
    {
        var root = _scene.CreateObject("Figure");
        var (upper, middle, end) = Arm(root.Transform);
        var head = _scene.CreateObject("Head", root.Transform).Transform;
        head.Position = Shoulder + new Vector3(-0.2f, 0.25f, 0f);
        // The animator takes the figure as it stands when it wakes as the pose it starts from.
        var animator = root.AddComponent<Animator>();
        // The probe has to be on the animator's own object, since it looks the animator up there.
        var reach = root.AddComponent<IkProbe>();
        animator.SetBone(HumanBone.RightUpperArm, upper);
        animator.SetBone(HumanBone.RightLowerArm, middle);
        animator.SetBone(HumanBone.RightHand, end);
        animator.SetBone(HumanBone.Head, head);
        return (animator, reach);
    }

    // The part of a point off the line from the shoulder to the target.
    private static Vector3 Off(Vector3 point, Vector3 target)
    {
        // Removes the component along the shoulder-to-target line, leaving only the sideways part.
        // Comparing these parts for elbow and hint shows whether both lie on the same side.
        var along = Vector3.Normalize(target - Shoulder);
        var p = point - Shoulder;
        return p - along * Vector3.Dot(p, along);
    }
}

/// <summary>Sets whatever goals the test gives it in the animator's inverse-kinematics pass.</summary>
internal sealed class IkProbe : Behaviour, IAnimatorIK
{
    /// <summary>
    /// Does nothing by default, so a figure without goals keeps the pose its state gives it.
    /// </summary>
    public Action<Animator> Set { get; set; } = _ => { };

    public void OnAnimatorIK(int layerIndex) => Set(GetComponent<Animator>()!);
}
