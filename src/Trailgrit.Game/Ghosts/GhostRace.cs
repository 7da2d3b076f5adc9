using Trailgrit.Game.Race;
using Trailgrit.Game.RaceUi;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.UI;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Ghosts;

/// <summary>
/// The ghost's part of a time trial: the recorder on the player's car always, and, when the route
/// has a ghost and ghosts are on, the ghost on the road and the gap to it on the screen.
/// </summary>
public static class GhostRace
{
    /// <summary>Adds the ghost's parts to the time trial of <paramref name="choices"/> run by <paramref name="ui"/> and timed by <paramref name="timer"/>.</summary>
    public static void Add(Scene scene, CarPhysics player, AIVehicle timer, RaceSetup choices, GameUI ui)
    {
        var recorder = player.GameObject.AddComponent<GhostRecorder>();
        recorder.Timer = timer;
        recorder.Environment = choices.Environment;
        recorder.Route = choices.Route;
        if (scene.Runtime.Store is not { } store || GhostSave.Load(store, choices.Environment, choices.Route, scene.Runtime.Log) is not { } lap)
            return;
        recorder.GhostSeconds = lap.LapSeconds;
        if (!GhostSave.Shown(store))
            return;
        GhostCar.Build(scene, choices.Car, lap, timer);
        if (ui.panels.gamePlay.root?.GetComponent<RectTransform>() is { } hud)
            GhostGap.Build(hud, player.GameObject, timer, lap);
    }
}
