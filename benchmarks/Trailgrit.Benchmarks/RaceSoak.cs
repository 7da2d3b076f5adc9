using System.Diagnostics;
using System.Globalization;
using Trailgrit.Game.Config;
using Trailgrit.Game.RaceUi;
using Trailgrit.Game.Run;
using Trailgrit.Game;
using Trailgrit.Game.Race;
using Trailgrit.Game.Save;
using Trailgrit.Game.Scenes;
using Trailgrit.Game.Tracks;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Benchmarks;

/// <summary>
/// Whole races, headless, on every route: seven opponents and the player's car on its automatic
/// driver from the start, held behind the field (see <see cref="HoldBehindTheField"/>), one lap each (and one race of four laps), run as fast as the machine
/// goes, until every car is over the line or has left the race (the opponents still out go when the
/// player finishes). Per route it prints the lap times, the finishing order, how often a computer driver was
/// put back on the route or had to back out of being stuck, and the simulated seconds per wall
/// second, how often the player's car had to be rescued (never, on its automatic driver), beside a fixed arithmetic yardstick timed in the same run so that a loaded machine shows;
/// a few seconds of untimed practice races come first.
/// Then one race of 8 cars frame by frame at 60 frames a second: the median frame and the bytes
/// allocated per frame once it runs.
/// </summary>
internal static class RaceSoak
{
    private const double FrameSeconds = 0.1;
    private const double GiveUpAfter = 900;
    private const int Opponents = 7;
    private const float PlayerPace = 0.92f;
    private const double PlayerStartsBehind = 3;

    public static void Run(TextWriter output)
    {
        output.WriteLine();
        output.WriteLine("## race-soak: 7 opponents, the player on its automatic driver");
        output.WriteLine($"| {"route",-22} | {"laps",4} | {"finished",8} | {"resets",6} | {"stuck",5} | {"rescues",7} | {"sim s",6} | {"sim s / wall s",14} | {"yardstick ms",12} | lap times (s) and finishing order");
        output.WriteLine($"|{new string('-', 24)}|------|----------|--------|-------|---------|--------|----------------|--------------|------");
        var routes = RaceRoutes.All;
        // SOAK_ROUTE="Hills 1" runs that route alone (one lap), to iterate on one track quickly.
        var only = Environment.GetEnvironmentVariable("SOAK_ROUTE");
        if (!string.IsNullOrEmpty(only))
        {
            foreach (var route in routes.Where(r => r.Name.Equals(only, StringComparison.OrdinalIgnoreCase)))
                Report(output, route, Race(route, laps: int.TryParse(Environment.GetEnvironmentVariable("SOAK_LAPS"), out var n) ? n : 1));
            return;
        }
        // Untimed practice first, so that the first route is not timed on code the runtime has yet to
        // optimise. A race run before another in the same process changes the later one's course, so a
        // single route runs without it and keeps the laps of a fresh process.
        Measure.WarmUp(() =>
        {
            using var practice = Host(routes[0], laps: 1);
            practice.Advance(30);
        }, seconds: 6);
        foreach (var route in routes)
            Report(output, route, Race(route, laps: 1));
        Report(output, routes[0], Race(routes[0], laps: 4));
        Frames(output, routes[0]);
    }

    private sealed record CarResult(string Name, List<double> Laps, int? Order, int Resets, int Stuck);

    private sealed record RaceResult(List<CarResult> Cars, int Rescues, double Simulated, double Wall, double Yardstick, bool Done);

    private static RaceResult Race(RaceRoute route, int laps)
    {
        var yardstick = Measure.Yardstick();
        using var host = Host(route, laps);
        var session = host.Runtime.FindObjectOfType<RaceSession>()!;
        var hold = new HoldBehindTheField(host, session);
        var watched = Watch(host, session);
        var start = Stopwatch.GetTimestamp();
        var simulatedStart = host.Time.Time;
        var done = host.RunUntil(() =>
        {
            foreach (var w in watched)
                w.Sample(host.Time.Time);
            hold.Sample(host.Time.Time);
            // The opponents still racing leave the race with their start area when the player finishes.
            return session.Cars.All(c => c.FinishOrder is not null || c.Car.GameObject.IsDestroyed);
        }, GiveUpAfter);
        var wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        var cars = watched.Select(w => new CarResult(w.Name, w.LapTimes, w.Car.FinishOrder, w.Resets, w.Stuck)).ToList();
        var rescues = session.Player.Car.GetComponent<PlayerRescue>()?.Count ?? 0;
        return new RaceResult(cars, rescues, host.Time.Time - simulatedStart, wall, (yardstick + Measure.Yardstick()) / 2, done);
    }

    private static void Report(TextWriter output, RaceRoute route, RaceResult r)
    {
        var finished = r.Cars.Count(c => c.Order is not null);
        var order = string.Join(" > ", r.Cars.Where(c => c.Order is not null).OrderBy(c => c.Order).Select(c => c.Name));
        var laps = string.Join("; ", r.Cars.Select(c => $"{c.Name} {string.Join("/", c.Laps.Select(t => t.ToString("F1", CultureInfo.InvariantCulture)))}{Troubles(c)}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {route.Name,-22} | {r.Cars.Max(c => c.Laps.Count),4} | {finished,4} / {r.Cars.Count,1} | {r.Cars.Sum(c => c.Resets),6} | {r.Cars.Sum(c => c.Stuck),5} | {r.Rescues,7} | {r.Simulated,6:F0} | {r.Simulated / r.Wall,14:F0} | {r.Yardstick,12:F2} | {laps} || {order}{(r.Done ? "" : " (gave up)")}"));
    }

