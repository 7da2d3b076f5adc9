using System.Numerics;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Platform.Tests.Vehicles;

public sealed class FollowCameraTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_view_widens_with_speed_up_to_its_maximum_and_the_camera_shows_it()
    {
        Camera? view = null;
        FollowCamera? follow = null;
        var car = CarPhysicsTests.FlatRoadWithJeep(_host, (scene, jeep) =>
        {
            var cameraObject = scene.CreateObject("Camera");
            view = cameraObject.AddComponent<Camera>();
            follow = cameraObject.AddComponent<FollowCamera>();
            follow.Follow(jeep.Transform);
        });
        _host.Advance(1);
        Assert.Equal(follow!.RestFieldOfView, view!.FieldOfView, 0.5f);
        Assert.True(Vector3.Distance(follow.Transform.Position, car.Transform.Position) < 8f, "the camera stays with the car");

        car.MaximumSpeed = 200f;
        car.Throttle = 1f;
        Assert.True(_host.RunUntil(() => car.Speed > follow.WideningSpeed, 60));
        _host.Advance(1);
        Assert.Equal(follow.MaximumFieldOfView, view.FieldOfView, 0.5f);

        // The nitro opens the maximum; the view follows it out.
        follow.MaximumFieldOfView = 104f;
        _host.Advance(1);
        Assert.Equal(104f, view.FieldOfView, 0.5f);
    }
}
