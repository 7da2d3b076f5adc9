namespace Trailgrit.Platform.Hosting;

/// <summary>
/// Calls a host's drivers around each frame, in order, each inside its own catch: a driver that throws
/// (a sound device gone, a script step that trips over a bug) is one line naming it, and the run goes on
/// with the next driver and the next frame. Indexed loops, so a frame allocates nothing here.
/// </summary>
public static class HostDrivers
{
    public static void BeforeFrame(HostContext context, IReadOnlyList<IHostDriver> drivers) => Call(context, drivers, Phase.BeforeFrame);

    public static void AfterFrame(HostContext context, IReadOnlyList<IHostDriver> drivers) => Call(context, drivers, Phase.AfterFrame);

    /// <summary>Stops every driver, even when one before it throws, so each releases its device or file.</summary>
    public static void Stop(HostContext context, IReadOnlyList<IHostDriver> drivers) => Call(context, drivers, Phase.Stop);

    private static void Call(HostContext context, IReadOnlyList<IHostDriver> drivers, Phase phase)
    {
        for (var i = 0; i < drivers.Count; i++)
        {
            var driver = drivers[i];
            try
            {
                switch (phase)
                {
                    case Phase.BeforeFrame:
                        driver.BeforeFrame(context);
                        break;
                    case Phase.AfterFrame:
                        driver.AfterFrame(context);
                        break;
                    default:
                        driver.Stop(context);
                        break;
                }
            }
            catch (Exception e)
            {
                var step = phase switch
                {
                    Phase.BeforeFrame => "before-frame step",
                    Phase.AfterFrame => "after-frame step",
                    _ => "stop",
                };
                context.Runtime.ReportError($"{step} of {driver.GetType().Name}", e);
            }
        }
    }

    private enum Phase
    {
        BeforeFrame,
        AfterFrame,
        Stop,
    }
}
