using System.Diagnostics;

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
    }

    public string Folder { get; }

    public string SavePath { get; }

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Trailgrit.dll");

    /// <summary>Runs the game with these arguments (and --save) and waits for it to end.</summary>
    public Result Run(IEnumerable<string> args, bool underXvfb = false, int timeoutSeconds = 120)
    {
        var start = new ProcessStartInfo
        {
            FileName = underXvfb ? "xvfb-run" : "dotnet",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Folder,
        };
        if (underXvfb)
        {
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" })
                start.ArgumentList.Add(a);
        }
        start.ArgumentList.Add(GameDll);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        if (!args.Contains("--save"))
        {
            start.ArgumentList.Add("--save");
            start.ArgumentList.Add(SavePath);
        }
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end within {timeoutSeconds} s: {string.Join(' ', args)}");
        }
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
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
