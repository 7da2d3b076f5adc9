using System.Numerics;
using Trailgrit.Platform.Core;

namespace WheelsSystem;

/// <summary>
/// A coil spring drawn between two caps: the upper cap rides on the frame, the lower one on the
/// arm, and after each frame the coil (stretched along its local z) is scaled to the distance
/// between its two pivots, so that it squeezes and stretches with the suspension.
/// </summary>
public sealed class Spring : Behaviour
{
    /// <summary>The lower cap.</summary>
    public Transform? springDownDetail;

    /// <summary>The upper cap.</summary>
    public Transform? springUpDetail;

    public Transform? downPivot;

    public Transform? upPivot;

    /// <summary>The coil, stretched along its local z.</summary>
    public Transform? spring;

    public Vector3 springStartScale;

    public float detailsStartDistance;

    /// <summary>The object that carries the lower cap.</summary>
    public Transform? downDetailParent;

    /// <summary>The lower cap's position in <see cref="downDetailParent"/>'s frame.</summary>
    public Vector3 localPosition;

    /// <summary>Hangs both caps on <paramref name="up"/> (the frame) and the lower one's placement on <paramref name="down"/> (the arm).</summary>
    public void SetParent(Transform? up, Transform? down)
    {
        if (!HasParts())
        {
            Enabled = false;
            return;
        }
        springUpDetail!.SetParent(up);
        springDownDetail!.SetParent(up);
        downDetailParent = down;
        if (down is not null)
            localPosition = VectorOperator.getLocalPosition(down, springDownDetail.Position);
    }

    /// <summary>
    /// Vehicle builder: finds the parts under <paramref name="root"/> by name. The first rule that
    /// matches a name wins for that object ("DownDetail", "UpDetail", "DownPivot", "UpPivot", "Spring");
    /// a later object matching the same rule replaces an earlier one.
    /// </summary>
    public void TryToSet(Transform root)
    {
        foreach (var part in Hierarchy.Below(root))
        {
            var name = part.GameObject.Name;
            if (name.Contains("DownDetail", StringComparison.Ordinal))
                springDownDetail = part;
            else if (name.Contains("UpDetail", StringComparison.Ordinal))
                springUpDetail = part;
            else if (name.Contains("DownPivot", StringComparison.Ordinal))
                downPivot = part;
            else if (name.Contains("UpPivot", StringComparison.Ordinal))
                upPivot = part;
            else if (name.Contains("Spring", StringComparison.Ordinal))
                spring = part;
        }
    }

    // Started: a spring missing a part switches itself off; otherwise its rest length is taken.
    protected override void OnStart()
    {
        if (!HasParts())
        {
            Enabled = false;
            return;
        }
        springStartScale = spring!.LocalScale;
        detailsStartDistance = Vector3.Distance(downPivot!.Position, upPivot!.Position);
    }

    // After each frame: the caps follow the arm and face each other, and the coil spans them.
    protected override void OnAfterFrame()
    {
        if (downDetailParent is null)
        {
            Enabled = false;
            return;
        }
        if (!HasParts())
            return;
        springDownDetail!.Position = VectorOperator.getWordPosition(downDetailParent, localPosition);
        springDownDetail.LookAt(springUpDetail!.Position, Vector3.UnitY);
        springUpDetail.LookAt(springDownDetail.Position, Vector3.UnitY);
        var distance = Vector3.Distance(downPivot!.Position, upPivot!.Position);
        var stretch = detailsStartDistance > 1e-6f ? distance / detailsStartDistance : 1f;
        spring!.LocalScale = springStartScale with { Z = springStartScale.Z * stretch };
    }

    private bool HasParts() =>
        springDownDetail is not null && springUpDetail is not null && spring is not null && downPivot is not null && upPivot is not null;
}
