using Trailgrit.Platform.Hosting;

namespace Trailgrit.Desktop.Rendering;

/// <summary>
/// Saves one screenshot after a given frame and ends the run: exit code 0 when it was written, 1
/// when it was not (or when there is no window to take it from).
/// </summary>
internal sealed class ScreenshotDriver(string path, long afterFrame) : IHostDriver
{
    public void AfterFrame(HostContext context)
    {
        if (context.FramesRun < afterFrame)
            return;
        if (context.TakeScreenshot is not { } take)
        {
            context.Runtime.Log.Write("screenshots need a window; run without --headless");
            context.RequestExit(1);
            return;
        }
        if (take(path) is { } problem)
        {
            context.Runtime.Log.Write($"screenshot {path} not saved ({problem})");
            context.RequestExit(1);
            return;
        }
        context.RequestExit(0);
    }
}
