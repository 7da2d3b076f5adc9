/*
 * Compares the visible suspension parts with the physics bodies they represent, and checks how
 * springs and arms set themselves up. The first two tests drop a complete quad from the fixture so
 * that its suspension moves; the others build only the few objects they need in a bare host. Every
 * test owns and disposes its host, so no scene carries over.
 */
using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using WheelsSystem;

namespace Trailgrit.Game.Tests.Quad;

/// <summary>The drawn suspension: arms, wheels and coils placed from the physics of the same frame.</summary>
[Collection(SharedRiderInput.Name)]
public sealed class QuadSuspensionTests
{
    [Fact]
    public void After_each_frame_the_drawn_arms_and_wheels_sit_where_the_physics_put_them()
    {
        using var f = new QuadFixture(dropHeight: 0.6f);
        // The worst values start at their ideals, 0 for a distance and 1 for the dot of two unit
        // vectors, and can only get worse. A single lagging frame among the hundred is enough to
        // fail.
        var worstWheel = 0f;
        var worstArm = 1f;
        for (var frame = 0; frame < 100; frame++)
        {
            f.Host.Step();
            foreach (var arm in f.Bike.angularAbsorbers)
                worstArm = MathF.Min(worstArm, Vector3.Dot(arm.Transform.Forward, arm.body!.Transform.Forward));
            foreach (var wheel in f.Bike.wheels)
                worstWheel = MathF.Max(worstWheel, Vector3.Distance(wheel.wheelPivot!.Position, wheel.body!.Transform.Position));
        }
        // A dot of 0.9999 allows about 0.8° between the drawn arm and its body.
        Assert.True(worstArm > 0.9999f, $"each drawn arm points along its body, worst dot {worstArm}");
        Assert.True(worstWheel < 0.02f, $"each drawn wheel sits on its body, worst {worstWheel * 100f:F2} cm away");
    }

    [Fact]
    public void The_coils_span_their_mounts_and_the_drawn_wheels_spin_with_the_physical_ones()
    {
        using var f = new QuadFixture(dropHeight: 0.4f);
        f.Host.Advance(0.3);
        foreach (var arm in f.Bike.angularAbsorbers)
        {
            var coil = arm.springDetail!;
            // The stretch is the present distance between the mounts over the distance recorded at
            // the start, so a coil at its starting length keeps its starting z scale.
            var stretch = Vector3.Distance(coil.downPivot!.Position, coil.upPivot!.Position) / coil.detailsStartDistance;
            Assert.Equal(coil.springStartScale.Z * stretch, coil.spring!.LocalScale.Z, 4);
        }
        var rear = f.Bike.wheels.First(w => w.parameters.useMotor);
        var before = rear.Transform.Rotation;
        f.Controller.vertical = 1f;
        f.Host.Advance(1);
        // A dot below 0.99 means a turn of more than about 16°, well clear of rounding noise.
        Assert.True(Quaternion.Dot(before, rear.Transform.Rotation) < 0.99f, "the drawn wheel turned");
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 2f)]
    [InlineData(0.5f, 0.5f)]
    public void A_coil_stretches_along_its_length_only(float distanceFactor, float zFactor)
    {
        using var host = new HeadlessHost(frameSeconds: 0.02);
        Spring spring = null!;
        Transform arm = null!;
        host.LoadScene(scene =>
        {
            var frame = scene.CreateObject("Frame").Transform;
            arm = scene.CreateObject("Arm").Transform;
            var down = scene.CreateObject("SpringDownDetail", arm).Transform;
            // The upper mount starts as a child of the arm, yet it has to stay behind when the arm
            // moves. SetParent below receives both the frame and the arm; if the mount still rode
            // on the arm, the distance would stay 1.
            var up = scene.CreateObject("SpringUpDetail", arm).Transform;
            up.Position = new Vector3(0f, 1f, 0f);
            var coil = scene.CreateObject("Spring", down).Transform;
            coil.LocalScale = new Vector3(0.3f, 0.4f, 1f);
            spring = arm.GameObject.AddComponent<Spring>();
            spring.springDownDetail = down;
            spring.springUpDetail = up;
            spring.downPivot = down;
            spring.upPivot = up;
            spring.spring = coil;
            spring.SetParent(frame, arm);
        });
        // With the upper mount at y = 1, the arm's height sets the gap: a factor of 2 puts the arm
        // at -1, which is 2 away.
        arm.Position = new Vector3(0f, 1f - distanceFactor, 0f);
        host.Step();
        Assert.Equal(new Vector3(0.3f, 0.4f, zFactor), spring.spring!.LocalScale);
    }

    [Fact]
    public void The_builder_finds_a_coils_parts_by_name_the_lower_cap_winning_over_the_coil()
    {
        using var host = new HeadlessHost();
        host.LoadScene(scene =>
        {
            // The name SpringDownDetail also begins with Spring, and the cap is the coil's parent,
            // so a loose name match could take the cap for the coil.
            var root = scene.CreateObject("Root").Transform;
            var cap = scene.CreateObject("SpringDownDetail", root).Transform;
            var coil = scene.CreateObject("Spring", cap).Transform;
            var up = scene.CreateObject("SpringUpDetail", root).Transform;
            var pivot = scene.CreateObject("UpPivot", up).Transform;
            var spring = root.GameObject.AddComponent<Spring>();
            spring.TryToSet(root);
            Assert.Same(cap, spring.springDownDetail);
            Assert.Same(coil, spring.spring);
            Assert.Same(up, spring.springUpDetail);
            Assert.Same(pivot, spring.upPivot);
            // No object in this tree serves as a lower pivot, and the field stays null instead of
            // borrowing another part.
            Assert.Null(spring.downPivot);
        });
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(180f, -1f)]
    public void An_arm_built_upside_down_keeps_its_side_up(float roll, float expected)
    {
        using var host = new HeadlessHost();
        AngularAbsorber arm = null!;
        host.LoadScene(scene =>
        {
            var bike = scene.CreateObject("Bike").AddComponent<QuadBike>();
            var armObject = scene.CreateObject("FrontAngularAbsorber", bike.Transform);
            armObject.Transform.LocalRotation = MathUtil.Euler(0f, 0f, roll);
            arm = armObject.AddComponent<AngularAbsorber>();
        });
        // The direction is read straight after loading, without a step, so it must be settled
        // while the scene loads.
        Assert.Equal(expected, arm.upDirection);
    }
}
