using System.Numerics;
using WheelsSystem;

namespace Trailgrit.Game.Rider;

/// <summary>
/// The quad's rider: besides the tilt, the rider's tricks. Braking the front pitches the nose down (a
/// stoppie), boosting pitches it up (a wheelie), and a bike standing too steep on either end is
/// pushed back. Every torque is about the bike's own right axis and scales with its mass and with how
/// upright it stands. The last report of the controller holds until the next: a stoppie goes on
/// while the controller keeps braking, and stops when it reports steering or anything else.
/// </summary>
public sealed class QuadDriver : Driver
{
    /// <summary>Wheelie and anti-flip strength.</summary>
    public float forceAccelerateFactor = 10f;

    /// <summary>Stoppie strength.</summary>
    public float frontBrakeFactor = 8f;

    /// <summary>The controller's last report.</summary>
    public VehiclesInputType inputType;

    public float stoppieFactor;

    public float wheelieFactor;

    public float driftFactor;

    private readonly Action<VehiclesInputType> _onInput;

    public QuadDriver() => _onInput = VehicleController_OnInput;

    /// <summary>Keeps what the controller did in this step.</summary>
    public void VehicleController_OnInput(VehiclesInputType reported) => inputType = reported;

    // Start: the rider hears what the controller does.
    protected override void OnStart()
    {
        if (vehicleController is not null)
            vehicleController.OnInput += _onInput;
    }

    protected override void OnDestroyed()
    {
        if (vehicleController is not null)
            vehicleController.OnInput -= _onInput;
    }

    // Each physics step: the tilt, then, under control and on the move, the tricks and the anti-flip push.
    protected override void OnPhysicsStep()
    {
        Tilt();
        if (vehicleController is not { IsActiveAndEnabled: true } || vehicle?.body is not { } body)
            return;
        var frame = vehicle.Transform;
        var m = body.Mass;
        var u = Vector3.Dot(frame.Up, Vector3.UnitY);
        if (IsSliding(body, frame))
        {
            vehicle.BackBrake(1f);
            return;
        }
        if (body.Velocity.Length() < 2.5f)
            return;
        if (inputType == VehiclesInputType.FrontBrake)
            body.AddRelativeTorque(new Vector3(m * frontBrakeFactor * u, 0f, 0f));
        else if (inputType == VehiclesInputType.ForceAccelerate)
            body.AddRelativeTorque(new Vector3(-m * forceAccelerateFactor * u, 0f, 0f));
        var f = Vector3.Dot(frame.Forward, Vector3.UnitY);
        var k = f > 0.7f ? 3f : f < -0.7f ? -3f : 0f;
        if (k != 0f)
            body.AddRelativeTorque(new Vector3(m * k * forceAccelerateFactor * u, 0f, 0f));
    }
}
