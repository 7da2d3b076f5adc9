using System.Text.Json;
using Trailgrit.Platform.Core;
using IOPath = System.IO.Path;

namespace Trailgrit.Platform.Os;

/// <summary>
/// A settings file the player may write by hand: JSON in the user's config folder, read once at start.
/// A file we cannot trust as a whole (too large, not JSON, a field the reader refuses) is reported in
/// one log line and replaced by the defaults altogether; an absent file gives them silently.
/// </summary>
/// <remarks>
/// The reader never writes the file: the defaults live in the game, so a new version's defaults
/// reach everyone who never changed them, and a read-only config folder costs nothing. Only what the
/// player sets in the game itself (the keys) is written back, by its own section's writer.
/// </remarks>
public static class SettingsFile
{
    /// <summary>Files larger than this are not settings of ours and are refused; no more than this is ever read.</summary>
    public const long MaximumFileBytes = 1024 * 1024;

    private static readonly JsonDocumentOptions Options = new()
    {
        // The file is edited by hand; forgive the two things hand-written JSON most often has.
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 16,
    };

    /// <summary>
    /// Where <paramref name="fileName"/> lives: under <c>trailgrit</c> in <c>XDG_CONFIG_HOME</c> when
    /// that is an absolute path, else in <c>$HOME/.config</c> (the user's profile folder standing in for
    /// an unset HOME). Empty values count as not set.
    /// </summary>
    public static string ResolvePath(string fileName, Func<string, string?> getEnvironmentVariable)
    {
        // A relative XDG_CONFIG_HOME is invalid by the XDG rules and must be ignored.
        var configHome = getEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(configHome) || !IOPath.IsPathFullyQualified(configHome))
        {
            var home = getEnvironmentVariable("HOME");
            if (string.IsNullOrEmpty(home))
                home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            configHome = IOPath.Combine(home, ".config");
        }
        return IOPath.Combine(configHome, "trailgrit", fileName);
    }

    /// <summary>
    /// Reads the settings at <paramref name="path"/> with <paramref name="read"/>. An absent file gives
    /// <paramref name="defaults"/> silently; any other trouble gives them with one line in <paramref name="log"/>.
    /// </summary>
    public static T Load<T>(string path, Log log, T defaults, Func<SettingsFields, JsonElement, T> read)
    {
        if (!RegularFile.TryReadText(path, MaximumFileBytes, out var text, out var unreadable))
        {
            if (unreadable.Length > 0)
                log.Write($"settings {path} cannot be read ({unreadable}); using the defaults");
            return defaults;
        }

        if (TryParse(text, defaults, read, out var settings, out var problem))
            return settings;
        log.Write($"settings {path} are damaged ({problem}); using the defaults");
        return defaults;
    }

    /// <summary>
    /// Reads settings from JSON text with <paramref name="read"/>, which is given the document's root
    /// object; false with the first problem when the text is not settings we can use.
    /// </summary>
    public static bool TryParse<T>(string json, T defaults, Func<SettingsFields, JsonElement, T> read, out T settings, out string problem)
    {
        settings = defaults;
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
        using (document)
        {
            var fields = new SettingsFields();
            var parsed = fields.IsObject(document.RootElement, "the settings") ? read(fields, document.RootElement) : defaults;
            problem = fields.Problem ?? "";
            if (fields.Problem is not null)
                return false;
            settings = parsed;
            return true;
        }
    }
}
