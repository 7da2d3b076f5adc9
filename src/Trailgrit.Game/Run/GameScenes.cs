using Trailgrit.Game.Config;
using Trailgrit.Game.Race;
using Trailgrit.Game.Scenes;
using Trailgrit.Game.Tracks;
using Trailgrit.Platform.Core;

namespace Trailgrit.Game.Run;

/// <summary>Options of a run that change what the scenes contain.</summary>
/// <param name="Developer">Adds developer-only controls (free currency and such).</param>
/// <param name="Settings">The app's settings (advert slots, links); the defaults when null.</param>
public sealed record GameOptions(bool Developer = false, AppSettings? Settings = null);

/// <summary>Every scene of the game, by index and name. Scene 0 is the one the game starts in.</summary>
public static class GameScenes
{
    public const int Menu = 0;
    public const string MenuName = "MainScene";

    /// <summary>The race: the five environments, the car, route, laps and opponents chosen in the garage.</summary>
    public const int Race = 1;
    public const string RaceName = "Race";

    /// <summary>The quad-bike playground.</summary>
    public const int Playground = 2;
    public const string PlaygroundName = "Playground";

    public const int Sandbox = 3;
    public const string SandboxName = "sandbox";

    public const int Showcase = 4;
    public const string ShowcaseName = "showcase";

    public static void Register(SceneManager scenes, GameOptions options)
    {
        scenes.Register(Menu, MenuName, scene => MenuScene.Build(scene, options));
        // The race the run's hand-off holds: the one the garage or the command line chose last.
        scenes.Register(Race, RaceName, scene => RaceScene.Build(scene, scene.Runtime.Require<RaceHandOff>().Next));
        scenes.Register(Playground, PlaygroundName, Scenes.Playground.PlaygroundScene.Build);
        // The tracks' ground, roads and props take a moment to work out: done while the garage is open, the race loads at once.
        _ = Task.Run(() => Parallel.ForEach(TrackEnvironments.All, TrackBuilder.Prepare));
        scenes.Register(Sandbox, SandboxName, SandboxScene.Build);
        scenes.Register(Showcase, ShowcaseName, scene => ShowcaseScene.Build(scene, ShowcasePanel.Build));
    }
}
