/*
 * Plays the real menu with a controlled advert feed and checks when the icon and the pop-up
 * appear, what a tap opens and when the pop-up may be closed. Start builds the host, installs the
 * services with the chosen feed, loads the menu and steps a few frames, so it must come first in
 * each test. The garage's button handler then moves between panels, and simulated time drives the
 * delay and the countdown. Store pages are never opened: their addresses collect in a list that
 * the tests compare.
 */
using Trailgrit.Game.Config;
using Trailgrit.Game.Garage;
using Trailgrit.Game.Promotion;
using Trailgrit.Game.Rewards;
using Trailgrit.Game.Run;
using Trailgrit.Game.Save;
using Trailgrit.Game.Scenes;
using Trailgrit.Game.Tests.Garage;
using Trailgrit.Platform.Ads;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Net;
using Trailgrit.Platform.Os;
using Trailgrit.Platform.UI;

namespace Trailgrit.Game.Tests.Promotion;

/// <summary>The icon and the pop-up in the real menu scene, fed by a client whose requests have already succeeded.</summary>
[Collection(GarageCollection.Name)]
public sealed class CrossPromotionViewTests : IDisposable
{
    private const string IconStore = "https://trailgrit.example/apps/icon";
    private const string PopUpStore = "https://trailgrit.example/apps/popup";

    private readonly List<string> _links = [];
    /// <summary>
    /// Created by Start and not by the constructor, so that each test can choose its feed. The
    /// lookups below and Dispose rely on it being set.
    /// </summary>
    private HeadlessHost _host = null!;

    public CrossPromotionViewTests() => GarageFixture.ResetStatics();

    public void Dispose() => _host.Dispose();

    private CPIconAd Icon => _host.Runtime.FindObjectOfType<CPIconAd>()!;

    private CPPopUpAd PopUp => _host.Runtime.FindObjectOfType<CPPopUpAd>()!;

    private KeshMainHandler Garage => _host.Runtime.FindObjectOfType<KeshMainHandler>()!;

    /// <summary>
    /// Inactive children are searched too, so the label is found even while the countdown is
    /// hidden.
    /// </summary>
    private Label Seconds => PopUp.CountDownText!.GetComponentInChildren<Label>(includeInactive: true)!;

    private void Start(bool feedWorks = true) => Start(feedWorks ? new ReadyFeed() : new OfflineWebClient());

    private void Start(IWebClient feed)
    {
        // ReadyFeed tells the two feeds apart by the word "icon" in the address, so the pop-up's
        // address must not contain it.
        var settings = AppSettings.Defaults with
        {
            CrossPromotion = new CrossPromotionSettings { IconFeed = "https://feed.example/icon.xml", PopUpFeed = "https://feed.example/popup.xml" },
        };
        // The game's services, but a feed the test controls and a URL opener that only records.
        _host = new HeadlessHost(install: runtime =>
        {
            PlatformServices.Install(runtime);
            AdsManager.Install(runtime, new SimulatedAdService(runtime, AdFill.Always));
            CrossPromotionManager.Install(runtime, feed);
            // The opener's launch step is replaced by one that records the last argument, which is
            // the address, so no browser starts.
            GameLinks.Install(runtime, new UrlOpener(runtime.Log, (_, arguments) => _links.Add(arguments[^1])), settings.StorePage, settings.PrivacyPolicy);
            QualityPresets.Install(runtime);
            Wallet.Install(runtime);
            ControlsFile.Install(runtime, GameServices.ControlActions, path: null);
        });
        SceneBuilders.Register(_host.Runtime.Scenes, new GameOptions(Settings: settings));
        _host.LoadScene(GameScenes.Menu);
        // These frames let the views take up adverts whose requests had succeeded before the scene
        // loaded.
        _host.Step(3);
    }

