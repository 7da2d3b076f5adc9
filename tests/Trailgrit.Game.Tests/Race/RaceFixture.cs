using System.Numerics;
using Trailgrit.Game.Race;
using Trailgrit.Game.RaceUi;
using Trailgrit.Game.Rewards;
using Trailgrit.Game.Save;
using Trailgrit.Platform.Ads;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Tests.Race;

/// <summary>
/// A race on a flat loop of waypoints 20 m apart, with the player's progress and its screens and a
/// few opponents whose counts the test sets; the cars are placed by hand, one physics step a frame.
/// Nothing here drives: the tests move the player onto waypoints and give opponents their counts.
/// </summary>
internal sealed class RaceFixture : IDisposable
{
    public const float PassRadius = 5f;

    public RaceFixture(int waypoints = 24, int opponents = 3, int laps = 1, int coins = 5000, int environment = 0, Action<Scene>? extra = null)
    {
        Host = new HeadlessHost(frameSeconds: GameTime.FixedDeltaTime);
        Wallet.Install(Host.Runtime);
        Host.Store.SetInt(SaveKeys.NoOfLaps, laps);
        Host.Store.SetInt(SaveKeys.TotalGoldCoins, coins);
        Host.Store.SetInt(SaveKeys.TotalTokens, 4);
        Ads = new SimulatedAdService(Host.Runtime, AdFill.Never);
        AdsManager.Install(Host.Runtime, Ads);
        HandOff = RaceHandOff.Install(Host.Runtime);
        Host.LoadScene(scene =>
        {
            scene.CreateObject("AdsManager").AddComponent<AdsManager>();
            var routeObject = scene.CreateObject("Route");
            Route = routeObject.AddComponent<WaypointRoute>();
            var radius = waypoints * 20f / MathF.Tau;
            for (var i = 0; i < waypoints; i++)
            {
                var a = MathF.Tau * i / waypoints;
                var w = scene.CreateObject($"Waypoint{i}", routeObject.Transform);
                w.Transform.Position = new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius);
                Route.Add(w.Transform);
            }
            var playerCar = scene.CreateObject("Player").AddComponent<CarPhysics>();
            playerCar.Transform.Position = new Vector3(0f, 0.5f, 0f);
            scene.CreateObject("View", playerCar.Transform);
            scene.CreateObject("Cockpit", playerCar.Transform).SetActive(false);
            // In the race scene's order: the player's count is taken before the race's session looks at the line.
            Player = playerCar.GameObject.AddComponent<PlayerPosition>();
            Session = RaceSession.Start(scene, new RaceSetup { Environment = environment, Laps = laps, Opponents = opponents }, playerCar);
            for (var i = 0; i < opponents; i++)
            {
                var car = scene.CreateObject($"Opponent{i}").AddComponent<CarPhysics>();
                car.GameObject.Tag = RaceProgress.OpponentTag;
                var driver = car.GameObject.AddComponent<OpponentDriver>();
                driver.PassRadius = PassRadius;
                driver.Enabled = false;
                Drivers.Add(driver);
                Session.Join(driver);
            }
            RaceCamera = scene.CreateObject("RaceCamera");
            Player.RaceCamera = RaceCamera;
            Player.ControlsScreen = scene.CreateObject("Controls");
            Player.MobileDragPanel = scene.CreateObject("Steering");
            RaceResultScreens.BuildHud(scene, Player);
            RaceResultScreens.BuildResultPanel(scene, Player, name => Buttons.Add(name));
            extra?.Invoke(scene);
        });
    }

    public HeadlessHost Host { get; }

    public SimulatedAdService Ads { get; }

    public RaceHandOff HandOff { get; }

    public WaypointRoute Route { get; private set; } = null!;

    public RaceSession Session { get; private set; } = null!;

    public PlayerPosition Player { get; private set; } = null!;

    public GameObject RaceCamera { get; private set; } = null!;

    public List<OpponentDriver> Drivers { get; } = new();

    public List<string> Buttons { get; } = new();

    public int Coins => Host.Store.GetInt(SaveKeys.TotalGoldCoins);

    /// <summary>Puts the player on a waypoint and runs the physics step that counts it.</summary>
    public void PassWaypoint(int index)
    {
        Player.Transform.Position = Route[index % Route.Count].Position with { Y = 0.5f };
        Host.Step();
    }

    /// <summary>Takes the player past its next <paramref name="count"/> waypoints in order.</summary>
    public void Drive(int count)
    {
        for (var i = 0; i < count; i++)
            PassWaypoint(Player.currentWaypoint);
    }

    /// <summary>
    /// A spot <paramref name="metres"/> past the finish line (short of it when negative), on the line
    /// the route runs along through its last waypoint.
    /// </summary>
    public Vector3 PastTheLine(float metres)
    {
        var line = Route[Route.Count - 1].Position;
        var along = Vector3.Normalize((Route[0].Position - Route[Route.Count - 2].Position) with { Y = 0f });
        return (line + along * metres) with { Y = 0.5f };
    }

    /// <summary>
    /// One physics step of the run to the line: the player and each opponent so many metres past it,
    /// each opponent with its count of waypoints passed.
    /// </summary>
    public void RunIn(float player, params (int Count, float Metres)[] opponents)
    {
        Player.Transform.Position = PastTheLine(player);
        for (var i = 0; i < opponents.Length; i++)
        {
            Drivers[i].WaypointsPassed = opponents[i].Count;
            Drivers[i].Transform.Position = PastTheLine(opponents[i].Metres);
        }
        Host.Step();
    }

    /// <summary>
    /// Ranks the opponents so that exactly <paramref name="ahead"/> of them have passed more waypoints
    /// than the player; in a race that far on they are over the line, the others far short of it.
    /// </summary>
    public void PutAhead(int ahead)
    {
        for (var i = 0; i < Drivers.Count; i++)
        {
            Drivers[i].WaypointsPassed = i < ahead ? Player.totalWaypointPassed + 1000 : 0;
            Drivers[i].Transform.Position = PastTheLine(i < ahead ? 10f : -60f);
        }
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
