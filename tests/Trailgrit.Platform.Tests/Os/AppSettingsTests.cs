/*
 * Checks how settings are located, read and validated, through AppSettings.Load, TryParse and
 * ResolvePath. The tests of Load put a file, something that is no regular file, or nothing at a
 * path inside a temporary folder, pass an in-memory log, then look at which object came back and
 * what was logged. They pin one rule: a missing file is silent, while an unreadable or invalid one
 * costs a single log line, and in both cases the whole result is the shared Defaults object.
 * Partial files go straight to TryParse and path lookup gets a made-up environment, so those tests
 * need no disk.
 */
using Trailgrit.Platform.Ads;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Os;
using Trailgrit.Platform.Tests.Storage;

namespace Trailgrit.Platform.Tests.Os;

public sealed class AppSettingsTests
{
    [Fact]
    public void AnAbsentFileGivesTheDefaultsSilentlyAndIsNotCreated()
    {
        using var folder = new TempFolder();
        var log = Log.InMemory();
        var path = folder.File("trailgrit/settings.json");

        var settings = AppSettings.Load(path, log);

        // Compares references, not values: Load must hand back the Defaults object itself, and an
        // equal copy would fail.
        Assert.Same(AppSettings.Defaults, settings);
        Assert.Empty(log.Lines);
        Assert.False(File.Exists(path));
        Assert.Equal("https://trailgrit.example/store", settings.StorePage);
        Assert.Equal("https://trailgrit.example/privacy", settings.PrivacyPolicy);
        Assert.Equal(AdFill.Always, settings.Ads.Fill);
        var banner = Assert.Single(settings.Ads.Banners);
        Assert.Equal(AdSize.AdaptiveFullWidth, banner.Size);
        Assert.StartsWith("https://", settings.CrossPromotion.IconFeed);
    }

    /// <summary>
    /// The cases run from text that is cut off, through a wrong root and wrong field types, to
    /// values of the right type that are out of bounds, such as a fill share above 1 or a negative
    /// width. Position "3" matters because .NET's enum parsing accepts numbers in text, so parsing
    /// by name alone would let it through.
    /// </summary>
    [Theory]
    [InlineData("{ \"storePage\": ")]
    [InlineData("[]")]
    [InlineData("{ \"storePage\": 12 }")]
    [InlineData("{ \"privacyPolicy\": \"file:///etc/passwd\" }")]
    [InlineData("{ \"storePage\": \"trailgrit.example/store\" }")]
    [InlineData("{ \"ads\": \"always\" }")]
    [InlineData("{ \"ads\": { \"fill\": 1.5 } }")]
    [InlineData("{ \"ads\": { \"fill\": true } }")]
    [InlineData("{ \"ads\": { \"interstitial\": null } }")]
    [InlineData("{ \"ads\": { \"banners\": {} } }")]
    [InlineData("{ \"ads\": { \"banners\": [ { \"position\": \"Middle\" } ] } }")]
    [InlineData("{ \"ads\": { \"banners\": [ { \"position\": \"3\" } ] } }")]
    [InlineData("{ \"ads\": { \"banners\": [ { \"width\": -320 } ] } }")]
    [InlineData("{ \"ads\": { \"banners\": [ { \"adaptive\": \"yes\" } ] } }")]
    [InlineData("{ \"crossPromotion\": { \"iconFeed\": \"ftp://trailgrit.example/icon.xml\" } }")]
    public void ADamagedFileIsReportedInOneLineAndTheDefaultsAreUsed(string json)
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.json");
        File.WriteAllText(path, json);
        var log = Log.InMemory();

        var settings = AppSettings.Load(path, log);

