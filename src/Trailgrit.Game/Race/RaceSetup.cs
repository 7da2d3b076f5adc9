using Trailgrit.Game.Content;
using Trailgrit.Game.Tracks;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Race;

/// <summary>
/// One race as the garage chose it: which car, where, how many laps against how many opponents, and
/// the car's statistics. Taken whole when the player presses a route (or from the command line) and
/// handed to the race scene's builder, it does not change while the race runs; what does change
/// lives in the race's <see cref="RaceSession"/>.
/// </summary>
public sealed record RaceSetup
{
    /// <summary>Index of the car raced with, in the showroom's list and the race's list of player cars alike.</summary>
    public int Car { get; init; }

    /// <summary>The environment: 0 hills, 1 modern, 2 classic night, 3 desert, 4 classic.</summary>
    public int Environment { get; init; }

    /// <summary>The route within the environment.</summary>
    public int Route { get; init; }

    /// <summary>A race against opponents or a time trial; see <see cref="RaceMode"/> for how each starts and pays.</summary>
    public RaceMode Mode { get; init; }

    /// <summary>Laps of the route, 1 to 4, as the saved "NoOfLaps".</summary>
    public int Laps { get; init; } = 1;

    /// <summary>Computer opponents, 1, 3, 5 or 7, as the saved "NoOfAICars".</summary>
    public int Opponents { get; init; } = 5;

    /// <summary>The car's statistics with its upgrades; a value left at 0 (no garage showed the car) is the car's base value.</summary>
    public CarStatistics Statistics { get; init; }

    /// <summary>The car's paint colour; null keeps the design's own.</summary>
    public Color? Paint { get; init; }

    /// <summary>The player's car drives itself from the start (demonstrations and long test runs).</summary>
    public bool AutoDrive { get; init; }

    /// <summary>
    /// This setup as the race scene has it: values out of range brought to the nearest the race
    /// has, and the car's base statistics where the garage set none.
    /// </summary>
    public RaceSetup InRange()
    {
        var car = Math.Clamp(Car, 0, ShowroomJeeps.All.Count - 1);
        return this with
        {
            Car = car,
            Environment = Math.Clamp(Environment, 0, TrackEnvironments.All.Count - 1),
            Route = Math.Clamp(Route, 0, 1),
            Laps = Math.Clamp(Laps, 1, 4),
            Opponents = Math.Clamp(Opponents, 1, 7),
            Statistics = Statistics.Or(Economy.Cars[car].Base),
        };
    }
}
