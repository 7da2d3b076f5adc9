using System.Reflection;

namespace Trailgrit.Game.Run;

/// <summary>The game's version, the one a bug report quotes: set once for every project of the build.</summary>
public static class GameVersion
{
    /// <summary>The version as the build stamped it, such as "0.9.0".</summary>
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
}
