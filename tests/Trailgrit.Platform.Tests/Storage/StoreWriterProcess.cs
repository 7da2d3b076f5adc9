using System.Diagnostics;
using Trailgrit.Tests;

namespace Trailgrit.Platform.Tests.Storage;

/// <summary>
/// The store writer (tests/Trailgrit.StoreWriter) as a real second process: it commits frame after frame
/// and prints each frame's number once the commit has returned, so a test waits on what it confirmed,
/// never on the clock.
/// </summary>
internal sealed class StoreWriterProcess : IDisposable
{
    /// <summary>Bounds every wait; generous, because other builds and tests share the machine.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly List<string> _errors = new();

    private StoreWriterProcess(Process process)
    {
        _process = process;
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                lock (_errors)
                    _errors.Add(e.Data);
        };
        _process.BeginErrorReadLine();
    }

    /// <summary>Lines the writer printed on standard error so far: its log.</summary>
    public IReadOnlyList<string> Errors
    {
        get
        {
            lock (_errors)
                return _errors.ToArray();
        }
    }

    /// <summary>The last frame the writer confirmed.</summary>
    public int Confirmed { get; private set; }

    /// <summary>
    /// Starts a writer on <paramref name="savePath"/> that stops by itself after <paramref name="frameLimit"/>
    /// frames, or with <paramref name="hold"/> keeps the save open after them until <see cref="Release"/>;
    /// <paramref name="environment"/> is set for it only.
    /// </summary>
    public static StoreWriterProcess Start(string savePath, int frameLimit, IReadOnlyDictionary<string, string>? environment = null, bool hold = false)
    {
        string[] arguments = [savePath, frameLimit.ToString(System.Globalization.CultureInfo.InvariantCulture)];
        var start = HelperProcess.StartInfo(typeof(StoreWriterProcess).Assembly, "StoreWriterPath", hold ? [.. arguments, "--hold"] : arguments);
        start.RedirectStandardInput = hold;
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            start.Environment[name] = value;
        return new(Process.Start(start)!);
    }

    /// <summary>Reads confirmations until <paramref name="frame"/>; fails the test if the writer stops or stalls first.</summary>
    public void WaitForFrame(int frame)
    {
        var deadline = Stopwatch.StartNew();
        while (Confirmed < frame)
        {
            var line = _process.StandardOutput.ReadLineAsync();
            var left = Patience - deadline.Elapsed;
            Assert.True(line.Wait(left > TimeSpan.Zero ? left : TimeSpan.Zero), $"writer confirmed only frame {Confirmed} in {Patience}");
            Assert.True(line.Result is not null, $"writer ended after frame {Confirmed}: {string.Join(" | ", Errors)}");
            Confirmed = int.Parse(line.Result!, System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Reads every confirmation to the end and returns the exit code.</summary>
    public int WaitForExit()
    {
        var rest = _process.StandardOutput.ReadToEndAsync();
        Assert.True(rest.Wait(Patience) && _process.WaitForExit(Patience), $"writer did not end within {Patience}");
        _process.WaitForExit();
        foreach (var line in rest.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            Confirmed = int.Parse(line, System.Globalization.CultureInfo.InvariantCulture);
        return _process.ExitCode;
    }

    /// <summary>Whether the writer has ended.</summary>
    public bool HasExited => _process.HasExited;

    /// <summary>Lets a writer started with hold close its save and end.</summary>
    public void Release()
    {
        _process.StandardInput.WriteLine();
        _process.StandardInput.Flush();
    }

    /// <summary>Waits until one of the two writers has ended and returns it.</summary>
    public static StoreWriterProcess FirstToExit(StoreWriterProcess a, StoreWriterProcess b)
    {
        var deadline = Stopwatch.StartNew();
        while (!a.HasExited && !b.HasExited)
        {
            Assert.True(deadline.Elapsed < Patience, $"neither writer ended within {Patience}");
            Thread.Sleep(10);
        }
        return a.HasExited ? a : b;
    }

    /// <summary>SIGKILL on Linux: no handlers, no finalizers, no Dispose.</summary>
    public void Kill()
    {
        if (!_process.HasExited)
            _process.Kill();
        _process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }
}
