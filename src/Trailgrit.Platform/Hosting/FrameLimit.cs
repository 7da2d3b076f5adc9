namespace Trailgrit.Platform.Hosting;

/// <summary>Ends a run with exit code 0 after a number of frames.</summary>
public sealed class FrameLimit(long frames) : IHostDriver
{
    public void AfterFrame(HostContext context)
    {
        if (context.FramesRun >= frames)
            context.RequestExit(0);
    }
}
