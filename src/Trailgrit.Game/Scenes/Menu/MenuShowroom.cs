using System.Numerics;
using Trailgrit.Game.Content;
using Trailgrit.Game.Garage;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Scenes;

/// <summary>
/// The 3D half of the menu scene: the lit showroom, the six cars parked on the turntable (one shown
/// at a time), the orbiting camera, the car-change burst and the menu's sparks.
/// </summary>
internal static class MenuShowroom
{
    /// <summary>Which way the parked cars face: three-quarters towards the camera's starting place.</summary>
    public const float ParkedYaw = 215f;

    private static readonly EnvironmentLook Room = new(
        new SkyMaterial("ShowroomDark", new Color(0.04f, 0.05f, 0.09f), new Color(0.16f, 0.17f, 0.22f)),
        new Vector3(0.35f, -0.85f, 0.4f), new Color(1f, 0.95f, 0.88f), 1.1f,
        new Color(0.3f, 0.32f, 0.4f), FogStart: 20f, FogEnd: 70f);

    // The stage's meshes are made once: every visit of the garage draws the same ones, uploaded once.
    private static readonly Lazy<Mesh> FloorMesh = new(() => ShowroomStage.Floor());
    private static readonly Lazy<Mesh> WallMesh = new(ShowroomStage.Wall);
    private static readonly Lazy<Mesh> StripsMesh = new(ShowroomStage.WallStrips);
    private static readonly Lazy<Mesh> DeckMesh = new(ShowroomStage.Turntable);
    private static readonly Lazy<Mesh> RimMesh = new(ShowroomStage.TurntableRim);
    private static readonly Lazy<Mesh> ShardsMesh = new(() => ShowroomStage.Shards());
    private static readonly Lazy<Mesh> SparkMesh = new(ShowroomStage.Spark);

    public static void Build(Scene scene, KeshMainHandler garage)
    {
        var stage = AddStage(scene);
        garage.CarList = new GameObject[ShowroomJeeps.All.Count];
        for (var i = 0; i < garage.CarList.Length; i++)
            garage.CarList[i] = AddCar(scene, i);
        garage.CarGoldCoinPrice = Economy.Cars.Select(c => c.GoldPrice).ToArray();
        garage.CarSilverCoinPrice = Economy.Cars.Select(c => c.TokenPrice).ToArray();
        garage.MaterialList = ShowroomJeeps.Paints.ToArray();
        // The car raced with last is the one on the turntable when the garage opens.
        var shown = Math.Clamp(KeshMainHandler.CarShowing, 0, garage.CarList.Length - 1);
        for (var i = 0; i < garage.CarList.Length; i++)
            garage.CarList[i].SetActive(i == shown);

        var camera = scene.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 3.1f, -8.2f);
        camera.Transform.LookAt(new Vector3(0f, 1.1f, 0f));
        var lens = camera.AddComponent<Camera>();
        lens.FieldOfView = 48f;
        Room.Sky.ApplyTo(lens);
        lens.FarClip = 120f;
        var orbit = camera.AddComponent<MainMenuu>();
        orbit.vehicleRoot = stage;
        orbit.x = MainMenuu.IdleTurn;

        garage.ParticleAffect = AddBurst(scene);
        garage.SparkParticle = AddSparks(scene);
    }

    /// <summary>Floor, turntable, wall ring, the key light and the room's ambient light and haze; returns the turntable.</summary>
    private static GameObject AddStage(Scene scene)
    {
        Room.Apply(scene);

        Add(scene, "Floor", null, FloorMesh.Value, new Material(Color.White, name: "Floor"));
        Add(scene, "Wall", null, WallMesh.Value, new Material(Color.White, name: "Wall"));
        Add(scene, "Light Strips", null, StripsMesh.Value,
            new Material(new Color(0.1f, 0.1f, 0.1f), name: "Strips") { Emission = new Color(0.7f, 0.82f, 1f) });

        var turntable = scene.CreateObject("Turntable");
        Add(scene, "Deck", turntable.Transform, DeckMesh.Value, new Material(Color.White, name: "Deck"));
        Add(scene, "Rim", turntable.Transform, RimMesh.Value,
            new Material(new Color(0.2f, 0.1f, 0.05f), name: "Rim") { Emission = new Color(1f, 0.5f, 0.12f) });
        return turntable;
    }

    /// <summary>
    /// One showroom car: a jeep that cannot be driven, so it stays parked, its origin at the showroom
    /// height with its model standing on the deck below.
    /// </summary>
    private static GameObject AddCar(Scene scene, int index)
    {
        var position = new Vector3(0f, KeshMainHandler.ShowroomCarHeight, 0f);
        var car = JeepBuilder.Design(scene, ShowroomJeeps.All[index].Name, index, ShowroomJeeps.Paints[index], position,
            MathUtil.Euler(0f, ParkedYaw, 0f), modelGround: ShowroomStage.StageTop - KeshMainHandler.ShowroomCarHeight);
        JeepBuilder.Park(car);
        return car.GameObject;
    }

    private static GameObject AddBurst(Scene scene)
    {
        var burst = scene.CreateObject("CarChangeBurst");
        burst.Transform.Position = new Vector3(0f, ShowroomStage.StageTop, 0f);
        Add(scene, "Shards", burst.Transform, ShardsMesh.Value,
            new Material(new Color(0.3f, 0.15f, 0.05f), name: "Shards") { Emission = new Color(1f, 0.62f, 0.2f) });
        burst.AddComponent<CarChangeBurst>();
        burst.SetActive(false);
        return burst;
    }

    private static GameObject AddSparks(Scene scene)
    {
        var sparks = scene.CreateObject("Sparks");
        var mesh = SparkMesh.Value;
        var glow = new Material(new Color(0.2f, 0.12f, 0.05f), name: "Sparks") { Emission = new Color(1f, 0.7f, 0.3f) };
        var random = new Random(7);
        for (var i = 0; i < 40; i++)
        {
            var angle = random.NextSingle() * MathF.Tau;
            var radius = ShowroomStage.TurntableRadius + 1.2f + random.NextSingle() * 7f;
            var spark = Add(scene, "Spark", sparks.Transform, mesh, glow);
            spark.Transform.LocalPosition = new Vector3(MathF.Sin(angle) * radius, random.NextSingle() * DriftingSparks.Ceiling, MathF.Cos(angle) * radius);
            spark.Transform.LocalRotation = MathUtil.Euler(45f, angle * MathUtil.Rad2Deg, 45f);
        }
        sparks.AddComponent<DriftingSparks>();
        return sparks;
    }

    private static MeshRenderer Add(Scene scene, string name, Transform? parent, Mesh mesh, Material material)
    {
        var renderer = scene.CreateObject(name, parent).AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return renderer;
    }
}
