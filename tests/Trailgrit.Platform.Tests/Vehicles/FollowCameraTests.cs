/*
 * Tests that the follow camera keeps the car well framed: its field of view, smoothness, place
 * behind the car's path, clearance of walls and ground, and its cycle of views. Most tests start
 * from ChasedJeep, which returns a settled car with a camera behind it, and then drive the car or
 * add obstacles while stepping the host. Measuring happens in conditions passed to RunUntil that
 * return false on purpose, so they run every frame for the whole time and keep the worst value.
 * The helpers at the end turn positions and velocities into screen shares and degrees.
 */
using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Tests.Physics;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.Vehicles;
using Xunit.Abstractions;

namespace Trailgrit.Platform.Tests.Vehicles;

public sealed class FollowCameraTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>The screen's share, left to right and top to bottom, that the car must stay in: the middle third across, below the centre.</summary>
    private static readonly (float Left, float Right, float Top, float Bottom) CarBox = (1f / 3f, 2f / 3f, 0.5f, 0.9f);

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

        // The limit must lie above WideningSpeed, or the wait that follows could never succeed.
        car.MaximumSpeed = 200f;
        car.Throttle = 1f;
        Assert.True(_host.RunUntil(() => car.Speed > follow.WideningSpeed, 60));
        // The view eases towards its target, so it gets another second to arrive after the speed
        // has been passed.
        _host.Advance(1);
        Assert.Equal(follow.MaximumFieldOfView, view.FieldOfView, 0.5f);

        // The nitro opens the maximum; the view follows it out.
        follow.MaximumFieldOfView = 104f;
        _host.Advance(1);
        Assert.Equal(104f, view.FieldOfView, 0.5f);
    }

    [Fact]
    public void Following_a_body_at_constant_speed_the_camera_moves_evenly_and_the_body_holds_still_in_the_view()
    {
        Transform? target = null;
        FollowCamera? follow = null;
        _host.LoadScene(scene =>
        {
            var ball = PhysicsFixtures.Ball(scene, "Ball", new Vector3(0f, 10f, 0f));
            // The ball is turned to face the way it flies, so the camera trails behind its motion
            // and does not look at it from the side.
            ball.Transform.Forward = Vector3.UnitX;
            var body = ball.GetComponent<Rigidbody>()!;
            // Without gravity the ball keeps its height and its 12 m/s, so any unevenness measured
            // comes from the camera or from how the ball is drawn.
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
        // DrawPosition is where the ball appears in the frame, which can differ from the pose of
        // its last physics step; the view has to be judged by what is drawn.
        var lastInView = target!.DrawPosition - last;
        for (var i = 0; i < 60; i++)
        {
            _host.Step();
            var now = follow.Transform.Position;
            gaps.Add(Vector3.Distance(now, last));
            var inView = target.DrawPosition - now;
            // Compares each frame's offset with that of the frame before, so it catches jitter and
            // not a slow drift.
            wobble = MathF.Max(wobble, Vector3.Distance(inView, lastInView));
            last = now;
            lastInView = inView;
        }
        // The range of the steps relative to their mean: steps between 0.195 and 0.205 m around
        // 0.2 give 0.05, inside the limit of 0.1.
        var spread = (gaps.Max() - gaps.Min()) / gaps.Average();
        Assert.True(spread < 0.1f, $"the camera's step per frame varies by {spread:P0}");
        // Drawn at its last step's pose the ball would jump back and forth by a frame's travel.
        Assert.True(wobble < 0.1f * gaps.Average(), $"the ball shifts in the view by {wobble:F3} m in a frame");
    }

    public enum Manoeuvre
    {
        /// <summary>A handbrake slide at 70 km/h, then caught.</summary>
        Drift,

        /// <summary>Full lock at 35 km/h until the car faces the way it came.</summary>
        Hairpin,
    }

    [Theory]
    [InlineData(Manoeuvre.Drift)]
    [InlineData(Manoeuvre.Hairpin)]
    public void The_car_stays_in_the_lower_middle_of_the_view_through_a_drift_and_a_hairpin(Manoeuvre manoeuvre)
    {
        var (car, follow, view) = ChasedJeep(_ => { });
        // Starts at the ideal place, the centre of CarBox, and then holds the position farthest
        // from it on each axis. Keeping the position and not the distance lets the message show to
        // which side the car strayed.
        var worst = (X: 0.5f, Y: 0.7f);
        var offPath = 0f;
        var turned = 0f;
        var lastHeading = Heading(car);
        // Runs the host for the given time and samples every frame. The results build up over
        // several calls, so one test can watch the manoeuvre and the recovery as a single stretch.
        void Watch(double seconds) => _host.RunUntil(() =>
        {
            var (x, y) = OnScreen(view, car.Transform.DrawPosition + Vector3.UnitY * 0.8f);
            if (MathF.Abs(x - 0.5f) > MathF.Abs(worst.X - 0.5f))
                worst.X = x;
            if (MathF.Abs(y - 0.7f) > MathF.Abs(worst.Y - 0.7f))
                worst.Y = y;
            offPath = MathF.Max(offPath, AngleToPath(car, follow));
            var heading = Heading(car);
            // Adding up small wrapped differences lets the total pass 180°: a step from 170 to
            // -175 counts as 15. Subtracting the first heading from the last would fold a full
            // hairpin back into ±180.
            turned += MathUtil.Wrap180(heading - lastHeading);
            lastHeading = heading;
            return false;
        }, seconds);

        if (manoeuvre == Manoeuvre.Drift)
        {
            Launch(car, 70f);
            car.Throttle = 0.4f;
            car.Steering = 0.5f;
            car.Handbrake = 1f;
            // The slide itself is watched first, then the handbrake and steering are released and
            // the catch is watched as well, since the camera can lose the car in either.
            Watch(0.9);
            car.Handbrake = 0f;
            car.Steering = 0f;
            Watch(1.5);
        }
        else
        {
            Launch(car, 35f);
            car.Throttle = 0.2f;
            car.Steering = -1f;
            _host.RunUntil(() =>
            {
                // The condition itself moves the host on by one more short watch, because only
                // Watch updates the turned angle. Frames run by the outer loop are still counted,
                // as each sample is compared with the one before.
                Watch(1f / 60f);
                // Steering is hard over to the negative side, so the heading falls and half a turn
                // is reached at -180.
                return turned < -180f;
            }, 10);
            car.Steering = 0f;
            Watch(1);
        }
        output.WriteLine($"{manoeuvre}: turned {turned:F0}°, the car's farthest from its place at ({worst.X:F2}, {worst.Y:F2}) of the screen, filmed at most {offPath:F0}° off its path");
        // Guards against an empty success: a car that merely drove straight on would stay in the
        // box without testing anything.
        Assert.True(MathF.Abs(turned) > 45f, $"the car really turned: {turned:F0}°");
        Assert.InRange(worst.X, CarBox.Left, CarBox.Right);
        Assert.InRange(worst.Y, CarBox.Top, CarBox.Bottom);
        // Filmed from behind its path, so the road it is heading along is in view, never side-on.
        Assert.InRange(offPath, 0f, 20f);
    }

    [Fact]
    public void A_wall_between_camera_and_car_is_cleared_within_a_fifth_of_a_second_and_the_camera_eases_back_after()
    {
        var (car, follow, _) = ChasedJeep(_ => { });
        var physics = _host.Runtime.Require<PhysicsWorld>();
        // The distance with nothing in the way, taken before the wall exists; the camera must
        // return to it at the end.
        var free = Vector3.Distance(follow.Transform.Position, car.Transform.Position);
        // Across the road 3.5 m behind the car: about halfway to the camera.
        var wall = _host.Runtime.Scenes.Active.CreateObject("Wall");
        // The wall is centred 2 m above the car's origin and is 6 m high, so it reaches from 1 m
        // below that origin to 5 m above it, and it is 20 m wide.
        wall.Transform.Position = car.Transform.Position - car.Transform.Forward * 3.5f + Vector3.UnitY * 2f;
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 6f, 0.4f);
        _host.Advance(0.2);
        var eye = follow.Transform.Position;
        var toCar = car.Transform.Position + Vector3.UnitY - eye;
        // The ray ends at the car and ignores the car itself, so any hit is something standing
        // between the eye and a point 1 m above the car's origin.
        Assert.False(physics.RayCast(eye, toCar, out var hit, toCar.Length(), ignore: car.Transform), $"the camera still sees {hit.Collider?.Name}");

        _host.Runtime.Destroy(wall);
        // The way back is allowed to be slow: the camera has 2 s to come within 0.3 m of its old
        // distance, against 0.2 s for clearing the wall.
        _host.Advance(2);
        Assert.Equal(free, Vector3.Distance(follow.Transform.Position, car.Transform.Position), 0.3f);
    }

    [Fact]
    public void The_camera_stays_above_ground_that_rises_behind_the_car()
    {
        var (car, follow, _) = ChasedJeep(scene =>
        {
            // A bank climbing at 45° away behind the car, from just behind its tail.
            var tilt = MathUtil.Euler(45f, 0f, 0f);
            // ChasedJeep has already moved the car to z = 10, so the slope starts 2.5 m behind its
            // origin. The centre is found by going back half the length, 8, and down half the
            // thickness, 0.5, along the tilted axes, which puts the front edge of the top face
            // exactly at the foot.
            var foot = new Vector3(0f, 0f, 7.5f);
            var bank = scene.CreateObject("Bank");
            var centre = foot - Vector3.Transform(Vector3.UnitZ, tilt) * 8f - Vector3.Transform(Vector3.UnitY, tilt) * 0.5f;
            bank.Transform.SetPositionAndRotation(centre, tilt);
            bank.AddComponent<BoxCollider>().Size = new Vector3(30f, 1f, 16f);
        });
        var physics = _host.Runtime.Require<PhysicsWorld>();
        var lowest = float.MaxValue;
        _host.RunUntil(() =>
        {
            var eye = follow.Transform.Position;
            // The ray starts 20 m above the eye, so it meets the surface from above even when the
            // eye is below it. An eye half a metre under the ground then gives -0.5 and not a
            // missed hit.
            var probe = eye + Vector3.UnitY * 20f;
            if (physics.RayCast(probe, -Vector3.UnitY, out var ground, 40f, ignore: car.Transform))
                lowest = MathF.Min(lowest, eye.Y - ground.Point.Y);
            return false;
        }, 1);
        Assert.True(lowest > 0.2f, $"the camera went {-lowest:F2} m into the ground");
    }

    [Fact]
    public void C_cycles_chase_near_chase_and_bonnet_and_the_bonnet_looks_where_the_car_points()
    {
        var (car, follow, _) = ChasedJeep(_ => { });
        var chase = Vector3.Distance(follow.Transform.Position, car.Transform.Position);
        follow.CycleView();
        // One frame after each change has to be enough for the camera to be at its new place.
        _host.Step();
        var near = Vector3.Distance(follow.Transform.Position, car.Transform.Position);
        follow.CycleView();
        _host.Step();
        Assert.Equal(FollowView.Bonnet, follow.View);
        Assert.True(near < chase, $"near chase {near:F1} m, chase {chase:F1} m");
        Assert.True(Vector3.Distance(follow.Transform.Position, car.Transform.Position) < 2f);
        // A dot product above 0.95 means the two directions lie within about 18° of each other.
        Assert.True(Vector3.Dot(follow.Transform.Forward, car.Transform.Forward) > 0.95f);
        follow.CycleView();
        Assert.Equal(FollowView.Chase, follow.View);
    }

    /// <summary>
    /// Moves the jeep to z = 10 before the camera follows it and before the extra objects are
    /// built, so these can be placed relative to its final start. The half second afterwards lets
    /// car and camera settle.
    /// </summary>
    private (CarPhysics Car, FollowCamera Follow, Camera View) ChasedJeep(Action<Scene> extra)
    {
        Camera? view = null;
        FollowCamera? follow = null;
        var car = CarPhysicsTests.FlatRoadWithJeep(_host, (scene, jeep) =>
        {
            jeep.Transform.Position += new Vector3(0f, 0f, 10f);
            var cameraObject = scene.CreateObject("Camera");
            view = cameraObject.AddComponent<Camera>();
            follow = cameraObject.AddComponent<FollowCamera>();
            follow.Follow(jeep.Transform);
            extra(scene);
        });
        _host.Advance(0.5);
        return (car, follow!, view!);
    }

    /// <summary>
    /// Gives the car its speed in km/h along its nose, with a limit high enough not to hold it
    /// back. The half second lets the camera adapt before anything is watched; callers set their
    /// own throttle afterwards.
    /// </summary>
    private void Launch(CarPhysics car, float speed)
    {
        car.MaximumSpeed = 140f;
        car.Body!.Velocity = car.Transform.Forward * (speed / 3.6f);
        car.Throttle = 0.5f;
        _host.Advance(0.5);
    }

    /// <summary>Where a point shows on a 16:9 screen, as shares of its width and height from the top-left corner.</summary>
    private static (float X, float Y) OnScreen(Camera view, Vector3 point)
    {
        var p = Vector3.Transform(point, view.WorldToView);
        // Half the height of the view at distance 1. Dividing by depth and by this half height
        // gives -1 to 1 from bottom to top, and the half width is 16/9 as large. With a 90° view,
        // a point at (0, -0.4, 1) gives y = -0.4 and lands at (0.5, 0.7). The point must lie in
        // front of the camera.
        var halfHeight = MathF.Tan(view.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var x = p.X / p.Z / (halfHeight * 16f / 9f);
        var y = p.Y / p.Z / halfHeight;
        return ((x + 1f) * 0.5f, (1f - y) * 0.5f);
    }

    /// <summary>Degrees between the way the camera looks at the car and the way the car is going, seen from above.</summary>
    private static float AngleToPath(CarPhysics car, FollowCamera follow)
    {
        var path = car.Body!.Velocity with { Y = 0f };
        var look = (car.Transform.DrawPosition - follow.Transform.Position) with { Y = 0f };
        // Below 2 m/s, or with the camera straight above, the direction says nothing, so the frame
        // counts as 0 and can't raise the maximum.
        if (path.LengthSquared() < 4f || look.LengthSquared() < 1e-4f)
            return 0f;
        var cos = Vector3.Dot(Vector3.Normalize(path), Vector3.Normalize(look));
        // Rounding can push the cosine of two equal directions just past 1, where Acos returns
        // NaN; the clamp prevents that.
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * MathUtil.Rad2Deg;
    }

    /// <summary>
    /// 0° along +Z and 90° along +X. The value jumps between 180 and -180, so differences between
    /// headings must be wrapped.
    /// </summary>
    private static float Heading(CarPhysics car) => MathF.Atan2(car.Transform.Forward.X, car.Transform.Forward.Z) * MathUtil.Rad2Deg;
}
