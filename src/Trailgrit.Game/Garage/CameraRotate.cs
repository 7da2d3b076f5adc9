using System.Numerics;
using Trailgrit.Platform.Core;

namespace Trailgrit.Game.Garage;

/// <summary>A camera that turns about an object by a fixed number of degrees per frame; touches change nothing.</summary>
public sealed class CameraRotate : Behaviour
{
    /// <summary>What the camera orbits.</summary>
    public GameObject? vehicleRoot;

    /// <summary>Degrees turned per frame, as the scene sets it.</summary>
    public float x;

    /// <summary>Kept beside <see cref="x"/> for scenes that set both; the turn itself uses only x.</summary>
    public float cameraRotateSpeed = 5f;

    protected override void OnFrame()
    {
        if (vehicleRoot is not null)
            Transform.RotateAround(vehicleRoot.Transform.Position, Vector3.UnitY, x);
    }
}
