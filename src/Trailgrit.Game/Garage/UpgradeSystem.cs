using Trailgrit.Game.Save;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.UI;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Garage;

/// <summary>
/// A free in-race speed upgrade for the active player car: three in all per run of the game, shared
/// by every car and every instance. The count is saved but never read back.
/// </summary>
public sealed class UpgradeSystem : Behaviour
{
    /// <summary>Upgrades allowed per run of the game.</summary>
    public const int MaximumUpgrades = 3;

    /// <summary>The bar that gains one step per upgrade.</summary>
    public Slider? RaceSlider;

    /// <summary>Upgrades taken so far in this run, by all instances together.</summary>
    public static int NoOfUpgrades;

    private VehicleRegistry _registry = null!;

    protected override void OnWake() => _registry = Runtime.Require<VehicleRegistry>();

    /// <summary>Raises the active player car's top speed by <paramref name="UpgradeValue"/> km/h.</summary>
    public void SetMaximumSpeedByValue(int UpgradeValue)
    {
        if (NoOfUpgrades > MaximumUpgrades - 1)
            return;
        if (_registry.ActivePlayerCar is { } car)
            car.MaximumSpeed += UpgradeValue;
        if (RaceSlider is not null)
            RaceSlider.Value += 1f;
        NoOfUpgrades++;
        Runtime.Store?.SetInt(SaveKeys.InRaceUpgrades(Name), NoOfUpgrades);
    }
}
