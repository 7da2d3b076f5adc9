using System.Diagnostics;
using System.Reflection;

namespace Trailgrit.Desktop.Tests;

/// <summary>
/// Runs the game executable as a child process, the way a player or a script would, with its own
/// save file in a temporary folder. Window runs go through xvfb-run.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    public GameProcess()
    {
        Folder = Directory.CreateTempSubdirectory("trailgrit-exe-").FullName;
        SavePath = Path.Combine(Folder, "save.db");
        // The game's settings come from here, not from the developer's own: feeds on this machine only,
        // at a port nothing listens on, so no test run reaches for the network.
        var settings = Path.Combine(Folder, "config", "trailgrit", "settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(settings)!);
        File.WriteAllText(settings, """
            { "crossPromotion": { "iconFeed": "http://127.0.0.1:9/icon.xml", "popUpFeed": "http://127.0.0.1:9/popup.xml" } }
            """);
    }

    public string Folder { get; }

    public string SavePath { get; }

    /// <summary>The game as built beside its assets, where a player's <c>dotnet run</c> would run it.</summary>
    public static string GameDll { get; } = Path.GetFullPath(typeof(GameProcess).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "GamePath").Value!);

    /// <summary>The scene fixtures the window's tests photograph, which the shipped game does not register.</summary>
    public static string FixturesDll { get; } = Path.GetFullPath(typeof(GameProcess).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "FixturesPath").Value!);

    /// <summary>
    /// When true (the default), a run without its own --seed gets seed 1, so that what a test sees
    /// repeats; a player's run would take one from the clock.
    /// </summary>
    public bool SeedsRuns { get; init; } = true;

    /// <summary>
    /// A published build to run instead of the built game, as on a player's machine without .NET:
    /// its executable is started directly, on this search path, with no DOTNET_ variables.
    /// </summary>
    public (string Executable, string SearchPath)? Published { get; init; }

    /// <summary>Variables set for every run, over the ones the runs inherit.</summary>
    public Dictionary<string, string> Variables { get; } = [];

    public string LogText => File.Exists(LogPath) ? File.ReadAllText(LogPath) : "";

    public string LogPath => Path.Combine(Folder, "trailgrit.log");

    /// <summary>Runs the game with these arguments (and --save) and waits for it to end.</summary>
    public Result Run(IEnumerable<string> args, bool underXvfb = false, int timeoutSeconds = 120)
    {
        using var process = Process.Start(StartInfo(args, underXvfb))!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end within {timeoutSeconds} s: {string.Join(' ', args)}");
        }
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the game headless with these arguments (and --save) and leaves it running; the caller ends it.</summary>
    public Process Start(IEnumerable<string> args)
    {
        var process = Process.Start(StartInfo(args, underXvfb: false))!;
        // Drained, so that a chatty game never blocks on a full pipe.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private ProcessStartInfo StartInfo(IEnumerable<string> args, bool underXvfb)
    {
        var start = new ProcessStartInfo
        {
            FileName = underXvfb ? XvfbRun : Program,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Folder,
        };
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(Folder, "config");
        if (Published is { } published)
        {
            start.Environment["PATH"] = published.SearchPath;
            foreach (var name in start.Environment.Keys.Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal)).ToList())
                start.Environment.Remove(name);
        }
        foreach (var (name, value) in Variables)
            start.Environment[name] = value;
        if (underXvfb)
        {
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", Program })
                start.ArgumentList.Add(a);
        }
        if (Published is null)
            start.ArgumentList.Add(GameDll);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        if (!args.Contains("--save"))
        {
            start.ArgumentList.Add("--save");
            start.ArgumentList.Add(SavePath);
        }
        if (SeedsRuns && !args.Contains("--seed") && !args.Contains("--dump-save"))
        {
            start.ArgumentList.Add("--seed");
            start.ArgumentList.Add("1");
        }
        return start;
    }

    private string Program => Published?.Executable ?? DotnetHost;

    private static string DotnetHost =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    private static string XvfbRun
    {
        get
        {
            foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            {
                var candidate = Path.Combine(dir, "xvfb-run");
                if (File.Exists(candidate))
                    return candidate;
            }
            throw new InvalidOperationException("xvfb-run is not installed; window tests need it (./test.sh installs it)");
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    public readonly record struct Result(int ExitCode, string StandardOutput, string StandardError);
}
