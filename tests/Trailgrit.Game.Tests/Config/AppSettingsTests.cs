/*
 * Checks how the settings file is read in three cases: no file, a field of the wrong kind, and a
 * file that gives only some fields. Load works from a path and TryParse from the text itself, and
 * both hand back the shared Defaults object when there is nothing usable. A wrong field rejects
 * the whole text, whereas a missing one only falls back to its own default.
 */
using Trailgrit.Game.Config;
using Trailgrit.Platform.Ads;
using Trailgrit.Platform.Core;

namespace Trailgrit.Game.Tests.Config;

public sealed class AppSettingsTests
{
    [Fact]
    public void WithoutAFileTheGameRunsOnItsOwnAddressesAdvertsAndFeeds()
    {
        var log = Log.InMemory();

        // The fresh Guid names a folder that does not exist, so both the folder and the file are
        // missing.
        var settings = AppSettings.Load(Path.Combine(Path.GetTempPath(), "trailgrit-absent-" + Guid.NewGuid().ToString("N"), AppSettings.FileName), log);

        Assert.Same(AppSettings.Defaults, settings);
        // A missing file is a normal start and leaves no line in the log.
        Assert.Empty(log.Lines);
        Assert.Equal("https://trailgrit.example/store", settings.StorePage);
        Assert.Equal("https://trailgrit.example/privacy", settings.PrivacyPolicy);
        Assert.Equal(AdFill.Always, settings.Ads.Fill);
        var banner = Assert.Single(settings.Ads.Banners);
        Assert.Equal(new BannerSlotSettings("Garage", "trailgrit-house-banner", AdPosition.Bottom, AdSize.AdaptiveFullWidth), banner);
        Assert.Equal("https://trailgrit.example/promo/icon.xml", settings.CrossPromotion.IconFeed);
        Assert.Equal("https://trailgrit.example/promo/popup.xml", settings.CrossPromotion.PopUpFeed);
    }

    /// <summary>
    /// List positions in the message count from zero: in the width row the empty first banner is
    /// accepted, and the fault is reported at banners[1].
    /// </summary>
    [Theory]
    [InlineData("{ \"storePage\": 12 }", "storePage must be a text")]
    [InlineData("{ \"privacyPolicy\": \"file:///etc/passwd\" }", "privacyPolicy must be an absolute http or https address")]
    [InlineData("{ \"ads\": \"always\" }", "ads must be a JSON object")]
    [InlineData("{ \"ads\": { \"fill\": 1.5 } }", "ads.fill must be")]
    [InlineData("{ \"ads\": { \"fill\": true } }", "ads.fill must be")]
    [InlineData("{ \"ads\": { \"interstitial\": null } }", "ads.interstitial must be a text")]
    [InlineData("{ \"ads\": { \"banners\": {} } }", "ads.banners must be a list")]
    [InlineData("{ \"ads\": { \"banners\": [ 3 ] } }", "ads.banners[0] must be a JSON object")]
    [InlineData("{ \"ads\": { \"banners\": [ { \"position\": \"Middle\" } ] } }", "ads.banners[0].position must be one of")]
    [InlineData("{ \"ads\": { \"banners\": [ {}, { \"width\": -320 } ] } }", "ads.banners[1].width must be a whole number from 1 to 4096")]
    [InlineData("{ \"ads\": { \"banners\": [ { \"adaptive\": \"yes\" } ] } }", "ads.banners[0].adaptive must be true or false")]
    [InlineData("{ \"crossPromotion\": { \"iconFeed\": \"ftp://trailgrit.example/icon.xml\" } }", "crossPromotion.iconFeed must be an absolute http or https address")]
    public void AFieldOfTheWrongKindDamagesTheWholeFileAndNamesItself(string json, string problem)
    {
        // Even on false the out value is the Defaults object and not null, so a caller can go on
        // with it.
        Assert.False(AppSettings.TryParse(json, out var settings, out var said));

        Assert.Same(AppSettings.Defaults, settings);
        // Only the start is compared, so a message may go on to list the values it accepts.
        Assert.StartsWith(problem, said);
    }

    [Fact]
    public void APartialFileKeepsTheDefaultsOfWhatItLeavesOut()
    {
        const string json = """
            {
              "storePage": "https://example.org/trailgrit",
              "ads": { "fill": 0.25, "banners": [ { "id": "top", "position": "topleft", "width": 300, "height": 60 }, { "adaptive": true } ] }
            }
            """;

        // The parser's own message is passed on, so a failure here says which field was refused.
        Assert.True(AppSettings.TryParse(json, out var settings, out var problem), problem);

        var defaults = AppSettings.Defaults;
        Assert.Equal("https://example.org/trailgrit", settings.StorePage);
        Assert.Equal(defaults.PrivacyPolicy, settings.PrivacyPolicy);
        Assert.Equal(defaults.CrossPromotion, settings.CrossPromotion);
        // A number for fill becomes a share, where other files give a word such as "never".
        Assert.Equal(AdFill.Share(0.25), settings.Ads.Fill);
        Assert.Equal(defaults.Ads.InterstitialId, settings.Ads.InterstitialId);
        // A given list replaces the default banners and is not merged with them. Names come from
        // the position in the list, "topleft" matches whatever its case, and the second banner,
        // which gives no position, lands at the bottom.
        Assert.Equal(
            [
                new BannerSlotSettings("Banner 0", "top", AdPosition.TopLeft, new AdSize(300, 60)),
                new BannerSlotSettings("Banner 1", "", AdPosition.Bottom, AdSize.AdaptiveFullWidth),
            ],
            settings.Ads.Banners);
    }
}
