/*
 * Plays through the garage menu: browsing and buying cars, opening panels, going back, collecting
 * video rewards and following links. Most actions go through OnWhichButton, which takes the
 * button's name, and the results are read from panels, labels, the wallet and the store.
 * CarShowing is static and decides which car a purchase or panel applies to, so tests move to a
 * car before they press anything. Pop-ups, the pause between car changes and the promotion delay
 * run on host time, which the tests advance with Wait or Step.
 */
using Trailgrit.Game.Config;
using Trailgrit.Game.Garage;
using Trailgrit.Game.Save;

namespace Trailgrit.Game.Tests.Garage;

/// <summary>Browsing and buying cars, the named menu buttons and the rewarded-video payouts.</summary>
[Collection(GarageCollection.Name)]
public sealed class ShowroomTests
{
    [Theory]
    [InlineData(0, -1, 2)]
    [InlineData(2, +1, 0)]
    [InlineData(0, +1, 1)]
    [InlineData(1, -1, 0)]
    public void Browsing_wraps_around_and_shows_only_the_new_car(int from, int step, int expected)
    {
        using var game = new GarageFixture();
        // Setting the static directly avoids an earlier NextCar call, which would start the
        // half-second pause and block the step under test.
        KeshMainHandler.CarShowing = from;

        game.Garage.NextCar(step);

        Assert.Equal(expected, KeshMainHandler.CarShowing);
        for (var i = 0; i < GarageFixture.CarNames.Length; i++)
            Assert.Equal(i == expected, game.Garage.CarList[i].ActiveSelf);
        var position = game.Garage.CarList[expected].Transform.Position;
        // The car shown stands at an x equal to its index, with y 1 and z 5, so car 2 is expected
        // at (2, 1, 5).
        Assert.Equal((expected, 1f, 5f), (position.X, position.Y, position.Z));
        Assert.Equal((GarageFixture.GoldPrices[expected].ToString(), GarageFixture.TokenPrices[expected].ToString()),
            (game.Garage.GoldCoinTBuyCar!.Text, game.Garage.TokenTBuyCar!.Text));
        Assert.Equal(GarageFixture.BaseOf(expected).Speed, KeshMainHandler.FinalCarSpeed);
        Assert.True(game.Garage.SpinSound!.IsPlaying);
        // A new save owns only car 0, so either the select or the buy button is showing, never
        // both.
        var owned = expected == 0;
        Assert.Equal((owned, !owned), (game.Garage.CarSelectionButton!.ActiveSelf, game.Garage.CarBuyButton!.ActiveSelf));
    }

    [Fact]
    public void A_second_change_within_half_a_second_is_ignored()
    {
        using var game = new GarageFixture();
        game.Garage.NextCar(+1);
        game.Wait(KeshMainHandler.CarChangeSeconds - 0.1);
        game.Garage.NextCar(+1);
        Assert.Equal(1, KeshMainHandler.CarShowing);

        // An ignored press must not restart the pause. By now 0.55 s have passed since the first
        // change but only 0.15 s since the ignored one, and the next press has to work.
        game.Wait(0.15);
        game.Garage.NextCar(+1);
        Assert.Equal(2, KeshMainHandler.CarShowing);
    }

    [Theory]
    [InlineData(3000, 2, true, 0, 0)]
    [InlineData(3000, 1, false, 3000, 1)]
    [InlineData(2999, 2, false, 2999, 2)]
    public void Buying_needs_both_prices(int gold, int tokens, bool bought, int goldLeft, int tokensLeft)
    {
        using var game = new GarageFixture();
        // Moves on to car 1, which a new save does not own, before the wallet is set to the
        // amounts of the case.
        game.NextCar(+1);
        (game.Gold, game.Tokens) = (gold, tokens);

        game.Garage.OnWhichButton("BuyCar");

        Assert.Equal((goldLeft, tokensLeft), (game.Gold, game.Tokens));
        // The labels follow the wallet at once, not a frame later.
        Assert.Equal(($"{goldLeft}", $"{tokensLeft}"), (game.Garage.GoldCoinsRewardT!.Text, game.Garage.SilverCoinsRewardT!.Text));
        // Both prices must be met before anything is taken: at 3000 gold and 1 token the purchase
        // is refused and the gold stays whole.
        Assert.Equal(bought ? 1 : 0, game.Store.GetInt(SaveKeys.CarUnlock(GarageFixture.CarNames[1])));
        Assert.Equal((bought, !bought), (game.Garage.CongratulationPopUp!.ActiveSelf, game.Garage.NoMoneyPopUp!.ActiveSelf));
        Assert.Equal((bought, !bought), (game.Garage.CarSelectionButton!.ActiveSelf, game.Garage.CarBuyButton!.ActiveSelf));
        Assert.Equal(bought, game.Garage.AchievementS!.IsPlaying);

        game.Wait(KeshMainHandler.PopUpSeconds + 0.05);
        Assert.False(game.Garage.CongratulationPopUp.ActiveSelf || game.Garage.NoMoneyPopUp.ActiveSelf);
    }

    [Fact]
    public void Upgrade_and_colour_panels_open_only_for_an_owned_car()
    {
        using var game = new GarageFixture();
        game.Garage.OnWhichButton("Upgrade");
        Assert.True(game.Garage.UpgradePanel!.ActiveSelf);
        // The same button closes the panel when it is already open.
        game.Garage.OnWhichButton("Upgrade");
        Assert.False(game.Garage.UpgradePanel.ActiveSelf);

        game.NextCar(+1);
        game.Garage.OnWhichButton("Upgrade");
        game.Garage.OnWhichButton("Color");
        Assert.False(game.Garage.UpgradePanel.ActiveSelf || game.Garage.colorPanel!.ActiveSelf);
    }

