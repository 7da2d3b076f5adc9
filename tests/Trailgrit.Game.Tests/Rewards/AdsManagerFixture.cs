using Trailgrit.Game.Rewards;
using Trailgrit.Game.Save;
using Trailgrit.Platform.Ads;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;

namespace Trailgrit.Game.Tests.Rewards;

/// <summary>
/// A headless game with a simulated advertising service: scene 0 "MainScene" holds a configured
/// manager (two banner slots, a notice panel under it), scene 1 "Race" holds whatever the test asks for.
/// </summary>
internal sealed class AdsManagerFixture : IDisposable
{
    public const string Interstitial = "test-interstitial";
    public const string Rewarded = "test-rewarded";

    public AdsManagerFixture(AdFill fill, string? gdpr = null, Action<Scene>? race = null, bool withBanners = true)
    {
        Host = new HeadlessHost();
        if (gdpr is not null)
            Host.Store.SetString(SaveKeys.Gdpr, gdpr);
        Ads = new SimulatedAdService(Host.Runtime, fill);
        AdsManager.Install(Host.Runtime, Ads);
        Host.Runtime.Scenes.Register(0, "MainScene", scene => AddManager(scene, withBanners));
        Host.Runtime.Scenes.Register(1, "Race", scene => race?.Invoke(scene));
        Host.LoadScene(0);
        Manager = Host.Runtime.Require<AdsManager>();
    }

    public HeadlessHost Host { get; }

    public SimulatedAdService Ads { get; }

    public AdsManager Manager { get; }

    public GameObject Panel => Manager.AdMayAppearPanel!;

    public double Now => Host.Time.RealTimeSinceStartup;

    /// <summary>Requests the service received for one kind of advert.</summary>
    public List<RecordedAdRequest> RequestsFor(SimulatedAdKind kind) => Ads.Requests.Where(r => r.Kind == kind).ToList();

    /// <summary>A configured manager as a scene places it.</summary>
    public static AdsManager AddManager(Scene scene, bool withBanners = true)
    {
        var manager = scene.CreateObject("AdsManager").AddComponent<AdsManager>();
        manager.InterstitialAdId = Interstitial;
        manager.RewardedVideoId = Rewarded;
        if (withBanners)
        {
            manager.BannerHandler =
            [
                new BannerClass { Name = "Garage", Id = "banner-0", Banner_Sample_Position = BannerSamplePositions.BottomCentre, UseBannerSampleSize = true, Banner_Sample_Sizes = BannerSampleSizes.AdaptiveBannerFullWidth },
                new BannerClass { Name = "Top", Id = "banner-1", Banner_Sample_Position = BannerSamplePositions.TopLeft, BannerWidth = 300, BannerHeight = 60 },
            ];
        }
        var panel = scene.CreateObject("AdMayAppearPanel", manager.Transform);
        panel.SetActive(false);
        manager.AdMayAppearPanel = panel;
        return manager;
    }

    public void Dispose() => Host.Dispose();
}
