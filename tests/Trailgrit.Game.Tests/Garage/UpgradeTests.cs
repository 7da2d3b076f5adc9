/*
 * Tests the paid upgrades of the garage and the separate in-race upgrade. The garage tests run the
 * same steps over four statistics: a Stat value picks the upgrade call, the car property, the save
 * key, the counter, the final value and the label through the switch helpers at the end. An
 * upgrade has to reach the car, the store, KeshMainHandler's static fields and the screen alike,
 * so the tests compare several of these. The statics describe the car on show and are reloaded
 * when it changes.
 */
using Trailgrit.Game.Garage;
using Trailgrit.Game.Save;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Tests.Garage;

/// <summary>The upgrade shop: price, limit, the four statistics and their bars; and the free in-race upgrade.</summary>
[Collection(GarageCollection.Name)]
public sealed class UpgradeTests
{
    /// <summary>
    /// Handling is the fallback branch in each helper below, so a new member needs its own case in
    /// all of them or it will be tested as handling.
    /// </summary>
    public enum Stat { Speed, Engine, Brake, Handling }

    [Theory]
    [InlineData(Stat.Speed, 1000, true)]
    [InlineData(Stat.Engine, 1000, true)]
    [InlineData(Stat.Brake, 999, false)]
    [InlineData(Stat.Handling, 999, false)]
    public void An_upgrade_costs_exactly_1000(Stat stat, int gold, bool upgraded)
    {
        using var game = new GarageFixture();
        game.Gold = gold;
        // The value is read before the purchase because the expected result is relative to it.
        var before = Current(game, stat);

        Upgrade(game, stat, 5);

        Assert.Equal(upgraded ? 0 : gold, game.Gold);
        Assert.Equal(upgraded ? 1 : 0, Count(stat));
        // Handling improves by lowering the steering angle at high speed, so its step is
        // subtracted while the others are added.
        Assert.Equal(upgraded ? (stat == Stat.Handling ? before - 5 : before + 5) : before, Current(game, stat));
        Assert.Equal(!upgraded, game.Garage.NoMoneyPopUp!.ActiveSelf);
        Assert.Equal(upgraded ? "1" : "0", Level(game, stat).Text);
    }

    [Theory]
    [InlineData(Stat.Speed, 4)]
    [InlineData(Stat.Engine, 25)]
    [InlineData(Stat.Brake, 100)]
    [InlineData(Stat.Handling, 1.5f)]
    public void Four_upgrades_then_the_fifth_does_nothing(Stat stat, float step)
    {
        using var game = new GarageFixture();
        // Enough gold for ten upgrades, so the limit and not the price stops the fifth.
        game.Gold = 10000;
        var baseValue = Current(game, stat);
        for (var i = 0; i < 5; i++)
            Upgrade(game, stat, step);

        var expected = stat == Stat.Handling ? baseValue - 4 * step : baseValue + 4 * step;
        // Four purchases of 1000 leave 6000; the refused fifth costs nothing. An engine step of 25
        // ends at the base plus 100.
        Assert.Equal(6000, game.Gold);
        Assert.Equal(expected, Current(game, stat), 3);
        Assert.Equal(expected, game.Store.GetFloat(CurrentKey(stat, GarageFixture.CarNames[0])), 3);
        Assert.Equal(expected, Final(stat), 3);
        Assert.Equal((4, "4"), (Count(stat), Level(game, stat).Text));
        // Reaching the limit raises no pop-up while the player can still pay.
        Assert.False(game.Garage.NoMoneyPopUp!.ActiveSelf);

        // A statistic at its last level still says the player is short.
        game.Gold = 999;
        Upgrade(game, stat, step);
        Assert.True(game.Garage.NoMoneyPopUp.ActiveSelf);
    }

    /// <summary>
    /// Two step sizes show that the bar does not depend on the step, although the angle does.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(3f)]
    public void Handling_bar_rises_by_2_per_upgrade_whatever_the_step(float step)
    {
        using var game = new GarageFixture();
        game.Gold = 10000;
        var steer = GarageFixture.BaseOf(0).Steer;
        Assert.Equal(steer + 8f, game.Garage.MaxSteerSlider!.Value);
        Assert.Equal(steer, game.Garage.SteerSlider!.Value);

        for (var n = 1; n <= 4; n++)
        {
            game.Garage.SetMaximumHandlingByValue(step);
            Assert.Equal(steer + 2f * n, game.Garage.SteerSlider.Value, 3);
            // The saved offset is the angle's drop plus 2 per upgrade. With a step of 3, four
            // upgrades lower the angle by 12 and save 20, and base - 12 + 20 gives the bar its
            // base + 8.
            Assert.Equal((step + 2f) * n, game.Store.GetFloat(SaveKeys.CarSteeringAngleSlider(GarageFixture.CarNames[0])), 3);
        }
        // The last upgrade reaches the marker.
        Assert.Equal(game.Garage.MaxSteerSlider.Value, game.Garage.SteerSlider.Value, 3);
    }

    [Fact]
    public void Marker_bars_sit_at_fixed_offsets_above_the_base()
    {
        using var game = new GarageFixture();
        var (speed, engine, brake, steer) = GarageFixture.BaseOf(0);
        var g = game.Garage;
        // The offsets are added to the car's base values: 6 for speed, 90 for engine, 400 for
        // brake and 8 for steering.
        Assert.Equal([speed + 6f, engine + 90f, brake + 400f, steer + 8f],
            new[] { g.MaxRaceSlider!.Value, g.MaxEngineTorqueSlider!.Value, g.MaxBrakeTourqueSlider!.Value, g.MaxSteerSlider!.Value });
    }

