using Trailgrit.Game.Content;
using Trailgrit.Game.Garage;
using Trailgrit.Game.Save;
using Trailgrit.Game.Tracks;
using Trailgrit.Platform.Storage;

namespace Trailgrit.Game.Race;

/// <summary>
/// What the garage chose for this race, read in one place: the car, its upgraded statistics, the
/// environment and route, the laps and the opponents. Race code asks this, never the garage.
/// Values out of range (a run that started straight in the race) fall back to the first car, the
/// first environment and route, one lap and one opponent.
/// </summary>
public sealed record RaceChoices(int Car, int Environment, int Route, int Laps, int Opponents, float MaximumSpeed, float EngineTorque, float BrakeTorque, float SteerAngle)
{
    /// <summary>
    /// Chooses a race the way the garage does, for a run that starts straight in it: environment,
    /// route and car in the garage's hand-off, laps and opponents in the store with their selectors.
    /// </summary>
    public static void Choose(SaveStore store, int environment, int route, int? car, int? laps, int? opponents)
    {
        KeshMainHandler.WhichTrack = environment;
        KeshMainHandler.WhichTrackNoHills = route;
        if (car is { } c)
            KeshMainHandler.CarShowing = c;
        if (laps is { } l)
        {
            store.SetInt(SaveKeys.NoOfLaps, l);
            store.SetInt(SaveKeys.NoOfLapsT, l - 1);
        }
        if (opponents is { } o)
        {
            store.SetInt(SaveKeys.NoOfAICars, o);
            store.SetInt(SaveKeys.NoOfAICarsText, o / 2);
        }
    }

    public static RaceChoices Read(SaveStore? store)
    {
        var car = Math.Clamp(KeshMainHandler.CarShowing, 0, ShowroomJeeps.All.Count - 1);
        var design = ShowroomJeeps.All[car];
        // The garage's statistics are 0 only when no garage ran in this session: then the car's own base values.
        return new RaceChoices(
            car,
            Math.Clamp(KeshMainHandler.WhichTrack, 0, TrackEnvironments.All.Count - 1),
            Math.Clamp(KeshMainHandler.WhichTrackNoHills, 0, 1),
            Math.Clamp(store?.GetInt(SaveKeys.NoOfLaps) ?? 0, 1, 4),
            Math.Clamp(store?.GetInt(SaveKeys.NoOfAICars) ?? 0, 1, 7),
            KeshMainHandler.FinalCarSpeed > 0f ? KeshMainHandler.FinalCarSpeed : design.MaximumSpeed,
            KeshMainHandler.FinalEngine > 0f ? KeshMainHandler.FinalEngine : design.EngineTorque,
            KeshMainHandler.FinalBrake > 0f ? KeshMainHandler.FinalBrake : design.BrakeTorque,
            KeshMainHandler.FinalSteerAngle > 0f ? KeshMainHandler.FinalSteerAngle : design.HighSpeedSteerAngle);
    }
}
