namespace Trailgrit.Game.Content;

/// <summary>A car's four driving statistics, as the garage upgrades them.</summary>
/// <param name="TopSpeed">Maximum speed, km/h.</param>
/// <param name="EngineTorque">Engine torque, N·m.</param>
/// <param name="BrakeTorque">Brake torque, N·m.</param>
/// <param name="HighSpeedSteerAngle">Steering angle at speed, degrees.</param>
public readonly record struct CarStatistics(float TopSpeed, float EngineTorque, float BrakeTorque, float HighSpeedSteerAngle)
{
    /// <summary>These statistics where the garage set them, the fallback's where a value is still 0 (no garage ran).</summary>
    public CarStatistics Or(CarStatistics fallback) => new(
        TopSpeed > 0f ? TopSpeed : fallback.TopSpeed,
        EngineTorque > 0f ? EngineTorque : fallback.EngineTorque,
        BrakeTorque > 0f ? BrakeTorque : fallback.BrakeTorque,
        HighSpeedSteerAngle > 0f ? HighSpeedSteerAngle : fallback.HighSpeedSteerAngle);
}
