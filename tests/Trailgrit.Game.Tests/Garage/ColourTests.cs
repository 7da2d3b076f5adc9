/*
 * Presses colour buttons in a freshly loaded garage, then reads the result back from the gold, the
 * save entries and the paint material of the shown car. Each test has its own fixture, which
 * starts with 5000 gold and car 0 on show.
 */
using Trailgrit.Game.Garage;
using Trailgrit.Game.Save;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Tests.Garage;

/// <summary>Colours per car: colour 0 free, the others 1000 once per car, applied to the car's material.</summary>
[Collection(GarageCollection.Name)]
public sealed class ColourTests
{
    [Fact]
    public void Colour_0_is_free_and_creates_its_entry()
    {
        using var game = new GarageFixture();
        game.Garage.OnWhichColorButton(0);
        // HasKey proves that the 0 was really written and is not just the reading of a missing
        // entry.
        Assert.Equal((5000, true, 0), (game.Gold, game.Store.HasKey(SaveKeys.ColorNo(0, GarageFixture.CarNames[0])), game.Store.GetInt(SaveKeys.ColorNo(0, GarageFixture.CarNames[0]))));
        Assert.Equal(GarageFixture.Colours[0], game.Materials[0].Color);
    }

    [Fact]
    public void A_colour_is_bought_once_per_car()
    {
        using var game = new GarageFixture();
        game.Garage.OnWhichColorButton(2);
        game.Garage.OnWhichColorButton(1);
        game.Garage.OnWhichColorButton(2);
        // Colours 2 and 1 cost 1000 each, 5000 down to 3000; the second press on 2 applies it
        // again for nothing.
        Assert.Equal(3000, game.Gold);
        Assert.Equal((2, 1), (game.Store.GetInt(SaveKeys.ColorNo(2, GarageFixture.CarNames[0])), game.Store.GetInt(SaveKeys.WhichCarNo(GarageFixture.CarNames[0]))));
        Assert.Equal(GarageFixture.Colours[2], game.Materials[0].Color);

        // Ownership is kept per car, so the same colour costs the next car another 1000.
        game.NextCar(+1);
        game.Garage.OnWhichColorButton(2);
        Assert.Equal(2000, game.Gold);
        Assert.Equal(GarageFixture.Colours[2], game.Materials[1].Color);
        Assert.False(game.Garage.NoMoneyPopUp!.ActiveSelf);
    }

    [Fact]
    public void Short_of_1000_the_colour_shows_the_no_money_pop_up_and_changes_nothing()
    {
        using var game = new GarageFixture();
        // One coin short of the price.
        game.Gold = 999;
        var before = game.Materials[0].Color;

        game.Garage.OnWhichColorButton(1);

        Assert.Equal((999, 0), (game.Gold, game.Store.GetInt(SaveKeys.ColorNo(1, GarageFixture.CarNames[0]))));
        Assert.False(game.Store.HasKey(SaveKeys.WhichCarNo(GarageFixture.CarNames[0])));
        Assert.Equal(before, game.Materials[0].Color);
        Assert.True(game.Garage.NoMoneyPopUp!.ActiveSelf);
    }
}