        Assert.Same(AppSettings.Defaults, settings);
        // One bad field spoils the whole file, yet it may add only this one line. The reason in
        // brackets differs from case to case, so the text is matched at its two ends.
        var line = Assert.Single(log.Lines);
        Assert.StartsWith($"settings {path} are damaged (", line);
        Assert.EndsWith("); using the defaults", line);
    }

    /// <summary>
    /// Every address here starts out as https and fails for another reason: a leading space, a line
    /// break, a Unicode line separator, a NUL, or length. The prefix of the last one is 20
    /// characters, so it exceeds the limit by exactly 20.
    /// </summary>
    public static TheoryData<string, string> AddressesTheOpenerRefuses => new()
    {
        { "storePage", " https://example.org/store" },
        { "storePage", "https://example.org/store\nhttps://elsewhere.example/" },
        { "privacyPolicy", "https://example.org/privacy\u2028" },
        { "privacyPolicy", "https://example.org/\0privacy" },
        { "privacyPolicy", "https://example.org/" + new string('p', UrlOpener.MaximumLength) },
    };

    [Theory]
    [MemberData(nameof(AddressesTheOpenerRefuses))]
    public void AnAddressTheOpenerWouldRefuseOnEveryClickIsRefusedAtStartInOneLine(string field, string address)
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.json");
        // Serialize adds the quotes and escapes the line break and the NUL, so the file stays
        // valid JSON and the refusal has to come from the address check, not the JSON reader.
        // Doubled braces stand for single ones in an interpolated string.
        File.WriteAllText(path, $"{{ \"{field}\": {System.Text.Json.JsonSerializer.Serialize(address)} }}");
        var log = Log.InMemory();

        Assert.Same(AppSettings.Defaults, AppSettings.Load(path, log));

        var line = Assert.Single(log.Lines);
        // The expected reason is asked of UrlOpener.Check itself, so this fails if the settings
        // ever judge or word an address differently from the opener.
        Assert.Contains($"{field} must be an absolute http or https address ({UrlOpener.Check(address)})", line);
    }

    [Theory]
    [MemberData(nameof(NonRegularFiles.Kinds), MemberType = typeof(NonRegularFiles))]
    public void SomethingOtherThanAFileAtTheSettingsPathIsOneLineAndTheDefaults(string kind, string problem)
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.json");
        NonRegularFiles.Make(path, kind);
        var log = Log.InMemory();

        Assert.Same(AppSettings.Defaults, AppSettings.Load(path, log));

        // A path that cannot be read is worded differently from damaged content, and the whole
        // line is compared to keep the two apart.
        Assert.Equal($"settings {path} cannot be read ({problem}); using the defaults", Assert.Single(log.Lines));
    }

    [Fact]
    public void APartialFileKeepsTheDefaultsOfWhatItLeavesOutAndIgnoresUnknownFields()
    {
        // Holds what a hand-edited file may contain: a comment, trailing commas, an unknown field
        // and an enum name in lower case. System.Text.Json rejects comments and trailing commas
        // unless told otherwise, so a change of its options can break this test.
        const string json = """
            {
              // edited by hand
              "storePage": "https://example.org/trailgrit",
              "theme": "dark",
              "ads": { "fill": 0.25, "banners": [ { "id": "top", "position": "topleft", "width": 300, "height": 60 }, { "adaptive": true }, ], },
            }
            """;

        // The problem text doubles as the assertion message, so a failure shows why the text was
        // refused.
        Assert.True(AppSettings.TryParse(json, out var settings, out var problem), problem);

        var defaults = AppSettings.Defaults;
        Assert.Equal("https://example.org/trailgrit", settings.StorePage);
        Assert.Equal(defaults.PrivacyPolicy, settings.PrivacyPolicy);
        Assert.Equal(defaults.CrossPromotion, settings.CrossPromotion);
        Assert.Equal(AdFill.Share(0.25), settings.Ads.Fill);
        Assert.Equal(defaults.Ads.InterstitialId, settings.Ads.InterstitialId);
        // A given banner list replaces the default one instead of adding to it. Names left out are
        // made from the index, giving "Banner 0" and "Banner 1"; the second entry also shows the
        // fallbacks for id and position.
        Assert.Equal(
            [
                new BannerSlotSettings("Banner 0", "top", AdPosition.TopLeft, new AdSize(300, 60)),
                new BannerSlotSettings("Banner 1", "", AdPosition.Bottom, AdSize.AdaptiveFullWidth),
            ],
            settings.Ads.Banners);
    }

    [Fact]
    public void AFileTooLargeToBeOursIsRefused()
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.json");
        // The filler alone is as long as the limit, so the JSON around it takes the file over. The
        // text is well formed, and looking for "larger than" proves that size was the reason.
        File.WriteAllText(path, "{\"storePage\":\"https://example.org/" + new string('a', (int)AppSettings.MaximumFileBytes) + "\"}");
        var log = Log.InMemory();

        Assert.Same(AppSettings.Defaults, AppSettings.Load(path, log));
        Assert.Contains("larger than", Assert.Single(log.Lines));
    }

    /// <summary>
    /// Only an absolute XDG_CONFIG_HOME counts; a relative, empty or unset one falls back to
    /// .config under HOME.
    /// </summary>
    [Theory]
    [InlineData("/cfg", "/home/rider", "/cfg/trailgrit/settings.json")]
    [InlineData("relative/cfg", "/home/rider", "/home/rider/.config/trailgrit/settings.json")]
    [InlineData("", "/home/rider", "/home/rider/.config/trailgrit/settings.json")]
    [InlineData(null, "/home/rider", "/home/rider/.config/trailgrit/settings.json")]
    public void ThePathFollowsTheUsersConfigFolder(string? configHome, string home, string expected)
    {
        var environment = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = configHome, ["HOME"] = home };
        // Passing the lookup as a function keeps the real environment out of the test. A name
        // missing from the dictionary gives null, just like a variable that is not set.
        Assert.Equal(expected, AppSettings.ResolvePath(name => environment.GetValueOrDefault(name)));
    }
}
