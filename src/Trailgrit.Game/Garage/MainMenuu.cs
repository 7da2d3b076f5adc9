using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Input;

namespace Trailgrit.Game.Garage;

/// <summary>
/// The showroom camera: it orbits the car, following a one-finger drag, and settles into a slow
/// idle turn when nobody touches the screen. The turn is in degrees per frame.
/// </summary>
public sealed class MainMenuu : Behaviour
{
    /// <summary>Idle turn the camera settles into, degrees per frame; the float just below 0.3.</summary>
    public const float IdleTurn = 0.29999998f;

    /// <summary>Largest drag, pixels per frame, that counts towards the turn.</summary>
    public const float MaximumDrag = 2f;

    /// <summary>What the camera orbits.</summary>
    public GameObject? vehicleRoot;

    /// <summary>Degrees turned per frame.</summary>
    public float x;

    /// <summary>Degrees per frame per pixel of drag.</summary>
    public float cameraRotateSpeed = 2f;

    /// <summary>Follows the finger, or drifts back to the idle turn, then turns about the car.</summary>
    protected override void OnFrame()
    {
        var input = Runtime.Require<InputState>();
        var dt = Time.DeltaTime;
        if (input.TouchCount == 1)
        {
            var touch = input.GetTouch(0);
            if (touch.Phase == TouchPhase.Moved)
                x = Lerp(x, Math.Clamp(touch.DeltaPosition.X, -MaximumDrag, MaximumDrag) * cameraRotateSpeed, dt * 0.3f);
        }
        else
        {
            x = Lerp(x, IdleTurn, dt * 0.07f);
        }
        if (vehicleRoot is not null)
            Transform.RotateAround(vehicleRoot.Transform.Position, Vector3.UnitY, x);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
