/*
 * Builds an AppSettings from the parsed root object by walking down it: Settings reads the top
 * level and hands the "ads" and "crossPromotion" objects to their own methods, which fall back
 * field by field. AppSettings passes Settings as the reader both when it loads a file and when it
 * parses text. The same SettingsFields goes through every call and takes the problems found here
 * through Fail, after which the method still returns a usable value.
 */
using System.Text.Json;
using Trailgrit.Platform.Ads;
using Trailgrit.Platform.Os;

namespace Trailgrit.Game.Config;

/// <summary>Turns the settings file's root object into <see cref="AppSettings"/>, each left-out field at its default.</summary>
internal static class AppSettingsReader
{
    public static AppSettings Settings(SettingsFields fields, JsonElement root)
    {
        var defaults = AppSettings.Defaults;
        return new AppSettings
        {
            StorePage = fields.Url(root, "storePage", defaults.StorePage),
            PrivacyPolicy = fields.Url(root, "privacyPolicy", defaults.PrivacyPolicy),
            Ads = fields.TryGet(root, "ads", out var ads) && fields.IsObject(ads, "ads") ? Ads(fields, ads) : defaults.Ads,
            CrossPromotion = fields.TryGet(root, "crossPromotion", out var promo) && fields.IsObject(promo, "crossPromotion")
                ? CrossPromotion(fields, promo)
                : defaults.CrossPromotion,
        };
    }

    /// <summary>
    /// Falls back per field, so {"fill": "never"} changes the fill and keeps the default unit ids
    /// and banners.
    /// </summary>
    private static AdSettings Ads(SettingsFields fields, JsonElement ads)
    {
        var defaults = AppSettings.Defaults.Ads;
        return new AdSettings
        {
            Fill = fields.TryGet(ads, "fill", out var fill) ? Fill(fields, fill) : defaults.Fill,
            InterstitialId = fields.Text(ads, "interstitial", defaults.InterstitialId, "ads."),
            RewardedVideoId = fields.Text(ads, "rewardedVideo", defaults.RewardedVideoId, "ads."),
            Banners = fields.TryGet(ads, "banners", out var banners) ? Banners(fields, banners) : defaults.Banners,
        };
    }

    private static CrossPromotionSettings CrossPromotion(SettingsFields fields, JsonElement promo)
    {
        var defaults = AppSettings.Defaults.CrossPromotion;
        return new CrossPromotionSettings
        {
            IconFeed = fields.Url(promo, "iconFeed", defaults.IconFeed, "crossPromotion."),
            PopUpFeed = fields.Url(promo, "popUpFeed", defaults.PopUpFeed, "crossPromotion."),
        };
    }

    private static AdFill Fill(SettingsFields fields, JsonElement fill)
    {
        // A number goes on as its raw JSON text, so 0.5 and "0.5" reach the same parser as the
        // same string.
        var text = fill.ValueKind switch
        {
            JsonValueKind.String => fill.GetString(),
            JsonValueKind.Number => fill.GetRawText(),
            _ => null,
        };
        if (AdFill.TryParse(text, out var parsed))
            return parsed;
        fields.Fail("ads.fill must be \"always\", \"never\" or a number from 0 to 1");
        return AppSettings.Defaults.Ads.Fill;
    }

    private static IReadOnlyList<BannerSlotSettings> Banners(SettingsFields fields, JsonElement banners)
    {
        // EnumerateArray throws on anything but an array, so the kind is checked first.
        if (banners.ValueKind != JsonValueKind.Array)
        {
            fields.Fail("ads.banners must be a list");
            return AppSettings.Defaults.Ads.Banners;
        }
        // The file's list replaces the default banners rather than adding to them, so an empty
        // list gives no slots.
        var slots = new List<BannerSlotSettings>();
        var index = 0;
        foreach (var slot in banners.EnumerateArray())
        {
            // For the second slot this is "ads.banners[1]."; the dot is trimmed where the slot
            // itself is meant.
            var where = $"ads.banners[{index}].";
            // Ends the loop, so later slots go unread.
            if (!fields.IsObject(slot, where.TrimEnd('.')))
                break;
            // An adaptive slot never has its width and height read; a slot without the flag is
            // fixed, 320 by 50 unless given.
            var adaptive = fields.TryGet(slot, "adaptive", out var adaptiveValue) && fields.Flag(adaptiveValue, where + "adaptive");
            var size = adaptive
                ? AdSize.AdaptiveFullWidth
                : new AdSize(fields.Whole(slot, "width", 320, 1, 4096, where), fields.Whole(slot, "height", 50, 1, 4096, where));
            slots.Add(new BannerSlotSettings(
                fields.Text(slot, "name", $"Banner {index}", where),
                fields.Text(slot, "id", "", where),
                fields.Choice(slot, "position", AdPosition.Bottom, where),
                size));
            index++;
        }
        return slots;
    }
}
