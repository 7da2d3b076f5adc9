using Trailgrit.Desktop.Audio;
using Trailgrit.Desktop.Rendering;
using Trailgrit.Desktop.Ui;
using Trailgrit.Game.Config;
using Trailgrit.Game.Run;
using Trailgrit.Game;
using Trailgrit.Game.Garage;
using Trailgrit.Game.Promotion;
using Trailgrit.Game.Race;
using Trailgrit.Game.Tracks;
using Trailgrit.Game.Scenes;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.Storage;

namespace Trailgrit.Desktop;

/// <summary>The executable: parses the command line, opens the save store and runs the game in a window or headless.</summary>
internal static class Program
{
    private const int WrongUsage = 2;

    /// <summary>Another running copy of the game owns the save; this one left it alone.</summary>
    private const int SaveInUse = 4;

    private const int DumpFailed = 1;
    private const string DrawBenchmarkName = "draw";
    private const string MenuBenchmarkName = "menu";
    private const string RaceBenchmarkName = "race";
    private const string PlaygroundBenchmarkName = "playground";
    private const string FlushBenchmarkName = "flush";
    private const string LoadBenchmarkName = "load";

    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"Trailgrit: {error} (see --help)");
            return WrongUsage;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine($"Trailgrit {GameVersion.Text}");
            return 0;
        }
        if (options.IconPath is { } iconPath)
        {
            if (WindowIcon.Export(iconPath))
                return 0;
            Console.Error.WriteLine($"Trailgrit: the icon could not be written to {iconPath}");
            return DumpFailed;
        }

        // Every option is checked before anything is opened: a mistyped value must not cost a move of the save.
        if (options.Benchmark is { } benchmark && benchmark is not (DrawBenchmarkName or MenuBenchmarkName or RaceBenchmarkName or PlaygroundBenchmarkName or FlushBenchmarkName or LoadBenchmarkName))
        {
            Console.Error.WriteLine($"Trailgrit: no benchmark {benchmark}; the executable runs --benchmark {DrawBenchmarkName}, {MenuBenchmarkName}, {RaceBenchmarkName}, {FlushBenchmarkName}, {LoadBenchmarkName} and {PlaygroundBenchmarkName}, the others live in Trailgrit.Benchmarks");
            return WrongUsage;
        }
        // The menu benchmark measures the garage as it opens: the lit showroom under the menu's panels.
        var start = options.Benchmark switch
        {
            // The playground is measured after the draw benchmark's crowd, its yardstick in the same run.
            DrawBenchmarkName or PlaygroundBenchmarkName => DrawBenchmark.SceneName,
            // The load benchmark starts each race from the garage, as a player does.
            MenuBenchmarkName or LoadBenchmarkName => GameScenes.MenuName,
            RaceBenchmarkName or FlushBenchmarkName => GameScenes.RaceName,
            _ => options.Race is not null || options.PlayPath is not null ? GameScenes.RaceName : options.Scene ?? "0",
        };
        // The scene list is known before the game exists: registering builds nothing.
        var scenes = new Runtime(Log.InMemory(), store: null, seed: 0).Scenes;
        if (!TryRegisterScenes(scenes, options, new GameOptions(options.Developer), out var scenesError))
        {
            Console.Error.WriteLine($"Trailgrit: {scenesError}");
            return WrongUsage;
        }
        if (options.Benchmark is DrawBenchmarkName or PlaygroundBenchmarkName && !scenes.TryFind(start, out _))
        {
            Console.Error.WriteLine($"Trailgrit: the {options.Benchmark} benchmark runs the {start} scene of the scene fixtures; add --fixtures {SceneFixtureLoader.BuiltPath}");
            return WrongUsage;
        }
        if (!scenes.TryFind(start, out var startScene))
        {
            Console.Error.WriteLine($"Trailgrit: no scene {start}; scenes are {string.Join(", ", scenes.Definitions.Select(d => $"{d.Index} {d.Name}"))}");
            return WrongUsage;
        }

        RunRecording? played = null;
        if (options.PlayPath is { } playPath && !RunRecording.TryLoad(playPath, out played, out var playProblem))
        {
            Console.Error.WriteLine($"Trailgrit: {playProblem}");
            return WrongUsage;
        }

        // A played run races on a save of its own unless told otherwise: playing someone's run pays its
        // prize and sets the opponents' strength as that run had it, and the player's save keeps its own.
        using var scratch = played is not null && options.SavePath is null ? new ScratchFolder("trailgrit-play-") : null;
        var savePath = SaveStore.ResolvePath(scratch?.File("save.db") ?? options.SavePath, Environment.GetEnvironmentVariable);
        if (options.DumpSave)
            return DumpSave(savePath);

        using var log = new Log(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(savePath)) ?? ".", "trailgrit.log"));
        using var store = SaveStore.Open(savePath, log);
        if (store.IsOwnedElsewhere)
            return SaveInUse;
        // The log sits beside the save: when the save already said its folder cannot be written, that is the one line.
        if (log.FileProblem is { } logProblem && store.WritesToDisk)
            log.Write(logProblem);

        var seed = played?.Seed ?? RunSeed(options);
        // The line a bug report quotes: with --seed the same opponents line up on the same slots.
        log.Write($"Trailgrit {GameVersion.Text}");
        log.Write($"random seed {seed}");
        var runtime = new Runtime(log, store, seed);
        var settingsPath = AppSettings.UserPath;
        var settings = AppSettings.Load(settingsPath, log);
        // A developer run shows the cross-promotion adverts from the sample feed it serves itself.
        using var sampleFeed = options.Developer ? SampleFeed.Serve() : null;
        if (sampleFeed is not null)
            settings = settings with { CrossPromotion = sampleFeed.Settings };
        GameServices.Install(runtime, settings, settingsPath: settingsPath);
        // The race benchmark drives the heaviest environment, the city with its blocks, lamps and barriers, with the full field of 8 cars.
        if (options.Benchmark is RaceBenchmarkName or FlushBenchmarkName)
            KeshMainHandler.ChooseRace(runtime, TrackEnvironments.Modern, 0, car: 0, laps: 3, opponents: 7);
        if (options.Race is { } race)
            KeshMainHandler.ChooseRace(runtime, race.Environment, race.Route, options.Car, options.Laps, options.Opponents, options.Mode);
        runtime.Require<RaceHandOff>().AutoDrive = options.AutoDrive;
        // Made before the scene loads: the player names the race it starts, the recorder takes the race as it starts.
        var player = played is null ? null : new RunPlayer(runtime, played, Path.GetFileName(options.PlayPath!));
        var recorder = options.RecordPath is { } recordPath ? new RunRecorder(runtime, recordPath, seed) : null;
        if (!TryRegisterScenes(runtime.Scenes, options, new GameOptions(options.Developer, settings), out scenesError))
        {
            Console.Error.WriteLine($"Trailgrit: {scenesError}");
            return WrongUsage;
        }
        runtime.Scenes.Load(startScene.Index);
        if (options.Benchmark is DrawBenchmarkName or RaceBenchmarkName or PlaygroundBenchmarkName)
        {
            // The draw benchmark measures the crowd at the window's full resolution, whatever
            // graphics level the save holds, so its figures compare from machine to machine.
            var quality = runtime.Require<RenderWorld>().Quality;
            quality.RenderScale = 1f;
            quality.DrawDistance = 1000f;
            quality.Msaa = false;
        }

        var drivers = new List<IHostDriver>();
        // Input first, so that a script's clicks and keys land on top of the devices' state. A
        // played run's controls stand in for the devices; a recorder reads what all of them fed.
        if (player is not null)
            drivers.Add(player);
        else if (!options.Headless)
            drivers.Add(new RaylibInputDriver());
        if (options.ScriptPath is { } script)
            drivers.Add(ScriptRunner.FromFile(script));
        if (recorder is not null)
            drivers.Add(recorder);
        // Before the frame limit, so that a failed screenshot's exit code wins.
        if (options.ScreenshotPath is { } screenshot)
            drivers.Add(new ScreenshotDriver(screenshot, options.Frames ?? 1));
        if (options.Frames is { } frames)
            drivers.Add(new FrameLimit(frames));
        // A first start measures the machine for its graphics level. Benchmarks, scripts and screenshots
        // start at level 1 on a fresh save as before, so that their figures and pictures compare from machine to machine.
        if (!options.Headless && options.Benchmark is null && options.ScriptPath is null && options.ScreenshotPath is null)
            drivers.Add(new QualityProbeDriver());
        if (options.Benchmark is not null)
            drivers.Add(options.Benchmark switch
            {
                PlaygroundBenchmarkName => new DrawBenchmark(Console.Out, DrawBenchmarkName, thenScene: (GameScenes.Playground, PlaygroundBenchmarkName)),
                RaceBenchmarkName => RaceBenchmarks.Levels(Console.Out),
                FlushBenchmarkName => RaceBenchmarks.FlushSizes(Console.Out),
                LoadBenchmarkName => new LoadBenchmark(Console.Out),
                _ => new DrawBenchmark(Console.Out, options.Benchmark),
            });
        if (!options.Headless || options.AudioCapturePath is not null)
            drivers.Add(new AudioOutputDriver(options.AudioCapturePath, useSoundDevice: !options.Headless));
        // The interface painter last, so the interface draws over every other overlay.
        var layerFactories = new List<Func<ITextureSource, IDrawLayer>> { UiPainter.Factory(runtime) };

        var context = new HostContext(runtime, options.Headless);
        if (options.FixedStep)
            context.FixedFrameSeconds = HeadlessLoop.FrameSeconds;
        return options.Headless
            ? HeadlessLoop.Run(context, drivers)
            : WindowHost.Run(context, drivers, options, layerFactories);
    }

    /// <summary>The game's scenes, and those of the scene fixtures when --fixtures names them.</summary>
    private static bool TryRegisterScenes(SceneManager scenes, CommandLine options, GameOptions gameOptions, out string? error)
    {
        SceneBuilders.Register(scenes, gameOptions);
        error = null;
        return options.FixturesPath is not { } fixtures || SceneFixtureLoader.TryRegister(fixtures, scenes, out error);
    }

    /// <summary>
    /// The seed of this run's random numbers: the one asked for, a fixed one for a benchmark so that
    /// its figures compare run to run, else one from the clock, so that no two races start alike.
    /// </summary>
    private static int RunSeed(CommandLine options) =>
        options.Seed ?? (options.Benchmark is not null ? BenchmarkSeed : (int)(DateTime.UtcNow.Ticks & int.MaxValue));

    private const int BenchmarkSeed = 1;

    /// <summary>
    /// Prints the save and changes nothing: no lock, no log file, no move of a damaged save, so it can
    /// look at the save of a running game or at a broken one as it is.
    /// </summary>
    private static int DumpSave(string savePath)
    {
        if (SaveStore.TryDumpFile(savePath, Console.Out, out var problem))
            return 0;
        using var log = new Log(filePath: null);
        log.Write(problem);
        return DumpFailed;
    }
}
