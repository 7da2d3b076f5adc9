namespace Trailgrit.Platform.Core;

/// <summary>
/// The runtime's clock. Scaled time runs at <see cref="TimeScale"/> times real time and drives the
/// game world; real time runs regardless, for waits that must go on while the game is paused.
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

    /// <summary>Physics runs in steps of this many seconds of scaled time.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>
    /// The longest frame the world is allowed to see, in real seconds. A slower frame (a stall, a
    /// debugger break, a window drag) is clamped so that physics does not try to catch up with
    /// seconds of backlog at once.
    /// </summary>
    public const float MaximumDeltaTime = 0.2f;

    /// <summary>At most this many physics steps run in one frame; the rest of the backlog is dropped.</summary>
    public const int MaximumPhysicsStepsPerFrame = 8;

    /// <summary>How fast scaled time runs: 1 normal, 0 frozen; tiny values such as 0.00001 all but freeze the world.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Scaled seconds since this frame's predecessor; inside a physics step, the fixed step.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of this frame, whichever callback asks.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real seconds since the previous frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the runtime started.</summary>
    public double Time { get; private set; }

    /// <summary>Scaled time at the start of the current physics step.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Real seconds since the runtime started.</summary>
    public double RealTimeSinceStartup { get; private set; }

    /// <summary>Frames run so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>True while physics-step callbacks and the physics world run.</summary>
    public bool InPhysicsStep { get; private set; }

    /// <summary>
    /// How far the clock has run past the last physics step, as a share of a step (0 to 1): drawing
    /// places moving bodies this far between their last two step poses.
    /// </summary>
    public float PhysicsStepFraction => (float)Math.Clamp(PhysicsAccumulator / FixedDeltaTime, 0.0, 1.0);

    /// <summary>Physics steps run so far; the one running counts while it runs.</summary>
    public long PhysicsStepCount { get; private set; }

    internal double PhysicsAccumulator { get; set; }

    internal void BeginFrame(double realDeltaSeconds)
    {
        var real = double.IsFinite(realDeltaSeconds) && realDeltaSeconds > 0 ? realDeltaSeconds : 0;
        FrameCount++;
        UnscaledDeltaTime = (float)real;
        RealTimeSinceStartup += real;
        FrameDeltaTime = (float)Math.Min(real, MaximumDeltaTime) * _timeScale;
        Time += FrameDeltaTime;
        PhysicsAccumulator += FrameDeltaTime;
    }

    internal void BeginPhysicsStep()
    {
        InPhysicsStep = true;
        PhysicsStepCount++;
    }

    internal void EndPhysicsStep()
    {
        InPhysicsStep = false;
        FixedTime += FixedDeltaTime;
    }
}