    [Fact]
    public void Each_car_keeps_its_own_levels_and_the_race_statics_follow_the_car_shown()
    {
        using var game = new GarageFixture();
        game.Gold = 10000;
        game.Garage.SetMaximumSpeedByValue(10f);
        game.Garage.SetMaximumSpeedByValue(10f);

        game.NextCar(+1);
        // The counter is one static field for all cars, so it must be refilled from the new car's
        // own data, here back to 0.
        Assert.Equal((0, "0", GarageFixture.BaseOf(1).Speed), (KeshMainHandler.NoOfSpeedUpgrades, game.Garage.LevelNoRT!.Text, KeshMainHandler.FinalCarSpeed));

        game.NextCar(-1);
        Assert.Equal((2, "2", GarageFixture.BaseOf(0).Speed + 20f), (KeshMainHandler.NoOfSpeedUpgrades, game.Garage.LevelNoRT.Text, KeshMainHandler.FinalCarSpeed));
        Assert.Equal(GarageFixture.BaseOf(0).Speed + 20f, game.Garage.RaceSlider!.Value);
        // The slider is right at once, while the text is read only after a frame has run.
        game.Host.Step();
        Assert.Equal((GarageFixture.BaseOf(0).Speed + 20f).ToString(), game.Garage.RaceText!.Text);
    }

    [Fact]
    public void In_race_upgrade_works_three_times_a_run_for_all_cars_together()
    {
        using var game = new GarageFixture();
        var player = game.Car(0);
        // The in-race upgrade acts on the registry's active player car, so that must be set before
        // the first call.
        game.Host.Runtime.Require<VehicleRegistry>().ActivePlayerCar = player;
        var upgrade = game.Garage.CarList[0].AddComponent<UpgradeSystem>();
        var other = game.Garage.CarList[1].AddComponent<UpgradeSystem>();
        var speed = player.MaximumSpeed;

        upgrade.SetMaximumSpeedByValue(5);
        // This component sits on another car, but it still raises the player's speed and uses up
        // one of the three shared upgrades.
        other.SetMaximumSpeedByValue(5);
        upgrade.SetMaximumSpeedByValue(5);
        // The fourth call is past the limit and changes nothing, so the gain is 3 x 5 = 15.
        upgrade.SetMaximumSpeedByValue(5);

        Assert.Equal(speed + 15f, player.MaximumSpeed);
        Assert.Equal(3, UpgradeSystem.NoOfUpgrades);
        Assert.Equal(3, game.Store.GetInt(SaveKeys.InRaceUpgrades(GarageFixture.CarNames[0])));
        // Each component saves the shared count under its own car's name when it upgrades. The
        // count ran 1 for car 0, 2 for car 1 and 3 for car 0, so car 1 keeps 2.
        Assert.Equal(2, game.Store.GetInt(SaveKeys.InRaceUpgrades(GarageFixture.CarNames[1])));
    }

    private static void Upgrade(GarageFixture game, Stat stat, float step)
    {
        switch (stat)
        {
            case Stat.Speed: game.Garage.SetMaximumSpeedByValue(step); break;
            // Engine and brake take whole numbers; the cast would cut off a fraction, so rows for
            // them need whole steps.
            case Stat.Engine: game.Garage.SetMaximumEngineByValue((int)step); break;
            case Stat.Brake: game.Garage.SetMaximumBrakeByValue((int)step); break;
            default: game.Garage.SetMaximumHandlingByValue(step); break;
        }
    }

    /// <summary>
    /// Reads the live car on show instead of the store, so an upgrade that was only saved would not
    /// pass.
    /// </summary>
    private static float Current(GarageFixture game, Stat stat)
    {
        var car = game.Car(KeshMainHandler.CarShowing);
        return stat switch
        {
            Stat.Speed => car.MaximumSpeed,
            Stat.Engine => car.EngineTorque,
            Stat.Brake => car.BrakeTorque,
            _ => car.HighSpeedSteerAngle,
        };
    }

    private static string CurrentKey(Stat stat, string name) => stat switch
    {
        Stat.Speed => SaveKeys.CarSpeed(name),
        Stat.Engine => SaveKeys.CarEngineTorque(name),
        Stat.Brake => SaveKeys.CarBrake(name),
        _ => SaveKeys.CarSteeringAngle(name),
    };

    private static int Count(Stat stat) => stat switch
    {
        Stat.Speed => KeshMainHandler.NoOfSpeedUpgrades,
        Stat.Engine => KeshMainHandler.NoOfEngineUpgrades,
        Stat.Brake => KeshMainHandler.NoOfBrakeUpgrade,
        _ => KeshMainHandler.NoOfSteerUpgrades,
    };

    private static float Final(Stat stat) => stat switch
    {
        Stat.Speed => KeshMainHandler.FinalCarSpeed,
        Stat.Engine => KeshMainHandler.FinalEngine,
        Stat.Brake => KeshMainHandler.FinalBrake,
        _ => KeshMainHandler.FinalSteerAngle,
    };

    private static Platform.UI.Label Level(GarageFixture game, Stat stat) => stat switch
    {
        Stat.Speed => game.Garage.LevelNoRT!,
        Stat.Engine => game.Garage.LevelNoET!,
        Stat.Brake => game.Garage.LevelNoBT!,
        _ => game.Garage.LevelNoHT!,
    };
}
