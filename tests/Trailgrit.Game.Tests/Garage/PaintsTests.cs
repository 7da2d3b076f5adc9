/*
 * Checks how paints and colours are owned, bought and selected, using a save fixture that supplies
 * the store and the wallet. Paint ownership is kept as the text "Yes" or "No" per car and paint,
 * while colours are asked for by car name. Each test compares both the store and the gold, so a
 * charge without ownership, or the reverse, fails.
 */
using Trailgrit.Game.Garage;
using Trailgrit.Game.Save;
using Trailgrit.Game.Tests.Save;

namespace Trailgrit.Game.Tests.Garage;

public sealed class PaintsTests
{
    [Fact]
    public void Fresh_entries_own_paint_0_keep_what_was_bought_and_reset_only_a_recorded_current_paint()
    {
        using var save = new SaveFixture();
        save.Store.SetString(SaveKeys.PaintPurchased(1, 2), "Yes");
        save.Store.SetInt(SaveKeys.CurrentPaint(1), 2);

        new Paints(save.Store, save.Wallet).CreateEntries(cars: 2, paints: 3);

        // The query runs through car 0's three paints and then car 1's. The last "Yes" is the
        // purchase recorded above, and the two others are each car's paint 0.
        Assert.Equal(["Yes", "No", "No", "Yes", "No", "Yes"],
            [.. from car in new[] { 0, 1 } from paint in new[] { 0, 1, 2 } select save.Store.GetString(SaveKeys.PaintPurchased(car, paint))]);
        Assert.Equal(0, save.Store.GetInt(SaveKeys.CurrentPaint(1)));
        // Car 0 had no current paint recorded, so creating the entries must not add one.
        Assert.False(save.Store.HasKey(SaveKeys.CurrentPaint(0)));
    }

    [Theory]
    [InlineData(0, 0, true, 0)]
    [InlineData(2, 1000, false, 0)]
    [InlineData(2, 999, false, 999)]
    public void Colour_0_is_free_and_another_costs_1000_once(int colour, int gold, bool ownedAtFirst, int goldLeft)
    {
        using var save = new SaveFixture(gold);
        var paints = new Paints(save.Store, save.Wallet);

        Assert.Equal(ownedAtFirst, paints.OwnsColour("Jeep1", colour));
        // The key exists once ownership has been asked for, even when the answer was no.
        Assert.True(save.Store.HasKey(SaveKeys.ColorNo(colour, "Jeep1")));
        var bought = !ownedAtFirst && paints.TryBuyColour("Jeep1", colour);

        Assert.Equal(goldLeft, save.Wallet.Gold);
        Assert.Equal(ownedAtFirst || bought, paints.OwnsColour("Jeep1", colour));
        Assert.Equal(bought ? 1 : 0, save.Store.GetInt(SaveKeys.WhichCarNo("Jeep1")));
        // Ownership is per car.
        Assert.Equal(colour == 0, paints.OwnsColour("Jeep2", colour));
    }

    [Theory]
    [InlineData("Yes", 0, 1, 0)]
    [InlineData("No", 500, 1, 0)]
    [InlineData("yes", 500, 1, 0)]
    [InlineData(null, 500, 1, 0)]
    [InlineData("No", 499, 0, 499)]
    public void A_paint_not_owned_is_bought_for_500_before_it_is_selected(string? entry, int gold, int selected, int goldLeft)
    {
        using var save = new SaveFixture(gold);
        if (entry is not null)
            save.Store.SetString(SaveKeys.PaintPurchased(0, 1), entry);

        new Paints(save.Store, save.Wallet).SelectOrBuy(car: 0, paint: 1);

        Assert.Equal((selected, goldLeft), (save.Store.GetInt(SaveKeys.CurrentPaint(0)), save.Wallet.Gold));
        // Only the exact text "Yes" counts as owned: "yes" is charged 500 and rewritten. With 499
        // gold the entry stays as it was.
        Assert.Equal(selected == 1 ? "Yes" : entry, save.Store.GetString(SaveKeys.PaintPurchased(0, 1)));
    }
}
