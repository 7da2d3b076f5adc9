using System.Numerics;
using Trailgrit.Game.Race;
using Trailgrit.Game.RaceUi;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.UI;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Replay;

/// <summary>
/// Puts the replay into a race scene: the buffer sized once for the longest race any of the
/// scene's routes can hold, the recorder that fills it, the player with its camera, the trackside
/// cameras along the race's route and the replay's screen.
/// </summary>
public static class ReplayStage
{
    /// <param name="scene">The race scene being built.</param>
    /// <param name="session">The race whose cars are recorded.</param>
    /// <param name="route">The race's route, which the trackside cameras stand along.</param>
    /// <param name="routes">Every route of the scene: the buffer holds the longest's race.</param>
    /// <param name="raceCamera">The race's camera, hidden while the replay plays.</param>
    public static ReplayPlayer Add(Scene scene, RaceSession session, WaypointRoute route, IEnumerable<WaypointRoute> routes, GameObject raceCamera)
    {
        var buffer = ReplayBuffer.ForLongestLap(routes.Select(LapLength).DefaultIfEmpty(0f).Max());
        var root = scene.CreateObject("Replay");
        var recorder = root.AddComponent<ReplayRecorder>();
        (recorder.Buffer, recorder.Session) = (buffer, session);

        var lens = scene.CreateObject("ReplayCamera").AddComponent<Camera>();
        lens.FarClip = 900f;
        lens.Depth = 3f;
        lens.GameObject.SetActive(false);

        var player = root.AddComponent<ReplayPlayer>();
        player.Buffer = buffer;
        player.Session = session;
        player.Recorder = recorder;
        player.Lens = lens;
        player.RaceCamera = raceCamera;
        player.Trackside = TracksideCameras.Along(route.Waypoints.Select(w => w.Position).ToArray());
        player.Screen = ReplayScreen.Build(scene);
        return player;
    }

    /// <summary>Hands the panel's replay button to the replay: it plays from there and comes back to the panel.</summary>
    public static void OpenFrom(ReplayPlayer player, GameObject panel)
    {
        player.ReturnTo = panel;
        foreach (var button in panel.GetComponentsInChildren<Button>(includeInactive: true))
            if (button.Name == RaceResultScreens.ReplayButtonName)
                button.Click += player.Play;
    }

    /// <summary>Metres round the closed route once, on the waypoints' straight lines.</summary>
    public static float LapLength(WaypointRoute route)
    {
        var length = 0f;
        for (var i = 0; i < route.Count; i++)
            length += Vector3.Distance(route[i].Position, route[route.Next(i)].Position);
        return length;
    }
}
