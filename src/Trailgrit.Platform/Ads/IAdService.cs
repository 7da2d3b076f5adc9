using Trailgrit.Platform.Core;

namespace Trailgrit.Platform.Ads;

/// <summary>
/// An advertising service: banners, interstitials and the one shared rewarded video. Loading goes on
/// in the background of the service; its events are raised on the main loop, from the service's
/// after-frame hook, so game code that handles them never needs a lock.
/// </summary>
/// <remarks>
/// The service is a runtime system so that the game's ad manager finds it with
/// <c>runtime.GetSystem&lt;IAdService&gt;()</c> and so that it can poll its loads once per frame.
/// </remarks>
public interface IAdService : IRuntimeSystem
{
    /// <summary>Starts the service; <paramref name="onComplete"/> is called on the main loop once it is ready.</summary>
    void Initialize(Action onComplete);

    /// <summary>A banner for an ad unit; null <paramref name="size"/> makes a banner that never fills.</summary>
    IBannerAd CreateBanner(string adUnitId, AdSize? size, AdPosition position);

    /// <summary>A fresh interstitial for an ad unit; each one can be shown once.</summary>
    IInterstitialAd CreateInterstitial(string adUnitId);

    /// <summary>The service's single rewarded-video object, the same one on every call.</summary>
    IRewardedVideoAd RewardedVideo { get; }
}

/// <summary>A banner strip in a fixed slot of the screen.</summary>
public interface IBannerAd
{
    /// <summary>Asks for an advert to fill the banner; it shows once filled if it is not hidden.</summary>
    void Load(AdRequest request);

    void Show();

    void Hide();

    /// <summary>Takes the banner off the screen for good; later calls on it do nothing.</summary>
    void Destroy();
}

/// <summary>A full-screen advert shown between moments of play.</summary>
public interface IInterstitialAd
{
    event EventHandler? Loaded;

    event EventHandler<AdLoadFailure>? FailedToLoad;

    event EventHandler? Opened;

    event EventHandler? Closed;

    event EventHandler? LeftApplication;

    void Load(AdRequest request);

    /// <summary>True once an advert arrived and until it is shown; answers at once.</summary>
    bool IsLoaded();

    /// <summary>Shows the loaded advert over the game; does nothing when none is loaded.</summary>
    void Show();
}

/// <summary>The shared rewarded video: it pays the player for watching an advert to its end.</summary>
public interface IRewardedVideoAd
{
    event EventHandler? Loaded;

    event EventHandler<AdLoadFailure>? FailedToLoad;

    event EventHandler? Opened;

    event EventHandler? Started;

    /// <summary>Raised once the player has earned the reward.</summary>
    event EventHandler<AdReward>? Rewarded;

    event EventHandler? Closed;

    event EventHandler? LeftApplication;

    void Load(AdRequest request, string adUnitId);

    bool IsLoaded();

    /// <summary>Plays the loaded video over the game; does nothing when none is loaded.</summary>
    void Show();
}

/// <summary>What the player earned by watching a rewarded video.</summary>
public sealed record AdReward(string Type, double Amount);

/// <summary>Why an advert did not arrive.</summary>
public sealed record AdLoadFailure(string Message);

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition
{
    Top,
    TopRight,
    TopLeft,
    Bottom,
    BottomRight,
    BottomLeft,
    Center,
}

/// <summary>
/// A banner's size in the service's size units, or the anchored adaptive size: as wide as the
/// screen, with a height the service picks for the current orientation.
/// </summary>
public readonly record struct AdSize(int Width, int Height, bool IsAdaptiveFullWidth = false)
{
    /// <summary>The full-width anchored adaptive size; its width and height are the service's to choose.</summary>
    public static AdSize AdaptiveFullWidth => new(0, 0, IsAdaptiveFullWidth: true);
}
