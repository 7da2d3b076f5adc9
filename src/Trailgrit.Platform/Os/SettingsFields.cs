using System.Text.Json;

namespace Trailgrit.Platform.Os;

/// <summary>
/// Reads a settings document field by field, so that a left-out field keeps its default and the first
/// bad one names itself: after one problem every read returns its fallback and <see cref="Problem"/>
/// says what was wrong. <c>where</c> is the path of the object read from, ending in a dot ("ads.").
/// </summary>
public sealed class SettingsFields
{
    internal SettingsFields()
    {
    }

    /// <summary>The first problem met, or null while there is none.</summary>
    public string? Problem { get; private set; }

    /// <summary>Records a problem; only the first is kept.</summary>
    public void Fail(string problem) => Problem ??= problem;

    /// <summary>The field <paramref name="name"/> of <paramref name="owner"/>; false when it is absent or a problem came before.</summary>
    public bool TryGet(JsonElement owner, string name, out JsonElement value)
    {
        value = default;
        return Problem is null && owner.TryGetProperty(name, out value);
    }

    public bool IsObject(JsonElement element, string what)
    {
        if (element.ValueKind == JsonValueKind.Object)
            return true;
        Fail($"{what} must be a JSON object");
        return false;
    }

    public string Text(JsonElement owner, string name, string fallback, string where = "")
    {
        if (!TryGet(owner, name, out var value))
            return fallback;
        if (value.ValueKind == JsonValueKind.String)
            return value.GetString()!;
        Fail($"{where}{name} must be a text");
        return fallback;
    }

    /// <summary>A web address, checked with the opener's own rule so that what passes here opens on every click.</summary>
    public string Url(JsonElement owner, string name, string fallback, string where = "")
    {
        var text = Text(owner, name, fallback, where);
        if (Problem is not null || UrlOpener.Check(text) is not { } refusal)
            return text;
        Fail($"{where}{name} must be an absolute http or https address ({refusal})");
        return fallback;
    }

    public bool Flag(JsonElement value, string where)
    {
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
            return value.GetBoolean();
        Fail($"{where} must be true or false");
        return false;
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public int Whole(JsonElement owner, string name, int fallback, int min, int max, string where = "")
    {
        if (!TryGet(owner, name, out var value))
            return fallback;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) && number >= min && number <= max)
            return number;
        Fail($"{where}{name} must be a whole number from {min} to {max}");
        return fallback;
    }

    /// <summary>One of an enum's names, in any case; its numbers are refused, they say nothing to a reader of the file.</summary>
    public TEnum Choice<TEnum>(JsonElement owner, string name, TEnum fallback, string where = "") where TEnum : struct, Enum
    {
        if (!TryGet(owner, name, out var value))
            return fallback;
        if (value.ValueKind == JsonValueKind.String
            && Enum.TryParse<TEnum>(value.GetString(), ignoreCase: true, out var choice)
            && Enum.IsDefined(choice)
            && !int.TryParse(value.GetString(), out _))
            return choice;
        Fail($"{where}{name} must be one of {string.Join(", ", Enum.GetNames<TEnum>())}");
        return fallback;
    }
}
