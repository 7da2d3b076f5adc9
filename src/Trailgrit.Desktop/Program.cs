using Trailgrit.Desktop.Audio;
using Trailgrit.Desktop.Rendering;
using Trailgrit.Desktop.Ui;
using Trailgrit.Game;
using Trailgrit.Game.Promotion;
using Trailgrit.Game.Scenes;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Os;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.Storage;

namespace Trailgrit.Desktop;

/// <summary>The executable: parses the command line, opens the save store and runs the game in a window or headless.</summary>
internal static class Program
{
    private const int WrongUsage = 2;
    private const string DrawBenchmarkName = "draw";
    private const string MenuBenchmarkName = "menu";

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

        var savePath = SaveStore.ResolvePath(options.SavePath, Environment.GetEnvironmentVariable);
        using var log = new Log(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(savePath)) ?? ".", "trailgrit.log"));
        using var store = SaveStore.Open(savePath, log);
        if (options.DumpSave)
        {
            store.Dump(Console.Out);
            return 0;
        }

        var runtime = new Runtime(log, store);
        var settings = AppSettings.Load(null, log);
        // A developer run shows the cross-promotion adverts from the sample feed it serves itself.
        using var sampleFeed = options.Developer ? SampleFeed.Serve() : null;
        if (sampleFeed is not null)
            settings = settings with { CrossPromotion = sampleFeed.Settings };
        GameServices.Install(runtime, settings);
        GameScenes.Register(runtime.Scenes, new GameOptions(options.Developer, settings));
        if (options.FixturesPath is { } fixtures && !SceneFixtureLoader.TryRegister(fixtures, runtime.Scenes, out var fixturesError))
        {
            Console.Error.WriteLine($"Trailgrit: {fixturesError}");
            return WrongUsage;
        }
        if (options.Benchmark is { } benchmark && benchmark is not (DrawBenchmarkName or MenuBenchmarkName))
        {
            Console.Error.WriteLine($"Trailgrit: no benchmark {benchmark}; the executable runs --benchmark {DrawBenchmarkName} and {MenuBenchmarkName}, the others live in Trailgrit.Benchmarks");
            return WrongUsage;
        }
        // The menu benchmark measures the garage as it opens: the lit showroom under the menu's panels.
        var start = options.Benchmark switch
        {
            DrawBenchmarkName => DrawBenchmark.SceneName,
            MenuBenchmarkName => GameScenes.MenuName,
            _ => options.Scene ?? "0",
        };
        if (options.Benchmark == DrawBenchmarkName && !runtime.Scenes.TryFind(start, out _))
        {
            Console.Error.WriteLine($"Trailgrit: the draw benchmark runs the {start} scene of the scene fixtures; add --fixtures {SceneFixtureLoader.BuiltPath}");
            return WrongUsage;
        }
        if (!runtime.Scenes.TryFind(start, out var startScene))
        {
            Console.Error.WriteLine($"Trailgrit: no scene {start}; scenes are {string.Join(", ", runtime.Scenes.Definitions.Select(d => $"{d.Index} {d.Name}"))}");
            return WrongUsage;
        }
        runtime.Scenes.Load(startScene.Index);
        if (options.Benchmark == DrawBenchmarkName)
        {
            // The draw benchmark measures the crowd at the window's full resolution, whatever
            // graphics level the save holds, so its figures compare from machine to machine.
            var quality = runtime.Require<RenderWorld>().Quality;
            quality.RenderScale = 1f;
            quality.DrawDistance = 1000f;
            quality.Msaa = false;
        }

        var drivers = new List<IHostDriver>();
        // Input first, so that a script's clicks and keys land on top of the devices' state.
        if (!options.Headless)
            drivers.Add(new RaylibInputDriver());
        if (options.ScriptPath is { } script)
            drivers.Add(ScriptRunner.FromFile(script));
        // Before the frame limit, so that a failed screenshot's exit code wins.
        if (options.ScreenshotPath is { } screenshot)
            drivers.Add(new ScreenshotDriver(screenshot, options.Frames ?? 1));
        if (options.Frames is { } frames)
            drivers.Add(new FrameLimit(frames));
        if (options.Benchmark is not null)
            drivers.Add(new DrawBenchmark(Console.Out, options.Benchmark));
        if (!options.Headless || options.AudioCapturePath is not null)
            drivers.Add(new AudioOutputDriver(options.AudioCapturePath, useSoundDevice: !options.Headless));
        // The interface painter last, so the interface draws over every other overlay.
        var layerFactories = new List<Func<ITextureSource, IDrawLayer>> { UiPainter.Factory(runtime) };

        var context = new HostContext(runtime, options.Headless);
        return options.Headless
            ? HeadlessLoop.Run(context, drivers)
            : WindowHost.Run(context, drivers, options, layerFactories);
    }
}
