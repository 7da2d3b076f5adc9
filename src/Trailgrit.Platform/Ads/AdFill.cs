using System.Globalization;

namespace Trailgrit.Platform.Ads;

/// <summary>
/// How often the simulated service has an advert to give: always, never (as if offline), or for a
/// share of the loads decided by the runtime's seeded random numbers.
/// </summary>
public readonly record struct AdFill
{
    private AdFill(double ratio) => Ratio = ratio;

    /// <summary>The share of loads that fill, from 0 (never) to 1 (always).</summary>
    public double Ratio { get; }

    public static AdFill Always => new(1);

    public static AdFill Never => new(0);

    /// <summary>Fills that share of loads; values outside 0 to 1 are clamped and NaN counts as never.</summary>
    public static AdFill Share(double ratio) => new(double.IsNaN(ratio) ? 0 : Math.Clamp(ratio, 0, 1));

    /// <summary>Reads "always", "never" or a number from 0 to 1 (invariant culture).</summary>
    public static bool TryParse(string? text, out AdFill fill)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "always":
                fill = Always;
                return true;
            case "never":
                fill = Never;
                return true;
        }
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var ratio) && ratio is >= 0 and <= 1)
        {
            fill = Share(ratio);
            return true;
        }
        fill = Never;
        return false;
    }

    /// <summary>Whether one load fills; draws a random number only for a share strictly between never and always.</summary>
    public bool Fills(Random random) => Ratio >= 1 || (Ratio > 0 && random.NextDouble() < Ratio);

    public override string ToString() => Ratio switch
    {
        >= 1 => "always",
        <= 0 => "never",
        _ => Ratio.ToString(CultureInfo.InvariantCulture),
    };
}
