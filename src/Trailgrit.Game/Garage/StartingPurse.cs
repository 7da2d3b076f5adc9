using Trailgrit.Game.Content;
using Trailgrit.Game.Save;
using Trailgrit.Platform.Storage;

namespace Trailgrit.Game.Garage;

/// <summary>
/// The gold and tokens a new player starts with, given to a save once, before whichever scene the
/// run starts in: a first race pays on top of the purse rather than standing in for it.
/// </summary>
public static class StartingPurse
{
    /// <summary>Adds the purse to the totals if this save never had it, and marks the save as given it.</summary>
    public static void GiveOnce(SaveStore store, Wallet wallet)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(wallet);
        if (store.HasKey(SaveKeys.StartingPurseGiven))
            return;
        // Saves from before the mark were given the purse at their first menu start, and every menu start
        // opens track 0. A save without that entry has never been in the garage: what it holds was won in
        // races run before it, on top of nothing.
        if (!store.HasKey(SaveKeys.WhichTrackNo(0)))
            wallet.Pay(Economy.StartingGold, Economy.StartingTokens);
        store.SetInt(SaveKeys.StartingPurseGiven, 1);
    }
}
