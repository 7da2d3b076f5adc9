using System.Numerics;
using Trailgrit.Platform.Core;

namespace Trailgrit.Platform.Animation;

/// <summary>
/// Places the end of a two-bone limb (upper arm, forearm, hand; thigh, shin, foot) on a target by
/// turning the upper and middle bones. The limb bends in the plane through its root, the target and
/// the pole (the bend hint), with its middle joint on the pole's side; a target out of reach gets
/// the limb pointing straight at it. Bone lengths never change.
/// </summary>
public static class TwoBoneIK
{
    /// <param name="upper">The limb's root bone (shoulder or hip joint).</param>
    /// <param name="middle">The middle bone (elbow or knee joint), a child of <paramref name="upper"/>.</param>
    /// <param name="end">The end bone (wrist or ankle), a child of <paramref name="middle"/>.</param>
    /// <param name="target">World position for the end.</param>
    /// <param name="pole">World point the middle joint bends towards; null keeps the limb's current bend plane.</param>
    /// <param name="weight">0 leaves the limb as it is, 1 reaches the target; between, a target that far along.</param>
    public static void Solve(Transform upper, Transform middle, Transform end, Vector3 target, Vector3? pole, float weight = 1f)
    {
        var w = Math.Clamp(weight, 0f, 1f);
        if (w <= 0f)
            return;
        var a = upper.Position;
        var b = middle.Position;
        var c = end.Position;
        var goal = Vector3.Lerp(c, target, w);
        var upperLength = Vector3.Distance(a, b);
        var lowerLength = Vector3.Distance(b, c);
        var toGoal = goal - a;
        var reach = toGoal.Length();
        if (upperLength < 1e-5f || lowerLength < 1e-5f || reach < 1e-5f)
            return;
        var along = toGoal / reach;

        // The side the middle joint goes to: towards the pole, else where it already is.
        var side = (pole ?? b) - a;
        side -= along * Vector3.Dot(side, along);
        if (side.LengthSquared() < 1e-10f)
        {
            side = b - a - along * Vector3.Dot(b - a, along);
            if (side.LengthSquared() < 1e-10f)
                side = Vector3.Cross(along, MathF.Abs(along.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        }
        side = Vector3.Normalize(side);

        // Law of cosines for the angle at the root; out of reach it is 0 and the limb lies straight.
        var d = MathF.Min(reach, upperLength + lowerLength);
        var cosRoot = (upperLength * upperLength + d * d - lowerLength * lowerLength) / (2f * upperLength * d);
        cosRoot = Math.Clamp(cosRoot, -1f, 1f);
        var sinRoot = MathF.Sqrt(1f - cosRoot * cosRoot);
        var joint = a + upperLength * (along * cosRoot + side * sinRoot);

        upper.Rotation = Quaternion.Normalize(Transform.FromToRotation(b - a, joint - a) * upper.Rotation);
        var bent = middle.Position;
        middle.Rotation = Quaternion.Normalize(Transform.FromToRotation(end.Position - bent, goal - bent) * middle.Rotation);
    }
}
