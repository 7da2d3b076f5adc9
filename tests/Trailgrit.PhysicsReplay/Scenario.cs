using Trailgrit.Game.Config;
using Trailgrit.Game.Run;
using Trailgrit.Game;
using Trailgrit.Game.Garage;
using Trailgrit.Game.Race;
using Trailgrit.Game.Scenes;
using Trailgrit.Game.Tracks;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Physics;
using Trailgrit.SceneFixtures;
using WheelsSystem;

namespace Trailgrit.PhysicsReplay;

/// <summary>
/// Scenes of the game played headless from a fixed seed, one physics step a frame, each hashed at
/// fixed steps: enough contact of every kind to show an order that changes from process to process.
/// </summary>
public sealed record Scenario(string Name, int Steps, Action<HeadlessHost> Start)
{
    /// <summary>A hash is taken after the first step and every this many steps after it.</summary>
    public const int CheckpointSteps = 25;

    private const int Seed = 7;

    public static IReadOnlyDictionary<string, Scenario> All { get; } = new[]
    {
        // The sport quad ridden flat out into a wall: the crash, the thrown ragdoll, its rest and the rider put back.
        new Scenario("playground-crash", 400, StartPlaygroundCrash),
        // A lap of the modern track against seven opponents, the player's car on its automatic driver.
        new Scenario("race-seven-opponents", 2000, StartRace),
        // The sandbox's computer drivers lapping their track.
        new Scenario("sandbox", 1500, StartSandbox),
    }.ToDictionary(s => s.Name);

    /// <summary>Plays the scenario once in a fresh host and returns the state hash at each checkpoint.</summary>
    public IEnumerable<(int Step, ulong Hash)> Play()
    {
        using var host = new HeadlessHost(seed: Seed, frameSeconds: GameTime.FixedDeltaTime,
            install: runtime => GameServices.Install(runtime, AppSettings.Defaults));
        KeshMainHandler.Choice = new();
        SceneBuilders.Register(host.Runtime.Scenes, new GameOptions());
        Start(host);
        var bodies = new List<Rigidbody>();
        var result = new List<(int, ulong)>();
        for (var step = 1; step <= Steps; step++)
        {
            host.Step();
            if (step == 1 || step % CheckpointSteps == 0)
            {
                host.Runtime.FindObjectsOfType(bodies);
                result.Add((step, PhysicsStateHash.Of(bodies)));
            }
        }
        KeshMainHandler.Choice = new();
        return result;
    }

    private static void StartPlaygroundCrash(HeadlessHost host)
    {
        VehicleInput.Release();
        new FixtureScenes().Register(host.Runtime.Scenes);
        host.Runtime.Scenes.Load(FixtureScenes.RiderWall);
        host.Step();
        var controller = host.Runtime.Scenes.Active.FindRoot(CrossPlatformControl.SportQuadTemplate)!.GetComponent<VehicleUserController>()!;
        controller.isMain = false;
        controller.vertical = 1f;
    }

    private static void StartRace(HeadlessHost host)
    {
        KeshMainHandler.ChooseRace(host.Runtime, TrackEnvironments.Modern, 0, car: 0, laps: 1, opponents: 7);
        host.Runtime.Require<RaceHandOff>().AutoDrive = true;
        host.LoadScene(GameScenes.Race);
    }

    private static void StartSandbox(HeadlessHost host) => host.LoadScene(GameScenes.Sandbox);
}
