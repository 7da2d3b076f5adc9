/*
 * Checks hand-edited JSON and builds the settings record from it, all or nothing. TryParse parses
 * the text into a document, then a fresh Fields walks it from the root down through the nested
 * sections. The helpers share one piece of state, the first problem found, and pass no error
 * results up; a failing helper hands back a fallback so the walk can finish. TryParse looks at
 * that state once at the end and either gives out the built record or leaves the caller with the
 * defaults.
 */
using System.Text.Json;
using Trailgrit.Platform.Ads;

namespace Trailgrit.Platform.Os;

/// <summary>
/// Turns the settings file's JSON into <see cref="AppSettings"/>, field by field over a parsed
/// document, so that a left-out field keeps its default and the first bad one names itself.
/// </summary>
internal static class AppSettingsReader
{
    /// <summary>
    /// Nesting past MaxDepth makes the parse throw a JsonException, so it is reported as "not
    /// JSON". The deepest shape read here takes four levels: root, ads, banners, slot.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        // The file is edited by hand; forgive the two things hand-written JSON most often has.
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 16,
    };

    public static bool TryParse(string json, out AppSettings settings, out string problem)
    {
        // Set before anything can fail, so each false return hands out complete defaults.
        settings = AppSettings.Defaults;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            problem = $"not JSON: {e.Message}";
            return false;
        }
        // The elements read below are views into the document and become invalid once it is
        // disposed, so the record must hold only strings, numbers and other values taken out of
        // them, never a JsonElement.
        using (document)
        {
            var reader = new Fields();
            var read = reader.Settings(document.RootElement);
            problem = reader.Problem ?? "";
            // After a problem the record mixes values from the file with fallbacks, so it is
            // dropped here and not assigned.
            if (reader.Problem is not null)
                return false;
            settings = read;
            return true;
        }
    }

    /// <summary>Reads fields until the first problem; after one, every read returns its default.</summary>
    private sealed class Fields
    {
        public string? Problem { get; private set; }

        public AppSettings Settings(JsonElement root)
        {
            if (!IsObject(root, "the settings"))
                return AppSettings.Defaults;
            var defaults = AppSettings.Defaults;
            // Initialisers run in the order written, which decides the problem reported when
            // several fields are bad: a bad storePage hides a bad ads.fill.
            return new AppSettings
            {
                StorePage = Url(root, "storePage", defaults.StorePage),
                PrivacyPolicy = Url(root, "privacyPolicy", defaults.PrivacyPolicy),
                Ads = TryGet(root, "ads", out var ads) && IsObject(ads, "ads") ? Ads(ads) : defaults.Ads,
                CrossPromotion = TryGet(root, "crossPromotion", out var promo) && IsObject(promo, "crossPromotion")
                    ? CrossPromotion(promo)
                    : defaults.CrossPromotion,
            };
        }

        private AdSettings Ads(JsonElement ads)
        {
            var defaults = AppSettings.Defaults.Ads;
            return new AdSettings
            {
                Fill = TryGet(ads, "fill", out var fill) ? Fill(fill) : defaults.Fill,
                InterstitialId = Text(ads, "interstitial", defaults.InterstitialId, "ads."),
                RewardedVideoId = Text(ads, "rewardedVideo", defaults.RewardedVideoId, "ads."),
                Banners = TryGet(ads, "banners", out var banners) ? Banners(banners) : defaults.Banners,
            };
        }

        private CrossPromotionSettings CrossPromotion(JsonElement promo)
        {
            var defaults = AppSettings.Defaults.CrossPromotion;
            return new CrossPromotionSettings
            {
                IconFeed = Url(promo, "iconFeed", defaults.IconFeed, "crossPromotion."),
                PopUpFeed = Url(promo, "popUpFeed", defaults.PopUpFeed, "crossPromotion."),
            };
        }

        /// <summary>
        /// A number is passed on as its raw text, so 0.5 and "0.5" both reach AdFill.TryParse as
        /// the same string.
        /// </summary>
        private AdFill Fill(JsonElement fill)
        {
            var text = fill.ValueKind switch
            {
                JsonValueKind.String => fill.GetString(),
                JsonValueKind.Number => fill.GetRawText(),
                _ => null,
            };
            if (AdFill.TryParse(text, out var parsed))
                return parsed;
            Fail("ads.fill must be \"always\", \"never\" or a number from 0 to 1");
            return AppSettings.Defaults.Ads.Fill;
        }

        /// <summary>
        /// A list in the file replaces the default slots as a whole, and an empty list gives no
        /// slots.
        /// </summary>
        private IReadOnlyList<BannerSlotSettings> Banners(JsonElement banners)
        {
            if (banners.ValueKind != JsonValueKind.Array)
            {
                Fail("ads.banners must be a list");
                return AppSettings.Defaults.Ads.Banners;
            }
            var slots = new List<BannerSlotSettings>();
            var index = 0;
            foreach (var slot in banners.EnumerateArray())
            {
                // Ends in a dot so field names can be appended, as in "ads.banners[1].width"; the
                // dot is trimmed when the slot itself is named.
                var where = $"ads.banners[{index}].";
                if (!IsObject(slot, where.TrimEnd('.')))
                    break;
                // With adaptive true, width and height are not read at all, so even a wrong value
                // there goes unreported.
                var adaptive = TryGet(slot, "adaptive", out var adaptiveValue) && Flag(adaptiveValue, where + "adaptive");
                var size = adaptive
                    ? AdSize.AdaptiveFullWidth
                    : new AdSize(Size(slot, "width", 320, where), Size(slot, "height", 50, where));
                slots.Add(new BannerSlotSettings(
                    Text(slot, "name", $"Banner {index}", where),
                    Text(slot, "id", "", where),
                    Position(slot, where),
                    size));
                index++;
            }
            return slots;
        }

        private AdPosition Position(JsonElement slot, string where)
        {
            if (!TryGet(slot, "position", out var value))
                return AdPosition.Bottom;
            // Enum.TryParse also accepts numbers in text and comma-separated names. IsDefined
            // drops results that match no member, and the int test refuses a string such as "0"
            // even where a member has that value.
            if (value.ValueKind == JsonValueKind.String
                && Enum.TryParse<AdPosition>(value.GetString(), ignoreCase: true, out var position)
                && Enum.IsDefined(position)
                && !int.TryParse(value.GetString(), out _))
                return position;
            Fail($"{where}position must be one of {string.Join(", ", Enum.GetNames<AdPosition>())}");
            return AdPosition.Bottom;
        }

        private int Size(JsonElement slot, string name, int fallback, string where)
        {
            if (!TryGet(slot, name, out var value))
                return fallback;
            // TryGetInt32 throws on anything but a number, so the kind is tested first. It returns
            // false for 320.5 or a value beyond int; 0 and 4097 fail the range.
            if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var size) && size is > 0 and <= 4096)
                return size;
            Fail($"{where}{name} must be a whole number from 1 to 4096");
            return fallback;
        }

        private bool Flag(JsonElement value, string where)
        {
            if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                return value.GetBoolean();
            Fail($"{where} must be true or false");
            return false;
        }

        private string Text(JsonElement owner, string name, string fallback, string where = "")
        {
            if (!TryGet(owner, name, out var value))
                return fallback;
            if (value.ValueKind == JsonValueKind.String)
                return value.GetString()!;
            Fail($"{where}{name} must be a text");
            return fallback;
        }

        /// <summary>A web address, checked with the opener's own rule so that what passes here opens on every click.</summary>
        private string Url(JsonElement owner, string name, string fallback, string where = "")
        {
            var text = Text(owner, name, fallback, where);
            // With a problem already recorded, text is only a fallback and needs no check.
            // Otherwise Check returns null for an accepted address or the reason for refusal, so
            // "storePage": "" fails with "(empty)".
            if (Problem is not null || UrlOpener.Check(text) is not { } refusal)
                return text;
            Fail($"{where}{name} must be an absolute http or https address ({refusal})");
            return fallback;
        }

        /// <summary>
        /// Testing Problem here is what stops further lookups after a failure. The owner must
        /// already be known to be an object, since TryGetProperty throws on other kinds. Names
        /// match by exact case, the last of repeated names wins, and an explicit null counts as
        /// present, so it is refused by the type checks and does not mean "use the default".
        /// </summary>
        private bool TryGet(JsonElement owner, string name, out JsonElement value)
        {
            value = default;
            return Problem is null && owner.TryGetProperty(name, out value);
        }

        private bool IsObject(JsonElement element, string what)
        {
            if (element.ValueKind == JsonValueKind.Object)
                return true;
            Fail($"{what} must be a JSON object");
            return false;
        }

        /// <summary>
        /// Keeps the first message; later calls change nothing.
        /// </summary>
        private void Fail(string problem) => Problem ??= problem;
    }
}
