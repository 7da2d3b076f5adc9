/*
 * Drives the garage from choosing a track to loading the race, through a fixture that holds the
 * wallet, the store, the adverts and a running host. Track choices and selector positions live in
 * statics of KeshMainHandler, so a test can set a position directly before it steps a selector.
 * What a player picks is also written to the store, and Reload shows what the next start makes of
 * it. The loading tests control the advert's MoveOn flag and measure host time.
 */
using Trailgrit.Game.Garage;
using Trailgrit.Game.Run;
using Trailgrit.Game.Save;

namespace Trailgrit.Game.Tests.Garage;

/// <summary>Track locks, the opponents and laps selectors, and loading the race behind its advert.</summary>
[Collection(GarageCollection.Name)]
public sealed class RaceSetupTests
{
    [Theory]
    [InlineData(2, 4000, 2, true)]
    [InlineData(2, 4000, 1, false)]
    [InlineData(3, 5999, 3, false)]
    public void Unlocking_a_track_needs_both_amounts_and_spends_nothing(int track, int gold, int tokens, bool unlocked)
    {
        using var game = new GarageFixture();
        (game.Gold, game.Tokens) = (gold, tokens);
        // Play comes first because it brings up the track selection screen, which must still be
        // showing right after the choice.
        game.Garage.OnWhichButton("Play");

        game.Garage.OnTrackSelection(track);

        Assert.Equal(track, KeshMainHandler.WhichTrack);
        // The amounts are thresholds, not prices. Track 2 opens with 4000 gold and 2 tokens and
        // leaves both in the wallet, while one token fewer keeps it locked.
        Assert.Equal((gold, tokens), (game.Gold, game.Tokens));
        Assert.Equal(unlocked ? 1 : 0, game.Store.GetInt(SaveKeys.WhichTrackNo(track)));
        Assert.Equal(!unlocked, game.Garage.TrackLocks[track].ActiveSelf);
        Assert.Equal((unlocked, !unlocked), (game.Garage.CongratulationPopUp!.ActiveSelf, game.Garage.NoMoneyPopUp!.ActiveSelf));
        Assert.True(game.Garage.TrackSelectionScreen!.ActiveSelf);

        game.Wait(KeshMainHandler.PopUpSeconds + 0.05);
        // The screen changes only once the pop-up's time is over: an unlocked track leads on to
        // mode selection, a refused one leaves the player choosing tracks. The extra 0.05 s steps
        // past the limit.
        Assert.Equal((unlocked, !unlocked), (game.Garage.ModeSelectionPanel!.ActiveSelf, game.Garage.TrackSelectionScreen.ActiveSelf));
        Assert.False(game.Garage.CongratulationPopUp.ActiveSelf);
    }

    [Fact]
    public void Only_the_first_four_lock_icons_follow_the_store_at_start()
    {
        using var game = new GarageFixture();
        Assert.Equal([false, true, true, true, true], game.Garage.TrackLocks.Select(l => l.ActiveSelf));
        game.Garage.OnTrackSelection(1);
        game.Garage.OnTrackSelection(4);

        game.Reload();

        // Tracks 1 and 4 were both unlocked, yet only icon 1 is gone after the reload, because
        // icon 4 is not set from the store. The lock itself is open, so choosing track 4 below
        // goes straight to mode selection without a pop-up.
        Assert.Equal([false, false, true, true, true], game.Garage.TrackLocks.Select(l => l.ActiveSelf));
        game.Garage.OnWhichButton("Play");
        game.Garage.OnTrackSelection(4);
        Assert.True(game.Garage.ModeSelectionPanel!.ActiveSelf);
        Assert.False(game.Garage.TrackSelectionScreen!.ActiveSelf || game.Garage.CongratulationPopUp!.ActiveSelf);
    }

