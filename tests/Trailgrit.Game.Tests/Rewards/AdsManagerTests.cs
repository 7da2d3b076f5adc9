/*
 * Pins down how the ad manager behaves over a simulated service: timed attempts to show an advert,
 * payouts, consent, banner slots and the single manager per game. Most tests build an
 * AdsManagerFixture, let the host run so that the start-up requests settle, call the manager, and
 * then compare flags, visible adverts and the recorded request count. Attempts run as routines on
 * the manager, so results appear only as the host advances. The request counts are taken as
 * differences, which keeps start-up requests out of them. The last tests look at BannerClass,
 * which turns a slot's settings into a position and a size.
 */
using Trailgrit.Game.Rewards;
using Trailgrit.Game.Save;
using Trailgrit.Platform.Ads;
using Trailgrit.Platform.Core;

namespace Trailgrit.Game.Tests.Rewards;

public sealed class AdsManagerTests
{
    /// <summary>
    /// Chooses what the service answers before and during an attempt; an attribute can pass an enum
    /// value but not a change of fill over time.
    /// </summary>
    public enum FillCase
    {
        Never,
        Always,

        /// <summary>Offline at start-up, online once the attempt began: the first check fails, the second finds the re-requested advert.</summary>
        ComesOnlineDuringAttempt,
    }

    /// <summary>
    /// Checks fall one, two and three seconds after the call. Never filled: three failures, three
    /// new requests, release at 3. Filled: shown at the first check, and showing makes one request.
    /// Online during the attempt: the check at 1 fails and asks again, the check at 2 shows that
    /// advert and asks for the next, so two requests. Time scales of 0 and 0.00001 give the same
    /// times as 1, because a race that is paused must not hold up the attempt.
    /// </summary>
    [Theory]
    [InlineData(FillCase.Never, 1f, 3.0, false, 3)]
    [InlineData(FillCase.Never, 0.00001f, 3.0, false, 3)]
    [InlineData(FillCase.Never, 0f, 3.0, false, 3)]
    [InlineData(FillCase.Always, 1f, 1.0, true, 1)]
    [InlineData(FillCase.Always, 0.00001f, 1.0, true, 1)]
    [InlineData(FillCase.ComesOnlineDuringAttempt, 1f, 2.0, true, 2)]
    public void InterstitialAttemptChecksOncePerRealSecondAtMostThreeTimesAndAlwaysReleasesTheCaller(
        FillCase fill, float timeScale, double releasedAfter, bool shown, int newRequests)
    {
        using var game = new AdsManagerFixture(fill == FillCase.Always ? AdFill.Always : AdFill.Never);
        // Lets the start-up request be answered first. In the late-online case it has already gone
        // unfilled, so switching the fill afterwards does not rescue it and the first check still
        // fails.
        game.Host.Advance(1);
        var requestsBefore = game.RequestsFor(SimulatedAdKind.Interstitial).Count;
        game.Host.Time.TimeScale = timeScale;
        if (fill == FillCase.ComesOnlineDuringAttempt)
            game.Ads.Fill = AdFill.Always;

        var start = game.Now;
        game.Manager.ShowInterstitial();

        // The caller is held back and the notice panel is up as soon as the call returns, before a
        // frame has run.
        Assert.False(game.Manager.MoveOnAfterAd());
        Assert.True(game.Panel.ActiveSelf);
        Assert.True(game.Host.RunUntil(game.Manager.MoveOnAfterAd, timeoutSeconds: 5));
        // Each check may land up to a frame late; a whole second more would be one check too many.
        Assert.InRange(game.Now - start, releasedAfter, releasedAfter + 0.1);
        Assert.False(game.Panel.ActiveSelf);
        Assert.Equal(shown, game.Ads.Visible.Any(ad => ad.Kind == SimulatedAdKind.Interstitial));
        // Every show and every failed check asks for the next interstitial.
        Assert.Equal(newRequests, game.RequestsFor(SimulatedAdKind.Interstitial).Count - requestsBefore);
    }

    [Fact]
    public void TwoInterstitialAttemptsAtOnceBothEndAndEachShowsAtMostOneAdvert()
    {
        using var game = new AdsManagerFixture(AdFill.Never);
        game.Manager.ShowInterstitial();
        // The second attempt starts half a second into the first, so the two overlap.
        game.Host.Advance(0.5);
        game.Manager.ShowInterstitial();

        Assert.True(game.Host.RunUntil(game.Manager.MoveOnAfterAd, timeoutSeconds: 5));
        // The release may come when the first attempt ends, at about 3 seconds; the later one can
        // run half a second longer, and this extra second covers it.
        game.Host.Advance(1);

        Assert.True(game.Manager.MoveOnAfterAd());
        Assert.False(game.Manager.IsRoutineRunning("InterstitialHandler"));
    }

