using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Race;

/// <summary>
/// A trigger zone on the track, under the <see cref="BotsPositionsHandler"/>: each opponent that
/// drives in gets the next of the pool's remembered speeds, in the order they arrive.
/// </summary>
public sealed class AiSpeedSetter : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(RaceProgress.OpponentTag))
            return;
        if (GameObject.GetComponentInParent<BotsPositionsHandler>() is not { } handler || !handler.Serve(other))
            return;
        Runtime.Log.Write(other.GameObject.Name);
        if (other.GameObject.GetComponentInParent<CarPhysics>() is { } car)
            handler.SetSpeed(car, 0);
    }
}