    [Fact]
    public void The_icon_shows_once_ready_and_a_tap_opens_its_store_page_and_removes_it_for_the_visit()
    {
        Start();
        Assert.True(Icon.AdImage!.Enabled && Icon.AdButton!.Enabled && Icon.Decoration!.ActiveSelf);
        Assert.Equal((64, 64), (Icon.AdImage.Texture!.Width, Icon.AdImage.Texture.Height));

        // Held in a local so that the same object is checked after the tap has hidden it.
        var icon = Icon;
        icon.AdButton!.InvokeClick();
        _host.Step();

        Assert.Equal([IconStore], _links);
        Assert.False(icon.GameObject.ActiveInHierarchy);

        // A new visit of the menu shows it again, without fetching.
        _host.LoadScene(GameScenes.Menu);
        _host.Step(2);
        Assert.True(Icon.AdImage!.Enabled);
    }

    [Fact]
    public void An_icon_whose_picture_arrives_while_the_main_panel_is_hidden_shows_as_soon_as_the_panel_is_back()
    {
        var feed = new ReadyFeed { HoldIconPicture = true };
        Start(feed);
        var icon = Icon;
        Assert.False(icon.AdImage!.Enabled);

        // Opening the garage hides the main panel, and the icon with it, before the picture
        // arrives.
        Garage.OnWhichButton("Garage");
        feed.IconPicture!.Succeed(200, null, PromotionFixture.Picture(64, 64));
        // The picture is delivered and a second passes while the icon is inactive, so it must
        // catch up later and cannot rely on seeing the arrival.
        _host.Advance(1);
        Assert.False(icon.GameObject.ActiveInHierarchy);
        Garage.OnWhichButton("BackFromCarSelection");
        // A single frame after the panel returns has to be enough.
        _host.Step();

        Assert.True(icon.AdImage.Enabled && icon.AdButton!.Enabled && icon.Decoration!.ActiveSelf);
        Assert.Equal([IconStore], [icon.AdStoreLink]);
    }

    [Fact]
    public void Without_a_feed_the_views_stay_hidden_and_the_garage_never_opens_the_pop_up()
    {
        Start(feedWorks: false);
        Assert.False(Icon.AdImage!.Enabled || Icon.AdButton!.Enabled || Icon.Decoration!.ActiveSelf);

        Garage.OnWhichButton("Garage");
        // This is the same path that opens the pop-up in the next test, so here only the missing
        // advert can keep it shut.
        Garage.OnWhichButton("SelectCar");
        _host.Advance(2);
        Assert.False(PopUp.IsAdLoaded || PopUp.AdHolder!.ActiveSelf || PopUp.BgImage!.Enabled);
    }

    [Fact]
    public void The_garage_opens_the_pop_up_a_second_after_the_first_car_is_confirmed_and_the_countdown_holds_the_close_button_back()
    {
        Start();
        Assert.True(PopUp.IsAdLoaded);
        Assert.False(PopUp.AdHolder!.ActiveSelf);
        Garage.OnWhichButton("Garage");
        Garage.OnWhichButton("SelectCar");
        // The checks stand 0.1 s either side of the delay: still closed just before it, open just
        // after.
        _host.Advance(KeshMainHandler.CrossPromotionDelay - 0.1);
        Assert.False(PopUp.AdHolder.ActiveSelf);
        _host.Advance(0.2);
        Assert.True(PopUp.AdHolder.ActiveInHierarchy && PopUp.BgImage!.Enabled);
        Assert.Equal("3", Seconds.Text);
        Assert.False(PopUp.CloseIcon!.ActiveSelf);

        // Closing during the countdown does nothing; it closes once the button is there.
        PopUp.OnAdClose();
        Assert.True(PopUp.AdHolder.ActiveSelf);
        // The countdown starts at 3 and part of it may have run already, so 3.05 s more takes it
        // past its end.
        _host.Advance(3.05);
        Assert.True(PopUp.CloseIcon.ActiveInHierarchy && !PopUp.CountDownText!.ActiveSelf);
        PopUp.CloseIcon.GetComponent<Button>()!.InvokeClick();
        Assert.False(PopUp.AdHolder.ActiveSelf || PopUp.BgImage.Enabled);

        // Once a visit: back and a second confirmation offer nothing.
        Garage.OnWhichButton("BackFromPanels");
        Garage.OnWhichButton("SelectCar");
        _host.Advance(2);
        Assert.False(PopUp.AdHolder.ActiveSelf);
        // Closing the pop-up by its button must not count as a tap on the advert.
        Assert.Empty(_links);
    }

