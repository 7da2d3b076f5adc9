using Trailgrit.Game.Content;
using Trailgrit.Game.Save;
using Trailgrit.Platform.Storage;

namespace Trailgrit.Game.Garage;

/// <summary>The four statistics of a car the upgrade shop raises.</summary>
public enum CarStatistic
{
    Speed,
    Engine,
    Brake,
    Handling,
}

/// <summary>
/// The upgrade rules, per car and statistic, over the save: a base value fixed at the car's first
/// showing, a current value and a level from 0 to <see cref="MaximumUpgrades"/>, each level bought
/// for <see cref="Economy.UpgradePrice"/> gold coins. Handling upgrades lower the steering angle,
/// so its bar adds an offset that rises by the step plus 2 per level.
/// </summary>
public sealed class CarUpgrades
{
    /// <summary>Upgrades each statistic can take per car.</summary>
    public const int MaximumUpgrades = 4;

    private readonly SaveStore _store;
    private readonly Wallet _wallet;

    public CarUpgrades(SaveStore store, Wallet wallet)
    {
        _store = store;
        _wallet = wallet;
    }

    /// <summary>
    /// Creates the statistic's entries the first time the car is shown, from the value its showroom
    /// object carries; a car already saved keeps its saved values, whatever the scene says now.
    /// </summary>
    public void Register(string car, CarStatistic statistic, float sceneValue)
    {
        if (!_store.HasKey(BaseKey(statistic, car)))
            _store.SetFloat(BaseKey(statistic, car), sceneValue);
        if (_store.HasKey(LevelKey(statistic, car)))
            return;
        _store.SetInt(LevelKey(statistic, car), 0);
        _store.SetFloat(CurrentKey(statistic, car), sceneValue);
    }

    /// <summary>Upgrades bought, 0 to <see cref="MaximumUpgrades"/>.</summary>
    public int Level(string car, CarStatistic statistic) => _store.GetInt(LevelKey(statistic, car));

    /// <summary>The value the car drives with, upgrades included.</summary>
    public float Current(string car, CarStatistic statistic) => _store.GetFloat(CurrentKey(statistic, car));

    /// <summary>Where the marker bar sits: the base value plus an offset fixed whatever the scene's steps are.</summary>
    public float Marker(string car, CarStatistic statistic) =>
        _store.GetFloat(BaseKey(statistic, car)) + MarkerOffset(statistic);

    /// <summary>What the current bar shows: the value, and for handling the offset that makes it rise as the angle falls.</summary>
    public float Bar(string car, CarStatistic statistic) =>
        statistic == CarStatistic.Handling
            ? Current(car, statistic) + _store.GetFloat(SaveKeys.CarSteeringAngleSlider(car))
            : Current(car, statistic);

    /// <summary>
    /// Buys one level by <paramref name="step"/> (handling: the angle falls by it); false, with nothing
    /// charged, when the statistic is at its last level or the player cannot pay.
    /// </summary>
    public bool TryUpgrade(string car, CarStatistic statistic, float step)
    {
        if (Level(car, statistic) >= MaximumUpgrades || !_wallet.TrySpend(Economy.UpgradePrice))
            return false;
        var handling = statistic == CarStatistic.Handling;
        _store.SetFloat(CurrentKey(statistic, car), handling ? Current(car, statistic) - step : Current(car, statistic) + step);
        if (handling)
        {
            var offsetKey = SaveKeys.CarSteeringAngleSlider(car);
            _store.SetFloat(offsetKey, _store.GetFloat(offsetKey) + step + 2f);
        }
        _store.SetInt(LevelKey(statistic, car), Level(car, statistic) + 1);
        return true;
    }

    private static string BaseKey(CarStatistic statistic, string car) => statistic switch
    {
        CarStatistic.Speed => SaveKeys.CarMaxSpeed(car),
        CarStatistic.Engine => SaveKeys.CarMaxEngine(car),
        CarStatistic.Brake => SaveKeys.CarMaxBrake(car),
        _ => SaveKeys.CarMaxSteer(car),
    };

    private static string CurrentKey(CarStatistic statistic, string car) => statistic switch
    {
        CarStatistic.Speed => SaveKeys.CarSpeed(car),
        CarStatistic.Engine => SaveKeys.CarEngineTorque(car),
        CarStatistic.Brake => SaveKeys.CarBrake(car),
        _ => SaveKeys.CarSteeringAngle(car),
    };

    private static string LevelKey(CarStatistic statistic, string car) => statistic switch
    {
        CarStatistic.Speed => SaveKeys.CarSpeedUpgrade(car),
        CarStatistic.Engine => SaveKeys.CarEngineUpgrade(car),
        CarStatistic.Brake => SaveKeys.CarBrakeUpgrade(car),
        _ => SaveKeys.CarSteerUpgrade(car),
    };

    private static float MarkerOffset(CarStatistic statistic) => statistic switch
    {
        CarStatistic.Speed => 6f,
        CarStatistic.Engine => 90f,
        CarStatistic.Brake => 400f,
        _ => 8f,
    };
}
