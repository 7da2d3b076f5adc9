namespace Trailgrit.Platform.Hosting;

/// <summary>
/// Calls a host's drivers around each frame, in order, each inside its own catch: a driver that throws
/// (a sound device gone, a script step that trips over a bug) is one line naming it, and the run goes on
/// with the next driver and the next frame. Indexed loops, so a frame allocates nothing here.
/// </summary>
public static class HostDrivers
{
    public static void BeforeFrame(HostContext context, IReadOnlyList<IHostDriver> drivers)
    {
        for (var i = 0; i < drivers.Count; i++)
        {
            try
            {
                drivers[i].BeforeFrame(context);
            }
            catch (Exception e)
            {
                context.Runtime.ReportError($"before-frame step of {drivers[i].GetType().Name}", e);
            }
        }
    }

    public static void AfterFrame(HostContext context, IReadOnlyList<IHostDriver> drivers)
    {
        for (var i = 0; i < drivers.Count; i++)
        {
            try
            {
                drivers[i].AfterFrame(context);
            }
            catch (Exception e)
            {
                context.Runtime.ReportError($"after-frame step of {drivers[i].GetType().Name}", e);
            }
        }
    }

    /// <summary>Stops every driver, even when one before it throws, so each releases its device or file.</summary>
    public static void Stop(HostContext context, IReadOnlyList<IHostDriver> drivers)
    {
        for (var i = 0; i < drivers.Count; i++)
        {
            try
            {
                drivers[i].Stop(context);
            }
            catch (Exception e)
            {
                context.Runtime.ReportError($"stop of {drivers[i].GetType().Name}", e);
            }
        }
    }
}
