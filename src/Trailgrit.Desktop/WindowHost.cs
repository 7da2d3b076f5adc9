using Trailgrit.Platform.Hosting;

namespace Trailgrit.Desktop;

/// <summary>The game in a native window.</summary>
internal static class WindowHost
{
    public static int Run(HostContext context, IReadOnlyList<IHostDriver> drivers, CommandLine options)
    {
        context.Runtime.Log.Write("the window is not built yet; use --headless");
        return 1;
    }
}
