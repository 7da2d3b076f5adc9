using System.Numerics;
using Trailgrit.Platform.Core;

namespace Trailgrit.Platform.Vehicles;

/// <summary>
/// Keeps its object behind and above a target, easing after it, and looks at it. It only moves
/// its own transform; the camera on the same object reads <see cref="FieldOfView"/>.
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

    private float _fieldOfView = 60f;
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
        Transform.LookAt(Target.Position + Vector3.UnitY);
    }

    protected internal override void OnAfterFrame()
    {
        if (Target is null || Target.IsDestroyed)
            return;
        var blend = 1f - MathF.Exp(-Smoothing * Time.DeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, Goal(Target), blend);
        Transform.LookAt(Target.Position + Vector3.UnitY);
    }

    private Vector3 Goal(Transform target)
    {
        // Behind the car on the level, so that a pitching or rolling car does not swing the view.
        var back = target.Forward with { Y = 0f };
        back = back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) : Vector3.UnitZ;
        return target.Position - back * Distance + Vector3.UnitY * Height;
    }
}
