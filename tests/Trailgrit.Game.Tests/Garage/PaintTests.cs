/*
 * Buys paints through SelectOrPurchasePaint and checks the gold, the ownership entry and the
 * current paint of the shown car. The store is adjusted before each purchase to put the balance on
 * or just under a price.
 */
using Trailgrit.Game.Garage;
using Trailgrit.Game.Save;

namespace Trailgrit.Game.Tests.Garage;

/// <summary>Paints per car: paint 0 owned, others 500 once per car, an unaffordable one ignored without a word.</summary>
[Collection(GarageCollection.Name)]
public sealed class PaintTests
{
    [Fact]
    public void A_paint_is_bought_once_per_car()
    {
        using var game = new GarageFixture();
        game.Gold = 1000;
        game.Garage.SelectOrPurchasePaint(2);
        game.Garage.SelectOrPurchasePaint(2);
        // The second call could have paid again from the remaining 500; that the 500 is still
        // there shows that an owned paint is free.
        Assert.Equal((500, "Yes", 2), (game.Gold, game.Store.GetString(SaveKeys.PaintPurchased(0, 2)), game.Store.GetInt(SaveKeys.CurrentPaint(0))));

        game.NextCar(+1);
        game.Garage.SelectOrPurchasePaint(2);
        Assert.Equal((0, "Yes"), (game.Gold, game.Store.GetString(SaveKeys.PaintPurchased(1, 2))));

        // With no gold left, the owned paint 0 can still be chosen.
        game.Garage.SelectOrPurchasePaint(0);
        Assert.Equal((0, 0), (game.Gold, game.Store.GetInt(SaveKeys.CurrentPaint(1))));
    }

    /// <summary>
    /// Three ways of not owning: no entry, the stored "No", and a lower-case "yes", since ownership
    /// needs the exact text "Yes".
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("No")]
    [InlineData("yes")]
    public void Short_of_500_a_paint_not_owned_does_nothing_at_all(string? entry)
    {
        using var game = new GarageFixture();
        game.Gold = 499;
        if (entry is null)
            game.Store.DeleteKey(SaveKeys.PaintPurchased(0, 1));
        else
            game.Store.SetString(SaveKeys.PaintPurchased(0, 1), entry);

        game.Garage.SelectOrPurchasePaint(1);

        Assert.Equal(499, game.Gold);
        // The refused purchase neither creates a missing entry nor removes an existing one.
        Assert.Equal(entry is not null, game.Store.HasKey(SaveKeys.PaintPurchased(0, 1)));
        Assert.False(game.Store.HasKey(SaveKeys.CurrentPaint(0)));
        Assert.False(game.Garage.NoMoneyPopUp!.ActiveSelf);
    }
}
