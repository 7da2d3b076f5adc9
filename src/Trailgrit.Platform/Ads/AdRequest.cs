namespace Trailgrit.Platform.Ads;

/// <summary>
/// What the game tells the service about the advert it wants: targeting facts and free key-value
/// extras (consent choices travel as extras). Made with <see cref="Builder"/>; immutable once built.
/// </summary>
public sealed class AdRequest
{
    private AdRequest(DateOnly? birthday, bool? childDirectedTreatment, Dictionary<string, string> extras)
    {
        Birthday = birthday;
        ChildDirectedTreatment = childDirectedTreatment;
        Extras = extras;
    }

    /// <summary>The user's birthday for targeting, or null when the request gives none.</summary>
    public DateOnly? Birthday { get; }

    /// <summary>Whether the advert must suit child-directed treatment; null when the request does not say.</summary>
    public bool? ChildDirectedTreatment { get; }

    /// <summary>Extra key-value pairs, such as "npa" = "1" for non-personalised adverts.</summary>
    public IReadOnlyDictionary<string, string> Extras { get; }

    public override string ToString()
    {
        var extras = string.Join(", ", Extras.Select(static e => $"{e.Key}={e.Value}"));
        return $"birthday {Birthday?.ToString("yyyy-MM-dd") ?? "-"}, child-directed {ChildDirectedTreatment?.ToString() ?? "-"}, extras [{extras}]";
    }

    /// <summary>Collects the parts of a request; <see cref="Build"/> may be called once per request wanted.</summary>
    public sealed class Builder
    {
        private readonly Dictionary<string, string> _extras = new(StringComparer.Ordinal);
        private DateOnly? _birthday;
        private bool? _childDirectedTreatment;

        public Builder SetBirthday(DateOnly birthday)
        {
            _birthday = birthday;
            return this;
        }

        public Builder TagForChildDirectedTreatment(bool childDirected)
        {
            _childDirectedTreatment = childDirected;
            return this;
        }

        /// <summary>Adds an extra; a key given twice keeps the later value.</summary>
        public Builder AddExtra(string key, string value)
        {
            ArgumentException.ThrowIfNullOrEmpty(key);
            ArgumentNullException.ThrowIfNull(value);
            _extras[key] = value;
            return this;
        }

        public AdRequest Build() => new(_birthday, _childDirectedTreatment, new Dictionary<string, string>(_extras, StringComparer.Ordinal));
    }
}
