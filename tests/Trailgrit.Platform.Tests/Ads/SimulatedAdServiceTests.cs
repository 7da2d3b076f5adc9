/*
 * Exercises the simulated ad service through a headless host: rewarded videos, interstitials,
 * banners and the parsing of fill settings. Most tests get a service from Started, load an ad,
 * advance the host past the load delay and then compare what is visible. Rewarded video tests also
 * compare a log of event names, so both the set of events and their order are checked. Loads
 * finish only while the host advances, so each Load needs an Advance or RunUntil before its
 * outcome can be read.
 */
using Trailgrit.Platform.Ads;
using Trailgrit.Platform.Hosting;

namespace Trailgrit.Platform.Tests.Ads;

public sealed class SimulatedAdServiceTests
{
    private static readonly AdRequest Request = new AdRequest.Builder().AddExtra("npa", "1").Build();

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void RewardedVideoCountsDownInRealTimeAndPaysOnlyAtTheEnd(float timeScale)
    {
        using var host = new HeadlessHost();
        var (ads, events) = Started(host, AdFill.Always);
        // With a scale of 0 game time stands still, yet the load and the countdown must still
        // finish.
        host.Time.TimeScale = timeScale;
        ads.RewardedVideo.Load(Request, "rewarded");
        Assert.True(host.RunUntil(ads.RewardedVideo.IsLoaded, timeoutSeconds: 2));

        ads.RewardedVideo.Show();
        host.Advance(SimulatedAdService.RewardedVideoSeconds - 0.5);
        // The range allows a tenth of a second either way, because the host advances in whole
        // frames.
        Assert.InRange(ads.Video.SecondsLeft, 0.4f, 0.6f);
        Assert.Equal(SimulatedAdButtons.Skip | SimulatedAdButtons.Visit, ads.Video.Buttons);
        Assert.DoesNotContain("rewarded", events);

        // Half a second was left, so 0.6 s carries the video just past its end, where Close
        // replaces Skip.
        host.Advance(0.6);
        Assert.Equal(SimulatedAdButtons.Close | SimulatedAdButtons.Visit, ads.Video.Buttons);
        // Skip is no longer offered at this point, so calling it must leave the video open.
        ads.Video.Skip();
        Assert.True(ads.Video.IsShowing);
        ads.Video.Close();

        Assert.Equal(["loaded", "opened", "started", "rewarded coins 1", "closed"], events);
        Assert.Empty(ads.Visible);
        // Showing uses up the loaded video; another needs a new Load.
        Assert.False(ads.RewardedVideo.IsLoaded());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LeavingTheVideoBeforeTheEndClosesItWithoutReward(bool skip)
    {
        using var host = new HeadlessHost();
        var (ads, events) = Started(host, AdFill.Always);
        ads.RewardedVideo.Load(Request, "rewarded");
        host.Advance(1);
        ads.RewardedVideo.Show();
        host.Advance(2);
        // Visiting logs "left" but does not close the video, so the skip or close below still has
        // something to end.
        ads.Video.Visit();

        if (skip)
            ads.Video.Skip();
        else
            ads.Video.Close();
        // Runs a whole video length after closing, so a countdown still going would show up as a
        // late reward.
        host.Advance(SimulatedAdService.RewardedVideoSeconds);

        Assert.Equal(["loaded", "opened", "started", "left", "closed"], events);
    }

    [Fact]
    public void ALoadCompletesAfterTheDelayAndNeverWithoutFill()
    {
        using var host = new HeadlessHost();
        var (ads, events) = Started(host, AdFill.Never);
        ads.RewardedVideo.Load(Request, "rewarded");
        // The two advances straddle the load delay: 0.1 s before it nothing has been reported, 0.1
        // s after it the failure has.
        host.Advance(ads.LoadSeconds - 0.1);
        Assert.Empty(events);

        host.Advance(0.2);
        Assert.Equal(["failed no fill"], events);
        Assert.False(ads.RewardedVideo.IsLoaded());
        ads.RewardedVideo.Show();
        Assert.Empty(ads.Visible);
    }

    [Fact]
    public void AShareFillRepeatsWithTheSeedAndFillsAboutThatShare()
    {
        Assert.Equal(Fills(seed: 7), Fills(seed: 7));
        // A share of 0.5 over 200 loads gives 100 on average with a standard deviation of about 7,
        // so 60 to 140 is a wide band, and the fixed seed keeps the count the same on each run.
        Assert.InRange(Fills(seed: 7).Count(filled => filled), 60, 140);
        return;

        static List<bool> Fills(int seed)
        {
            // A new host for each call starts the random sequence from the seed again, which the
            // equality check needs.
            using var host = new HeadlessHost(seed: seed);
            var ads = new SimulatedAdService(host.Runtime, AdFill.Share(0.5));
            host.Runtime.AddSystem(ads);
            // The list must be built here: a lazy query would create other interstitials on the
            // second pass, and those checked would not be those loaded.
            var interstitials = Enumerable.Range(0, 200).Select(_ => ads.CreateInterstitial("unit")).ToList();
            foreach (var interstitial in interstitials)
                interstitial.Load(Request);
            host.Advance(1);
            return interstitials.Select(i => i.IsLoaded()).ToList();
        }
    }

    [Fact]
    public void AnInterstitialShowsOnceAsAFullScreenCardUntilClosed()
    {
        using var host = new HeadlessHost();
        var (ads, _) = Started(host, AdFill.Always);
        // The cast gives access to Close, which the test uses to play the part of the user.
        var interstitial = (SimulatedInterstitial)ads.CreateInterstitial("interstitial");
        var events = new List<string>();
        interstitial.Opened += (_, _) => events.Add("opened");
        interstitial.Closed += (_, _) => events.Add("closed");
        interstitial.Load(Request);
        host.Advance(1);

        interstitial.Show();
        // A second Show while the card is up, and the one after closing, must do nothing; the log
        // therefore holds a single "opened".
        interstitial.Show();
        Assert.Equal(new AdRect(0, 0, 1280, 720), Assert.Single(ads.Visible).Area);
        Assert.True(ads.IsFullScreenAdShowing);
        interstitial.Close();
        interstitial.Show();

        Assert.Equal(["opened", "closed"], events);
        Assert.Empty(ads.Visible);
        Assert.Equal("interstitial", Assert.Single(ads.Requests).AdUnitId);
    }

    /// <summary>
    /// On the 1280 by 720 screen a 320 by 50 banner is centred at x = (1280 - 320) / 2 = 480 and y
    /// = (720 - 50) / 2 = 335. The right edge gives x = 960 and the bottom edge y = 670.
    /// </summary>
    [Theory]
    [InlineData(AdPosition.Top, 480, 0)]
    [InlineData(AdPosition.TopRight, 960, 0)]
    [InlineData(AdPosition.BottomLeft, 0, 670)]
    [InlineData(AdPosition.Bottom, 480, 670)]
    [InlineData(AdPosition.Center, 480, 335)]
    public void BannersSitInTheirSlot(AdPosition position, float x, float y)
    {
        using var host = new HeadlessHost();
        var (ads, _) = Started(host, AdFill.Always);
        var banner = ads.CreateBanner("banner", new AdSize(320, 50), position);
        banner.Load(Request);
        host.Advance(1);

        Assert.Equal(new AdRect(x, y, 320, 50), Assert.Single(ads.Visible).Area);
    }

    [Fact]
    public void AnAdaptiveBannerSpansTheScreenAndADestroyedOneStaysGone()
    {
        using var host = new HeadlessHost();
        var (ads, _) = Started(host, AdFill.Always);
        var banner = ads.CreateBanner("banner", AdSize.AdaptiveFullWidth, AdPosition.Bottom);
        // Hiding before the load must hold once the ad arrives, until Show is called.
        banner.Hide();
        banner.Load(Request);
        host.Advance(1);
        Assert.Empty(ads.Visible);

        banner.Show();
        // The adaptive banner takes the full 1280 width and is 90 high here, so its top is at 720
        // - 90 = 630.
        Assert.Equal(new AdRect(0, 630, 1280, 90), Assert.Single(ads.Visible).Area);
        banner.Destroy();
        banner.Show();
        banner.Load(Request);
        host.Advance(1);
        Assert.Empty(ads.Visible);
    }

    /// <summary>
    /// Words are read regardless of case and surrounding spaces, shares must lie within 0 to 1, and
    /// a refused text leaves a ratio of 0.
    /// </summary>
    [Theory]
    [InlineData("always", true, 1.0)]
    [InlineData(" Never ", true, 0.0)]
    [InlineData("0.25", true, 0.25)]
    [InlineData("1.5", false, 0.0)]
    [InlineData("-0.1", false, 0.0)]
    [InlineData("often", false, 0.0)]
    [InlineData(null, false, 0.0)]
    public void FillReadsAlwaysNeverOrAShare(string? text, bool parsed, double ratio)
    {
        Assert.Equal(parsed, AdFill.TryParse(text, out var fill));
        Assert.Equal(ratio, fill.Ratio);
    }

    /// <summary>A service added to the host's runtime, initialised, with a log of its rewarded video's events.</summary>
    private static (SimulatedAdService Ads, List<string> Events) Started(HeadlessHost host, AdFill fill)
    {
        var ads = new SimulatedAdService(host.Runtime, fill);
        host.Runtime.AddSystem(ads);
        var initialised = false;
        ads.Initialize(() => initialised = true);
        // The callback of Initialize has to arrive by the end of this one step; the handlers are
        // attached only afterwards.
        host.Step();
        Assert.True(initialised);

        var events = new List<string>();
        var video = ads.RewardedVideo;
        video.Loaded += (_, _) => events.Add("loaded");
        video.FailedToLoad += (_, failure) => events.Add($"failed {failure.Message}");
        video.Opened += (_, _) => events.Add("opened");
        video.Started += (_, _) => events.Add("started");
        video.Rewarded += (_, reward) => events.Add($"rewarded {reward.Type} {reward.Amount}");
        video.Closed += (_, _) => events.Add("closed");
        video.LeftApplication += (_, _) => events.Add("left");
        return (ads, events);
    }
}