    /// <summary>Button presses from the main menu, then one back press; what is shown afterwards.</summary>
    [Theory]
    [InlineData("Garage", "MainPanel")]
    [InlineData("Garage SelectCar", "CarSelctionScreen")]
    [InlineData("Play", "MainPanel")]
    [InlineData("Garage SelectCar Play", "MainPanel")]
    [InlineData("OnDailyReward", "MainPanel")]
    [InlineData("Garage SelectCar Track0", "TrackSelectionScreen")]
    [InlineData("Setting", "MainPanel")]
    public void Back_steps_one_level(string presses, string shownAfterBack)
    {
        using var game = new GarageFixture();
        foreach (var press in presses.Split(' '))
        {
            // "Track0" is not a button name; it marks the place in the sequence where a track is
            // chosen through its own method.
            if (press == "Track0")
                game.Garage.OnTrackSelection(0);
            else
                game.Garage.OnWhichButton(press);
        }

        game.Garage.OnWhichButton("BackFromPanels");

        var garage = game.Garage;
        var panels = new[] { garage.MainPanel!, garage.CarSelctionScreen!, garage.TrackSelectionScreen!, garage.ModeSelectionPanel!, garage.SettingPanel!, garage.DailyRewardsPanel! };
        // Comparing the whole list of visible panels also catches a panel left open beneath the
        // expected one.
        Assert.Equal([shownAfterBack], panels.Where(p => p.ActiveSelf).Select(p => p.Name));
        // The spark effect is off only while the car selection screen is up.
        Assert.Equal(shownAfterBack != "CarSelctionScreen", garage.SparkParticle!.ActiveSelf);
    }

    [Fact]
    public void Rewards_pay_only_what_was_asked_for()
    {
        using var game = new GarageFixture();
        game.Garage.OnWhichButton("WatchAdCoins");
        Assert.Equal(1, game.Ads.RewardedVideos);
        // The video closed before its reward: nothing paid, the request stays pending.
        game.Host.Step(3);
        // The reward flag was never raised, so three frames pass without payment and the request
        // for coins is still waiting when the next button is pressed.
        Assert.Equal(5000, game.Gold);
        Assert.True(game.Garage.IsWatchAdForCoins);

        game.Garage.OnWhichButton("WatchAdGoldBricks");
        game.Ads.ISRewardedCoins = true;
        game.Host.Step();

        // One raised flag settles the waiting requests in a single step: gold goes from 5000 to
        // 5200, and the reward flag and both request flags are cleared.
        Assert.Equal((5200, 6), (game.Gold, game.Tokens));
        Assert.False(game.Ads.ISRewardedCoins || game.Garage.IsWatchAdForCoins || game.Garage.IsWatchAdForBricks);
        Assert.True(game.Garage.CongratulationPopUp!.ActiveSelf);

        // A reward nobody asked for is consumed and pays nothing.
        game.Ads.ISRewardedCoins = true;
        game.Host.Step();
        Assert.Equal((5200, 6, false), (game.Gold, game.Tokens, game.Ads.ISRewardedCoins));
        Assert.Equal(("5200", "6"), (game.Garage.GoldCoinsRewardT!.Text, game.Garage.SilverCoinsRewardT!.Text));
    }

    [Fact]
    public void Cross_promotion_is_offered_once_a_visit_a_second_after_confirming_a_car()
    {
        using var game = new GarageFixture();
        game.PopUp.IsAdLoaded = true;
        game.Garage.OnWhichButton("Garage");
        game.Garage.OnWhichButton("SelectCar");
        // Stops just short of the delay to show that nothing opens early; the next 0.2 s carries
        // the clock past it.
        game.Wait(KeshMainHandler.CrossPromotionDelay - 0.1);
        Assert.Equal(0, game.PopUp.Opened);
        game.Wait(0.2);
        Assert.Equal(1, game.PopUp.Opened);

        game.Garage.OnWhichButton("BackFromPanels");
        game.Garage.OnWhichButton("SelectCar");
        // Confirming the car again in the same visit gives the delay time to run out once more,
        // and the count must stay at 1.
        game.Wait(2);
        Assert.Equal(1, game.PopUp.Opened);

        // Not loaded in time on the next visit: no offer, and no second try.
        game.PopUp.IsAdLoaded = false;
        game.Reload();
        game.Garage.OnWhichButton("SelectCar");
        // The delay runs out while nothing is loaded, which uses up this visit's offer. Loading it
        // afterwards and waiting two more seconds must not open it.
        game.Wait(1.1);
        game.PopUp.IsAdLoaded = true;
        game.Wait(2);
        Assert.Equal(1, game.PopUp.Opened);
    }

    [Fact]
    public void Links_and_developer_coins()
    {
        using var game = new GarageFixture();
        game.Garage.OnWhichButton("OnRateUS");
        game.Garage.OnWhichButton("OnPrivacyPolicy");
        game.Garage.OnWhichButton("OnCoins");
        game.Garage.OnWhichButton("NoSuchButton");

        // The list must hold exactly these two links in press order, which also shows that the
        // unknown button name neither throws nor opens a link.
        Assert.Equal([AppSettings.Defaults.StorePage, AppSettings.Defaults.PrivacyPolicy], game.Links);
        Assert.Equal((200000, 200), (game.Gold, game.Tokens));
    }
}
