using Trailgrit.Game.Audio;
using Trailgrit.Game.Config;
using Trailgrit.Game.Race;
using Trailgrit.Game.Run;
using Trailgrit.Game.Tracks;
using Trailgrit.Platform.Core;

namespace Trailgrit.Game.Scenes;

/// <summary>Options of a run that change what the scenes contain.</summary>
/// <param name="Developer">Adds developer-only controls (free currency and such).</param>
/// <param name="Settings">The app's settings (advert slots, links); the defaults when null.</param>
public sealed record GameOptions(bool Developer = false, AppSettings? Settings = null);

/// <summary>The builder of every scene of <see cref="GameScenes"/>, registered under its index and name.</summary>
public static class SceneBuilders
{
    private static int _preparing;

    public static void Register(SceneManager scenes, GameOptions options)
    {
        scenes.Register(GameScenes.Menu, GameScenes.MenuName, scene => MenuScene.Build(scene, options));
        // The race the run's hand-off holds: the one the garage or the command line chose last.
        scenes.Register(GameScenes.Race, GameScenes.RaceName, scene => RaceScene.Build(scene, scene.Runtime.Require<RaceHandOff>().Next));
        scenes.Register(GameScenes.Playground, GameScenes.PlaygroundName, Playground.PlaygroundScene.Build);
        // The tracks' ground, roads, props and images and the race's music take a moment to make: done while the garage is open, the race loads at once.
        // On a thread of its own: seconds of work on the thread pool would hold up what runs there, the network's transfers and their time-outs.
        // Once a process: every game registered after the first finds the work done or under way.
        if (Interlocked.Exchange(ref _preparing, 1) == 0)
            new Thread(PrepareRaces) { IsBackground = true, Name = "Race preparation" }.Start();
        scenes.Register(GameScenes.Sandbox, GameScenes.SandboxName, SandboxScene.Build);
        scenes.Register(GameScenes.Showcase, GameScenes.ShowcaseName, scene => ShowcaseScene.Build(scene, ShowcasePanel.Build));
    }

    /// <summary>The environments one after the other (their meshes are made under one lock anyway), then the race's sounds.</summary>
    private static void PrepareRaces()
    {
        foreach (var environment in TrackEnvironments.All)
            TrackBuilder.Prepare(environment);
        RaceAudio.Prepare();
    }
}
