using Trailgrit.Platform.Core;

namespace WheelsSystem;

/// <summary>
/// Drives a <see cref="Vehicle"/> from the rider's commands: each physics step it smooths steering
/// and throttle and calls exactly one speed operation, the first that applies of front brake, back
/// brake, boost, throttle and coasting, and reports what it did through <see cref="OnInput"/>. The
/// main controller reads the shared <see cref="VehicleInput"/>; any other is driven by code through
/// its properties.
/// </summary>
public sealed class VehicleUserController : Behaviour
{
    public Vehicle? vehicle;

    /// <summary>Reads <see cref="VehicleInput"/> when true.</summary>
    public bool isMain = true;

    /// <summary>Steering gain at top speed; 1 at a standstill.</summary>
    public float turnK = 0.5f;

    private float _horizontal;
    private float _vertical;
    private float _turn;
    private float _speed;
    private float _frontBrake;
    private float _backBrake;
    private float _forceAccelerate;
    private AtomicEvent<Action<VehiclesInputType>> _onInput;
    private readonly Action<bool> _startBrake;
    private readonly Action<bool> _endBrake;

    public VehicleUserController()
    {
        _startBrake = isFront => vehicle?.StartBrake(isFront);
        _endBrake = isFront => vehicle?.EndBrake(isFront);
    }

    /// <summary>What the controller did in a physics step: the steering report first, then the speed one.</summary>
    public event Action<VehiclesInputType> OnInput { add => _onInput.Add(value); remove => _onInput.Remove(value); }

    /// <summary>Steering command, −1 to 1.</summary>
    public float horizontal { get => _horizontal; set => _horizontal = value; }

    /// <summary>Throttle command, −1 to 1.</summary>
    public float vertical { get => _vertical; set => _vertical = value; }

    /// <summary>The smoothed steering; the vehicle damps yaw less the further it is from 0.</summary>
    public float turn { get => _turn; set => _turn = value; }

    /// <summary>The smoothed throttle.</summary>
    public float speed => _speed;

    public float frontBrake { get => _frontBrake; set => _frontBrake = value; }

    public float backBrake { get => _backBrake; set => _backBrake = value; }

    public float forceAccelerate { get => _forceAccelerate; set => _forceAccelerate = value; }

    public void SetVehicle(Vehicle target) => vehicle = target;

    /// <summary>The vehicle stops and holds its wheels; the controller stays enabled or disabled as it is.</summary>
    public void StopControl() => vehicle?.ForceStopControl();

    // Wake: the brake presses reach the vehicle; without one to drive the controller switches off.
    protected override void OnWake()
    {
        VehicleInput.StartBreak += _startBrake;
        VehicleInput.EndBreak += _endBrake;
        if (vehicle is null)
            Enabled = false;
    }

    // The shared input outlives the scene: a destroyed controller must not hear it any more.
    protected override void OnDestroyed()
    {
        VehicleInput.StartBreak -= _startBrake;
        VehicleInput.EndBreak -= _endBrake;
    }

    // Each physics step: smooth the commands, steer, then exactly one speed operation.
    protected override void OnPhysicsStep()
    {
        if (vehicle is null)
            return;
        var dt = Time.DeltaTime;
        if (isMain)
        {
            _horizontal = -VehicleInput.steering;
            _vertical = VehicleInput.gas;
            _frontBrake = VehicleInput.frontBrake;
            _backBrake = VehicleInput.backBrake;
            _forceAccelerate = VehicleInput.forceAccelerate;
        }
        var frameSpeed = vehicle.body?.Velocity.Length() ?? 0f;
        var top = vehicle.parameters.maxVelocityMPS;
        var gain = MathUtil.Lerp(1f, turnK, top > 0f ? frameSpeed / top : 0f);
        var target = Math.Clamp(_horizontal * gain, -1f, 1f);
        _turn = MathUtil.Lerp(_turn, target, dt * 10f);
        _speed = MathUtil.Lerp(_speed, _vertical, dt * 10f);

        if (Math.Abs((double)_turn) > 0.1)
        {
            vehicle.RotateSteering(_turn);
            Report(_turn < 0f ? VehiclesInputType.LeftSteering : VehiclesInputType.RightSteering);
        }
        else
        {
            vehicle.NormalizeSteering();
        }

        if (_frontBrake > 0.1f)
        {
            vehicle.FrontBrake(_frontBrake);
            Report(VehiclesInputType.FrontBrake);
        }
        else if (_backBrake > 0.1f)
        {
            vehicle.BackBrake(_backBrake);
            Report(VehiclesInputType.BackBrake);
        }
        else if (_forceAccelerate > 0.1f)
        {
            vehicle.ForceAccelerate(100f);
            Report(VehiclesInputType.ForceAccelerate);
        }
        else if (Math.Abs((double)_speed) > 0.1)
        {
            vehicle.Accelerate(_speed);
            Report(_speed > 0f ? VehiclesInputType.Gas : VehiclesInputType.BackGas);
        }
        else
        {
            vehicle.SlowDown();
        }
    }

    private void Report(VehiclesInputType what) => _onInput.Handlers?.Invoke(what);
}
