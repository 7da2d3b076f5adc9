using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;

namespace Trailgrit.Game.Race;

/// <summary>A trigger zone where an opponent could leave the course: any opponent that enters is taken out of the race.</summary>
public sealed class AICArDisapear : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(RaceProgress.OpponentTag))
            other.GameObject.SetActive(false);
    }
}
