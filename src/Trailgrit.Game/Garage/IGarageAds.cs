namespace Trailgrit.Game.Garage;

/// <summary>
/// What the menu asks of the advertising gateway: the banner, the interstitial before a race and the
/// rewarded videos that pay coins and tokens. The reward arrives as a flag the garage polls each frame.
/// </summary>
public interface IGarageAds
{
    /// <summary>Shows banner number <paramref name="index"/>.</summary>
    void ShowBanner(int index);

    /// <summary>Starts an attempt to show an interstitial; <see cref="MoveOnAfterAd"/> tells when it ended.</summary>
    void ShowInterstitial();

    /// <summary>True once the last interstitial attempt ended, shown or not; every attempt ends.</summary>
    bool MoveOnAfterAd();

    void ShowRewardedVideoAd();

    /// <summary>Set when the player earned a rewarded video's reward; stays set until a reader clears it.</summary>
    bool ISRewardedCoins { get; set; }
}
