using Trailgrit.Game.Save;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Storage;

namespace Trailgrit.Game.Ghosts;

/// <summary>
/// The ghosts in the save, one per route of each environment, and the setting that hides them. A
/// ghost that cannot be read costs one line in the log and the race goes on without it.
/// </summary>
public static class GhostSave
{
    /// <summary>The longest text a ghost's bytes make in base 64; a longer one is not even decoded.</summary>
    public const int MaximumText = (GhostBlob.MaximumBytes + 2) / 3 * 4;

    /// <summary>True unless the player turned ghosts off.</summary>
    public static bool Shown(SaveStore? store) => store?.GetInt(SaveKeys.GhostsOff) != 1;

    /// <summary>Turns ghosts on or off for the time trials to come.</summary>
    public static void Show(SaveStore store, bool shown) => store.SetInt(SaveKeys.GhostsOff, shown ? 0 : 1);

    /// <summary>The ghost kept for the route, or null when there is none or it is damaged (said in <paramref name="log"/>).</summary>
    public static GhostLap? Load(SaveStore store, int environment, int route, Log log)
    {
        var key = SaveKeys.GhostOn(environment, route);
        var text = store.GetString(key);
        if (text.Length == 0)
            return null;
        if (text.Length > MaximumText)
            return Damaged(log, key, $"{text.Length} characters, more than a ghost's {MaximumText}");
        var bytes = new byte[text.Length / 4 * 3];
        if (!Convert.TryFromBase64String(text, bytes, out var length))
            return Damaged(log, key, "not base 64");
        return GhostBlob.Read(bytes.AsSpan(0, length), out var problem) ?? Damaged(log, key, problem);
    }

    /// <summary>Keeps <paramref name="lap"/> as the route's ghost, in place of the one before.</summary>
    public static void Keep(SaveStore store, int environment, int route, GhostLap lap) =>
        store.SetString(SaveKeys.GhostOn(environment, route), Convert.ToBase64String(GhostBlob.Write(lap)));

    private static GhostLap? Damaged(Log log, string key, string problem)
    {
        log.Write($"ghost: {key} is damaged ({problem}); the time trial runs without it");
        return null;
    }
}
