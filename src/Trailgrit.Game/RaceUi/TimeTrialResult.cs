using Trailgrit.Platform.Storage;

namespace Trailgrit.Game.RaceUi;

/// <summary>The rules that judge a finished time trial: stars against the targets, and which best time is kept.</summary>
public static class TimeTrialResult
{
    /// <summary>
    /// Stars for a lap of <paramref name="time"/> seconds after <paramref name="penalty"/> seconds of
    /// penalty: each target is brought forward by the penalty and must be beaten, not matched.
    /// </summary>
    public static int Stars(float time, float penalty, StarTimes targets) =>
        time < targets.Three - penalty ? 3
        : time < targets.Two - penalty ? 2
        : time < targets.One - penalty ? 1
        : 0;

    /// <summary>Stores <paramref name="time"/> under <paramref name="key"/> when none is stored (0) or it is strictly better; returns the best now kept.</summary>
    public static float KeepBest(SaveStore store, string key, float time)
    {
        var stored = store.GetFloat(key);
        if (stored != 0f && !(time < stored))
            return stored;
        store.SetFloat(key, time);
        return time;
    }
}