    /// <summary>
    /// Both cases end at the second check, two seconds in. Offline, each failed check makes a
    /// request, giving 2. Online, only the first check fails, giving 1: unlike an interstitial, a
    /// video does not ask for its successor when it is shown.
    /// </summary>
    [Theory]
    [InlineData(false, 2.0, 2)]
    [InlineData(true, 2.0, 1)]
    public void RewardedAttemptChecksTwiceAndPaysNothingUntilWatched(bool comesOnline, double endsAfter, int newRequests)
    {
        using var game = new AdsManagerFixture(AdFill.Never);
        game.Host.Advance(1);
        if (comesOnline)
            game.Ads.Fill = AdFill.Always;

        var requestsBefore = game.RequestsFor(SimulatedAdKind.RewardedVideo).Count;
        var start = game.Now;
        game.Manager.ShowRewardedVideoAd();
        Assert.True(game.Host.RunUntil(() => !game.Manager.IsRoutineRunning("RewardedVideoAdHandler"), timeoutSeconds: 5));

        Assert.InRange(game.Now - start, endsAfter, endsAfter + 0.1);
        // Online at the second check: the video requested after the first failed one plays.
        Assert.Equal(comesOnline, game.Ads.Video.IsShowing);
        Assert.Equal(newRequests, game.RequestsFor(SimulatedAdKind.RewardedVideo).Count - requestsBefore);
        // Starting the video is not enough for a payout, even in the case where it is playing now.
        Assert.False(game.Manager.ISRewardedCoins);
        Assert.False(game.Manager.ISRewardedAdForDoubleCoins);
    }

    /// <summary>
    /// Scene 0 pays into the menu flag and scene 1 into the race flag; a video closed early sets
    /// neither.
    /// </summary>
    [Theory]
    [InlineData(0, true, true, false)]
    [InlineData(1, true, false, true)]
    [InlineData(0, false, false, false)]
    [InlineData(1, false, false, false)]
    public void RewardedVideoPaysIntoTheFlagOfTheActiveSceneOnlyWhenWatchedToTheEnd(
        int scene, bool watchToEnd, bool menuFlag, bool raceFlag)
    {
        using var game = new AdsManagerFixture(AdFill.Always);
        // The race scene is empty here, so the manager asked below is the one from the menu, which
        // lives on across the load.
        if (scene == 1)
            game.Host.LoadScene(1);
        game.Host.Advance(1);

        game.Manager.ShowRewardedVideoAd();
        Assert.True(game.Host.RunUntil(() => game.Ads.Video.IsShowing, timeoutSeconds: 2));
        // Counted once the video is playing, so that a later request can be put down to the payout
        // alone.
        var requestsBeforePayout = game.RequestsFor(SimulatedAdKind.RewardedVideo).Count;
        // One branch goes 0.1 seconds past the end, the other stops a whole second short; both
        // then close the video in the same way.
        if (watchToEnd)
            game.Host.Advance(SimulatedAdService.RewardedVideoSeconds + 0.1);
        else
            game.Host.Advance(SimulatedAdService.RewardedVideoSeconds - 1);
        game.Ads.Video.Close();
        game.Host.Step();

        Assert.Equal(menuFlag, game.Manager.ISRewardedCoins);
        Assert.Equal(raceFlag, game.Manager.ISRewardedAdForDoubleCoins);
        // A payout asks for the next video straight away.
        Assert.Equal(watchToEnd ? 1 : 0, game.RequestsFor(SimulatedAdKind.RewardedVideo).Count - requestsBeforePayout);
    }

    [Fact]
    public void FlagsAreClearedOnlyByTheirReaders()
    {
        using var game = new AdsManagerFixture(AdFill.Always);
        game.Manager.ISRewardedCoins = true;
        // An unsuccessful result must leave a reward that has not been collected yet in place, not
        // overwrite it with false.
        game.Manager.RewardedVideoAdResult(false);
        Assert.True(game.Manager.ISRewardedCoins);
    }

