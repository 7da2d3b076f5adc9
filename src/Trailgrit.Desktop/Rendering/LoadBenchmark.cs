using System.Diagnostics;
using Trailgrit.Game.Garage;
using Trailgrit.Game.Run;
using Trailgrit.Game.Tracks;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Desktop.Rendering;

/// <summary>
/// Loads the race of every environment and route as a player gets it, from the garage's route
/// button through the advert attempt and the loading panel to the race's first drawn frame, with 7
/// opponents, and back to the garage: first each route once, then rounds of every route in turn,
/// so that the machine's changing load weighs on every route alike. A load counts from the
/// moment the scene is built to the end of its first frame, every mesh and image of the race on the
/// card (the advert attempt and the panel's seconds before it are the garage's, and the same on
/// every machine). It prints one row a route, the same-run yardstick of sending a fixed set of
/// meshes to the card, what each load left to upload after its first frame, and what stays on the
/// card and in memory after each round, which grows with every load if a load leaks.
/// </summary>
internal sealed class LoadBenchmark : IHostDriver, IRendererDriver
{
    /// <summary>Loads of each route after its first, for its median.</summary>
    private const int WarmLoads = 5;

    /// <summary>Frames in the garage before the route is pressed, so that it is up and drawn as a player sees it.</summary>
    private const int GarageFrames = 30;

    /// <summary>Frames of the race after its first, watched for anything still going up to the card.</summary>
    private const int RaceFrames = 30;

    private const int Opponents = 7;

    private readonly List<(int Environment, int Route, string Name)> _routes =
        [.. TrackEnvironments.All.SelectMany((e, i) => e.Routes.Select((_, r) => (i, r, $"{e.Name} {r + 1}")))];

    private readonly TextWriter _output;
    private readonly List<SceneLoadTiming>[] _loads;
    private readonly List<double> _pressToRace = [];
    private readonly List<string> _rounds = [];
    private Phase _phase = Phase.Garage;
    private int _load;
    private int _phaseFrames;
    private long _pressed;
    private SceneLoadTiming? _before;
    private int _uploadsAfterFirstFrame;
    private (int Meshes, int Textures) _uploadsAtFirstFrame;

    public LoadBenchmark(TextWriter output)
    {
        _output = output;
        _loads = [.. _routes.Select(_ => new List<SceneLoadTiming>())];
    }

    /// <summary>The window's renderer, whose uploads and live meshes the rows show; set by the window as it opens.</summary>
    public SceneRenderer? Renderer { get; set; }

    private int TotalLoads => _routes.Count * (1 + WarmLoads);

    public void BeforeFrame(HostContext context)
    {
        if (Renderer is null)
            return;
        var runtime = context.Runtime;
        _phaseFrames++;
        if (_phase == Phase.Garage && runtime.Scenes.ActiveName == GameScenes.MenuName && _phaseFrames > GarageFrames)
            Press(runtime);
    }

    public void AfterFrame(HostContext context)
    {
        if (Renderer is not { } renderer)
            return;
        var runtime = context.Runtime;
        switch (_phase)
        {
            case Phase.Loading when runtime.Scenes.LastLoad is { IsComplete: true } load && load != _before && runtime.Scenes.ActiveName == GameScenes.RaceName:
                _pressToRace.Add(Stopwatch.GetElapsedTime(_pressed).TotalMilliseconds);
                _loads[_load % _routes.Count].Add(load);
                _uploadsAtFirstFrame = (renderer.MeshUploads, renderer.TextureUploads);
                Enter(Phase.Racing);
                break;
            case Phase.Racing when _phaseFrames >= RaceFrames:
                _uploadsAfterFirstFrame += renderer.MeshUploads - _uploadsAtFirstFrame.Meshes + renderer.TextureUploads - _uploadsAtFirstFrame.Textures;
                if (++_load % _routes.Count == 0)
                    NoteRound(renderer);
                if (_load == TotalLoads)
                {
                    Report(context, renderer);
                    context.RequestExit(0);
                    return;
                }
                runtime.Scenes.Load(GameScenes.Menu);
                Enter(Phase.Garage);
                break;
        }
    }