    [Fact]
    public void A_countdown_of_two_and_a_half_shows_its_halves_and_a_tap_on_the_picture_opens_the_store_at_any_time()
    {
        Start();
        var popUp = PopUp;
        // Set before the pop-up opens, because opening starts the countdown from this value.
        popUp.CountDownTime = 2.5f;
        popUp.OpenPopUpAd();
        var shown = new List<string>();
        // The frame limit stops a countdown that never ends from hanging the test.
        for (var frame = 0; frame < 200 && !popUp.IsClickableNow; frame++)
        {
            // A text is noted only when it differs from the last one, so each value appears once
            // however many frames it stays up.
            if (popUp.CountDownText!.ActiveSelf && (shown.Count == 0 || shown[^1] != Seconds.Text))
                shown.Add(Seconds.Text);
            _host.Step();
        }
        // The label drops by 1 each second and is never rounded: 2.5, 1.5, 0.5, and the next step
        // would be below zero.
        Assert.Equal(["2.5", "1.5", "0.5"], shown);
        // Three values of a second each make the wait 3 s and not 2.5 s. The clock also counts the
        // frames before opening, hence the slack above 3.
        Assert.InRange(_host.Time.RealTimeSinceStartup, 3.0, 3.2);

        // Opened again in the same visit: the countdown is spent, so it is closable at once.
        popUp.OnAdClose();
        popUp.OpenPopUpAd();
        Assert.True(popUp.CloseIcon!.ActiveSelf);
        popUp.AdImage!.GetComponent<Button>()!.InvokeClick();
        Assert.Equal([PopUpStore], _links);
        // A tap on the picture closes the pop-up as well as opening the store.
        Assert.False(popUp.AdHolder!.ActiveSelf);
    }

    [Fact]
    public void With_the_countdown_off_the_close_button_shows_at_once_and_no_seconds()
    {
        Start();
        PopUp.IsWaitForCountDownToCloseAd = false;
        PopUp.OpenPopUpAd();
        // No frame is stepped after opening, so the button has to be there within the same call.
        Assert.True(PopUp.IsClickableNow && PopUp.CloseIcon!.ActiveSelf && !PopUp.CountDownText!.ActiveSelf);
        PopUp.OnAdClose();
        Assert.False(PopUp.AdHolder!.ActiveSelf);
    }

    /// <summary>Both feeds answered already: one advert each, with a small picture; the icon's picture, if held, arrives when the test says.</summary>
    private sealed class ReadyFeed : IWebClient
    {
        /// <summary>
        /// Must be set before Start, which is when the picture is asked for.
        /// </summary>
        public bool HoldIconPicture;

        /// <summary>The icon picture's request while it is held.</summary>
        public WebRequest? IconPicture;

        /// <summary>
        /// The picture's address is the feed's with .png added, so "icon.xml.png" still contains
        /// "icon" and GetTexture can recognise it.
        /// </summary>
        public WebRequest GetText(string url) => WebRequest.Succeeded(url,
            $"<feed><ad><adstorelink>{(url.Contains("icon") ? IconStore : PopUpStore)}</adstorelink><adimagelink>{url}.png</adimagelink></ad></feed>");

        public WebRequest GetTexture(string url)
        {
            if (!HoldIconPicture || !url.Contains("icon"))
                return WebRequest.Succeeded(url, texture: PromotionFixture.Picture(64, 64));
            // The caller and the test hold the same unfinished request, so calling Succeed on it
            // in the test delivers the picture to the manager.
            IconPicture = new WebRequest(url);
            return IconPicture;
        }
    }
}
