using Trailgrit.Platform.Core;
using Trailgrit.Platform.Storage;

namespace Trailgrit.Platform.Hosting;

/// <summary>
/// Runs the game without a window on a manual clock: tests load a scene (a registered one or a
/// fixture built in the test), step frames or seconds, and read the log and the save store. Every
/// frame advances real time by <see cref="FrameSeconds"/>, so runs repeat exactly.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? _tempFolder;
    private long _errorsSeen;

    /// <param name="savePath">A save file to use; null makes a fresh one in a temporary folder, removed on dispose.</param>
    /// <param name="seed">Seed of the runtime's random numbers.</param>
    /// <param name="frameSeconds">Real time each frame advances the clock by.</param>
    /// <param name="install">Installs the runtime's systems; the platform's (<see cref="PlatformServices.Install"/>) unless given.</param>
    public HeadlessHost(string? savePath = null, int seed = 1, double frameSeconds = 1.0 / 60.0, Action<Runtime>? install = null)
    {
        Log = Log.InMemory();
        if (savePath is null)
        {
            _tempFolder = Directory.CreateTempSubdirectory("trailgrit-host-").FullName;
            savePath = Path.Combine(_tempFolder, "save.db");
        }
        SavePath = savePath;
        Store = SaveStore.Open(savePath, Log);
        Runtime = new Runtime(Log, Store, seed);
        (install ?? PlatformServices.Install)(Runtime);
        FrameSeconds = frameSeconds;
    }

    public Runtime Runtime { get; }

    public Log Log { get; }

    public SaveStore Store { get; }

    public string SavePath { get; }

    public double FrameSeconds { get; set; }

    /// <summary>When true (the default), an exception raised by game code fails the step that raised it.</summary>
    public bool FailOnErrors { get; set; } = true;

    public GameTime Time => Runtime.Time;

    /// <summary>Registers a fixture scene under an index (0 unless given) and loads it; it is live after this call.</summary>
    public Scene LoadScene(Action<Scene> build, int index = 0, string name = "Fixture")
    {
        Runtime.Scenes.Register(index, name, build);
        return LoadScene(index);
    }

    /// <summary>Loads a registered scene and runs the frame that brings it up.</summary>
    public Scene LoadScene(int index)
    {
        Runtime.Scenes.Load(index);
        Step();
        return Runtime.Scenes.Active;
    }

    /// <summary>Runs frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.RunFrame(FrameSeconds);
            ThrowOnNewErrors();
        }
    }

    /// <summary>Runs frames until this much real time has passed.</summary>
    public void Advance(double seconds)
    {
        var end = Runtime.Time.RealTimeSinceStartup + seconds - 1e-9;
        while (Runtime.Time.RealTimeSinceStartup < end)
            Step();
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the real-time limit.</summary>
    public bool RunUntil(Func<bool> condition, double timeoutSeconds)
    {
        var end = Runtime.Time.RealTimeSinceStartup + timeoutSeconds;
        while (!condition())
        {
            if (Runtime.Time.RealTimeSinceStartup >= end)
                return false;
            Step();
        }
        return true;
    }

    public void Dispose()
    {
        Store.Dispose();
        Log.Dispose();
        if (_tempFolder is not null)
        {
            try
            {
                Directory.Delete(_tempFolder, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temp folder is harmless.
            }
        }
    }

    private void ThrowOnNewErrors()
    {
        var record = Runtime.ErrorRecord;
        if (!FailOnErrors || record.Count == _errorsSeen)
            return;
        var first = _errorsSeen < record.Kept.Count ? record.Kept[(int)_errorsSeen] : record.Latest!;
        _errorsSeen = record.Count;
        throw new InvalidOperationException($"game code raised {first.GetType().Name}: {first.Message}", first);
    }
}
