/*
 * Drives the menu scene through GarageFixture and compares the save store with what the screen and
 * the class statics show. Constructing the fixture resets those statics and loads the menu once,
 * so a first start has already happened when a test body begins; Reload then stands for the next
 * start, with store and statics kept. Saves from earlier runs are seeded through the fixture's
 * callback, which runs before that first load. The statics are shared by the whole process, hence
 * the collection that runs these tests without parallel company.
 */
using Trailgrit.Game.Config;
using Trailgrit.Game.Garage;
using Trailgrit.Game.Save;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Tests.Garage;

/// <summary>What the menu scene writes into an empty save, and what it restores or re-creates on its next start.</summary>
[Collection(GarageCollection.Name)]
public sealed class FreshStoreTests
{
    [Fact]
    public void First_start_fills_an_empty_store()
    {
        using var game = new GarageFixture();
        var store = game.Store;
        var jeep = GarageFixture.CarNames[0];
        var (speed, engine, brake, steer) = GarageFixture.BaseOf(0);

        Assert.Equal(5000, store.GetInt(SaveKeys.TotalGoldCoins));
        Assert.Equal(4, store.GetInt(SaveKeys.TotalTokens));
        Assert.Equal(1, store.GetInt(SaveKeys.WhichTrackNo(0)));
        // Locked tracks have no entry at all rather than a stored 0, so the test asks for the key
        // and not the value.
        for (var track = 1; track < GarageFixture.TrackGold.Length; track++)
            Assert.False(store.HasKey(SaveKeys.WhichTrackNo(track)));
        Assert.Equal(1, store.GetInt(SaveKeys.CarUnlock(jeep)));
        Assert.False(store.HasKey(SaveKeys.CarUnlock(GarageFixture.CarNames[1])));
        Assert.Equal((0, 2, 5, 1), (store.GetInt(SaveKeys.NoOfLapsT), store.GetInt(SaveKeys.NoOfAICarsText),
            store.GetInt(SaveKeys.NoOfAICars), store.GetInt(SaveKeys.NoOfLaps)));
        for (var car = 0; car < GarageFixture.CarNames.Length; car++)
        {
            for (var paint = 0; paint < GarageFixture.Paints; paint++)
                Assert.Equal(paint == 0 ? "Yes" : "No", store.GetString(SaveKeys.PaintPurchased(car, paint)));
            Assert.False(store.HasKey(SaveKeys.CurrentPaint(car)));
        }

        // The shown car's statistics, from its showroom object; the others wait until they are shown.
        Assert.Equal([speed, speed, engine, engine, brake, brake, steer, steer],
            new[] { SaveKeys.CarMaxSpeed(jeep), SaveKeys.CarSpeed(jeep), SaveKeys.CarMaxEngine(jeep), SaveKeys.CarEngineTorque(jeep),
                SaveKeys.CarMaxBrake(jeep), SaveKeys.CarBrake(jeep), SaveKeys.CarMaxSteer(jeep), SaveKeys.CarSteeringAngle(jeep) }.Select(store.GetFloat));
        // An absent count would read as 0 as well, so the key's presence is checked along with the
        // number.
        foreach (var count in new[] { SaveKeys.CarSpeedUpgrade(jeep), SaveKeys.CarEngineUpgrade(jeep), SaveKeys.CarBrakeUpgrade(jeep), SaveKeys.CarSteerUpgrade(jeep) })
            Assert.Equal((true, 0), (store.HasKey(count), store.GetInt(count)));
        Assert.False(store.HasKey(SaveKeys.CarSteeringAngleSlider(jeep)));
        Assert.False(store.HasKey(SaveKeys.CarMaxSpeed(GarageFixture.CarNames[1])));

        Assert.Equal(0, store.GetInt(SaveKeys.Control));
        Assert.Equal(1, store.GetInt(SaveKeys.QualitySetting));
        foreach (var volume in new[] { SaveKeys.MasterVolume, SaveKeys.SfxVolume, SaveKeys.MusicVolume })
            Assert.Equal((true, 0f), (store.HasKey(volume), store.GetFloat(volume)));

        // What the player sees of it.
        game.Host.Step();
        Assert.Equal(("5", "1", "5000", "4", "100"), (game.Garage.NoOfCars!.Text, game.Garage.NoOfLapsText!.Text,
            game.Garage.GoldCoinsRewardT!.Text, game.Garage.SilverCoinsRewardT!.Text, game.Garage.RaceText!.Text));
        Assert.True(game.Garage.MainPanel!.ActiveSelf);
        Assert.Equal([0], game.Ads.Banners);
        // A ratio of 1 means the static equals the shown car's base value, here 100 for speed and
        // 12 for the steering angle.
        Assert.Equal((1f, 1f), (KeshMainHandler.FinalCarSpeed / speed, KeshMainHandler.FinalSteerAngle / steer));
        Assert.Equal(SteeringInputMode.TouchButtons, game.Host.Runtime.Require<VehicleRegistry>().SteeringMode);
        // The control in use cannot be pressed again, while the other two can; quality level 1
        // disables its own button in the same way further down.
        Assert.False(game.Settings.ArrowB!.Interactable);
        Assert.True(game.Settings.TiltB!.Interactable && game.Settings.SteeringB!.Interactable);
        Assert.False(game.Settings.ArrowB.Transform.GetChild(KeshGameSettings.ControlMarkerChild).GameObject.ActiveSelf);
        Assert.Equal(1, game.Quality.Level);
        Assert.False(game.Settings.QualityButton[0].Interactable);
        Assert.True(game.Mixer.GetFloat("MasterEx", out var master) && master == 0f);
    }

