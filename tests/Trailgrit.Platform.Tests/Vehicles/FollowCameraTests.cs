/*
 * Checks that the follow camera widens its view with the target's speed and moves smoothly behind
 * it. The first test drives the jeep from CarPhysicsTests and reads the field of view from the
 * Camera, which the follow component sets. The second replaces the car with a ball at constant
 * speed and compares positions frame by frame. Both let time pass before measuring, because the
 * camera eases towards its goal.
 */
using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Tests.Physics;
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

        // Leaves the car room to pass the speed at which the view is widest.
        car.MaximumSpeed = 200f;
        car.Throttle = 1f;
        Assert.True(_host.RunUntil(() => car.Speed > follow.WideningSpeed, 60));
        // The view lags behind the speed, so it gets a second to arrive at the maximum.
        _host.Advance(1);
        Assert.Equal(follow.MaximumFieldOfView, view.FieldOfView, 0.5f);

        // The nitro opens the maximum; the view follows it out.
        follow.MaximumFieldOfView = 104f;
        _host.Advance(1);
        Assert.Equal(104f, view.FieldOfView, 0.5f);
    }

    /// <summary>
    /// Without gravity the ball keeps 12 m/s, so any unevenness in the camera's steps comes from
    /// the following and not from the target.
    /// </summary>
    [Fact]
    public void Following_a_body_at_constant_speed_the_camera_moves_evenly_and_the_body_holds_still_in_the_view()
    {
        Transform? target = null;
        FollowCamera? follow = null;
        _host.LoadScene(scene =>
        {
            var ball = PhysicsFixtures.Ball(scene, "Ball", new Vector3(0f, 10f, 0f));
            // Faces the ball along its motion, so the camera follows from behind in the direction
            // of travel.
            ball.Transform.Forward = Vector3.UnitX;
            var body = ball.GetComponent<Rigidbody>()!;
            body.UseGravity = false;
            body.Velocity = new Vector3(12f, 0f, 0f);
            target = ball.Transform;
            follow = scene.CreateObject("Camera").AddComponent<FollowCamera>();
            follow.Follow(ball.Transform);
        });
        // Long enough for the easing to settle into the target's pace.
        _host.Advance(3);
        var gaps = new List<float>();
        var wobble = 0f;
        var last = follow!.Transform.Position;
        // Uses the drawn position rather than that of the last physics step, since the test is
        // about what appears on screen.
        var lastInView = target!.DrawPosition - last;
        for (var i = 0; i < 60; i++)
        {
            _host.Step();
            var now = follow.Transform.Position;
            gaps.Add(Vector3.Distance(now, last));
            var inView = target.DrawPosition - now;
            // Keeps the largest shift between two neighbouring frames, so a single jump is enough
            // to fail; an average would hide it.
            wobble = MathF.Max(wobble, Vector3.Distance(inView, lastInView));
            last = now;
            lastInView = inView;
        }
        // The range of the steps relative to their mean: steps between 0.19 and 0.21 m around 0.20
        // give 0.1, which is already too much.
        var spread = (gaps.Max() - gaps.Min()) / gaps.Average();
        Assert.True(spread < 0.1f, $"the camera's step per frame varies by {spread:P0}");
        // Drawn at its last step's pose the ball would jump back and forth by a frame's travel.
        Assert.True(wobble < 0.1f * gaps.Average(), $"the ball shifts in the view by {wobble:F3} m in a frame");
    }
}
