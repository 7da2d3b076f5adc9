/*
 * Checks that the overlay draws the adverts the simulated service has on show, and that clicks on
 * it visit, skip or close them. OverlayFixture installs the service, the ad manager and a link
 * recorder, then loads a scene whose manager object carries the overlay. The tests ask the manager
 * for an advert, run the headless host, and read the overlay's objects by path. A step or a timed
 * run comes between a call and the check of its view, so the overlay has had a frame to catch up.
 */
using Trailgrit.Game.Config;
using Trailgrit.Game.Rewards;
using Trailgrit.Game.Run;
using Trailgrit.Platform.Ads;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Os;
using Trailgrit.Platform.UI;

namespace Trailgrit.Game.Tests.Rewards;

public sealed class AdOverlayTests
{
    /// <summary>
    /// Slot 0 is the full-width bottom banner: it starts at 630 and is 90 high, so it ends at 720.
    /// Slot 1 is the custom 300 by 60 banner in the top left corner.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 630f, 1280f, 90f)]
    [InlineData(1, 0f, 0f, 300f, 60f)]
    public void BannerStripCoversItsSlotWhileShownAndGoesWhenHidden(int slot, float x, float y, float width, float height)
    {
        using var game = new OverlayFixture();
        game.Manager.ShowBanner(slot);
        game.Host.Step();

        // The number in the view's name is not the slot number: slot 1, shown alone, is drawn in
        // Banner0 too.
        var strip = game.View("Banner0");
        Assert.True(strip.ActiveInHierarchy);
        Assert.Equal(new UiRect(x, y, width, height), strip.GetComponent<RectTransform>()!.Rect);

        game.Manager.HideBanner(slot);
        game.Host.Step();
        Assert.False(strip.ActiveInHierarchy);
    }

    [Fact]
    public void InterstitialCardVisitsTheStorePageAndItsCrossClosesIt()
    {
        using var game = new OverlayFixture();
        game.Manager.ShowInterstitial();
        Assert.True(game.Host.RunUntil(() => game.View("Interstitial").ActiveInHierarchy, timeoutSeconds: 2));
        // The manager lets its caller move on once the card is up, without waiting for it to be
        // closed.
        Assert.True(game.Manager.MoveOnAfterAd());

        UiScript.Play(game.Host, "click AdOverlay/Interstitial/Visit");
        Assert.Equal([AppSettings.Defaults.StorePage], game.Links);
        // Visiting opens the link but leaves the card up, so closing stays a separate step.
        Assert.True(game.View("Interstitial").ActiveInHierarchy);

        UiScript.Play(game.Host, "click AdOverlay/Interstitial/Close", "wait-until AdOverlay/Interstitial hidden 1");
        Assert.DoesNotContain(game.Ads.Visible, ad => ad.Kind == SimulatedAdKind.Interstitial);
        Assert.True(game.Manager.MoveOnAfterAd());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void VideoCountsDownAndPaysOnlyWhenWatchedToTheEnd(bool watchToEnd)
    {
        using var game = new OverlayFixture();
        game.Manager.ShowRewardedVideoAd();
        Assert.True(game.Host.RunUntil(() => game.View("Video").ActiveInHierarchy, timeoutSeconds: 2));
        Assert.Equal("5", game.Label("Video/Countdown").Text);

        // With 2.5 of the 5 seconds left the label rounds up to 3, while the bar follows the time
        // watched: 2.5 / 5 = 0.5.
        game.Host.Advance(2.5);
        Assert.Equal("3", game.Label("Video/Countdown").Text);
        Assert.InRange(game.View("Video/Progress/Fill").GetComponent<Image>()!.FillAmount, 0.45f, 0.55f);
        Assert.False(game.View("Video/Close").ActiveInHierarchy);

        if (watchToEnd)
        {
            // Close is hidden halfway and replaces Skip at the end, so the button on offer already
            // tells whether the video was finished.
            UiScript.Play(game.Host, "wait-until AdOverlay/Video/Close visible 3");
            Assert.False(game.View("Video/Skip").ActiveInHierarchy);
            UiScript.Play(game.Host, "click AdOverlay/Video/Close");
        }
        else
        {
            UiScript.Play(game.Host, "click AdOverlay/Video/Skip");
        }
        game.Host.Step();

        Assert.False(game.Ads.Video.IsShowing);
        Assert.False(game.View("Video").ActiveInHierarchy);
        // The scene is the menu, so a payout lands in ISRewardedCoins.
        Assert.Equal(watchToEnd, game.Manager.ISRewardedCoins);
    }

    [Fact]
    public void AnotherAdvertisingServiceDrawsItsOwnAdvertsSoTheOverlayShowsNothing()
    {
        using var game = new OverlayFixture(wrapService: true);
        game.Manager.ShowBanner(0);
        game.Manager.ShowRewardedVideoAd();
        // Waiting for the inner video proves that an advert really is playing, so the empty
        // overlay is not just a lack of adverts.
        Assert.True(game.Host.RunUntil(() => game.Ads.Video.IsShowing, timeoutSeconds: 2));
        game.Host.Step();

        Assert.All(game.Overlay.Transform.Children, child => Assert.False(child.GameObject.ActiveSelf));
    }

    /// <summary>The menu scene's ad manager with the overlay attached, over a simulated service that always fills.</summary>
    private sealed class OverlayFixture : IDisposable
    {
        public OverlayFixture(bool wrapService = false)
        {
            Host = new HeadlessHost();
            Ads = new SimulatedAdService(Host.Runtime, AdFill.Always);
            // The service has to be in place before the scene loads, because the manager and the
            // overlay are created during the load.
            AdsManager.Install(Host.Runtime, wrapService ? new ForwardingAdService(Ads) : Ads);
            // The opener is given a delegate that records the last argument, the address, so a
            // visit can be checked without starting a browser.
            GameLinks.Install(Host.Runtime, new UrlOpener(Host.Log, (_, arguments) => Links.Add(arguments[^1])), AppSettings.Defaults.StorePage, AppSettings.Defaults.PrivacyPolicy);
            Host.LoadScene(scene => Overlay = AdOverlay.Attach(AdsManagerFixture.AddManager(scene).GameObject), name: "MainScene");
            Manager = Host.Runtime.Require<AdsManager>();
            // Banners, the first interstitial and the first video have loaded by now.
            Host.Advance(1);
        }

        public HeadlessHost Host { get; }

        public SimulatedAdService Ads { get; }

        public AdsManager Manager { get; }

        public AdOverlay Overlay { get; private set; } = null!;

        public List<string> Links { get; } = [];

        /// <summary>
        /// Paths here are relative to the overlay, whereas UiScript paths begin with AdOverlay
        /// itself.
        /// </summary>
        public GameObject View(string path) => Overlay.Transform.Find(path)!.GameObject;

        public Label Label(string path) => View(path).GetComponent<Label>()!;

        public void Dispose() => Host.Dispose();
    }

    /// <summary>A service that is not our simulated one, though it passes the same adverts through.</summary>
    private sealed class ForwardingAdService(SimulatedAdService inner) : IAdService
    {
        public IRewardedVideoAd RewardedVideo => inner.RewardedVideo;

        public void Initialize(Action onComplete) => inner.Initialize(onComplete);

        public IBannerAd CreateBanner(string adUnitId, AdSize? size, AdPosition position) => inner.CreateBanner(adUnitId, size, position);

        public IInterstitialAd CreateInterstitial(string adUnitId) => inner.CreateInterstitial(adUnitId);

        public void AfterFrame() => inner.AfterFrame();
    }
}
