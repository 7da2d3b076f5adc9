using System.Collections.Concurrent;
using System.Globalization;

namespace Trailgrit.Platform.UI;

/// <summary>
/// A number with a fixed prefix and suffix as a string, made once per combination: screens that
/// show a changing place, lap or count reuse the same few strings instead of making new ones.
/// Shared by every runtime in the process (tests run several side by side), hence concurrent.
/// </summary>
public static class NumberText
{
    private static readonly ConcurrentDictionary<(string Prefix, int Value, string Suffix), string> Made = new();

    public static string Of(int value, string prefix = "", string suffix = "") =>
        Made.GetOrAdd((prefix, value, suffix), static key => key.Prefix + key.Value.ToString(CultureInfo.InvariantCulture) + key.Suffix);

    /// <summary>Makes the strings for every value from first to last now, while a scene loads, rather than when each is first shown.</summary>
    public static void Prepare(int first, int last, string prefix = "", string suffix = "")
    {
        for (var value = first; value <= last; value++)
            Of(value, prefix, suffix);
    }
}
