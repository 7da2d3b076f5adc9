namespace Trailgrit.Platform.Vehicles;

/// <summary>The nitro button a car is linked with: the car asks whether it is held and lets it go when the reserve runs dry.</summary>
public interface INitroButton
{
    bool IsPressed { get; }

    /// <summary>Called while the reserve is nearly empty: the button releases the gas it holds down.</summary>
    void OffRace();
}
