using System.Diagnostics;
using System.Reflection;

namespace Trailgrit.Tests;

/// <summary>
/// Starts a helper program that is built with a test project and run by it as a separate process.
/// The project names the helper's assembly path in an assembly metadata entry.
/// </summary>
internal static class HelperProcess
{
    /// <summary>How to start the helper named by <paramref name="metadataKey"/> with <paramref name="arguments"/>, its output redirected.</summary>
    public static ProcessStartInfo StartInfo(Assembly tests, string metadataKey, IEnumerable<string> arguments)
    {
        var path = tests.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == metadataKey).Value!;
        Assert.True(File.Exists(path), $"the helper should have been built with the tests at {path}");
        return new ProcessStartInfo(DotnetHost(), [path, .. arguments])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
    }

    // The test host runs under the same dotnet that should run the helper; PATH may not have one.
    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host))
            return host;
        var current = Environment.ProcessPath;
        return current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
    }
}