    /// <summary>Chooses the next route with the full field and presses its button in the garage, inside the next frame.</summary>
    private void Press(Runtime runtime)
    {
        var (environment, route, _) = _routes[_load % _routes.Count];
        KeshMainHandler.ChooseRace(runtime, environment, route, car: 0, laps: 3, opponents: Opponents);
        _before = runtime.Scenes.LastLoad;
        runtime.Scenes.Active.CreateObject("LoadBenchmarkPress").AddComponent<RoutePress>().Route = route;
        _pressed = Stopwatch.GetTimestamp();
        Enter(Phase.Loading);
    }

    private void Enter(Phase phase)
    {
        _phase = phase;
        _phaseFrames = 0;
    }

    /// <summary>
    /// After each round, the same route last: what the card and the heap hold once everything the
    /// race does not show is unloaded, which a leaking load would grow round by round.
    /// </summary>
    private void NoteRound(SceneRenderer renderer)
    {
        renderer.UnloadUnused();
        var (meshes, pieces) = renderer.LiveMeshes;
        var heap = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
        _rounds.Add($"after load {_load}: {meshes} meshes in {pieces} pieces, {renderer.LiveTextures} images, {renderer.LiveParticleBatches} particle and mark batches, heap {heap:F0} MB");
    }

    private void Report(HostContext context, SceneRenderer renderer)
    {
        var level = context.Runtime.Require<IQualitySettings>().Level;
        _output.WriteLine();
        _output.WriteLine($"## scene load, every route with {Opponents} opponents: {context.ScreenWidth}×{context.ScreenHeight}, graphics level {level}, the first load of each route, then {WarmLoads} rounds of every route in turn; ms from the race's build to the end of its first drawn frame");
        _output.WriteLine("| route | first load ms | median load ms | of which: build ms | upload ms | first frame ms |");
        _output.WriteLine("|---|---:|---:|---:|---:|---:|");
        for (var r = 0; r < _routes.Count; r++)
        {
            var loads = _loads[r];
            var warm = loads.Skip(1).ToArray();
            var median = warm.OrderBy(l => l.TotalMilliseconds).ElementAt(warm.Length / 2);
            var first = r == 0 ? " (the process's first)" : "";
            _output.WriteLine($"| {_routes[r].Name}{first} | {loads[0].TotalMilliseconds:F0} | {median.TotalMilliseconds:F0} | {Median(warm, l => l.BuildMilliseconds):F0} | {Median(warm, l => l.UploadMilliseconds):F0} | {Median(warm, l => l.FirstFrameMilliseconds - l.UploadMilliseconds):F0} |");
        }
        _output.WriteLine();
        _output.WriteLine($"yardstick, the same run: {UploadYardstick.Describe()} {UploadYardstick.MedianMs():F0} ms");
        _output.WriteLine($"route button to the race's first frame (advert attempt and loading panel included), median: {Median(_pressToRace, t => t):F0} ms");
        _output.WriteLine($"uploads in the {RaceFrames} frames after each load's first: {_uploadsAfterFirstFrame} in {TotalLoads} loads");
        _output.WriteLine("on the card and in memory after each round, the same route drawn last, all it does not show unloaded:");
        foreach (var round in _rounds)
            _output.WriteLine($"  {round}");
        _output.Flush();
    }

    private static double Median<T>(IEnumerable<T> items, Func<T, double> value)
    {
        var sorted = items.Select(value).Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];
    }

    private enum Phase
    {
        Garage,
        Loading,
        Racing,
    }

    /// <summary>The route button's press, made inside a frame as the button's own click is.</summary>
    private sealed class RoutePress : Behaviour
    {
        public int Route;

        protected override void OnStart()
        {
            FindObjectOfType<KeshMainHandler>()?.WhichHillTrack(Route);
            Destroy(GameObject);
        }
    }
}
