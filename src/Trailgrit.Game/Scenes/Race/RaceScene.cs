using System.Numerics;
using Trailgrit.Game.Audio;
using Trailgrit.Game.Content;
using Trailgrit.Game.Race;
using Trailgrit.Game.RaceUi;
using Trailgrit.Game.Replay;
using Trailgrit.Game.Rewards;
using Trailgrit.Game.Tracks;
using Trailgrit.Platform.Audio;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Scenes;

/// <summary>
/// Scene 1, the race: all five environments with their routes, the six player cars and the pool
/// of seven opponents, the cameras, the start gate and the race screen. Everything starts hidden
/// that the race controller switches on for the garage's choice.
/// </summary>
public static class RaceScene
{
    /// <summary>Opponents the scene holds; the garage races 1, 3, 5 or 7 of them, picked at random.</summary>
    public const int OpponentPool = BotsPositionsHandler.PoolSize;

    /// <summary>Top speed and torque of each pool car against its design's: a field from a little slower to a little quicker than the showroom's.</summary>
    private static readonly float[] OpponentPace = [0.86f, 0.9f, 0.94f, 0.88f, 0.92f, 0.96f, 0.87f, 0.91f, 0.95f, 0.89f];

    private static readonly Color[] OpponentPaints =
    [
        new(0.12f, 0.32f, 0.72f), new(0.9f, 0.75f, 0.15f), new(0.2f, 0.55f, 0.25f), new(0.85f, 0.85f, 0.82f),
        new(0.55f, 0.2f, 0.6f), new(0.95f, 0.45f, 0.1f), new(0.15f, 0.6f, 0.65f), new(0.7f, 0.1f, 0.12f),
        new(0.35f, 0.35f, 0.38f), new(0.55f, 0.75f, 0.2f),
    ];

    private static readonly Lazy<Material[]> OpponentMaterials = new(() => OpponentPaints.Select((c, i) => new Material(c, name: $"Opponent{i + 1}Paint")).ToArray());

