using System.Globalization;
using Trailgrit.Game.Content;
using Trailgrit.Platform.UI;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Garage;

/// <summary>
/// The upgrade shop: four statistics per car (top speed, engine torque, brake torque, handling),
/// each raised up to four times for <see cref="Economy.UpgradePrice"/> gold coins a step. Everything works on the car shown and
/// keeps the count and race statics describing that car.
/// </summary>
public sealed partial class KeshMainHandler
{
    /// <summary>Upgrades each statistic can take per car.</summary>
    public const int MaximumUpgrades = CarUpgrades.MaximumUpgrades;

    // --- Bars and level labels, set in the scene ---------------------------------------------------------

    /// <summary>Current top speed.</summary>
    public Slider? RaceSlider;
    public Slider? EngineTorqueSlider;
    public Slider? BrakeTourqueSlider;

    /// <summary>Handling: the steering angle plus the handling offset, so it rises as the angle falls.</summary>
    public Slider? SteerSlider;

    /// <summary>Marker of the base top speed + 6.</summary>
    public Slider? MaxRaceSlider;

    /// <summary>Marker of the base engine torque + 90.</summary>
    public Slider? MaxEngineTorqueSlider;

    /// <summary>Marker of the base brake torque + 400.</summary>
    public Slider? MaxBrakeTourqueSlider;

    /// <summary>Marker of the base steering angle + 8.</summary>
    public Slider? MaxSteerSlider;

    public Label? LevelNoRT;
    public Label? LevelNoET;
    public Label? LevelNoBT;
    public Label? LevelNoHT;

    // --- Refresh: loads the shown car's saved statistic (creating it from the scene's car the first time) ---

    public void OnSpeedUpgrade() => Refresh(CarStatistic.Speed);

    public void onEngineUpgrade() => Refresh(CarStatistic.Engine);

    public void OnBrakeUpgrade() => Refresh(CarStatistic.Brake);

    public void OnHandleUpgrade() => Refresh(CarStatistic.Handling);

    // --- Upgrade buttons: the step is bound in the scene -------------------------------------------------

    public void SetMaximumSpeedByValue(float UpgradeValue) => Upgrade(CarStatistic.Speed, UpgradeValue);

    public void SetMaximumEngineByValue(int UpgradeValue) => Upgrade(CarStatistic.Engine, UpgradeValue);

    public void SetMaximumBrakeByValue(int UpgradeValue) => Upgrade(CarStatistic.Brake, UpgradeValue);

    /// <summary>Lowers the high-speed steering angle by the step; the handling bar still rises by 2 per upgrade.</summary>
    public void SetMaximumHandlingByValue(float UpgradeValue) => Upgrade(CarStatistic.Handling, UpgradeValue);

    /// <summary>All four, in the order the shop shows them.</summary>
    private void RefreshStatistics()
    {
        OnSpeedUpgrade();
        onEngineUpgrade();
        OnBrakeUpgrade();
        OnHandleUpgrade();
    }

    private void Refresh(CarStatistic statistic)
    {
        if (ShownCar is not { } car || car.GetComponent<CarPhysics>() is not { } physics)
            return;
        _upgrades.Register(car.Name, statistic, Value(physics, statistic));
        SetBar(MarkerBar(statistic), _upgrades.Marker(car.Name, statistic));
        ShowStatistic(car.Name, physics, statistic);
    }

    private void Upgrade(CarStatistic statistic, float step)
    {
        // The coins come first: a statistic already at its last level still says the player is short.
        if (!Affords(Economy.UpgradePrice))
            return;
        if (ShownCar is not { } car || car.GetComponent<CarPhysics>() is not { } physics)
            return;
        if (_upgrades.TryUpgrade(car.Name, statistic, step))
            ShowStatistic(car.Name, physics, statistic);
    }

    /// <summary>Puts the saved statistic on the showroom car, the race statics, the count static, its bar and its label.</summary>
    private void ShowStatistic(string name, CarPhysics physics, CarStatistic statistic)
    {
        var current = _upgrades.Current(name, statistic);
        SetValue(physics, statistic, current);
        SetFinal(statistic, current);
        SetCount(statistic, _upgrades.Level(name, statistic));
        SetBar(CurrentBar(statistic), _upgrades.Bar(name, statistic));
        SetText(LevelLabel(statistic), _upgrades.Level(name, statistic).ToString(CultureInfo.InvariantCulture));
        if (statistic == CarStatistic.Speed)
            SetText(RaceText, physics.MaximumSpeed.ToString(CultureInfo.InvariantCulture));
    }

    private static void SetBar(Slider? bar, float value)
    {
        if (bar is not null)
            bar.Value = value;
    }

    // --- The family table ---------------------------------------------------------------------------------

    private static float Value(CarPhysics physics, CarStatistic statistic) => statistic switch
    {
        CarStatistic.Speed => physics.MaximumSpeed,
        CarStatistic.Engine => physics.EngineTorque,
        CarStatistic.Brake => physics.BrakeTorque,
        _ => physics.HighSpeedSteerAngle,
    };

    private static void SetValue(CarPhysics physics, CarStatistic statistic, float value)
    {
        switch (statistic)
        {
            case CarStatistic.Speed: physics.MaximumSpeed = value; break;
            case CarStatistic.Engine: physics.EngineTorque = value; break;
            case CarStatistic.Brake: physics.BrakeTorque = value; break;
            default: physics.HighSpeedSteerAngle = value; break;
        }
    }

    private static void SetCount(CarStatistic statistic, int count)
    {
        switch (statistic)
        {
            case CarStatistic.Speed: NoOfSpeedUpgrades = count; break;
            case CarStatistic.Engine: NoOfEngineUpgrades = count; break;
            case CarStatistic.Brake: NoOfBrakeUpgrade = count; break;
            default: NoOfSteerUpgrades = count; break;
        }
    }

    private static void SetFinal(CarStatistic statistic, float value)
    {
        switch (statistic)
        {
            case CarStatistic.Speed: FinalCarSpeed = value; break;
            case CarStatistic.Engine: FinalEngine = value; break;
            case CarStatistic.Brake: FinalBrake = value; break;
            default: FinalSteerAngle = value; break;
        }
    }

    private Slider? CurrentBar(CarStatistic statistic) => statistic switch
    {
        CarStatistic.Speed => RaceSlider,
        CarStatistic.Engine => EngineTorqueSlider,
        CarStatistic.Brake => BrakeTourqueSlider,
        _ => SteerSlider,
    };

    private Slider? MarkerBar(CarStatistic statistic) => statistic switch
    {
        CarStatistic.Speed => MaxRaceSlider,
        CarStatistic.Engine => MaxEngineTorqueSlider,
        CarStatistic.Brake => MaxBrakeTourqueSlider,
        _ => MaxSteerSlider,
    };

    private Label? LevelLabel(CarStatistic statistic) => statistic switch
    {
        CarStatistic.Speed => LevelNoRT,
        CarStatistic.Engine => LevelNoET,
        CarStatistic.Brake => LevelNoBT,
        _ => LevelNoHT,
    };
}
