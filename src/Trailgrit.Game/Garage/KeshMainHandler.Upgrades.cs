using System.Globalization;
using Trailgrit.Game.Content;
using Trailgrit.Game.Save;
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
    public const int MaximumUpgrades = 4;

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

    private enum Statistic
    {
        Speed,
        Engine,
        Brake,
        Handling,
    }

    // --- Refresh: loads the shown car's saved statistic (creating it from the scene's car the first time) ---

    public void OnSpeedUpgrade() => Refresh(Statistic.Speed);

    public void onEngineUpgrade() => Refresh(Statistic.Engine);

    public void OnBrakeUpgrade() => Refresh(Statistic.Brake);

    public void OnHandleUpgrade() => Refresh(Statistic.Handling);

    // --- Upgrade buttons: the step is bound in the scene -------------------------------------------------

    public void SetMaximumSpeedByValue(float UpgradeValue) => Upgrade(Statistic.Speed, UpgradeValue);

    public void SetMaximumEngineByValue(int UpgradeValue) => Upgrade(Statistic.Engine, UpgradeValue);

    public void SetMaximumBrakeByValue(int UpgradeValue) => Upgrade(Statistic.Brake, UpgradeValue);

    /// <summary>Lowers the high-speed steering angle by the step; the handling bar still rises by 2 per upgrade.</summary>
    public void SetMaximumHandlingByValue(float UpgradeValue) => Upgrade(Statistic.Handling, UpgradeValue);

    /// <summary>All four, in the order the shop shows them.</summary>
    private void RefreshStatistics()
    {
        OnSpeedUpgrade();
        onEngineUpgrade();
        OnBrakeUpgrade();
        OnHandleUpgrade();
    }

    private void Refresh(Statistic statistic)
    {
        if (ShownCar is not { } car || car.GetComponent<CarPhysics>() is not { } physics)
            return;
        var name = car.Name;
        var baseKey = BaseKey(statistic, name);
        var currentKey = CurrentKey(statistic, name);
        var countKey = CountKey(statistic, name);
        if (!Store.HasKey(baseKey))
            Store.SetFloat(baseKey, Value(physics, statistic));
        SetBar(MarkerBar(statistic), Store.GetFloat(baseKey) + MarkerOffset(statistic));
        if (Store.HasKey(countKey))
        {
            SetCount(statistic, Store.GetInt(countKey));
            SetValue(physics, statistic, Store.GetFloat(currentKey));
        }
        else
        {
            Store.SetInt(countKey, 0);
            SetCount(statistic, 0);
            Store.SetFloat(currentKey, Value(physics, statistic));
        }
        SetBar(CurrentBar(statistic), BarValue(physics, statistic, name));
        SetFinal(statistic, Store.GetFloat(currentKey));
        SetText(LevelLabel(statistic), Store.GetInt(countKey).ToString(CultureInfo.InvariantCulture));
    }

    private void Upgrade(Statistic statistic, float step)
    {
        // The coins come first: a statistic already at its last level still says the player is short.
        if (Store.GetInt(SaveKeys.TotalGoldCoins) < Economy.UpgradePrice)
        {
            StartNoMoney();
            return;
        }
        if (Count(statistic) > MaximumUpgrades - 1)
            return;
        if (ShownCar is not { } car || car.GetComponent<CarPhysics>() is not { } physics)
            return;
        var name = car.Name;
        var currentKey = CurrentKey(statistic, name);
        AddInt(SaveKeys.TotalGoldCoins, -Economy.UpgradePrice);
        SetValue(physics, statistic, statistic == Statistic.Handling ? Value(physics, statistic) - step : Value(physics, statistic) + step);
        Store.SetFloat(currentKey, Value(physics, statistic));
        SetFinal(statistic, Store.GetFloat(currentKey));
        if (statistic == Statistic.Handling)
        {
            var offsetKey = SaveKeys.CarSteeringAngleSlider(name);
            Store.SetFloat(offsetKey, Store.GetFloat(offsetKey) + step + 2f);
        }
        SetBar(CurrentBar(statistic), BarValue(physics, statistic, name));
        SetCount(statistic, Count(statistic) + 1);
        Store.SetInt(CountKey(statistic, name), Count(statistic));
        SetText(LevelLabel(statistic), Store.GetInt(CountKey(statistic, name)).ToString(CultureInfo.InvariantCulture));
    }

    private float BarValue(CarPhysics physics, Statistic statistic, string name) =>
        statistic == Statistic.Handling
            ? physics.HighSpeedSteerAngle + Store.GetFloat(SaveKeys.CarSteeringAngleSlider(name))
            : Value(physics, statistic);

    private static void SetBar(Slider? bar, float value)
    {
        if (bar is not null)
            bar.Value = value;
    }

    // --- The family table ---------------------------------------------------------------------------------

    private static string BaseKey(Statistic statistic, string name) => statistic switch
    {
        Statistic.Speed => SaveKeys.CarMaxSpeed(name),
        Statistic.Engine => SaveKeys.CarMaxEngine(name),
        Statistic.Brake => SaveKeys.CarMaxBrake(name),
        _ => SaveKeys.CarMaxSteer(name),
    };

    private static string CurrentKey(Statistic statistic, string name) => statistic switch
    {
        Statistic.Speed => SaveKeys.CarSpeed(name),
        Statistic.Engine => SaveKeys.CarEngineTorque(name),
        Statistic.Brake => SaveKeys.CarBrake(name),
        _ => SaveKeys.CarSteeringAngle(name),
    };

    private static string CountKey(Statistic statistic, string name) => statistic switch
    {
        Statistic.Speed => SaveKeys.CarSpeedUpgrade(name),
        Statistic.Engine => SaveKeys.CarEngineUpgrade(name),
        Statistic.Brake => SaveKeys.CarBrakeUpgrade(name),
        _ => SaveKeys.CarSteerUpgrade(name),
    };

    /// <summary>How far above the base value each marker bar sits; fixed whatever the scene's steps are.</summary>
    private static float MarkerOffset(Statistic statistic) => statistic switch
    {
        Statistic.Speed => 6f,
        Statistic.Engine => 90f,
        Statistic.Brake => 400f,
        _ => 8f,
    };

    private static float Value(CarPhysics physics, Statistic statistic) => statistic switch
    {
        Statistic.Speed => physics.MaximumSpeed,
        Statistic.Engine => physics.EngineTorque,
        Statistic.Brake => physics.BrakeTorque,
        _ => physics.HighSpeedSteerAngle,
    };

    private static void SetValue(CarPhysics physics, Statistic statistic, float value)
    {
        switch (statistic)
        {
            case Statistic.Speed: physics.MaximumSpeed = value; break;
            case Statistic.Engine: physics.EngineTorque = value; break;
            case Statistic.Brake: physics.BrakeTorque = value; break;
            default: physics.HighSpeedSteerAngle = value; break;
        }
    }

    private static int Count(Statistic statistic) => statistic switch
    {
        Statistic.Speed => NoOfSpeedUpgrades,
        Statistic.Engine => NoOfEngineUpgrades,
        Statistic.Brake => NoOfBrakeUpgrade,
        _ => NoOfSteerUpgrades,
    };

    private static void SetCount(Statistic statistic, int count)
    {
        switch (statistic)
        {
            case Statistic.Speed: NoOfSpeedUpgrades = count; break;
            case Statistic.Engine: NoOfEngineUpgrades = count; break;
            case Statistic.Brake: NoOfBrakeUpgrade = count; break;
            default: NoOfSteerUpgrades = count; break;
        }
    }

    private static void SetFinal(Statistic statistic, float value)
    {
        switch (statistic)
        {
            case Statistic.Speed: FinalCarSpeed = value; break;
            case Statistic.Engine: FinalEngine = value; break;
            case Statistic.Brake: FinalBrake = value; break;
            default: FinalSteerAngle = value; break;
        }
    }

    private Slider? CurrentBar(Statistic statistic) => statistic switch
    {
        Statistic.Speed => RaceSlider,
        Statistic.Engine => EngineTorqueSlider,
        Statistic.Brake => BrakeTourqueSlider,
        _ => SteerSlider,
    };

    private Slider? MarkerBar(Statistic statistic) => statistic switch
    {
        Statistic.Speed => MaxRaceSlider,
        Statistic.Engine => MaxEngineTorqueSlider,
        Statistic.Brake => MaxBrakeTourqueSlider,
        _ => MaxSteerSlider,
    };

    private Label? LevelLabel(Statistic statistic) => statistic switch
    {
        Statistic.Speed => LevelNoRT,
        Statistic.Engine => LevelNoET,
        Statistic.Brake => LevelNoBT,
        _ => LevelNoHT,
    };
}
