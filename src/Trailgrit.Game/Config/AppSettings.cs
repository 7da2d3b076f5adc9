using Trailgrit.Platform.Ads;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Os;

namespace Trailgrit.Game.Config;

/// <summary>
/// The game's settings: web addresses, advert units and the cross-promotion feeds, with the defaults
/// the game ships. Read once at start from <c>settings.json</c> in the user's config folder; every
/// field left out of the file keeps its default, unknown fields are ignored, and a file we cannot trust
/// as a whole (not JSON, a value of the wrong type, an address that is not absolute http or https) is
/// reported in one log line and replaced by the defaults altogether.
/// </summary>
/// <remarks>
/// The file's shape, every field optional:
/// <code>
/// {
///   "storePage": "https://…", "privacyPolicy": "https://…",
///   "ads": {
///     "fill": "always" | "never" | 0.5,
///     "interstitial": "unit id", "rewardedVideo": "unit id",
///     "banners": [ { "name": "…", "id": "unit id", "position": "Bottom", "adaptive": true, "width": 320, "height": 50 } ]
///   },
///   "crossPromotion": { "iconFeed": "https://…", "popUpFeed": "https://…" }
/// }
/// </code>
/// </remarks>
public sealed record AppSettings
{
    public const string FileName = "settings.json";

    /// <summary>Every setting at its default.</summary>
    public static AppSettings Defaults { get; } = new();

    /// <summary>The game's page in the app store, opened by the rate-us buttons.</summary>
    public string StorePage { get; init; } = "https://trailgrit.example/store";

    /// <summary>The privacy-policy page, opened from the menu and the settings.</summary>
    public string PrivacyPolicy { get; init; } = "https://trailgrit.example/privacy";

    public AdSettings Ads { get; init; } = new();

    public CrossPromotionSettings CrossPromotion { get; init; } = new();

    /// <summary>
    /// Reads the settings at <paramref name="path"/> (null: <c>settings.json</c> in the user's config
    /// folder, by the process's environment). An absent file gives the defaults silently; any other
    /// trouble gives them with one line in <paramref name="log"/>.
    /// </summary>
    public static AppSettings Load(string? path, Log log) =>
        SettingsFile.Load(path ?? UserPath, log, Defaults, AppSettingsReader.Settings);

    /// <summary><c>settings.json</c> in the user's config folder, by the process's environment.</summary>
    public static string UserPath => SettingsFile.ResolvePath(FileName, Environment.GetEnvironmentVariable);

    /// <summary>Reads settings from JSON text; false with the reason when the text is not settings we can use.</summary>
    public static bool TryParse(string json, out AppSettings settings, out string problem) =>
        SettingsFile.TryParse(json, Defaults, AppSettingsReader.Settings, out settings, out problem);
}

/// <summary>The advertising service's settings.</summary>
public sealed record AdSettings
{
    /// <summary>How often the built-in service fills an advert.</summary>
    public AdFill Fill { get; init; } = AdFill.Always;

    public string InterstitialId { get; init; } = "trailgrit-house-interstitial";

    public string RewardedVideoId { get; init; } = "trailgrit-house-rewarded";

    /// <summary>The banner slots in order; slot 0 is the garage's.</summary>
    public IReadOnlyList<BannerSlotSettings> Banners { get; init; } =
        [new BannerSlotSettings("Garage", "trailgrit-house-banner", AdPosition.Bottom, AdSize.AdaptiveFullWidth)];
}

/// <summary>One banner slot: its label, ad unit, place and size.</summary>
public sealed record BannerSlotSettings(string Name, string Id, AdPosition Position, AdSize Size);

/// <summary>Where the two cross-promotion documents are fetched from.</summary>
public sealed record CrossPromotionSettings
{
    public string IconFeed { get; init; } = "https://trailgrit.example/promo/icon.xml";

    public string PopUpFeed { get; init; } = "https://trailgrit.example/promo/popup.xml";
}
