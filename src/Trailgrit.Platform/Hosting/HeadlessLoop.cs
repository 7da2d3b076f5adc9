namespace Trailgrit.Platform.Hosting;

/// <summary>
/// The executable's loop without a window: frames run back to back on a simulated clock of
/// 60 frames a second, so a headless run of N frames covers N/60 seconds of game time at full speed.
/// </summary>
public static class HeadlessLoop
{
    public const double FrameSeconds = 1.0 / 60.0;

    /// <summary>Runs until a driver asks to stop; returns the exit code it asked for.</summary>
    public static int Run(HostContext context, IReadOnlyList<IHostDriver> drivers)
    {
        try
        {
            while (context.ExitCode is null)
            {
                HostDrivers.BeforeFrame(context, drivers);
                if (context.ExitCode is not null)
                    break;
                context.Runtime.RunFrame(FrameSeconds);
                context.CountFrame();
                HostDrivers.AfterFrame(context, drivers);
            }
        }
        finally
        {
            HostDrivers.Stop(context, drivers);
        }
        return context.ExitCode ?? 0;
    }
}
