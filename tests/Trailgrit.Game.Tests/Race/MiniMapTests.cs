/*
 * Exercises the race's mini map: the markers that follow the cars, the camera above the map plane,
 * the split between what the map and main cameras draw, and the switch-off at the finish. Race
 * builds the scene through the fixture's extra hook and fills _map and _cars on the way, so a test
 * must call it before reading either field. Tests then move cars by hand, let time pass with Step
 * or Advance, and read the markers and cameras back.
 */
using System.Numerics;
using Trailgrit.Game.Race;
using Trailgrit.Game.RaceUi;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.UI;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Tests.Race;

public sealed class MiniMapTests
{
    private MiniMap _map = null!;
    private readonly List<GameObject> _cars = new();

    /// <summary>Seven opponent slots of which the first three race, and the main view's camera.</summary>
    private RaceFixture Race() => new(waypoints: 12, extra: scene =>
    {
        _cars.AddRange(scene.Objects.Where(o => o.CompareTag(RaceProgress.OpponentTag)));
        // Tops the list up to seven with inactive objects, so that indexes 0 to 2 are racing cars
        // and 3 to 6 are not; the marker test relies on this order.
        for (var i = _cars.Count; i < 7; i++)
        {
            var parked = scene.CreateObject($"Parked{i}");
            parked.SetActive(false);
            _cars.Add(parked);
        }
        scene.CreateObject("MainCamera").AddComponent<Camera>();
        var hud = Ui.Canvas(scene, "Hud").RectTransform;
        var route = scene.Objects.First(o => o.GetComponent<WaypointRoute>() is not null).GetComponent<WaypointRoute>()!;
        _map = MiniMapScreen.Build(scene, hud, route.Waypoints.Select(w => w.Position).ToList(), _cars.Select(c => (c, Color.White)).ToList());
        scene.Runtime.Require<VehicleRegistry>().ActivePlayerCar = scene.FindRoot("Player")!.GetComponent<CarPhysics>();
    });

    [Fact]
    public void Markers_of_cars_not_racing_go_after_a_second_and_the_others_then_follow_their_cars()
    {
        using var race = Race();
        for (var i = 0; i < 3; i++)
            _cars[i].Transform.Position = new Vector3(10f * i, 3f, 5f);
        var start = _map.TotalIcons.Select(m => m!.Transform.Position).ToList();
        // 0.9 s is short of the one-second wait, so the markers must not have moved although the
        // cars have. The further 0.2 s below brings the total to 1.1 s.
        race.Host.Advance(0.9);
        Assert.Equal(start, _map.TotalIcons.Select(m => m!.Transform.Position).ToList());

        race.Host.Advance(0.2);
        Assert.True(_map.ISTrace);
        Assert.All(_map.TotalIcons.Take(3), m => Assert.True(m!.ActiveSelf));
        Assert.All(_map.TotalIcons.Skip(3), m => Assert.True(m!.IsDestroyed));

        // The marker takes x and z from the car but its height from the map plane, so the car's
        // own 7 m must not show.
        _cars[1].Transform.Position = new Vector3(-40f, 7f, 22f);
        race.Host.Step();
        Assert.Equal(new Vector3(-40f, MiniMapScreen.PlaneHeight + 1f, 22f), _map.TotalIcons[1]!.Transform.Position);

        // Taken out of the race later, a car keeps its marker where it was last seen.
        _cars[1].SetActive(false);
        race.Host.Step(30);
        Assert.False(_map.TotalIcons[1]!.IsDestroyed);
        Assert.Equal(new Vector3(-40f, MiniMapScreen.PlaneHeight + 1f, 22f), _map.TotalIcons[1]!.Transform.Position);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(35f, 80f)]
    [InlineData(-120f, -30f)]
    public void The_map_camera_looks_down_from_25_m_over_the_plane_turned_with_the_car(float yaw, float height)
    {
        using var race = Race();
        race.Player.Transform.SetPositionAndRotation(new Vector3(12f, height, -7f), MathUtil.Euler(0f, yaw, 0f));
        race.Host.Step();
        var camera = _map.miniMapCamera!;
        // The car's height of 0, 80 or -30 m drops out; only x = 12 and z = -7 carry over to the
        // camera.
        Assert.Equal(new Vector3(12f, MiniMapScreen.PlaneHeight + 25f, -7f), camera.Position);
        Assert.True(Vector3.Distance(-Vector3.UnitY, camera.Forward) < 1e-4f, $"looks down, not {camera.Forward}");
        var ahead = race.Player.Transform.Forward;
        Assert.True(Vector3.Distance(ahead, camera.Up) < 1e-3f, $"the car's nose points up the map: {camera.Up} vs {ahead}");
    }

    [Fact]
    public void Only_the_map_camera_draws_the_map_and_it_draws_nothing_else()
    {
        using var race = Race();
        var main = race.Host.Runtime.FindObject("MainCamera")!.GetComponent<Camera>()!;
        var mapCamera = _map.miniMapCamera!.GameObject.GetComponent<Camera>()!;
        var plane = _map.mapPlane!.GetChild(0).GameObject.GetComponent<MeshRenderer>()!;
        var world = race.Host.Runtime.Scenes.Active.CreateObject("Rock").AddComponent<MeshRenderer>();
        Assert.Equal((true, false), (mapCamera.Draws(plane), main.Draws(plane)));
        Assert.Equal((false, true), (mapCamera.Draws(world), main.Draws(world)));
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Layer = 32);
    }

    [Fact]
    public void The_map_switches_off_at_the_finish()
    {
        using var race = Race();
        race.Drive(12);
        // Twelve waypoints are the whole race. The map reacts to the session's finish flag in
        // these steps, and the flag must be down again afterwards.
        race.Host.Step(2);
        Assert.False(_map.GameObject.ActiveSelf);
        Assert.False(_map.MapView!.ActiveSelf);
        Assert.False(race.Session.FinishForMiniMap);
    }
}
