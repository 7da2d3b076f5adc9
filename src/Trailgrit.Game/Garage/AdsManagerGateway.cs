using Trailgrit.Game.Rewards;

namespace Trailgrit.Game.Garage;

/// <summary>The garage's adverts through the run's ad manager; what the menu scene gives the garage.</summary>
public sealed class AdsManagerGateway : IGarageAds
{
    public bool ISRewardedCoins
    {
        get => AdsManager.Instance.ISRewardedCoins;
        set => AdsManager.Instance.ISRewardedCoins = value;
    }

    public void ShowBanner(int index) => AdsManager.Instance.ShowBanner(index);

    public void ShowInterstitial() => AdsManager.Instance.ShowInterstitial();

    public bool MoveOnAfterAd() => AdsManager.Instance.MoveOnAfterAd();

    public void ShowRewardedVideoAd() => AdsManager.Instance.ShowRewardedVideoAd();
}
