using Trailgrit.Game.Save;
using Trailgrit.Platform.Storage;

namespace Trailgrit.Game.Garage;

/// <summary>
/// Which tracks (environments) are open, over the save. Track 0 is always open; another opens once
/// the player holds its gold and token prices, which are thresholds to reach, not amounts spent.
/// Nothing locks a track again.
/// </summary>
public sealed class TrackLocks
{
    private readonly SaveStore _store;
    private readonly Wallet _wallet;

    public TrackLocks(SaveStore store, Wallet wallet)
    {
        _store = store;
        _wallet = wallet;
    }

    /// <summary>Opens track 0, whatever the save says.</summary>
    public void OpenFirst() => _store.SetInt(SaveKeys.WhichTrackNo(0), 1);

    public bool IsUnlocked(int track) => _store.GetInt(SaveKeys.WhichTrackNo(track)) == 1;

    /// <summary>Opens the track when the player holds both thresholds; neither total is reduced.</summary>
    public bool TryUnlock(int track, int gold, int tokens)
    {
        if (!_wallet.CanAfford(gold, tokens))
            return false;
        _store.SetInt(SaveKeys.WhichTrackNo(track), 1);
        return true;
    }
}
