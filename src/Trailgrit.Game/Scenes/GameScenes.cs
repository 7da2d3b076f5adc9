using System.Globalization;
using Trailgrit.Game.Content;
using Trailgrit.Game.Garage;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Os;
using Trailgrit.Platform.Vehicles;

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

    /// <summary>The race. Until its tracks exist it is the sandbox, driven with the car and statistics chosen in the garage.</summary>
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
        scenes.Register(Race, RaceName, BuildRaceStandIn);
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

    private static void BuildRaceStandIn(Scene scene)
    {
        SandboxScene.Build(scene);
        if (scene.FindRoot("PlayerJeep")?.GetComponent<CarPhysics>() is not { } car)
            return;
        var offer = Economy.Cars[Math.Clamp(KeshMainHandler.CarShowing, 0, Economy.Cars.Count - 1)];
        // The garage's statistics are 0 only when no garage ran in this session: then the car's own base values.
        car.MaximumSpeed = KeshMainHandler.FinalCarSpeed > 0f ? KeshMainHandler.FinalCarSpeed : offer.Base.MaximumSpeed;
        car.EngineTorque = KeshMainHandler.FinalEngine > 0f ? KeshMainHandler.FinalEngine : offer.Base.EngineTorque;
        car.BrakeTorque = KeshMainHandler.FinalBrake > 0f ? KeshMainHandler.FinalBrake : offer.Base.BrakeTorque;
        car.HighSpeedSteerAngle = KeshMainHandler.FinalSteerAngle > 0f ? KeshMainHandler.FinalSteerAngle : offer.Base.HighSpeedSteerAngle;
        scene.Runtime.Log.Write(string.Create(CultureInfo.InvariantCulture, $"race stand-in: the sandbox with {offer.Name} at {car.MaximumSpeed} km/h"));
    }
}
