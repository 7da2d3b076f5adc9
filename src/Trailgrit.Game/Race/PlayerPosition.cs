using Trailgrit.Platform.Core;

namespace Trailgrit.Game.Race;

/// <summary>
/// The player's side of the race, on the player's car. For now it knows the race's opponents, which
/// the start gate releases, and the last podium prize, which the double-coins video pays again.
/// </summary>
public sealed class PlayerPosition : Behaviour
{
    /// <summary>Coins paid for the last finish in places 1 to 3; kept for the whole run.</summary>
    public static int LevelWinnerReward;

    /// <summary>The opponents of this race: every active object tagged "AIVehicle".</summary>
    public GameObject[] AICars = [];

    protected override void OnStart() => AICars = [.. Runtime.FindObjectsWithTag("AIVehicle")];
}
