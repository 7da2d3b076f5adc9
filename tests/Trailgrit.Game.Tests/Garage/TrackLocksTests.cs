/*
 * Checks the track lock rules on a bare store and wallet without a scene: TryUnlock compares the
 * wallet with two thresholds and records success, and IsUnlocked reads that record back.
 */
using Trailgrit.Game.Garage;
using Trailgrit.Game.Save;
using Trailgrit.Game.Tests.Save;

namespace Trailgrit.Game.Tests.Garage;

public sealed class TrackLocksTests
{
    [Theory]
    [InlineData(2000, 1, true)]
    [InlineData(1999, 1, false)]
    [InlineData(9000, 0, false)]
    public void A_track_opens_when_both_thresholds_are_held_and_costs_nothing(int gold, int tokens, bool unlocked)
    {
        using var save = new SaveFixture(gold, tokens);
        var tracks = new TrackLocks(save.Store, save.Wallet);

        // Holding exactly 2000 gold and 1 token is enough; falling short on either one refuses,
        // however much there is of the other.
        Assert.Equal(unlocked, tracks.TryUnlock(3, 2000, 1));

        Assert.Equal(unlocked, tracks.IsUnlocked(3));
        Assert.Equal((gold, tokens), (save.Wallet.Gold, save.Wallet.Tokens));
    }

    [Fact]
    public void Track_0_is_opened_whatever_the_save_said_and_other_values_than_1_stay_locked()
    {
        using var save = new SaveFixture();
        save.Store.SetInt(SaveKeys.WhichTrackNo(0), 0);
        save.Store.SetInt(SaveKeys.WhichTrackNo(1), 2);
        var tracks = new TrackLocks(save.Store, save.Wallet);

        tracks.OpenFirst();

        // Track 0 had a stored 0 that OpenFirst overrides, track 1 holds a 2, and track 2 has no
        // entry.
        Assert.Equal((true, false, false), (tracks.IsUnlocked(0), tracks.IsUnlocked(1), tracks.IsUnlocked(2)));
    }
}
