/*
 * Checks when the race's wheel and collision effects throw particles, and that looking up the
 * ground under a wheel costs no memory. The two driving tests build a small scene with the
 * effects, a floor and a car, set the body's velocity directly, let the host run and then look at
 * the count of the matching particle pool. The ground test needs no scene: it calls the lookup
 * straight on points taken from every route of an environment.
 */
using System.Numerics;
using Trailgrit.Game.RaceUi;
using Trailgrit.Game.Scenes;
using Trailgrit.Game.Tracks;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Tests.RaceUi;

/// <summary>A car's knocks and splashes as the race's effects show them: sparks where it hits a wall, spray where it runs through water.</summary>
public sealed class WheelEffectsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_car_driven_into_a_wall_throws_sparks()
    {
        WheelEffects effects = null!;
        Rigidbody body = null!;
        _host.LoadScene(scene =>
        {
            var environment = TrackEnvironments.All[TrackEnvironments.Modern];
            // No water sheets are passed, as this scene has just a floor and a wall.
            effects = WheelEffects.Build(scene, TrackEnvironments.Modern, TrackLayout.Of(environment), []);
            var floor = scene.CreateObject("Floor").AddComponent<BoxCollider>();
            floor.Size = new Vector3(400f, 1f, 400f);
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            var wall = scene.CreateObject("Wall").AddComponent<BoxCollider>();
            wall.Size = new Vector3(20f, 4f, 1f);
            // The wall is 1 m thick, so its near face is 11.5 m from the car's start.
            wall.Transform.Position = new Vector3(0f, 1f, 12f);
            var car = RaceCars.Create(scene, "Car", 0, new Material(Color.White), Vector3.Zero, Quaternion.Identity);
            body = car.GetComponent<Rigidbody>()!;
            car.GameObject.AddComponent<CarHitSparks>().Effects = effects;
        });
        _host.Step();
        // At 16 m/s the 11.5 m takes about 0.7 s, well inside the 2 s that follow, even with some
        // speed lost on the way.
        body.Velocity = Vector3.UnitZ * 16f;
        _host.Advance(2.0);

        Assert.True(effects.FirePool.Count > 0, "no sparks");
    }

    public static TheoryData<int> EveryEnvironment() => new(Enumerable.Range(0, TrackEnvironments.All.Count));

    [Theory]
    [MemberData(nameof(EveryEnvironment))]
    public void The_ground_under_a_wheel_is_read_without_allocating_anywhere_on_every_route(int environment)
    {
        var layout = TrackLayout.Of(TrackEnvironments.All[environment]);
        // On the line, on the verge and on the land beside it: every surface and stretch of every route.
        var points = layout.Routes.SelectMany(r => r.Centre.SelectMany(p => (Vector3[])[p, p + Vector3.UnitX * 9f, p + Vector3.UnitX * 40f])).ToArray();
        // Once round first, as the track's build does, for what is made once.
        foreach (var point in points)
            WheelEffects.GroundUnder(layout, environment, point);
        // The counter covers this thread alone, so work on other threads does not disturb it. The
        // points are already in an array, which foreach walks without allocating, so any byte
        // counted comes from the lookup.
        var before = GC.GetAllocatedBytesForCurrentThread();

        foreach (var point in points)
            WheelEffects.GroundUnder(layout, environment, point);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(3f, false)]
    public void A_car_through_the_splash_throws_spray_and_one_beside_it_does_not(float besideMetres, bool sprays)
    {
        var layout = TrackLayout.Of(TrackEnvironments.All[TrackEnvironments.Hills]);
        // Single throws unless exactly one route of this environment has a splash, so a change to
        // the tracks shows up here and not as a puzzling lack of spray.
        var route = layout.Routes.Single(r => r.Description.Features?.Any(f => f.Kind == FeatureKind.WaterSplash) == true);
        var sheet = Assert.Single(RouteFeatures.Of(layout, route).Water);
        var heading = MathUtil.Euler(0f, sheet.Yaw, 0f);
        // The sheet's own axes in the world, so start, speed and sideways offset follow the road
        // whichever way it runs.
        var along = Vector3.Transform(Vector3.UnitZ, heading);
        var across = Vector3.Transform(Vector3.UnitX, heading);
        // Zero means down the middle. Otherwise the distance counts from the sheet's edge: 3 m
        // puts the car's centre at half the width plus 3 m.
        var beside = besideMetres > 0f ? sheet.Size.X * 0.5f + besideMetres : 0f;
        // Starts 40% of the length back from the centre, a tenth of the length inside the near
        // end, so the middle case is in the water from its first metre.
        var start = sheet.Centre - along * (sheet.Size.Y * 0.4f) + across * beside;
        // The bed lies 0.3 m under the water's surface. The floor box is 1 m thick and centred
        // half a metre lower, which puts its top exactly at the bed.
        var bed = sheet.Centre.Y - 0.3f;
        WheelEffects effects = null!;
        Rigidbody body = null!;
        _host.LoadScene(scene =>
        {
            effects = WheelEffects.Build(scene, TrackEnvironments.Hills, layout, RouteFeatures.Of(layout, route).Water);
            var floor = scene.CreateObject("Floor").AddComponent<BoxCollider>();
            floor.Size = new Vector3(400f, 1f, 400f);
            floor.Transform.Position = sheet.Centre with { Y = bed - 0.5f };
            var camera = scene.CreateObject("Camera").AddComponent<Camera>();
            camera.Transform.Position = start + Vector3.UnitY * 6f - along * 10f;
            var car = RaceCars.Create(scene, "Car", 0, new Material(Color.White), start with { Y = bed }, heading);
            car.GameObject.Tag = "Player";
            body = car.GetComponent<Rigidbody>()!;
        });
        // Half a second for the car to settle on its wheels before it is sent off.
        _host.Advance(0.5);
        body.Velocity = along * 12f;
        // At 12 m/s this is about 7 m of travel.
        _host.Advance(0.6);

        Assert.Equal(sprays, effects.SprayPool.Count > 0);
    }
}
