using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Platform.Vehicles;

/// <summary>
/// Keeps its object behind and above a target, easing after it, and looks at it. The view widens
/// with the target's speed, from <see cref="RestFieldOfView"/> at a standstill to
/// <see cref="MaximumFieldOfView"/> at <see cref="WideningSpeed"/>, and is handed to the
/// <see cref="Camera"/> on the same object, if any; the nitro opens the maximum wider.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    public Transform? Target { get; set; }

    /// <summary>Metres behind the target.</summary>
    public float Distance { get; set; } = 6.5f;

    /// <summary>Metres above the target.</summary>
    public float Height { get; set; } = 2.6f;

    /// <summary>How quickly the camera closes on where it should be, per second; higher is stiffer.</summary>
    public float Smoothing { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees; never above <see cref="MaximumFieldOfView"/>.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 1f, MaximumFieldOfView);
    }

    public float MaximumFieldOfView
    {
        get => _maximumFieldOfView;
        set
        {
            _maximumFieldOfView = Math.Clamp(value, 1f, 179f);
            _fieldOfView = MathF.Min(_fieldOfView, _maximumFieldOfView);
        }
    }

    /// <summary>Field of view at a standstill, degrees.</summary>
    public float RestFieldOfView { get; set; } = 60f;

    /// <summary>Speed in km/h at which the view is as wide as <see cref="MaximumFieldOfView"/> allows.</summary>
    public float WideningSpeed { get; set; } = 140f;

    private float _fieldOfView = 60f;
    private Camera? _camera;
    private Rigidbody? _targetBody;
    private float _maximumFieldOfView = 80f;

    /// <summary>Follows a new target, jumping straight to it.</summary>
    public void Follow(Transform target)
    {
        Target = target;
        SnapToTarget();
    }

    public void SnapToTarget()
    {
        if (Target is null)
            return;
        Transform.Position = Goal(Target);
        Transform.LookAt(Target.DrawPosition + Vector3.UnitY);
    }

    protected internal override void OnWake() => _camera = GetComponent<Camera>();

    protected internal override void OnAfterFrame()
    {
        if (Target is null || Target.IsDestroyed)
            return;
        var blend = 1f - MathF.Exp(-Smoothing * Time.DeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, Goal(Target), blend);
        Transform.LookAt(Target.DrawPosition + Vector3.UnitY);
        Widen(blend);
    }

    private void Widen(float blend)
    {
        if (_targetBody?.Transform != Target)
            _targetBody = Target!.GameObject.GetComponent<Rigidbody>();
        var speed = (_targetBody?.Velocity.Length() ?? 0f) * 3.6f;
        var wanted = MathUtil.Lerp(RestFieldOfView, MaximumFieldOfView, speed / MathF.Max(1f, WideningSpeed));
        FieldOfView = MathUtil.Lerp(_fieldOfView, wanted, blend);
        if (_camera is not null)
            _camera.FieldOfView = _fieldOfView;
    }

    /// <summary>
    /// Where the camera wants to be, from the target as it is drawn: chasing the physics pose, which
    /// moves in steps that do not line up with frames, the whole view would judder.
    /// </summary>
    private Vector3 Goal(Transform target)
    {
        // Behind the car on the level, so that a pitching or rolling car does not swing the view.
        var back = Vector3.Transform(Vector3.UnitZ, target.DrawRotation) with { Y = 0f };
        back = back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) : Vector3.UnitZ;
        return target.DrawPosition - back * Distance + Vector3.UnitY * Height;
    }
}
