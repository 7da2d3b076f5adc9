using System.Diagnostics;
using System.Reflection;

namespace Trailgrit.Desktop.Tests;

/// <summary>
/// Runs the built game in a window as a child process under a virtual X display (raylib must own
/// its process's main thread, which a test runner's worker is not), with a save file in a temporary
/// folder, and hands back what it wrote.
/// </summary>
internal static class GameWindow
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    /// <summary>Runs the game with a screenshot after <paramref name="frames"/> frames and reads the picture.</summary>
    public static Png Screenshot(string scene, int frames = 3)
    {
        var folder = Directory.CreateTempSubdirectory("trailgrit-window-").FullName;
        try
        {
            var shot = Path.Combine(folder, "shot.png");
            var (exitCode, output) = Run("--scene", scene, "--save", Path.Combine(folder, "save.db"), "--screenshot", shot, "--frames", frames.ToString());
            var log = Path.Combine(folder, "trailgrit.log");
            var logText = File.Exists(log) ? File.ReadAllText(log) : "";
            Assert.True(exitCode == 0, $"the game exited with {exitCode}:\n{output}\n{logText}");
            Assert.True(File.Exists(shot), $"no screenshot was written:\n{output}\n{logText}");
            return Png.Read(shot);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static (int ExitCode, string Output) Run(params string[] args)
    {
        var xvfb = FindOnPath("xvfb-run") ?? throw new InvalidOperationException(
            "xvfb-run is not installed; window tests need it (apt-get install -y xvfb)");
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", DotnetHost(), GamePath() })
            start.ArgumentList.Add(a);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish within {Limit.TotalSeconds} s");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    private static string GamePath()
    {
        var path = typeof(GameWindow).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "GamePath").Value!;
        return Path.GetFullPath(path);
    }

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}
