namespace WheelsSystem;

/// <summary>The quad bike: a <see cref="Vehicle"/> on four swinging arms, which it lists for the vehicle builder.</summary>
public sealed class QuadBike : Vehicle
{
    public List<AngularAbsorber.Parameters> angularAbsorbersParameters = new();

    public List<AngularAbsorber> angularAbsorbers = new();

    /// <summary>Vehicle builder: every object below whose name says "AngularAbsorber" (and not "Joint") is one of the arms.</summary>
    public override void SetAbsorbers()
    {
        angularAbsorbers = new List<AngularAbsorber>();
        angularAbsorbersParameters = new List<AngularAbsorber.Parameters>();
        foreach (var part in Hierarchy.Below(Transform))
        {
            var name = part.GameObject.Name;
            if (name.Contains("Joint", StringComparison.Ordinal) || !name.Contains("AngularAbsorber", StringComparison.Ordinal))
                continue;
            var arm = part.GameObject.GetComponent<AngularAbsorber>() ?? part.GameObject.AddComponent<AngularAbsorber>();
            angularAbsorbers.Add(arm);
            angularAbsorbersParameters.Add(arm.parameters);
        }
    }

    /// <summary>Vehicle builder: each arm takes its entry, and the entry takes the arm's name.</summary>
    public override void UpdateAbsorbers()
    {
        for (var i = 0; i < angularAbsorbers.Count && i < angularAbsorbersParameters.Count; i++)
        {
            var arm = angularAbsorbers[i];
            arm.parameters = angularAbsorbersParameters[i];
            if (angularAbsorbersParameters[i].name != arm.Name)
                angularAbsorbersParameters[i] = angularAbsorbersParameters[i] with { name = arm.Name };
        }
    }
}
