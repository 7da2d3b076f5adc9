using System.Numerics;
using Trailgrit.Platform.Animation;
using Trailgrit.Platform.Core;

namespace Trailgrit.Game.Rider;

/// <summary>
/// The rider's animation states, one per <see cref="PoseState"/>, over the seated pose (hips on the
/// seat, arms forward, knees bent to the foot rests; hands and feet are then put on the bars and rests
/// by inverse kinematics). "FrontBack" runs from leaning far forward over the bars (time 0, the
/// pose for a climb) through the seated pose (0.5) to leaning back (1, for a descent); "LeftTurn"
/// and "RightTurn" lean into a turn from none (0) to full (1); "LeftRight" runs from a full lean left
/// (0) through upright (0.5) to a full lean right (1).
/// </summary>
public static class RiderPoses
{
    public static void AddStates(Animator animator)
    {
        animator.AddState(new AnimationClip(nameof(PoseState.FrontBack))
            .Key(0f, Seated(pitch: 32f))
            .Key(0.5f, Seated())
            .Key(1f, Seated(pitch: -12f)));
        animator.AddState(new AnimationClip(nameof(PoseState.LeftTurn))
            .Key(0f, Seated())
            .Key(1f, Seated(lean: Lean)));
        animator.AddState(new AnimationClip(nameof(PoseState.RightTurn))
            .Key(0f, Seated())
            .Key(1f, Seated(lean: -Lean)));
        animator.AddState(new AnimationClip(nameof(PoseState.LeftRight))
            .Key(0f, Seated(lean: Lean))
            .Key(0.5f, Seated())
            .Key(1f, Seated(lean: -Lean)));
    }

    // The fullest lean into a turn, degrees of the back; the head leans back against a third of it.
    private const float Lean = 14f;

    /// <summary>
    /// The seated pose, its back pitched forward by <paramref name="pitch"/> degrees more than when
    /// sitting and leaned left by <paramref name="lean"/> (negative: right).
    /// </summary>
    private static Dictionary<string, Quaternion> Seated(float pitch = 0f, float lean = 0f) => new(StringComparer.Ordinal)
    {
        ["Spine"] = MathUtil.Euler(22f + pitch * 0.6f, 0f, lean * 0.6f),
        ["Chest"] = MathUtil.Euler(14f + pitch * 0.4f, 0f, lean * 0.4f),
        ["Head"] = MathUtil.Euler(-26f - pitch * 0.7f, 0f, -lean * 0.3f),
        ["UpperArm.L"] = MathUtil.Euler(-55f, 0f, -12f),
        ["UpperArm.R"] = MathUtil.Euler(-55f, 0f, 12f),
        ["LowerArm.L"] = MathUtil.Euler(-35f, 0f, 0f),
        ["LowerArm.R"] = MathUtil.Euler(-35f, 0f, 0f),
        ["Thigh.L"] = MathUtil.Euler(-72f, 0f, -10f),
        ["Thigh.R"] = MathUtil.Euler(-72f, 0f, 10f),
        ["Shin.L"] = MathUtil.Euler(95f, 0f, 0f),
        ["Shin.R"] = MathUtil.Euler(95f, 0f, 0f),
        ["Foot.L"] = MathUtil.Euler(-20f, 0f, 0f),
        ["Foot.R"] = MathUtil.Euler(-20f, 0f, 0f),
    };
}
