using System.Numerics;
using Trailgrit.Game.Content;
using Trailgrit.Game.Race;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Tests.Content;

public sealed class JeepBuilderTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void A_design_jeep_is_painted_carries_its_base_statistics_and_drives_off_on_the_gas(int design)
    {
        using var host = new HeadlessHost(frameSeconds: 0.02);
        var paint = new Material(new Color(0.1f, 0.7f, 0.9f), name: "RacePaint");
        CarPhysics car = null!;
        host.LoadScene(scene =>
        {
            var floor = scene.CreateObject("Floor").AddComponent<BoxCollider>();
            floor.Size = new Vector3(400f, 1f, 400f);
            floor.Center = new Vector3(0f, -0.5f, 0f);
            car = JeepBuilder.Design(scene, "RaceJeep", design, paint, new Vector3(0f, 1f, 0f), Quaternion.Identity);
        });

        Assert.Equal(Economy.Cars[design].Base, new CarStatistics(car.MaximumSpeed, car.EngineTorque, car.BrakeTorque, car.HighSpeedSteerAngle));
        Assert.Same(paint, car.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!.Material);
        host.Advance(1);
        car.Throttle = 1f;
        Assert.True(host.RunUntil(() => car.ForwardSpeed > 20f, 10), $"the {ShowroomJeeps.All[design].Title} pulls away");
    }
}
