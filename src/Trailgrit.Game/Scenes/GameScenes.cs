using Trailgrit.Game.Race;
using Trailgrit.Game.Tracks;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Os;

namespace Trailgrit.Game.Scenes;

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

    public const int Sandbox = 3;
    public const string SandboxName = "sandbox";

    public const int Showcase = 4;
    public const string ShowcaseName = "showcase";

    /// <summary>Fixture scenes the window's tests photograph and the draw benchmark runs; no menu leads to them.</summary>
    public const int AxisProbe = 40;
    public const string AxisProbeName = "axis-probe";
    public const int TargetProbe = 41;
    public const string TargetProbeName = "target-probe";
    public const int ShowcaseCrowd = 42;
    public const string ShowcaseCrowdName = "showcase-crowd";
    public const int ChangeProbe = 43;
    public const string ChangeProbeName = "change-probe";
    public const int BigMeshProbe = 44;
    public const string BigMeshProbeName = "big-mesh-probe";
    public const int DistanceProbe = 45;
    public const string DistanceProbeName = "distance-probe";
    public const int FrameProbe = 46;
    public const string FrameProbeName = "frame-probe";

    public static void Register(SceneManager scenes, GameOptions options)
    {
        scenes.Register(Menu, MenuName, scene => MenuScene.Build(scene, options));
        scenes.Register(Race, RaceName, RaceScene.Build);
        // The tracks' ground, roads and props take a moment to work out: done while the garage is open, the race loads at once.
        _ = Task.Run(() => Parallel.ForEach(TrackEnvironments.All, TrackBuilder.Prepare));
        scenes.Register(Sandbox, SandboxName, SandboxScene.Build);
        scenes.Register(Showcase, ShowcaseName, scene => ShowcaseScene.Build(scene, ShowcasePanel.Build));
        scenes.Register(AxisProbe, AxisProbeName, ShowcaseScene.BuildAxisProbe);
        scenes.Register(TargetProbe, TargetProbeName, ShowcaseScene.BuildTargetProbe);
        scenes.Register(ShowcaseCrowd, ShowcaseCrowdName, scene => ShowcaseScene.BuildCrowd(scene, ShowcasePanel.Build));
        scenes.Register(ChangeProbe, ChangeProbeName, ShowcaseScene.BuildChangeProbe);
        scenes.Register(BigMeshProbe, BigMeshProbeName, ShowcaseScene.BuildBigMeshProbe);
        scenes.Register(DistanceProbe, DistanceProbeName, ShowcaseScene.BuildDistanceProbe);
        scenes.Register(FrameProbe, FrameProbeName, ShowcaseScene.BuildFrameProbe);
    }
}
