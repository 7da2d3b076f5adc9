using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;

namespace Trailgrit.Game.Race;

/// <summary>What a recorded run and its play compare: the physics state's hash, and the places the race ended with.</summary>
internal sealed class RunCheck
{
    private readonly List<Rigidbody> _bodies = new();

    /// <summary>The hash of every body of the running scene, in scene order.</summary>
    public ulong Hash(Runtime runtime)
    {
        runtime.FindObjectsOfType(_bodies);
        return PhysicsStateHash.Of(_bodies);
    }

    /// <summary>
    /// The race's places as one line names them, the player's car first, then the opponents in
    /// their grid order: "places 3 1 2 (4)", a place in brackets for a car still racing.
    /// </summary>
    public static string Places(Runtime runtime)
    {
        if (runtime.Scenes.Active.Provided<RaceSession>() is not { } session)
            return "no race";
        return "places " + string.Join(' ', session.Cars.Select(car => car.FinishPlace is { } place ? $"{place}" : $"({car.Place})"));
    }
}
