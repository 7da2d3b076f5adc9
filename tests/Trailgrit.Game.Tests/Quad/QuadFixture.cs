using System.Numerics;
using Trailgrit.Game.Content;
using Trailgrit.Game.Scenes.Playground;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Physics;
using WheelsSystem;

namespace Trailgrit.Game.Tests.Quad;

/// <summary>A quad bike on a wide flat floor (or a slope), driven by code through its controller.</summary>
internal sealed class QuadFixture : IDisposable
{
    public HeadlessHost Host { get; } = new(frameSeconds: 0.02);

    public QuadBike Bike { get; private set; } = null!;

    public VehicleUserController Controller => Bike.GetComponent<VehicleUserController>()!;

    public Rigidbody Frame => Bike.body!;

    public QuadFixture(QuadTuning? tuning = null, float slopeDegrees = 0f, float dropHeight = 0f)
    {
        VehicleInput.Release();
        Host.LoadScene(scene =>
        {
            var floor = scene.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
            floor.GetComponent<BoxCollider>()!.Friction = 1f;
            if (slopeDegrees > 0f)
            {
                var slope = scene.CreateObject("Slope");
                var tilt = MathUtil.Euler(-slopeDegrees, 0f, 0f);
                // A ramp rising along +z from z = 6, its top face through the floor at its foot.
                var halfLength = 30f;
                var foot = new Vector3(0f, 0f, 6f);
                slope.Transform.SetPositionAndRotation(foot + Vector3.Transform(new Vector3(0f, -0.5f, halfLength), tilt), tilt);
                var box = slope.AddComponent<BoxCollider>();
                box.Size = new Vector3(20f, 1f, halfLength * 2f);
                box.Friction = 1f;
            }
            var height = QuadMeshes.WheelRadius + 0.06f + dropHeight;
            Bike = QuadBikeRig.Build(scene, tuning ?? QuadTuning.Sport, new Vector3(0f, height, 0f), Quaternion.Identity);
            Bike.GetComponent<VehicleUserController>()!.isMain = false;
            foreach (var arm in Bike.angularAbsorbers)
                _pivots[arm.joint!] = Bike.Transform.InverseTransformPoint(arm.joint!.Transform.Position);
        });
    }

    /// <summary>
    /// Each wheel's distance from its arm's pivot on the frame. The arm swings but never stretches,
    /// so this stays as built unless a joint comes apart.
    /// </summary>
    public float[] PivotDistances() =>
        Bike.wheels.Select(w =>
        {
            var arm = Bike.angularAbsorbers.First(a => w.absorber == a.Transform).joint!;
            var pivot = Frame.Transform.TransformPoint(_pivots[arm]);
            return Vector3.Distance(pivot, w.body!.Transform.Position);
        }).ToArray();

    private readonly Dictionary<Trailgrit.Platform.Physics.HingeJoint, Vector3> _pivots = new();

    /// <summary>The frame's roll in degrees: how far its right axis tips out of the level.</summary>
    public float RollDegrees() => MathF.Asin(Math.Clamp(Frame.Transform.Right.Y, -1f, 1f)) * MathUtil.Rad2Deg;

    public float ForwardSpeed => Vector3.Dot(Frame.Velocity, Frame.Transform.Forward);

    public void Dispose() => Host.Dispose();
}

/// <summary>
/// The rider's input is shared by every bike for the whole run, as it is in the game: the tests
/// that ride bikes take turns so that one's key presses never steer another's bike.
/// </summary>
[CollectionDefinition(Name)]
public sealed class SharedRiderInput
{
    public const string Name = "Shared rider input";
}
