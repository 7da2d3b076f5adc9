using Trailgrit.Platform.Core;

namespace Trailgrit.Platform.Ads;

/// <summary>
/// Our built-in advertising service: it plays house adverts instead of talking to a network, so the
/// game's advert flows run the same way offline, in tests and on the desktop. A load completes after
/// <see cref="LoadSeconds"/> of real time and fills or not by <see cref="Fill"/>; what is on screen is
/// plain data in <see cref="Visible"/> for the window to draw and for the player's buttons to act on.
/// </summary>
/// <remarks>
/// Everything happens on the main loop: loads are polled and events raised in <see cref="AfterFrame"/>,
/// with real time, so adverts keep loading and counting down while the game is paused.
/// </remarks>
public sealed class SimulatedAdService : IAdService
{
    /// <summary>A rewarded video pays out after this many seconds of real time on screen.</summary>
    public const float RewardedVideoSeconds = 5f;

    /// <summary>Older requests are dropped from <see cref="Requests"/> past this many, so a long session stays small.</summary>
    public const int RequestsKept = 256;

    private readonly Runtime _runtime;
    private readonly List<SimulatedAd> _visible = new();
    private readonly List<SimulatedAd> _loading = new();
    private readonly List<RecordedAdRequest> _requests = new();
    private readonly List<Action> _initializeCallbacks = new();
    private readonly SimulatedRewardedVideo _rewardedVideo;

    /// <param name="runtime">Whose real time paces the adverts and whose seeded random numbers decide a share fill.</param>
    /// <param name="fill">How often a load fills.</param>
    /// <param name="screenWidth">Screen width in screen units (the interface's reference width).</param>
    /// <param name="screenHeight">Screen height in screen units.</param>
    public SimulatedAdService(Runtime runtime, AdFill fill, float screenWidth = 1280, float screenHeight = 720)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(screenWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(screenHeight);
        _runtime = runtime;
        Fill = fill;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        _rewardedVideo = new SimulatedRewardedVideo(this);
    }

    /// <summary>How often a load fills; may change at any time and applies to loads that complete afterwards.</summary>
    public AdFill Fill { get; set; }

    /// <summary>Real seconds from a load to its loaded or failed event; 0.5 s by default.</summary>
    public float LoadSeconds { get; set; } = 0.5f;

    /// <summary>What a rewarded video pays, as the service reports it.</summary>
    public AdReward Reward { get; set; } = new("coins", 1);

    public float ScreenWidth { get; }

    public float ScreenHeight { get; }

    /// <summary>True once <see cref="Initialize"/> completed.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The adverts on screen, in the order they appeared. Full-screen ones go over everything else.</summary>
    public IReadOnlyList<SimulatedAd> Visible => _visible;

    /// <summary>True while an interstitial or rewarded video covers the game; the game below should not take input then.</summary>
    public bool IsFullScreenAdShowing
    {
        get
        {
            foreach (var ad in _visible)
                if (ad.Kind != SimulatedAdKind.Banner)
                    return true;
            return false;
        }
    }

    /// <summary>Every load asked for, oldest first (the last <see cref="RequestsKept"/>), with the request it carried.</summary>
    public IReadOnlyList<RecordedAdRequest> Requests => _requests;

    public IRewardedVideoAd RewardedVideo => _rewardedVideo;

    /// <summary>The shared rewarded video with its on-screen state and the player's buttons.</summary>
    public SimulatedRewardedVideo Video => _rewardedVideo;

    public void Initialize(Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        _initializeCallbacks.Add(onComplete);
    }

    public IBannerAd CreateBanner(string adUnitId, AdSize? size, AdPosition position) =>
        new SimulatedBanner(this, adUnitId ?? "", size, position);

    public IInterstitialAd CreateInterstitial(string adUnitId) => new SimulatedInterstitial(this, adUnitId ?? "");

    /// <summary>Completes initialisation and due loads, and counts the rewarded video down; the runtime calls it every frame.</summary>
    public void AfterFrame()
    {
        if (_initializeCallbacks.Count > 0)
        {
            IsInitialized = true;
            var callbacks = _initializeCallbacks.ToArray();
            _initializeCallbacks.Clear();
            foreach (var callback in callbacks)
                callback();
        }

        // Handlers may ask for new loads while this runs; those join the end and wait for a later frame.
        var now = Now;
        var pending = _loading.Count;
        var i = 0;
        while (pending-- > 0)
        {
            var ad = _loading[i];
            if (ad.LoadDueAt > now)
            {
                i++;
                continue;
            }
            _loading.RemoveAt(i);
            ad.CompleteLoad(FailureOf(ad));
        }

        _rewardedVideo.Tick(now);
    }

    internal double Now => _runtime.Time.RealTimeSinceStartup;

    /// <summary>The anchored adaptive banner height for this screen: an eighth of its height, from 50 to 90 units.</summary>
    internal float AdaptiveBannerHeight => Math.Clamp(MathF.Round(ScreenHeight / 8f), 50f, 90f);

    internal void StartLoad(SimulatedAd ad, AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (_requests.Count == RequestsKept)
            _requests.RemoveAt(0);
        _requests.Add(new RecordedAdRequest(ad.Kind, ad.AdUnitId, request));
        if (ad.IsLoading)
            return;
        ad.IsLoading = true;
        ad.LoadDueAt = Now + Math.Max(0f, LoadSeconds);
        _loading.Add(ad);
    }

    internal bool IsVisible(SimulatedAd ad) => _visible.Contains(ad);

    internal void SetVisible(SimulatedAd ad, bool visible)
    {
        var index = _visible.IndexOf(ad);
        if (visible && index < 0)
            _visible.Add(ad);
        else if (!visible && index >= 0)
            _visible.RemoveAt(index);
    }

    private string? FailureOf(SimulatedAd ad)
    {
        if (ad.AdUnitId.Length == 0)
            return "no ad unit id";
        if (ad is SimulatedBanner { Size: null })
            return "banner has no size";
        return Fill.Fills(_runtime.Random) ? null : "no fill";
    }
}

/// <summary>One load as the service received it.</summary>
public sealed record RecordedAdRequest(SimulatedAdKind Kind, string AdUnitId, AdRequest Request);

public enum SimulatedAdKind
{
    Banner,
    Interstitial,
    RewardedVideo,
}

/// <summary>What the player can press on an advert.</summary>
[Flags]
public enum SimulatedAdButtons
{
    None = 0,

    /// <summary>Ends the advert.</summary>
    Close = 1,

    /// <summary>Ends a rewarded video before its end, giving up the reward.</summary>
    Skip = 2,

    /// <summary>Follows the advert out of the game (raises the left-application event).</summary>
    Visit = 4,
}

/// <summary>A rectangle in screen units: origin at the top left of the screen, y pointing down.</summary>
public readonly record struct AdRect(float X, float Y, float Width, float Height);