    [Fact]
    public void Next_start_recreates_deleted_entries_and_reopens_track_0()
    {
        using var game = new GarageFixture();
        // Moves the total away from 5000 before its key is deleted, so finding 5000 again proves
        // that the menu wrote it anew.
        game.Gold = 123;
        game.Store.DeleteKey(SaveKeys.TotalGoldCoins);
        game.Store.DeleteKey(SaveKeys.NoOfAICarsText);
        game.Store.SetInt(SaveKeys.WhichTrackNo(0), 0);
        // A paint choice from the last visit is put back to 0 by the next start, unlike the saved
        // statistics, which survive it.
        game.Store.SetInt(SaveKeys.CurrentPaint(1), 2);

        game.Reload();

        // Only the deleted entry is filled in again: the total returns to 5000 although the first
        // start had already given it.
        Assert.Equal(5000, game.Gold);
        Assert.Equal((5, 2, "5"), (game.Store.GetInt(SaveKeys.NoOfAICars), game.Store.GetInt(SaveKeys.NoOfAICarsText), game.Garage.NoOfCars!.Text));
        Assert.Equal(1, game.Store.GetInt(SaveKeys.WhichTrackNo(0)));
        Assert.Equal(0, game.Store.GetInt(SaveKeys.CurrentPaint(1)));
    }

    /// <summary>Saves as earlier runs left them: what a race paid before the garage ever started, and the marks of a garage visit.</summary>
    public static TheoryData<string, int, int> EarlierRuns => new()
    {
        { "nothing yet", 5000, 4 },
        { "a podium race", 5000 + 2830, 4 + 1 },
        { "a race off the podium", 5000 + 100, 4 },
        { "a podium race, then a garage visit of an older build", 2830, 1 },
        { "a podium race after the purse", 2830, 1 },
    };

    [Theory]
    [MemberData(nameof(EarlierRuns))]
    public void The_purse_is_given_once_whichever_scene_came_first(string earlier, int gold, int tokens)
    {
        // The callback runs once the wallet is installed but before the menu first loads, so the
        // store looks as if another scene had written to it first. The row's wording selects the
        // writes, which makes the exact phrases part of the test.
        using var game = new GarageFixture(host =>
        {
            var store = host.Store;
            if (earlier.EndsWith("after the purse", StringComparison.Ordinal))
                store.SetInt(SaveKeys.StartingPurseGiven, 1);
            // An opened track 0 is the only trace of the garage visit in this row. It must be
            // enough to hold the purse back, which leaves 2830 gold and 1 token.
            if (earlier.Contains("garage visit", StringComparison.Ordinal))
                store.SetInt(SaveKeys.WhichTrackNo(0), 1);
            // What a finish pays, as the race writes it: onto whatever the totals read.
            if (earlier.StartsWith("a podium race", StringComparison.Ordinal))
            {
                // The store is still empty here, so the total becomes 0 + 2830. Where no purse was
                // given before, the menu must add its 5000 on top, for 7830, and not overwrite the
                // payment.
                store.SetInt(SaveKeys.TotalGoldCoins, store.GetInt(SaveKeys.TotalGoldCoins) + 2830);
                store.SetInt(SaveKeys.TotalTokens, store.GetInt(SaveKeys.TotalTokens) + 1);
            }
            if (earlier == "a race off the podium")
                store.SetInt(SaveKeys.TotalGoldCoins, 100);
        });

        Assert.Equal((gold, tokens), (game.Gold, game.Tokens));
        // A second start must leave both totals alone, or each return to the menu would pay the
        // purse again.
        game.Reload();
        Assert.Equal((gold, tokens), (game.Gold, game.Tokens));
    }

    [Fact]
    public void A_run_that_starts_in_a_race_has_the_purse_before_the_race_pays()
    {
        // The empty install callback leaves the services to the explicit call below, and no scene
        // is loaded, so the purse has to come from GameServices.Install itself.
        using var host = new HeadlessHost(install: _ => { });
        GameServices.Install(host.Runtime, AppSettings.Defaults);
        Assert.Equal((5000, 4), (host.Store.GetInt(SaveKeys.TotalGoldCoins), host.Store.GetInt(SaveKeys.TotalTokens)));
    }

    [Fact]
    public void Coming_back_from_a_race_owns_the_car_raced_with()
    {
        using var game = new GarageFixture();
        // Shows the second car and waits out the change effect. Looking at it only records it as
        // locked with a 0.
        game.NextCar(+1);
        Assert.Equal(0, game.Store.GetInt(SaveKeys.CarUnlock(GarageFixture.CarNames[1])));

        // The chosen car is held in a static that outlives the scene, so this start finds the
        // second car still chosen and unlocks it without a purchase.
        game.Reload();

        Assert.Equal(1, game.Store.GetInt(SaveKeys.CarUnlock(GarageFixture.CarNames[1])));
    }

    [Fact]
    public void A_car_keeps_its_saved_statistics_whatever_the_scene_says_later()
    {
        using var game = new GarageFixture();
        // Changes only the live car object. Reload builds new cars from the base statistics, so
        // 999 must not reach the store on the way out.
        game.Car(0).MaximumSpeed = 999f;

        game.Reload();
        game.Car(0).MaximumSpeed = 555f;
        // This call makes the garage apply the saved speed to the car again: 555 goes back to the
        // base 100, with no step added.
        game.Garage.OnSpeedUpgrade();

        Assert.Equal(GarageFixture.BaseOf(0).Speed, game.Car(0).MaximumSpeed);
        Assert.Equal(GarageFixture.BaseOf(0).Speed, KeshMainHandler.FinalCarSpeed);
    }
}