    /// <summary>Builds the race of <paramref name="setup"/>, brought into range first.</summary>
    public static void Build(Scene scene, RaceSetup setup)
    {
        // A run may start in the race: the race places its ad manager as the menu does, and when the
        // menu's already serves the run this one leaves as it wakes.
        scene.CreateObject("AdsManager").AddComponent<AdsManager>();
        var choices = setup.InRange();
        var environment = TrackEnvironments.All[choices.Environment];
        var layout = TrackLayout.Of(environment);
        scene.CreateObject("RaceLoadLine").AddComponent<RaceLoadLine>().Race = choices.Mode == RaceMode.TimeTrial
            ? $"{environment.Name} route {choices.Route + 1}, time trial"
            : $"{environment.Name} route {choices.Route + 1}, {choices.Opponents + 1} cars";
        var handler = scene.CreateObject("KeshPlayHandler").AddComponent<KeshPlayHandler>();

        var tracks = TrackEnvironments.All.Select(e => TrackBuilder.Build(scene, e)).ToArray();
        handler.AllTracks = tracks.Select(t => t.Root).ToArray();
        handler.TracksAIPositionsObj = tracks.Select(t => t.Placements).ToArray();
        handler.HillsWaypointsList = tracks[TrackEnvironments.Hills].Routes;
        handler.ModernWaypointsList = tracks[TrackEnvironments.Modern].Routes;
        handler.ClassicNightWaypointsList = tracks[TrackEnvironments.ClassicNight].Routes;
        handler.DesertWaypointsList = tracks[TrackEnvironments.Desert].Routes;
        handler.ClassicWaypointsList = tracks[TrackEnvironments.Classic].Routes;
        handler.FinishLinesHills = tracks[TrackEnvironments.Hills].FinishLines;
        handler.FinishLinesModern = tracks[TrackEnvironments.Modern].FinishLines;
        handler.FinishLinesClassicNight = tracks[TrackEnvironments.ClassicNight].FinishLines;
        handler.FinishLinesDesert = tracks[TrackEnvironments.Desert].FinishLines;
        handler.FinishLinesClassic = tracks[TrackEnvironments.Classic].FinishLines;
        handler.AllSkybox = TrackEnvironments.All.Select(e => e.Look.Sky).ToArray();

        var route = tracks[choices.Environment].Routes[choices.Route].GetComponent<WaypointRoute>()!;
        var startViews = new List<Camera>();
        handler.PlayerCars = AddPlayerCars(scene, layout, choices, environment.Night, startViews);
        // The race's live state: the player's car first, then the opponents the line-up picks.
        var player = handler.PlayerCars[choices.Car].GetComponent<CarPhysics>()!;
        var session = RaceSession.Start(scene, choices, player);
        // A time trial is the player alone; its screen starts and pays the race in place of the gate (see RaceMode).
        var timeTrial = choices.Mode == RaceMode.TimeTrial;
        var opponents = timeTrial ? null : AddOpponents(scene, layout, route, environment.Night, handler.TracksAIPositionsObj);
        if (opponents is not null)
            TakeSpeedZones(tracks[choices.Environment].Routes[choices.Route], opponents);
        AddRemovalZone(scene, layout);

        var raceCamera = AddRaceCamera(scene, layout);
        var replay = ReplayStage.Add(scene, session, route, tracks.SelectMany(t => t.Routes).Select(r => r.GetComponent<WaypointRoute>()!), raceCamera);
        handler.SkyCameras = [raceCamera.GetComponent<Camera>()!, .. startViews];
        handler.RaceS = AddSound(scene, "RaceS", Sounds.Engine);
        handler.ButtonS = AddSound(scene, "ButtonS", Sounds.Click);
        // The pedal's rising tone is one layer beside the modelled engine.
        handler.RaceS.Volume = 0.45f;
        var audio = RaceAudio.Build(scene, choices.Environment, layout);
        // Only the raced route's water is shown, and another route may cross the same dip dry.
        WheelEffects.Build(scene, choices.Environment, layout, RouteFeatures.Of(layout, layout.Routes[choices.Route]).Water);
        SoftSand.Lay(choices.Environment, layout, [.. handler.PlayerCars, .. opponents?.AICarPositions ?? []]);

        var startLines = tracks.Select(t => t.StartLine).ToArray();
        if (opponents is null)
        {
            var trial = TimeTrialRace.Build(scene, player, route, choices, raceCamera, startLines);
            trial.sounds.music = audio.Music;
            if (trial.panels.gameStart.startTimeUI?.GetComponent<AudioSource>() is { } countdown)
                audio.DuckUnder(countdown);
            trial.FadePanel = RaceScreens.Build(scene, handler, choices, [], route, trial.PauseGame, audio.Music);
            ReplayStage.OpenFrom(replay, trial.panels.gameFinish.root!);
            replay.Suspended = [trial];
            // Alone on the road there is no place to show.
            handler.PostionText = null;
            player.GetComponent<PlayerPosition>()!.PlayerPositionTextHead?.Transform.Parent?.GameObject.SetActive(false);
            return;
        }
        var gate = scene.CreateObject("GameStrart").AddComponent<GameStrart>();
        gate.StartLine = startLines;
        gate.RaceCamera = raceCamera;
        gate.FadePanel = RaceScreens.Build(scene, handler, choices, opponents.AICarPositions, route, () => handler.OnWhichButton("Pause"), audio.Music);
        ReplayStage.OpenFrom(replay, player.GetComponent<PlayerPosition>()!.LevelComplete!);
    }

    /// <summary>One car per garage car, all on the player's grid slot, each hidden until the race controller shows the chosen one.</summary>
    private static GameObject[] AddPlayerCars(Scene scene, TrackLayout layout, RaceSetup choices, bool night, List<Camera> startViews)
    {
        var cars = new GameObject[ShowroomJeeps.All.Count];
        var (spot, facing) = layout.PlayerSlot;
        for (var i = 0; i < cars.Length; i++)
        {
            var car = RaceCars.Create(scene, ShowroomJeeps.All[i].Name, i, ShowroomJeeps.Paints[i], spot, facing, headlights: night);
            car.GameObject.Tag = "Player";
            // The chosen car gets its statistics here, once: upgraded, or the car's base where no garage set them.
            if (i == choices.Car)
                (car.MaximumSpeed, car.EngineTorque, car.BrakeTorque, car.HighSpeedSteerAngle) = choices.Statistics;
            // Held in place until the start gate lets go.
            car.GetComponent<Rigidbody>()!.IsKinematic = true;
            RaceBindings.Apply(car.GameObject.AddComponent<PlayerCarInput>());
            car.GameObject.AddComponent<PlayerPosition>();
            startViews.Add(AddStartView(scene, car));
            car.GameObject.SetActive(false);
            cars[i] = car.GameObject;
        }
        return cars;
    }

