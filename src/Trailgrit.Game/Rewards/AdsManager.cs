using System.Collections;
using Trailgrit.Game.Config;
using Trailgrit.Game.Run;
using Trailgrit.Game.Save;
using Trailgrit.Platform.Ads;
using Trailgrit.Platform.Core;

namespace Trailgrit.Game.Rewards;

/// <summary>
/// The game's one gateway to advertising: banners, interstitials at three moments of play, and the
/// rewarded video that pays coins. Screens never talk to the service: they call
/// <see cref="ShowBanner"/>, <see cref="ShowInterstitial"/> and <see cref="ShowRewardedVideoAd"/>, wait
/// on <see cref="MoveOnAfterAd"/>, and poll and clear the two reward flags each frame.
/// </summary>
/// <remarks>
/// One manager lives for the whole run: the first one to wake keeps itself across scene loads and any
/// later one destroys itself at once. Every scene that shows adverts places one, so none is ever made
/// on first ask. It talks to the <see cref="IAdService"/> in <see cref="Service"/>: set by the scene,
/// else the one the game installed at start-up (<see cref="Install"/>); a manager that wakes with
/// neither is a set-up fault and fails naming the service.
/// </remarks>
public sealed class AdsManager : Behaviour
{
    /// <summary>The "Gdpr" value that allows personalised adverts; any other value asks for non-personalised ones.</summary>
    public const string ShowRelevant = "ShowRelevant";

    /// <summary>Interstitial readiness checks per attempt, one per real-time second.</summary>
    public const int InterstitialChecks = 3;

    /// <summary>Rewarded-video readiness checks per attempt, one per real-time second.</summary>
    public const int RewardedVideoChecks = 2;

    /// <summary>The configured banner slots; null when the scene gives none.</summary>
    public BannerClass[]? BannerHandler;

    public string InterstitialAdId = "";

    public string RewardedVideoId = "";

    /// <summary>Set when a rewarded video pays out during a race; the race controller clears it and pays.</summary>
    public bool ISRewardedAdForDoubleCoins;

    /// <summary>Set when a rewarded video pays out in the menu scene; the garage clears it and pays.</summary>
    public bool ISRewardedCoins;

    /// <summary>The notice shown while an interstitial is awaited. Place it under the manager's object so that it lives as long.</summary>
    public GameObject? AdMayAppearPanel;

    /// <summary>False while an interstitial attempt runs; true when callers may go on.</summary>
    public bool IsMoveOn = true;

    private IInterstitialAd? _interstitial;
    private IRewardedVideoAd? rewardBasedVideo;

    /// <summary>The run's manager, in the game whose frame is running; before one woke, a set-up fault naming it.</summary>
    public static AdsManager Instance => Runtime.Current.Require<AdsManager>();

    /// <summary>The advertising service this manager talks to; the scene may set it before the manager wakes.</summary>
    public IAdService? Service { get; set; }

    /// <summary>The interstitial the next check looks at; replaced after every show and every failed check.</summary>
    public IInterstitialAd? CurrentInterstitial => _interstitial;

    /// <summary>Makes <paramref name="service"/> the runtime's advertising service. Call once when the game starts.</summary>
    public static void Install(Runtime runtime, IAdService service) => runtime.AddSystem(service);

    /// <summary>Takes the ad units and banner slots from the settings file; for the scene, before the manager wakes.</summary>
    public void UseSettings(AdSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        InterstitialAdId = settings.InterstitialId;
        RewardedVideoId = settings.RewardedVideoId;
        BannerHandler = settings.Banners.Select(BannerClass.FromSettings).ToArray();
    }

    // --- Banners ----------------------------------------------------------------------------------------

    public void ShowBanner(int BannerIndex)
    {
        if (Slot(BannerIndex) is { } slot)
            slot.ShowBanner();
    }

    public void HideBanner(int BannerIndex)
    {
        if (Slot(BannerIndex) is { } slot)
            slot.HideBanner();
    }

    public void DestroyBanner(int BannerIndex)
    {
        if (Slot(BannerIndex) is { } slot)
            slot.DestroyBanner();
    }

    // --- Interstitials ----------------------------------------------------------------------------------

    /// <summary>Starts an interstitial attempt; callers wait until <see cref="MoveOnAfterAd"/>, which comes within about 3 s.</summary>
    public void ShowInterstitial() => StartRoutine(InterstitialHandler(), nameof(InterstitialHandler));

    public bool MoveOnAfterAd() => IsMoveOn;

    public void AfterAd()
    {
        AdMayAppearPanel?.SetActive(false);
        IsMoveOn = true;
    }

    /// <summary>Replaces the current interstitial with a new one for <see cref="InterstitialAdId"/> and asks for an advert.</summary>
    public void InitInterstitial()
    {
        if (Service is null)
            return;
        _interstitial = Service.CreateInterstitial(InterstitialAdId);
        _interstitial.Load(CreateAdRequest());
    }

    // --- Rewarded video ---------------------------------------------------------------------------------

    /// <summary>Starts a rewarded-video attempt; a payout shows up later in one of the two reward flags.</summary>
    public void ShowRewardedVideoAd() => StartRoutine(RewardedVideoAdHandler(), nameof(RewardedVideoAdHandler));

    public void RequestRewardBasedVideo() => rewardBasedVideo?.Load(CreateAdRequest(), RewardedVideoId);

