namespace Trailgrit.Game.RaceUi;

/// <summary>The player's vehicle of the running race, as the race screen reaches it at the finish.</summary>
public static class AIControl
{
    /// <summary>The lap timer of the player's car that woke last; null once it is gone.</summary>
    public static AIVehicle? CurrentVehicle { get; internal set; }
}
