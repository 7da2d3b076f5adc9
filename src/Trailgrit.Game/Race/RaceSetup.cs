using Trailgrit.Game.Save;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.Storage;

namespace Trailgrit.Game.Race;

/// <summary>
/// The garage's choices for the next race, handed over as one object that outlives the menu scene:
/// which car, where, how many laps against how many opponents, and the car's upgraded statistics.
/// The garage writes it as the player chooses; the race scene reads it as it builds. The garage's
/// class statics (<c>KeshMainHandler.CarShowing</c> and the others) are names for these fields.
/// </summary>
public sealed class RaceSetup
{
    /// <summary>The setup of this run of the game, kept across scene loads.</summary>
    public static RaceSetup Current { get; private set; } = new();

    /// <summary>Index of the car raced with, in the showroom's list and the race's list of player cars alike.</summary>
    public int Car { get; set; }

    /// <summary>The environment: 0 hills, 1 modern, 2 classic night, 3 desert, 4 classic.</summary>
    public int Environment { get; set; }

    /// <summary>The route within the environment.</summary>
    public int Route { get; set; }

    /// <summary>A race against opponents or a time trial; see <see cref="RaceMode"/> for how each starts and pays.</summary>
    public RaceMode Mode { get; set; }

    /// <summary>Laps of the route, 1 to 4; the garage's selector keeps it with the saved "NoOfLaps".</summary>
    public int Laps { get; set; } = 1;

    /// <summary>Computer opponents, 1, 3, 5 or 7; kept with the saved "NoOfAICars".</summary>
    public int Opponents { get; set; } = 5;

    /// <summary>The car's statistics with its upgrades; all 0 until a garage has shown the car in this run.</summary>
    public CarStatistics Statistics { get; set; }

    /// <summary>The car's paint colour; null keeps the design's own.</summary>
    public Color? Paint { get; set; }

    /// <summary>The player's car drives itself from the start of every race (demonstrations and long test runs).</summary>
    public bool AutoDrive { get; set; }

    /// <summary>Coins paid for the run's last finish on the podium; the double-coins video pays it once more. 0 until one.</summary>
    public int LevelWinnerReward { get; set; }

    /// <summary>Raised at the player's finish for the mini map, which switches itself off once and lowers it.</summary>
    public bool FinishForMiniMap { get; set; }

    /// <summary>Raised at the player's finish for the opponents' start area, which goes away once and lowers it.</summary>
    public bool FinishForOpponents { get; set; }

    /// <summary>Forgets every choice, as at the start of a run; for hosts that run several games in one process.</summary>
    public static void Reset() => Current = new RaceSetup();

    /// <summary>Takes the laps and opponents the save remembers, so a race started without the garage has them too.</summary>
    public void ReadSaved(SaveStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (store.HasKey(SaveKeys.NoOfLaps))
            Laps = store.GetInt(SaveKeys.NoOfLaps);
        if (store.HasKey(SaveKeys.NoOfAICars))
            Opponents = store.GetInt(SaveKeys.NoOfAICars);
    }
}

/// <summary>A car's four driving statistics, as the garage upgrades them.</summary>
/// <param name="TopSpeed">Maximum speed, km/h.</param>
/// <param name="EngineTorque">Engine torque, N·m.</param>
/// <param name="BrakeTorque">Brake torque, N·m.</param>
/// <param name="HighSpeedSteerAngle">Steering angle at speed, degrees.</param>
public readonly record struct CarStatistics(float TopSpeed, float EngineTorque, float BrakeTorque, float HighSpeedSteerAngle)
{
    /// <summary>These statistics where the garage set them, the fallback's where a value is still 0 (no garage ran).</summary>
    public CarStatistics Or(CarStatistics fallback) => new(
        TopSpeed > 0f ? TopSpeed : fallback.TopSpeed,
        EngineTorque > 0f ? EngineTorque : fallback.EngineTorque,
        BrakeTorque > 0f ? BrakeTorque : fallback.BrakeTorque,
        HighSpeedSteerAngle > 0f ? HighSpeedSteerAngle : fallback.HighSpeedSteerAngle);
}
