/*
 * Checks how a settings file becomes a record, and that any trouble with it leads to the defaults
 * rather than to an exception. Sample stands for a game's settings: its Read pulls typed fields
 * out of the JSON, and Load passes that reader and the defaults to SettingsFile. Tests write a
 * file into a temporary folder, load it, and check both the result and an in-memory log. An absent
 * file is silent, while a bad one costs one log line.
 */
using System.Text.Json;
using Trailgrit.Platform.Ads;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Os;
using Trailgrit.Platform.Tests.Storage;

namespace Trailgrit.Platform.Tests.Os;

public sealed class SettingsFileTests
{
    /// <summary>A small settings record of the kinds of field a game reads.</summary>
    private sealed record Sample(string Page = "https://example.org/page", int Count = 3, AdPosition Place = AdPosition.Bottom, bool On = false)
    {
        /// <summary>
        /// A single shared instance, so tests can use Assert.Same to prove that the fallback was
        /// returned and not a record that merely has equal values.
        /// </summary>
        public static Sample Defaults { get; } = new();

        /// <summary>
        /// Each field falls back to its default when absent. The flag is looked up first and reads
        /// false if missing, which matches the default of On.
        /// </summary>
        public static Sample Read(SettingsFields fields, JsonElement root) => new(
            fields.Url(root, "page", Defaults.Page),
            fields.Whole(root, "count", Defaults.Count, 1, 10),
            fields.Choice(root, "place", Defaults.Place),
            fields.TryGet(root, "on", out var on) && fields.Flag(on, "on"));

        public static Sample Load(string path, Log log) => SettingsFile.Load(path, log, Defaults, Read);
    }

    [Fact]
    public void AnAbsentFileGivesTheDefaultsSilentlyAndIsNotCreated()
    {
        using var folder = new TempFolder();
        var log = Log.InMemory();
        // The parent folder does not exist either, so loading must cope with a missing directory
        // as well as a missing file.
        var path = folder.File("trailgrit/settings.json");

        Assert.Same(Sample.Defaults, Sample.Load(path, log));
        Assert.Empty(log.Lines);
        Assert.False(File.Exists(path));
    }

    [Theory]
    [InlineData("{ \"page\": ")]
    [InlineData("[]")]
    [InlineData("{ \"page\": 12 }")]
    [InlineData("{ \"page\": \"file:///etc/passwd\" }")]
    [InlineData("{ \"page\": \"example.org/page\" }")]
    [InlineData("{ \"count\": 11 }")]
    [InlineData("{ \"count\": 2.5 }")]
    [InlineData("{ \"place\": \"Middle\" }")]
    [InlineData("{ \"place\": \"3\" }")]
    [InlineData("{ \"on\": \"yes\" }")]
    public void ADamagedFileIsReportedInOneLineAndTheDefaultsAreUsed(string json)
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.json");
        File.WriteAllText(path, json);
        var log = Log.InMemory();

        // One bad field rejects the whole file: the result is the defaults object, not a mix of
        // good fields and defaults.
        Assert.Same(Sample.Defaults, Sample.Load(path, log));

        var line = Assert.Single(log.Lines);
        Assert.StartsWith($"settings {path} are damaged (", line);
        Assert.EndsWith("); using the defaults", line);
    }

    /// <summary>
    /// In turn: a leading space, a line feed, a Unicode line separator, a NUL, and an address whose
    /// padding alone is as long as the limit, so the prefix takes it over.
    /// </summary>
    public static TheoryData<string> AddressesTheOpenerRefuses => new()
    {
        " https://example.org/store",
        "https://example.org/store\nhttps://elsewhere.example/",
        "https://example.org/privacy\u2028",
        "https://example.org/\0privacy",
        "https://example.org/" + new string('p', UrlOpener.MaximumLength),
    };

    [Theory]
    [MemberData(nameof(AddressesTheOpenerRefuses))]
    public void AnAddressTheOpenerWouldRefuseOnEveryClickIsRefusedAtStartInOneLine(string address)
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.json");
        // Serializing escapes the control characters, so the JSON stays valid and the refusal
        // comes from the address check, not from the parser.
        File.WriteAllText(path, $"{{ \"page\": {JsonSerializer.Serialize(address)} }}");
        var log = Log.InMemory();

        Assert.Same(Sample.Defaults, Sample.Load(path, log));

        var line = Assert.Single(log.Lines);
        // The reason is taken from UrlOpener.Check itself, so the settings reader and the opener
        // must agree on why an address is refused.
        Assert.Contains($"page must be an absolute http or https address ({UrlOpener.Check(address)})", line);
    }

    [Theory]
    [MemberData(nameof(NonRegularFiles.Kinds), MemberType = typeof(NonRegularFiles))]
    public void SomethingOtherThanAFileAtTheSettingsPathIsOneLineAndTheDefaults(string kind, string problem)
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.json");
        NonRegularFiles.Make(path, kind);
        var log = Log.InMemory();

        Assert.Same(Sample.Defaults, Sample.Load(path, log));

        // The wording differs from that of a damaged file: here the path could not be read at all,
        // and the kind of object found there decides the problem text.
        Assert.Equal($"settings {path} cannot be read ({problem}); using the defaults", Assert.Single(log.Lines));
    }

    [Fact]
    public void AHandWrittenFileWithCommentsAndTrailingCommasIsReadAndUnknownFieldsAreIgnored()
    {
        const string json = """
            {
              // edited by hand
              "count": 7,
              "theme": "dark",
              "place": "topleft",
            }
            """;

        // Passing problem as the assertion message shows the parser's reason if this fails.
        Assert.True(SettingsFile.TryParse(json, Sample.Defaults, Sample.Read, out var settings, out var problem), problem);

        // The choice matches regardless of case, since "topleft" gives TopLeft. Page and On are
        // absent and keep their defaults.
        Assert.Equal(Sample.Defaults with { Count = 7, Place = AdPosition.TopLeft }, settings);
    }

    [Fact]
    public void AFileTooLargeToBeOursIsRefused()
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.json");
        // The padding alone equals the byte limit, so the text around it pushes the file over.
        File.WriteAllText(path, "{\"page\":\"https://example.org/" + new string('a', (int)SettingsFile.MaximumFileBytes) + "\"}");
        var log = Log.InMemory();

        Assert.Same(Sample.Defaults, Sample.Load(path, log));
        // Checking the wording ties the refusal to the size and not to the long address.
        Assert.Contains("larger than", Assert.Single(log.Lines));
    }

    [Theory]
    [InlineData("/cfg", "/home/rider", "/cfg/trailgrit/settings.json")]
    [InlineData("relative/cfg", "/home/rider", "/home/rider/.config/trailgrit/settings.json")]
    [InlineData("", "/home/rider", "/home/rider/.config/trailgrit/settings.json")]
    [InlineData(null, "/home/rider", "/home/rider/.config/trailgrit/settings.json")]
    public void ThePathFollowsTheUsersConfigFolder(string? configHome, string home, string expected)
    {
        // A config folder that is relative, empty or null is passed over in favour of .config
        // under HOME.
        var environment = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = configHome, ["HOME"] = home };
        // Variables come through the delegate, so the test neither reads nor changes the process
        // environment.
        Assert.Equal(expected, SettingsFile.ResolvePath("settings.json", name => environment.GetValueOrDefault(name)));
    }
}