    /// <summary>
    /// The view before the start, the car's child at index 1: from high over the front of the grid,
    /// looking back along it at the player's car. The start gate hides it at the release.
    /// </summary>
    private static Camera AddStartView(Scene scene, CarPhysics car)
    {
        var view = scene.CreateObject("StartView", car.Transform);
        view.Transform.SetSiblingIndex(1);
        view.Transform.LocalPosition = new Vector3(-11f, 12f, 72f);
        view.Transform.LookAt(car.Transform.TransformPoint(new Vector3(0f, 0f, 16f)));
        var lens = view.AddComponent<Camera>();
        lens.FieldOfView = 50f;
        lens.FarClip = 900f;
        lens.Depth = 1f;
        return lens;
    }

    /// <summary>
    /// The pool of opponents, parked, with the line-up that picks the race's from it and puts them on
    /// shuffled grid slots: every pool car a jeep of the showroom in a paint of its own, with its own
    /// top speed and torque, and the counter of its own laps that stops it at the end of the race.
    /// The pool is the opponents' start area: it stands on the chosen environment's start placement
    /// (each environment's stands where the grid slots are laid out from) and goes, every opponent
    /// with it, when the player has finished.
    /// </summary>
    private static BotsPositionsHandler AddOpponents(Scene scene, TrackLayout layout, WaypointRoute route, bool night, GameObject[] startAreas)
    {
        var pool = scene.CreateObject("AICars");
        var lineUp = pool.AddComponent<BotsPositionsHandler>();
        pool.AddComponent<KeshAIPositionController>().AICarsPositions = [.. startAreas.Select(a => a.Transform)];
        // Slots at a car's ride height: the line-up puts a car's origin where its slot is.
        var rideHeight = ShowroomJeeps.All.Max(j => j.Shape.WheelRadius) + 0.35f;
        for (var i = 0; i < layout.GridSlots.Count; i++)
        {
            var slot = scene.CreateObject($"Slot{i}", pool.Transform);
            slot.Transform.SetPositionAndRotation(layout.GridSlots[i].Position + Vector3.UnitY * rideHeight, layout.GridSlots[i].Rotation);
            lineUp.LevelCarPositions.Add(slot.Transform);
        }
        for (var i = 0; i < OpponentPool; i++)
        {
            var (spot, facing) = layout.GridSlots[i % layout.GridSlots.Count];
            var design = (i + 1) % ShowroomJeeps.All.Count;
            var car = RaceCars.Create(scene, $"AICar{i + 1}", design, OpponentMaterials.Value[i], spot, facing, headlights: night);
            car.Transform.SetParent(pool.Transform);
            car.GameObject.Tag = RaceProgress.OpponentTag;
            car.MaximumSpeed *= OpponentPace[i];
            car.EngineTorque *= OpponentPace[i];
            // Parked with the handbrake on until the driver takes over at the start.
            car.Handbrake = 1f;
            var driver = car.GameObject.AddComponent<OpponentDriver>();
            driver.Route = route;
            driver.Enabled = false;
            car.GameObject.AddComponent<KeshAIPlayerPosition>().nextWaypointPassRadius = (int)driver.PassRadius;
            car.GameObject.SetActive(false);
            lineUp.AICarPositions.Add(car.GameObject);
        }
        return lineUp;
    }

    /// <summary>The chosen route's speed-setter zones go under the line-up, whose remembered speeds they hand out.</summary>
    private static void TakeSpeedZones(GameObject route, BotsPositionsHandler lineUp)
    {
        if (route.Transform.Find("SpeedZones") is not { } zones)
            return;
        zones.SetParent(lineUp.Transform);
        foreach (var zone in zones.Children)
            zone.GameObject.AddComponent<AiSpeedSetter>();
    }

    /// <summary>Under the land, the whole environment wide: an opponent that falls out of the world leaves the race.</summary>
    private static void AddRemovalZone(Scene scene, TrackLayout layout)
    {
        var zone = scene.CreateObject("OffCourse");
        zone.Transform.Position = layout.StartLine with { Y = layout.StartLine.Y - 80f };
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(6000f, 20f, 6000f);
        box.IsTrigger = true;
        zone.AddComponent<AICArDisapear>();
    }

    private static GameObject AddRaceCamera(Scene scene, TrackLayout layout)
    {
        var rig = scene.CreateObject("RaceCamera");
        var lens = rig.AddComponent<Camera>();
        lens.FarClip = 900f;
        lens.Depth = 2f;
        var follow = rig.AddComponent<FollowCamera>();
        rig.AddComponent<CameraViewKey>();
        rig.Transform.Position = layout.PlayerSlot.Position + Vector3.UnitY * 3f;
        scene.Runtime.Require<VehicleRegistry>().ActivePlayerCamera = follow;
        rig.SetActive(false);
        return rig;
    }

    private static AudioSource AddSound(Scene scene, string name, AudioClip clip)
    {
        var source = scene.CreateObject(name).AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }
}