    [Theory]
    [InlineData(4, +1, "1", 1, 0)]
    [InlineData(1, -1, "7", 7, 3)]
    [InlineData(2, +1, "5", 5, 2)]
    public void Opponents_selector_wraps(int position, int step, string shown, int opponents, int stored)
    {
        using var game = new GarageFixture();
        KeshMainHandler.SelectedNoOfCars = position;
        game.Garage.NoOfAICars(step);
        // The label and the opponent count are not the position. Stepping from position 2 to 3
        // shows 5 opponents and stores 2, the position counted from zero; stepping down from 1
        // wraps to 4, which shows 7.
        Assert.Equal((shown, opponents, stored), (game.Garage.NoOfCars!.Text, game.Store.GetInt(SaveKeys.NoOfAICars), game.Store.GetInt(SaveKeys.NoOfAICarsText)));
    }

    [Theory]
    [InlineData(1, -1, "4", 4, 3)]
    [InlineData(4, +1, "1", 1, 0)]
    [InlineData(2, +1, "3", 3, 2)]
    public void Laps_selector_wraps(int position, int step, string shown, int laps, int stored)
    {
        using var game = new GarageFixture();
        KeshMainHandler.SelectedLaps = position;
        game.Garage.OnNoOfLaps(step);
        // Here the lap count equals the position, and the second key again holds it counted from
        // zero: one step down from 1 gives 4 laps and stores 3.
        Assert.Equal((shown, laps, stored), (game.Garage.NoOfLapsText!.Text, game.Store.GetInt(SaveKeys.NoOfLaps), game.Store.GetInt(SaveKeys.NoOfLapsT)));
    }

    [Fact]
    public void Selections_are_restored_at_the_next_start()
    {
        using var game = new GarageFixture();
        game.Garage.NoOfAICars(-1);
        game.Garage.OnNoOfLaps(+1);
        game.Garage.OnNoOfLaps(+1);

        game.Reload();

        Assert.Equal(("3", "3"), (game.Garage.NoOfCars!.Text, game.Garage.NoOfLapsText!.Text));
        Assert.Equal((3, 3), (game.Store.GetInt(SaveKeys.NoOfAICars), game.Store.GetInt(SaveKeys.NoOfLaps)));
    }

    [Fact]
    public void The_race_loads_two_seconds_after_the_advert_lets_go_and_never_earlier()
    {
        using var game = new GarageFixture();
        // With MoveOn false the fake advert does not let go, so the loading cannot go on until the
        // test allows it.
        game.Ads.MoveOn = false;
        game.Garage.OnWhichButton("Play");

        game.Garage.WhichHillTrack(2);

        Assert.Equal(2, KeshMainHandler.WhichTrackNoHills);
        Assert.Equal(1, game.Ads.Interstitials);
        Assert.True(game.Garage.LoadingPanel!.ActiveSelf);
        Assert.False(game.Garage.TrackSelectionScreen!.ActiveSelf);
        // The advert holds the loading for as long as it runs.
        game.Wait(5);
        // Five seconds is longer than the loading delay, so a countdown that started with the
        // button press instead of the release would already have left scene 0.
        Assert.Equal(0, game.Host.Runtime.Scenes.ActiveIndex);

        game.Ads.MoveOn = true;
        var released = game.Host.Time.Time;
        Assert.True(game.Host.RunUntil(() => game.Host.Runtime.Scenes.ActiveIndex == GameScenes.Race, 5));
        var waited = game.Host.Time.Time - released;
        // Measured from the release in host time. The upper bound leaves 0.1 s for the frames in
        // which the flag is noticed and the scene changes.
        Assert.InRange(waited, KeshMainHandler.LoadingSeconds, KeshMainHandler.LoadingSeconds + 0.1);
    }

    [Fact]
    public void The_direct_race_button_loads_at_once()
    {
        using var game = new GarageFixture();
        game.Garage.OnWhichButton("AIPanelSelect");
        game.Host.Step();
        // One step is enough and no interstitial is counted, so this button skips both the advert
        // and the delay.
        Assert.Equal((GameScenes.Race, 0), (game.Host.Runtime.Scenes.ActiveIndex, game.Ads.Interstitials));
    }
}