    /// <summary>A car's resets (r) and backing-out spells (s), when it had any.</summary>
    private static string Troubles(CarResult c) => c.Resets + c.Stuck == 0 ? "" : $" (r{c.Resets} s{c.Stuck})";

    /// <summary>One race of 8 cars at 60 frames a second once under way: the median frame against the 16.7 ms budget, and the garbage it makes.</summary>
    private static void Frames(TextWriter output, RaceRoute route)
    {
        using var host = Host(route, laps: 4);
        host.FrameSeconds = 1.0 / 60.0;
        host.Advance(20);
        var frame = Measure.Run(() => host.Step(), samples: 1200, warmup: 600);
        var bytes = Measure.AllocatedPerCall(() => host.Step(), calls: 600);
        var yardstick = Measure.Yardstick();
        output.WriteLine();
        output.WriteLine($"## race-soak: one frame of a race of 8 cars, headless ({route.Name})");
        Measure.Header(output, "race frame");
        Measure.Row(output, "frame (1/60 s simulated)", frame, "median ≤ 1 ms");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"allocated per frame: {bytes:F0} bytes (goal 0); yardstick {yardstick:F2} ms, frame / yardstick {frame.MedianMs / yardstick:F2}"));
    }

    private static HeadlessHost Host(RaceRoute route, int laps)
    {
        var host = new HeadlessHost(frameSeconds: FrameSeconds, install: runtime => GameServices.Install(runtime, AppSettings.Defaults));
        host.Store.SetInt(SaveKeys.NoOfLaps, laps);
        host.Store.SetInt(SaveKeys.NoOfAICars, Opponents);
        host.Runtime.Require<RaceHandOff>().Setup = new RaceSetup { Environment = route.Environment, Route = route.Route, Laps = laps, Opponents = Opponents, AutoDrive = true };
        SceneBuilders.Register(host.Runtime.Scenes, new GameOptions());
        host.LoadScene(GameScenes.Race);
        return host;
    }

    private static List<Watcher> Watch(HeadlessHost host, RaceSession session) =>
        session.Cars.Select(c => new Watcher(c, c.IsPlayer ? "you" : c.Car.Name)).ToList();

    /// <summary>
    /// Keeps the player's car behind the field. The opponents still racing leave when the player
    /// finishes, so a soak that is to see every car over the line must have the player's automatic
    /// driver come home last: in the base jeep from the back of the grid it passed the slowest
    /// opponents and beat them to the line by a few metres, and held back to a lower top speed it
    /// sat in front of one, which followed it home. So it leaves a few seconds after the field and
    /// tops out below the slowest speed an opponent can be handed.
    /// </summary>
    private sealed class HoldBehindTheField
    {
        private readonly RaceSession _session;
        private double _release = double.NaN;
        private bool _let;

        public HoldBehindTheField(HeadlessHost host, RaceSession session)
        {
            _session = session;
            var speeds = host.Runtime.FindObjectOfType<BotsPositionsHandler>()!.AICarsRace.Where(s => s > 0f);
            var car = session.Player.Car;
            car.MaximumSpeed = MathF.Min(car.MaximumSpeed, speeds.Min() * PlayerPace);
        }

        public void Sample(double now)
        {
            if (_let)
                return;
            if (double.IsNaN(_release) && _session.Cars.Any(c => !c.IsPlayer && c.Car.GetComponent<OpponentDriver>() is { Enabled: true }))
                _release = now;
            if (double.IsNaN(_release))
                return;
            _let = now >= _release + PlayerStartsBehind;
            _session.Player.Car.CanControl = _let;
        }
    }

    /// <summary>Follows one car: when each lap ended, and the driver's resets and backing-out spells.</summary>
    private sealed class Watcher(RaceCar car, string name)
    {
        private readonly PlayerPosition? _player = car.Car.GetComponent<PlayerPosition>();
        private readonly KeshAIPlayerPosition? _opponent = car.Car.GetComponent<KeshAIPlayerPosition>();
        private int _laps;
        private double _lapStart = double.NaN;
        private bool _reversing;

        public RaceCar Car { get; } = car;
        public string Name { get; } = name;
        public List<double> LapTimes { get; } = new();
        public int Stuck { get; private set; }
        public int Resets => Car.Car.GetComponent<OpponentDriver>()?.ResetCount ?? 0;

        public void Sample(double now)
        {
            // The clock starts when the car first moves: the start gate holds everyone until then.
            if (double.IsNaN(_lapStart) && Car.Car.Speed > 1f)
                _lapStart = now;
            var laps = _player?.LapPassed ?? _opponent?.LapPassed ?? 0;
            if (laps > _laps && !double.IsNaN(_lapStart))
            {
                LapTimes.Add(now - _lapStart);
                _lapStart = now;
            }
            _laps = laps;
            var reversing = Car.Car.GetComponent<OpponentDriver>() is { IsReversing: true };
            if (reversing && !_reversing)
                Stuck++;
            _reversing = reversing;
        }
    }
}

/// <summary>A route of an environment, as the garage picks it.</summary>
internal sealed record RaceRoute(int Environment, int Route, string Name);

internal static class RaceRoutes
{
    /// <summary>Every route the race scene offers.</summary>
    public static IReadOnlyList<RaceRoute> All =>
    [
        .. TrackEnvironments.All.SelectMany((environment, e) =>
            environment.Routes.Select((route, r) => new RaceRoute(e, r, $"{environment.Name} {r + 1}"))),
    ];
}
