namespace Trailgrit.Platform.Vehicles;

/// <summary>How the player steers; the numbers are the ones the settings store.</summary>
public enum SteeringInputMode
{
    TouchButtons = 0,
    Tilt = 1,
    SteeringWheel = 2,
    Joystick = 3,
}
