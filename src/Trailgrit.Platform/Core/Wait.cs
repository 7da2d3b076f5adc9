namespace Trailgrit.Platform.Core;

/// <summary>
/// What a routine yields to say how long it sleeps. Yielding null waits one frame; yielding a
/// <see cref="Routine"/> waits until that routine ends.
/// </summary>
public abstract class Wait
{
    /// <summary>Resume in the next frame.</summary>
    public static readonly Wait NextFrame = new FrameWait();

    /// <summary>Resume after this frame was drawn, before objects are destroyed.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    private protected Wait()
    {
    }

    /// <summary>Resume once this many seconds of scaled time have passed (never while the time scale is 0).</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds, real: false);

    /// <summary>Resume once this many seconds of real time have passed, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new SecondsWait(seconds, real: true);

    /// <summary>Resume in the first frame in which the condition holds (checked once per frame).</summary>
    public static Wait Until(Func<bool> condition) => new ConditionWait(condition, whileTrue: false);

    /// <summary>Resume in the first frame in which the condition no longer holds.</summary>
    public static Wait While(Func<bool> condition) => new ConditionWait(condition, whileTrue: true);

    internal sealed class FrameWait : Wait;

    internal sealed class EndOfFrameWait : Wait;

    internal sealed class SecondsWait(float seconds, bool real) : Wait
    {
        public float Duration { get; } = seconds;
        public bool Real { get; } = real;
    }

    internal sealed class ConditionWait(Func<bool> condition, bool whileTrue) : Wait
    {
        public bool IsSatisfied() => condition() != whileTrue;
    }
}
