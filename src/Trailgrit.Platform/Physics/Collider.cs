namespace Trailgrit.Platform.Physics;

/// <summary>
/// The shape of an object for physics. A trigger collider reports what enters it and pushes
/// nothing; a solid one collides. A disabled collider takes no part at all.
/// </summary>
public abstract class Collider : Core.Component
{
    public bool Enabled { get; set; } = true;

    public bool IsTrigger { get; set; }
}
