using Trailgrit.Platform.Core;

namespace Trailgrit.Platform.Hosting;

/// <summary>
/// Something that drives a running game from outside the scenes: a frame limit, a play script, a
/// screenshot request, an input device, the sound device. Hosts (the window and the headless loop)
/// call every driver around every frame, in the order they were added.
/// </summary>
public interface IHostDriver
{
    /// <summary>Before the runtime runs the frame: feed input, decide to stop.</summary>
    void BeforeFrame(HostContext context) { }

    /// <summary>After the frame ran and, in a window, was drawn: take screenshots, push sound.</summary>
    void AfterFrame(HostContext context) { }

    /// <summary>Once, when the host stops; release devices and files.</summary>
    void Stop(HostContext context) { }
}

/// <summary>What a driver can see of and ask of its host.</summary>
public sealed class HostContext
{
    public HostContext(Runtime runtime, bool isHeadless)
    {
        Runtime = runtime;
        IsHeadless = isHeadless;
    }

    public Runtime Runtime { get; }

    /// <summary>True when nothing is drawn: screenshots are not possible.</summary>
    public bool IsHeadless { get; }

    /// <summary>
    /// Seconds each frame advances the game's clock by, whatever time really passed, when a run must
    /// repeat frame for frame (it is recorded or played back); null for the real frame time.
    /// </summary>
    public double? FixedFrameSeconds { get; set; }

    /// <summary>Frames run so far by this host.</summary>
    public long FramesRun { get; internal set; }

    /// <summary>Set by a driver to end the run after this frame with this process exit code.</summary>
    public int? ExitCode { get; private set; }

    /// <summary>Screen size in pixels; the reference 1280×720 when headless.</summary>
    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    /// <summary>
    /// Saves the last drawn frame as a PNG and returns null, or returns why it could not; it logs nothing,
    /// so the driver that asked says it in its one line. Set by window hosts, null when headless.
    /// </summary>
    public Func<string, string?>? TakeScreenshot { get; set; }

    /// <summary>Asks the host to stop after this frame. The first request wins.</summary>
    public void RequestExit(int exitCode) => ExitCode ??= exitCode;

    /// <summary>
    /// Ends the run with a failure, even one already ending normally: what fails on the way out
    /// (a file written as the run stops) must not leave the run reporting success.
    /// </summary>
    public void Fail(int exitCode)
    {
        if (ExitCode is null or 0)
            ExitCode = exitCode;
    }

    public void CountFrame() => FramesRun++;
}
