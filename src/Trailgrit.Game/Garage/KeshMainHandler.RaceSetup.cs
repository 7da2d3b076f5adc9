using System.Collections;
using Trailgrit.Game.Race;
using Trailgrit.Game.Save;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.UI;

namespace Trailgrit.Game.Garage;

/// <summary>
/// The race set-up: track (environment) locks, the route, laps and opponents, and loading the race
/// behind an interstitial and the loading panel. The track prices are thresholds the player must
/// reach, not amounts spent.
/// </summary>
public sealed partial class KeshMainHandler
{
    /// <summary>Seconds the loading panel shows after the advert, scaled time.</summary>
    public const float LoadingSeconds = 2f;

    /// <summary>Tracks whose lock icons the garage sets at wake, whatever the length of <see cref="TrackLocks"/>.</summary>
    public const int LockedTracksAtWake = 4;

    /// <summary>Lock icon of each track, by track index; shown while the track is locked.</summary>
    public GameObject[] TrackLocks = [];

    /// <summary>Gold coins the player must hold to unlock each track.</summary>
    public int[] TrackGoldCoinPrice = [];

    /// <summary>Tokens the player must hold to unlock each track.</summary>
    public int[] TrackSilverCoinPrice = [];

    /// <summary>Number of opponents chosen.</summary>
    public Label? NoOfCars;

    /// <summary>Number of laps chosen.</summary>
    public Label? NoOfLapsText;

    // Selector position 1 to 4 → the count shown and stored; the stored index is the position minus 1.
    private static readonly int[] OpponentCounts = [1, 3, 5, 7];
    private static readonly int[] LapCounts = [1, 2, 3, 4];

    /// <summary>A track button: goes to its routes when unlocked, else unlocks it if the player holds both prices.</summary>
    public void OnTrackSelection(int WhichTrackNo)
    {
        // Set before any test: the race reads it even when the track turns out to be locked.
        WhichTrack = WhichTrackNo;
        if (WhichTrackNo < 0)
            return;
        if (_tracks.IsUnlocked(WhichTrackNo))
        {
            Show(ModeSelectionPanel);
            Hide(TrackSelectionScreen);
            return;
        }
        if ((uint)WhichTrackNo >= (uint)TrackGoldCoinPrice.Length || (uint)WhichTrackNo >= (uint)TrackSilverCoinPrice.Length)
        {
            Runtime.Log.Write($"garage: track {WhichTrackNo} has no price in the scene; it stays locked");
            return;
        }
        var (gold, tokens) = (TrackGoldCoinPrice[WhichTrackNo], TrackSilverCoinPrice[WhichTrackNo]);
        if (!Affords(gold, tokens) || !_tracks.TryUnlock(WhichTrackNo, gold, tokens))
            return;
        StartRoutine(CongPopUpCLoading(), nameof(CongPopUpCLoading));
        Hide(LockAt(WhichTrackNo));
    }

    /// <summary>A route button: remembers the route and loads the race, against opponents or, with <paramref name="mode"/>, the clock.</summary>
    public void WhichHillTrack(int WhichTrack, RaceMode mode = RaceMode.Race)
    {
        WhichTrackNoHills = WhichTrack;
        Choice = Choice with { Mode = mode };
        StartRoutine(LoadingNextSC(), nameof(LoadingNextSC));
    }

    /// <summary>The opponents selector's arrows: 1, 3, 5 or 7 opponents, wrapping at both ends.</summary>
    public void NoOfAICars(int a)
    {
        SelectedNoOfCars = Wrap(SelectedNoOfCars + a);
        ShowSelection(SelectedNoOfCars, NoOfCars, OpponentCounts, SaveKeys.NoOfAICars, SaveKeys.NoOfAICarsText);
    }

    /// <summary>The laps selector's arrows: 1 to 4 laps, wrapping at both ends.</summary>
    public void OnNoOfLaps(int a)
    {
        SelectedLaps = Wrap(SelectedLaps + a);
        ShowSelection(SelectedLaps, NoOfLapsText, LapCounts, SaveKeys.NoOfLaps, SaveKeys.NoOfLapsT);
    }

    /// <summary>After an unlock: the congratulation, then straight on to the track's routes.</summary>
    public IEnumerator CongPopUpCLoading()
    {
        Show(CongratulationPopUp);
        yield return Wait.Seconds(PopUpSeconds);
        Hide(CongratulationPopUp);
        Hide(TrackSelectionScreen);
        Show(ModeSelectionPanel);
    }

    /// <summary>The loading panel, an interstitial attempt (which always ends), two more seconds, then the race.</summary>
    public IEnumerator LoadingNextSC()
    {
        Hide(TrackSelectionScreen);
        Show(LoadingPanel);
        Ads.ShowInterstitial();
        yield return Wait.Until(Ads.MoveOnAfterAd);
        yield return Wait.Seconds(LoadingSeconds);
        LoadRaceScene();
    }

    /// <summary>Track 0 is always open; the lock icons of the first four tracks follow the store.</summary>
    private void SetUpTrackLocks()
    {
        _tracks.OpenFirst();
        for (var n = 0; n < LockedTracksAtWake; n++)
            if (_tracks.IsUnlocked(n))
                Hide(LockAt(n));
    }

    private GameObject? LockAt(int track) => (uint)track < (uint)TrackLocks.Length ? TrackLocks[track] : null;

    /// <summary>Shows and stores the count at a selector position (and its index).</summary>
    private void ShowSelection(int position, Label? label, int[] counts, string countKey, string indexKey)
    {
        var index = position - 1;
        SetText(label, Decimal(counts[index]));
        Store.SetInt(countKey, counts[index]);
        Store.SetInt(indexKey, index);
    }

    /// <summary>Selector positions run 1 to 4; above 4 comes back to 1, 0 or below goes to 4.</summary>
    private static int Wrap(int position) => position > 4 ? 1 : position <= 0 ? 4 : position;
}