    /// <summary>Routes a payout to the menu's flag or the race's, by the scene that is active now. False changes nothing.</summary>
    public void RewardedVideoAdResult(bool result)
    {
        if (!result)
            return;
        if (Runtime.Scenes.ActiveName == GameScenes.MenuName)
            ISRewardedCoins = true;
        else
            ISRewardedAdForDoubleCoins = true;
    }

    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs args)
    {
    }

    public void HandleRewardBasedVideoFailedToLoad(object? sender, AdLoadFailure args)
    {
    }

    public void HandleRewardBasedVideoOpened(object? sender, EventArgs args)
    {
    }

    public void HandleRewardBasedVideoStarted(object? sender, EventArgs args)
    {
    }

    /// <summary>The player earned the reward: only a flag is set here; the screens pay from their frame step.</summary>
    public void HandleRewardBasedVideoRewarded(object? sender, AdReward args)
    {
        RewardedVideoAdResult(true);
        RequestRewardBasedVideo();
    }

    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args)
    {
    }

    public void HandleRewardBasedVideoLeftApplication(object? sender, EventArgs args)
    {
    }

    // --- Requests ---------------------------------------------------------------------------------------

    /// <summary>A request that follows the player's stored advert consent ("Gdpr").</summary>
    public AdRequest CreateAdRequest() => RequestForConsent(Runtime.Store?.GetString(SaveKeys.Gdpr) ?? "");

    /// <summary>
    /// Personalised requests carry the targeting facts; every other consent value, and a missing one,
    /// asks for non-personalised adverts only.
    /// </summary>
    internal static AdRequest RequestForConsent(string gdpr)
    {
        var builder = new AdRequest.Builder();
        if (gdpr == ShowRelevant)
        {
            builder.SetBirthday(new DateOnly(1985, 1, 1))
                .TagForChildDirectedTreatment(false)
                .AddExtra("max_ad_content_rating", "MA");
        }
        else
        {
            builder.AddExtra("npa", "1");
        }
        return builder.Build();
    }

    // --- Lifecycle --------------------------------------------------------------------------------------

    /// <summary>Becomes the run's manager, or leaves at once if there already is one; then pre-loads every advert.</summary>
    protected override void OnWake()
    {
        if (RunSingleton.IsTaken(this))
        {
            Destroy(GameObject);
            return;
        }
        // Resolved first: a manager without a service never becomes the run's manager.
        Service ??= Runtime.Require<IAdService>();
        RunSingleton.Claim(this);

        if (Runtime.Store is { } store && !store.HasKey(SaveKeys.Gdpr))
            store.SetString(SaveKeys.Gdpr, ShowRelevant);

        Service.Initialize(static () => { });

        if (BannerHandler is not null)
        {
            foreach (var slot in BannerHandler)
            {
                slot.Attach(this);
                slot.InitBanner();
            }
        }
        else
        {
            Runtime.Log.Write("No Banner");
        }

        InitInterstitial();

        rewardBasedVideo = Service.RewardedVideo;
        rewardBasedVideo.Loaded += HandleRewardBasedVideoLoaded;
        rewardBasedVideo.FailedToLoad += HandleRewardBasedVideoFailedToLoad;
        rewardBasedVideo.Opened += HandleRewardBasedVideoOpened;
        rewardBasedVideo.Started += HandleRewardBasedVideoStarted;
        rewardBasedVideo.Rewarded += HandleRewardBasedVideoRewarded;
        rewardBasedVideo.Closed += HandleRewardBasedVideoClosed;
        rewardBasedVideo.LeftApplication += HandleRewardBasedVideoLeftApplication;

        RequestRewardBasedVideo();
    }

    /// <summary>The manager normally lives to the end of the run; if it is destroyed, it lets go of the service's events.</summary>
    protected override void OnDestroyed()
    {
        RunSingleton.Release(this);
        if (rewardBasedVideo is not { } video)
            return;
        video.Loaded -= HandleRewardBasedVideoLoaded;
        video.FailedToLoad -= HandleRewardBasedVideoFailedToLoad;
        video.Opened -= HandleRewardBasedVideoOpened;
        video.Started -= HandleRewardBasedVideoStarted;
        video.Rewarded -= HandleRewardBasedVideoRewarded;
        video.Closed -= HandleRewardBasedVideoClosed;
        video.LeftApplication -= HandleRewardBasedVideoLeftApplication;
    }

    // --- Routines ---------------------------------------------------------------------------------------

    /// <summary>Up to three readiness checks a real-time second apart, so it also runs while the game is paused.</summary>
    private IEnumerator InterstitialHandler()
    {
        IsMoveOn = false;
        AdMayAppearPanel?.SetActive(true);
        var tries = 0;
        while (true)
        {
            yield return Wait.RealSeconds(1f);
            if (_interstitial is { } interstitial && interstitial.IsLoaded())
            {
                // The callers go on at once; nothing waits for the advert to be closed.
                interstitial.Show();
                InitInterstitial();
                AfterAd();
                yield break;
            }
            InitInterstitial();
            tries++;
            if (tries >= InterstitialChecks)
            {
                AfterAd();
                yield break;
            }
        }
    }

    /// <summary>Up to two readiness checks a real-time second apart; with no video nothing is shown and nothing paid.</summary>
    private IEnumerator RewardedVideoAdHandler()
    {
        var tries = 0;
        while (true)
        {
            yield return Wait.RealSeconds(1f);
            if (rewardBasedVideo is { } video && video.IsLoaded())
            {
                video.Show();
                yield break;
            }
            RequestRewardBasedVideo();
            tries++;
            if (tries >= RewardedVideoChecks)
            {
                RewardedVideoAdResult(false);
                yield break;
            }
        }
    }

    private BannerClass? Slot(int index)
    {
        if (BannerHandler is null || index < 0 || index >= BannerHandler.Length)
            return null;
        // Slots the scene adds after wake-up learn their manager on first use.
        var slot = BannerHandler[index];
        slot.Attach(this);
        return slot;
    }
}
