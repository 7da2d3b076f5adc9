using System.Numerics;
using Trailgrit.Game.RaceUi;
using Trailgrit.Game.Scenes;
using Trailgrit.Game.Tracks;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Tests.RaceUi;

/// <summary>A car's knocks as the race's effects show them: sparks where it hits a wall.</summary>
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
            effects = WheelEffects.Build(scene, TrackEnvironments.Modern, TrackLayout.Of(environment));
            var floor = scene.CreateObject("Floor").AddComponent<BoxCollider>();
            floor.Size = new Vector3(400f, 1f, 400f);
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            var wall = scene.CreateObject("Wall").AddComponent<BoxCollider>();
            wall.Size = new Vector3(20f, 4f, 1f);
            wall.Transform.Position = new Vector3(0f, 1f, 12f);
            var car = RaceCars.Create(scene, "Car", 0, new Material(Color.White), Vector3.Zero, Quaternion.Identity);
            body = car.GetComponent<Rigidbody>()!;
            car.GameObject.AddComponent<CarHitSparks>().Effects = effects;
        });
        _host.Step();
        body.Velocity = Vector3.UnitZ * 16f;
        _host.Advance(2.0);

        Assert.True(effects.FirePool.Count > 0, "no sparks");
    }
}