    /// <summary>
    /// Only a missing value falls back to ShowRelevant. A stored value has to match that constant
    /// exactly, so a spelling in lower case counts as no consent to personalised adverts.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(AdsManager.ShowRelevant, true)]
    [InlineData("ShowNonRelevant", false)]
    [InlineData("showrelevant", false)]
    [InlineData("", false)]
    public void EveryRequestFollowsTheStoredConsent(string? storedGdpr, bool personalised)
    {
        using var game = new AdsManagerFixture(AdFill.Always, gdpr: storedGdpr);
        game.Manager.ShowBanner(1);
        game.Manager.ShowRewardedVideoAd();
        game.Host.Advance(2);

        // The fallback is also written to the store, while a value already there stays untouched.
        Assert.Equal(storedGdpr ?? AdsManager.ShowRelevant, game.Host.Store.GetString(SaveKeys.Gdpr));
        // Makes sure that all three kinds were requested, otherwise the loop below could pass
        // without having looked at one of them.
        var kinds = game.Ads.Requests.Select(r => r.Kind).Distinct().Order().ToArray();
        Assert.Equal([SimulatedAdKind.Banner, SimulatedAdKind.Interstitial, SimulatedAdKind.RewardedVideo], kinds);
        foreach (var request in game.Ads.Requests.Select(r => r.Request))
        {
            if (personalised)
            {
                Assert.Equal(new DateOnly(1985, 1, 1), request.Birthday);
                Assert.False(request.ChildDirectedTreatment);
                Assert.Equal(new Dictionary<string, string> { ["max_ad_content_rating"] = "MA" }, request.Extras);
            }
            else
            {
                // Without consent the request carries neither birthday nor child setting, and npa
                // is its sole extra.
                Assert.Null(request.Birthday);
                Assert.Null(request.ChildDirectedTreatment);
                Assert.Equal(new Dictionary<string, string> { ["npa"] = "1" }, request.Extras);
            }
        }
    }

    [Fact]
    public void ASecondManagerInALaterSceneDestroysItselfAndTheFirstKeepsItsAdvertsAndFlags()
    {
        AdsManager? second = null;
        // The race scene places a manager of its own, as a scene does when it can also be started
        // directly; the later one has to give way.
        using var game = new AdsManagerFixture(AdFill.Always, race: scene => second = AdsManagerFixture.AddManager(scene));
        game.Host.Advance(1);
        var first = game.Manager;
        var interstitial = first.CurrentInterstitial;
        first.ISRewardedCoins = true;
        var requests = game.Ads.Requests.Count;

        game.Host.LoadScene(1);
        // Gives the duplicate a frame to be removed before the managers are counted.
        game.Host.Step();

        Assert.True(second!.IsDestroyed);
        Assert.Same(first, game.Host.Runtime.Require<AdsManager>());
        Assert.False(first.IsDestroyed);
        Assert.Single(game.Host.Runtime.FindObjectsOfType<AdsManager>());
        Assert.Same(interstitial, first.CurrentInterstitial);
        Assert.True(interstitial!.IsLoaded());
        Assert.True(first.ISRewardedCoins);
        // An unchanged total shows that the duplicate made no requests before it went.
        Assert.Equal(requests, game.Ads.Requests.Count);
        Assert.NotNull(first.AdMayAppearPanel);
        // The first manager's panel is a child of its own object, so it outlives both the menu
        // scene and the duplicate.
        Assert.False(first.AdMayAppearPanel!.IsDestroyed);
    }

    [Fact]
    public void BannersLoadHiddenAndOnlyExistingSlotsRespond()
    {
        using var game = new AdsManagerFixture(AdFill.Always);
        game.Host.Advance(1);
        Assert.Empty(game.Ads.Visible);

        // With two slots the valid indexes are 0 and 1; 2 is the first past the end. Bad indexes
        // are ignored, not thrown on.
        game.Manager.ShowBanner(5);
        game.Manager.ShowBanner(-1);
        game.Manager.HideBanner(2);
        game.Manager.DestroyBanner(7);
        Assert.Empty(game.Ads.Visible);

        game.Manager.ShowBanner(0);
        game.Manager.ShowBanner(1);
        var areas = game.Ads.Visible.Cast<SimulatedBanner>().Select(b => (b.AdUnitId, b.Area)).ToArray();
        Assert.Equal([("banner-0", new AdRect(0, 630, 1280, 90)), ("banner-1", new AdRect(0, 0, 300, 60))], areas);

        // Destroying a slot is final: hiding it does nothing and showing it does not create the
        // banner again.
        game.Manager.DestroyBanner(1);
        game.Manager.HideBanner(1);
        game.Manager.ShowBanner(1);
        Assert.Equal(["banner-0"], game.Ads.Visible.Select(b => b.AdUnitId));
    }

    [Fact]
    public void WithoutBannerSlotsItLogsOnceAndBannerCallsDoNothing()
    {
        using var game = new AdsManagerFixture(AdFill.Always, withBanners: false);
        game.Host.Advance(1);
        game.Manager.ShowBanner(0);

        // Exactly one line: the ShowBanner call above must not log a second one.
        Assert.Single(game.Host.Log.Lines, "No Banner");
        Assert.Empty(game.Ads.Visible);
    }

