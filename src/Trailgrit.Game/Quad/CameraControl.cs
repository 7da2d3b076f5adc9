using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Vehicles;

namespace WheelsSystem;

/// <summary>
/// The quad-bike scenes' camera: in follow mode it rides behind its <see cref="target"/> (through the
/// <see cref="FollowCamera"/> on the same object); with follow mode off it stays where it is and
/// turns to keep the target in view, like a camera on a tripod beside the track.
/// </summary>
public sealed class CameraControl : Behaviour
{
    private Transform? _target;
    private bool _isFollow = true;
    private FollowCamera? _follow;

    /// <summary>The placement the camera follows (a vehicle's "CameraTarget").</summary>
    public Transform? target
    {
        get => _target;
        set
        {
            _target = value;
            if (Follow is { } follow)
                follow.Target = value;
        }
    }

    public bool isFollow
    {
        get => _isFollow;
        set
        {
            _isFollow = value;
            if (Follow is { } follow)
                follow.Enabled = value;
        }
    }

    private FollowCamera? Follow => _follow ??= GetComponent<FollowCamera>();

    // After each frame, on the tripod: keep the target in the middle of the view.
    protected override void OnAfterFrame()
    {
        if (_isFollow || _target is null || _target.IsDestroyed)
            return;
        Transform.LookAt(_target.Position + Vector3.UnitY * 0.5f);
    }
}

/// <summary>Points the scene's follow camera at a vehicle.</summary>
public sealed class VehicleSwitch : Behaviour
{
    public CameraControl? cameraControl;

    /// <summary>The camera takes the vehicle's child placement "CameraTarget".</summary>
    public void SwitchVehicle(Vehicle vehicle)
    {
        if (cameraControl is null)
            return;
        cameraControl.target = vehicle.Transform.Find("CameraTarget");
    }
}
