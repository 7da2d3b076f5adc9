using System.Numerics;
using Trailgrit.Game.Content;
using Trailgrit.Game.Rider;
using Trailgrit.Game.Scenes.Playground;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Input;
using WheelsSystem;

namespace Trailgrit.Game.Tests.Rider;

/// <summary>The playground's two quads, the sport quad driven by a test through its controller's commands.</summary>
internal sealed class PlaygroundRide : IDisposable
{
    // The infield wall is 0.6 m thick; the sport quad, set against it, starts this far short of it.
    private const float FieldWallHalfThickness = 0.3f;
    private const float RunUp = 13f;

    public HeadlessHost Host { get; } = new(frameSeconds: GameTime.FixedDeltaTime);

    public QuadBike Sport { get; private set; } = null!;

    public QuadBike Trail { get; private set; } = null!;

    private CrossPlatformControl _control = null!;

    /// <param name="wallAhead">A wall across the start straight 10 m ahead of the sport quad.</param>
    /// <param name="facingFieldWall">
    /// The sport quad starts 13 m short of the infield wall instead, this far to the side of its
    /// middle (metres) and turned by this yaw (degrees) from square on.
    /// </param>
    public PlaygroundRide(bool wallAhead = false, (float Aside, float Yaw)? facingFieldWall = null)
    {
        VehicleInput.Release();
        Host.LoadScene(scene =>
        {
            PlaygroundScene.Build(scene);
            if (wallAhead)
                PlaygroundProps.WallAhead(scene, "Wall", 10f);
            Sport = scene.FindRoot(CrossPlatformControl.SportQuadTemplate)!.GetComponent<QuadBike>()!;
            Trail = scene.FindRoot(QuadTuning.Trail.Name)!.GetComponent<QuadBike>()!;
            if (facingFieldWall is var (aside, yaw))
            {
                var wall = scene.FindRoot("FieldWall")!.Transform.Position;
                var (x, z) = (wall.X + aside, wall.Z - FieldWallHalfThickness - RunUp);
                var at = new Vector3(x, PlaygroundGround.Height(x, z) + QuadMeshes.WheelRadius + 0.08f, z);
                Sport.Transform.SetPositionAndRotation(at, MathUtil.Euler(0f, yaw, 0f));
            }
        });
        Host.Step(2);
        _control = Host.Runtime.FindObjectOfType<CrossPlatformControl>()!;
    }

    public VehicleUserController Controller(QuadBike bike) => bike.GetComponent<VehicleUserController>()!;

    public CrashChecker Sensor(QuadBike bike) => bike.GetComponentInChildren<CrashChecker>(includeInactive: true)!;

    public DriverPhysics Ragdoll(QuadBike bike) => bike.GetComponentInChildren<QuadDriver>(includeInactive: true)!.driverPhysics!;

    /// <summary>Rides the sport quad flat out into what lies ahead and lets go of the throttle; the time of the crash.</summary>
    public double CrashSport()
    {
        var controller = Controller(Sport);
        controller.isMain = false;
        controller.vertical = 1f;
        Assert.True(Host.RunUntil(() => !Sensor(Sport).isActive, 8.0), "the sport quad meets the wall");
        controller.vertical = 0f;
        Assert.False(controller.Enabled);
        return Host.Time.Time;
    }

    /// <summary>Chooses the bike in the vehicle list, as the player does.</summary>
    public void Ride(QuadBike bike) => _control.vehiclesData!.Value = Array.IndexOf(_control.vehicles, bike);

    public void PressReset()
    {
        var input = Host.Runtime.Require<InputState>();
        input.SetKey(Key.R, true);
        Host.Step();
        input.SetKey(Key.R, false);
    }

    public void Until(double time) => Host.RunUntil(() => Host.Time.Time >= time, 30.0);

    public void Dispose()
    {
        Host.Dispose();
        VehicleInput.Release();
    }
}
