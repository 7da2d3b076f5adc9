/*
 * Checks buying car upgrades against a temporary save with a set amount of gold. A test registers
 * a car's base value, calls TryUpgrade and then reads value, level, bar, marker and remaining gold
 * back. Register has to come first, since it supplies the value that the steps build on.
 */
using Trailgrit.Game.Garage;
using Trailgrit.Game.Save;
using Trailgrit.Game.Tests.Save;

namespace Trailgrit.Game.Tests.Garage;

public sealed class CarUpgradesTests
{
    private const string Car = "Jeep1";

    [Theory]
    [InlineData(CarStatistic.Speed, 110f, 4f, 114f, 110f, 116f)]
    [InlineData(CarStatistic.Engine, 650f, 25f, 675f, 675f, 740f)]
    [InlineData(CarStatistic.Brake, 1500f, 100f, 1600f, 1600f, 1900f)]
    [InlineData(CarStatistic.Handling, 12f, 1.5f, 10.5f, 14f, 20f)]
    public void One_level_moves_the_value_by_the_step_and_the_bar_against_a_fixed_marker(
        CarStatistic statistic, float baseValue, float step, float upgraded, float bar, float marker)
    {
        // Exactly the price of one level, so the purchase must leave the wallet at 0.
        using var save = new SaveFixture(gold: 1000);
        var upgrades = new CarUpgrades(save.Store, save.Wallet);
        upgrades.Register(Car, statistic, baseValue);

        Assert.True(upgrades.TryUpgrade(Car, statistic, step));

        Assert.Equal((upgraded, 1, 0), (upgrades.Current(Car, statistic), upgrades.Level(Car, statistic), save.Wallet.Gold));
        // Speed's bar is the value itself; handling's rises by 2 a level while its angle falls.
        Assert.Equal(statistic == CarStatistic.Speed ? upgraded : bar, upgrades.Bar(Car, statistic));
        // The marker is read after the upgrade and must not depend on the step: speed from 110
        // gives 116 here with a step of 4, and again in the last test with a step of 8.
        Assert.Equal(marker, upgrades.Marker(Car, statistic));
    }

    [Theory]
    [InlineData(0, 999, false)]
    [InlineData(3, 1000, true)]
    [InlineData(4, 10000, false)]
    public void A_level_is_bought_only_below_the_top_and_with_the_price_in_hand(int levels, int gold, bool bought)
    {
        using var save = new SaveFixture(gold: 10000);
        var upgrades = new CarUpgrades(save.Store, save.Wallet);
        upgrades.Register(Car, CarStatistic.Brake, 1500f);
        // Buys the starting levels from the fixture's 10000 gold, enough for four at 1000 each.
        // The case's own gold is set only afterwards, so these purchases do not eat into it.
        for (var i = 0; i < levels; i++)
            upgrades.TryUpgrade(Car, CarStatistic.Brake, 100f);
        save.Store.SetInt(SaveKeys.TotalGoldCoins, gold);
        var before = upgrades.Current(Car, CarStatistic.Brake);

        // With 999 gold the price is one short; at level 3 exactly 1000 buys the fourth; at level
        // 4 even 10000 is refused because that is the top.
        Assert.Equal(bought, upgrades.TryUpgrade(Car, CarStatistic.Brake, 100f));

        Assert.Equal(bought ? levels + 1 : levels, upgrades.Level(Car, CarStatistic.Brake));
        Assert.Equal(bought ? before + 100f : before, upgrades.Current(Car, CarStatistic.Brake));
        Assert.Equal(bought ? gold - 1000 : gold, save.Wallet.Gold);
    }

    [Fact]
    public void A_car_already_saved_keeps_its_values_whatever_the_scene_says_later()
    {
        using var save = new SaveFixture(gold: 1000);
        var upgrades = new CarUpgrades(save.Store, save.Wallet);
        upgrades.Register(Car, CarStatistic.Speed, 110f);
        upgrades.TryUpgrade(Car, CarStatistic.Speed, 8f);

        // The second registration must change nothing: the value stays 110 + 8 = 118, not 200 or
        // 208, and the level stays 1.
        upgrades.Register(Car, CarStatistic.Speed, 200f);

        Assert.Equal((118f, 1, 116f), (upgrades.Current(Car, CarStatistic.Speed), upgrades.Level(Car, CarStatistic.Speed), upgrades.Marker(Car, CarStatistic.Speed)));
        // Another car is a fresh start.
        Assert.Equal(0, upgrades.Level("Jeep2", CarStatistic.Speed));
    }
}
