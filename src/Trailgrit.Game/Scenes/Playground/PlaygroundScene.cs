using System.Numerics;
using Trailgrit.Game.Audio;
using Trailgrit.Game.Content;
using Trailgrit.Game.Rider;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.Vehicles;
using WheelsSystem;

namespace Trailgrit.Game.Scenes.Playground;

/// <summary>
/// Scene 2, the quad-bike playground: a meadow with a dirt loop, ramps and a jump on it, a steep
/// hill, loose crates and barrels, a shed whose doors open on a click, a watchtower and a copse
/// merged into one mesh each at load, and two quad bikes of different tuning to choose between.
/// </summary>
/// <remarks>
/// Ui paths (canvas "Canvas"): Menu, Vehicles (the drop-down), PcInput (the keys), MobileInput/{Gas,
/// BackGas, FrontBrake, BackBrake, LeftSteering, RightSteering, ForceAccelerate}.
/// </remarks>
internal static class PlaygroundScene
{
    private static readonly EnvironmentLook Look = new(
        new SkyMaterial("PlaygroundSky", new Color(0.26f, 0.47f, 0.82f), new Color(0.82f, 0.85f, 0.86f)),
        new Vector3(-0.45f, -0.7f, 0.55f), new Color(1f, 0.95f, 0.84f), 1.1f,
        new Color(0.4f, 0.43f, 0.48f), FogStart: 70f, FogEnd: 320f);

    public static void Build(Scene scene)
    {
        Ground(scene);
        Look.Apply(scene);
        Lowlands(scene);
        PlaygroundProps.Build(scene);

        // The sport quad waits on the start straight, the trail quad parked beside it.
        var t = -MathF.PI * 0.5f;
        var start = PlaygroundGround.TrackPoint(t);
        var heading = MathUtil.LookRotation(PlaygroundGround.TrackDirection(t), Vector3.UnitY);
        var side = Vector3.Cross(Vector3.UnitY, PlaygroundGround.TrackDirection(t));
        var sport = Spawn(scene, QuadTuning.Sport, start, heading);
        Spawn(scene, QuadTuning.Trail, start + side * 2.4f, heading);

        var cameraObject = scene.CreateObject("MainCamera");
        cameraObject.Tag = "MainCamera";
        var view = cameraObject.AddComponent<Camera>();
        Look.Sky.ApplyTo(view);
        view.FarClip = 600f;
        view.NearClip = 0.1f;
        var follow = cameraObject.AddComponent<FollowCamera>();
        follow.Distance = 4.6f;
        follow.Height = 1.7f;
        follow.RestFieldOfView = 58f;
        follow.MaximumFieldOfView = 68f;
        follow.WideningSpeed = 60f;
        var cameraControl = cameraObject.AddComponent<CameraControl>();
        follow.Follow(sport.Transform.Find("CameraTarget")!);
        cameraControl.target = follow.Target;

        scene.CreateObject("RiderReset").AddComponent<RiderResetKey>();

        var switcher = scene.CreateObject("VehicleSwitch").AddComponent<VehicleSwitch>();
        switcher.cameraControl = cameraControl;
        PlaygroundHud.Build(scene, switcher);
    }

    private static QuadBike Spawn(Scene scene, QuadTuning tuning, Vector3 ground, Quaternion heading)
    {
        var at = ground with { Y = PlaygroundGround.Height(ground.X, ground.Z) + Content.QuadMeshes.WheelRadius + 0.08f };
        var bike = QuadBikeRig.Build(scene, tuning, at, heading);
        RiderBuilder.Mount(scene, bike, QuadSeat, tuning == QuadTuning.Sport ? SportRider : TrailRider);
        QuadAudio.AddTo(bike.GameObject);
        return bike;
    }

    // Riders in team colours that stand out against their quads' plastics.
    internal static readonly RiderGear SportRider = new(new Color(0.14f, 0.34f, 0.86f), "SportRider");
    private static readonly RiderGear TrailRider = new(new Color(0.95f, 0.55f, 0.1f), "TrailRider");

    // The rider on a quad: on the saddle, hands on the grips, boots on the footboards.
    internal static readonly RiderSeat QuadSeat = new(
        Hips: new Vector3(0f, 0.7f, -0.14f),
        Grip: new Vector3(0.31f, 0f, 0f),
        Peg: new Vector3(0.4f, 0.3f, 0.02f),
        Elbow: new Vector3(0.5f, 1.0f, -0.15f),
        Knee: new Vector3(0.42f, 0.85f, 0.35f));

    private static void Ground(Scene scene)
    {
        var half = PlaygroundGround.Size * 0.5f;
        var terrain = scene.CreateObject("Terrain");
        terrain.Transform.Position = new Vector3(-half, 0f, -half);
        var ground = terrain.AddComponent<TerrainCollider>();
        ground.SetHeights(PlaygroundGround.GridPoints, PlaygroundGround.GridPoints, PlaygroundGround.CellSize, PlaygroundGround.HeightFromCorner);
        ground.Friction = 1f;
        var look = scene.CreateObject("GroundLook", terrain.Transform).AddComponent<MeshRenderer>();
        look.Transform.LocalPosition = new Vector3(half, 0f, half);
        look.Mesh = PlaygroundGround.Mesh();
        look.Material = new Material(Color.White, name: "Ground");
    }

    /// <summary>A plain below the playground's edge, so the horizon is land and not sky.</summary>
    private static void Lowlands(Scene scene)
    {
        var lowlands = scene.CreateObject("Lowlands").AddComponent<MeshRenderer>();
        lowlands.Transform.Position = new Vector3(0f, 12f, 0f);
        lowlands.Mesh = MeshBuilder.Plane(3000f, 3000f);
        lowlands.Material = new Material(new Color(0.36f, 0.5f, 0.25f), name: "Lowlands");
    }
}
