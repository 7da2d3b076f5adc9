using Trailgrit.Game.Content;
using Trailgrit.Game.Save;
using Trailgrit.Game.Tracks;
using Trailgrit.Platform.Storage;

namespace Trailgrit.Game.Race;

/// <summary>
/// What the garage chose for this race, read from the hand-off in one place: the car, its upgraded
/// statistics, the environment and route, the laps and the opponents. Values out of range are
/// brought to the nearest the race has; statistics no garage set are the car's base values.
/// </summary>
public sealed record RaceChoices(int Car, int Environment, int Route, int Laps, int Opponents, float MaximumSpeed, float EngineTorque, float BrakeTorque, float SteerAngle)
{
    /// <summary>
    /// Chooses a race the way the garage does, for a run that starts straight in it: environment,
    /// route, car, laps and opponents in the hand-off, laps and opponents in the store with their selectors.
    /// </summary>
    public static void Choose(SaveStore store, int environment, int route, int? car, int? laps, int? opponents)
    {
        var setup = RaceSetup.Current;
        setup.Environment = environment;
        setup.Route = route;
        if (car is { } c)
            setup.Car = c;
        if (laps is { } l)
        {
            setup.Laps = l;
            store.SetInt(SaveKeys.NoOfLaps, l);
            store.SetInt(SaveKeys.NoOfLapsT, l - 1);
        }
        if (opponents is { } o)
        {
            setup.Opponents = o;
            store.SetInt(SaveKeys.NoOfAICars, o);
            store.SetInt(SaveKeys.NoOfAICarsText, o / 2);
        }
    }

    /// <summary>The choices of the hand-off, brought into range.</summary>
    public static RaceChoices Read()
    {
        var setup = RaceSetup.Current;
        var car = Math.Clamp(setup.Car, 0, ShowroomJeeps.All.Count - 1);
        var statistics = setup.Statistics.Or(Economy.Cars[car].Base);
        return new RaceChoices(
            car,
            Math.Clamp(setup.Environment, 0, TrackEnvironments.All.Count - 1),
            Math.Clamp(setup.Route, 0, 1),
            Math.Clamp(setup.Laps, 1, 4),
            Math.Clamp(setup.Opponents, 1, 7),
            statistics.TopSpeed,
            statistics.EngineTorque,
            statistics.BrakeTorque,
            statistics.HighSpeedSteerAngle);
    }
}
