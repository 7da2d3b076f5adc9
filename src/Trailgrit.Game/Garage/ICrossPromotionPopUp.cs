namespace Trailgrit.Game.Garage;

/// <summary>The full-screen cross-promotion pop-up as the garage sees it: it opens it only once its advert is in place.</summary>
public interface ICrossPromotionPopUp
{
    /// <summary>True once the advert image is ready to show.</summary>
    bool IsAdLoaded { get; }

    void OpenPopUpAd();
}
