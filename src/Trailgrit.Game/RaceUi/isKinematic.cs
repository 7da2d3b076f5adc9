using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;

namespace Trailgrit.Game.RaceUi;

/// <summary>Freezes every rigid body on its object and its active children when it starts; nothing thaws them.</summary>
#pragma warning disable IDE1006, CS8981 // the scene knows the component by this name
public sealed class isKinematic : Behaviour
#pragma warning restore IDE1006, CS8981
{
    public Rigidbody[] rigidbodies = [];

    protected override void OnStart()
    {
        rigidbodies = [.. GameObject.GetComponentsInChildren<Rigidbody>()];
        foreach (var body in rigidbodies)
            body.IsKinematic = true;
    }
}