    [Fact]
    public void InstanceAskedForBeforeAnyManagerWokeFailsNamingItAndMakesNone()
    {
        using var host = new Trailgrit.Platform.Hosting.HeadlessHost();
        // Installs the service but no manager, so the failure comes from asking for Instance too
        // early.
        AdsManager.Install(host.Runtime, new SimulatedAdService(host.Runtime, AdFill.Always));

        var failure = Assert.Throws<InvalidOperationException>(() =>
            host.LoadScene(scene => scene.CreateObject("Caller").AddComponent<InstanceCaller>(), name: "MainScene"));

        Assert.Contains("AdsManager is not installed", failure.Message);
        Assert.Empty(host.Runtime.FindObjectsOfType<AdsManager>());
        // The consent default is written by a manager, so its absence confirms that none woke up.
        Assert.False(host.Store.HasKey(SaveKeys.Gdpr));
    }

    [Fact]
    public void EachGameHasItsOwnManagerWhenTwoRunSideBySide()
    {
        using var one = new AdsManagerFixture(AdFill.Always);
        using var two = new AdsManagerFixture(AdFill.Always);
        AdsManager? seenByOne = null, seenByTwo = null;
        one.Host.LoadScene(scene => scene.CreateObject("Caller").AddComponent<InstanceCaller>().Seen = m => seenByOne = m, index: 1, name: "Race");
        two.Host.LoadScene(scene => scene.CreateObject("Caller").AddComponent<InstanceCaller>().Seen = m => seenByTwo = m, index: 1, name: "Race");

        // Stepping both games at once would expose an Instance shared across the process: one
        // caller would then see the other game's manager.
        Parallel.Invoke(() => one.Host.Step(20), () => two.Host.Step(20));

        Assert.Same(one.Manager, seenByOne);
        Assert.Same(two.Manager, seenByTwo);
    }

    /// <summary>Asks for the manager by the name the screens use, from its start and every frame.</summary>
    private sealed class InstanceCaller : Behaviour
    {
        public Action<AdsManager> Seen { get; set; } = _ => { };

        /// <summary>
        /// Instance is evaluated before Seen is called, so a missing manager throws here even with
        /// the default empty action.
        /// </summary>
        protected internal override void OnStart() => Seen(AdsManager.Instance);

        protected internal override void OnFrame() => Seen(AdsManager.Instance);
    }

    /// <summary>
    /// The casts pass raw numbers: 7 and 42 come out as Center instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(BannerSamplePositions.TopCentre, AdPosition.Top)]
    [InlineData(BannerSamplePositions.BottomLeft, AdPosition.BottomLeft)]
    [InlineData(BannerSamplePositions.ScreenCentre, AdPosition.Center)]
    [InlineData((BannerSamplePositions)7, AdPosition.Center)]
    [InlineData((BannerSamplePositions)42, AdPosition.Center)]
    public void PositionsPastTheTableSitInTheCentre(BannerSamplePositions position, AdPosition expected) =>
        Assert.Equal(expected, new BannerClass { Banner_Sample_Position = position }.BannerPosition());

    /// <summary>
    /// The flag decides which settings count. With a preset, the 250 by 40 set below is ignored,
    /// and the adaptive preset gives 0 by 0 with the adaptive mark; without one, the adaptive
    /// preset is ignored.
    /// </summary>
    [Theory]
    [InlineData(true, BannerSampleSizes.LargeBanner320x100_Phone_Tablets, 320, 100, false)]
    [InlineData(true, BannerSampleSizes.AdaptiveBannerFullWidth, 0, 0, true)]
    [InlineData(false, BannerSampleSizes.AdaptiveBannerFullWidth, 250, 40, false)]
    public void SizesComeFromThePresetOrTheCustomWidthAndHeight(bool preset, BannerSampleSizes sample, int width, int height, bool adaptive)
    {
        var slot = new BannerClass { UseBannerSampleSize = preset, Banner_Sample_Sizes = sample, BannerWidth = 250, BannerHeight = 40 };
        Assert.Equal(new AdSize(width, height, adaptive), slot.BannerSize());
    }

    [Fact]
    public void APresetOutsideTheTableGivesNoSizeAndTheBannerNeverShows()
    {
        using var game = new AdsManagerFixture(AdFill.Always);
        var slot = new BannerClass { Id = "odd", UseBannerSampleSize = true, Banner_Sample_Sizes = (BannerSampleSizes)4 };
        game.Manager.BannerHandler = [slot];

        // Unlike an unknown position, an unknown preset has no fallback: the size is null, and
        // ShowBanner has to cope with that.
        Assert.Null(slot.BannerSize());
        game.Manager.ShowBanner(0);
        game.Host.Advance(1);
        Assert.Empty(game.Ads.Visible);
    }
}
