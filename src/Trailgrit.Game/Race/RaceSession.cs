using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Race;

/// <summary>
/// The live state of one race: its setup, the cars on the grid, how far each has come in waypoints
/// passed (across laps), the laps each has done, the places that follow, and the finish. The race
/// scene makes it as it builds, so it goes with the scene and a restart starts from nothing; the
/// player's progress, the opponents, the HUD, the mini map and the prize read it and follow its events.
/// </summary>
/// <remarks>
/// While the race runs, a place is the waypoint count's, kept once a frame by one rule for every car
/// (see <see cref="RaceCar.Place"/>); the finish is the order over the line. A car that has passed
/// every waypoint of the race finishes in the physics step that finds it on or past the line, and
/// the cars of one step go over in the order they reached it between the two looks (the one further
/// past first, where that is the same), so a nose ahead at the line is ahead, whatever the counts
/// said the moment before.
/// </remarks>
public sealed class RaceSession : Behaviour
{
    private readonly List<RaceCar> _cars = new();
    private int _finishOrder;
    private FinishLine _line;
    private int _waypointsToFinish;
    private (RaceCar Car, float When, float Past)[] _crossing = [];

    /// <summary>The race this session runs, as the garage chose it.</summary>
    public RaceSetup Setup { get; private set; } = new();

    /// <summary>Laps of this race, the setup's.</summary>
    public int Laps => Setup.Laps;

    /// <summary>The player's car, the first on the list.</summary>
    public RaceCar Player => _cars[0];

    /// <summary>Every car of the race, the player first, then the opponents in the order they joined.</summary>
    public IReadOnlyList<RaceCar> Cars => _cars;

    /// <summary>True once the player has crossed the finish of the last lap.</summary>
    public bool IsFinished => Player.FinishPlace is not null;

    /// <summary>Raised at the player's finish for the mini map, which switches itself off once and lowers it.</summary>
    public bool FinishForMiniMap { get; set; }

    /// <summary>Raised at the player's finish for the opponents' start area, which goes away once and lowers it.</summary>
    public bool FinishForOpponents { get; set; }

    /// <summary>A car's place moved, while it races or as it crosses the line.</summary>
    public event Action<RaceCar>? PlaceChanged;

    /// <summary>A car has completed a lap; its <see cref="RaceCar.LapsDone"/> counts it already.</summary>
    public event Action<RaceCar>? LapDone;

    /// <summary>A car has gone over the finish line, its place and order now set; raised once per car, in the order they crossed.</summary>
    public event Action<RaceCar>? Finished;

    /// <summary>Makes the session of a race scene, with the player's car on the grid; the scene provides it (see <see cref="Running"/>).</summary>
    public static RaceSession Start(Scene scene, RaceSetup setup, CarPhysics player)
    {
        ArgumentNullException.ThrowIfNull(setup);
        var session = scene.CreateObject("RaceSession").AddComponent<RaceSession>();
        session.Setup = setup;
        session._cars.Add(new RaceCar(player, isPlayer: true));
        scene.Provide(session);
        return session;
    }

    /// <summary>
    /// The race of the game whose frame is running, or null outside a race: what the game's class-wide
    /// race names stand for, so two games side by side (tests) never share one.
    /// </summary>
    public static RaceSession? Running => Runtime.Current.Scenes.Active.Provided<RaceSession>();

    /// <summary>Puts a computer opponent on the grid; its driver's count of waypoints is its progress.</summary>
    public RaceCar Join(OpponentDriver opponent)
    {
        var car = new RaceCar(opponent.GameObject.GetComponent<CarPhysics>()!, isPlayer: false) { Driver = opponent };
        _cars.Add(car);
        foreach (var entry in _cars)
            while (entry.Ahead.Count < _cars.Count - 1)
                entry.Ahead.Add(false);
        return car;
    }

    /// <summary>A car has completed a lap of the route.</summary>
    public void CompleteLap(RaceCar car)
    {
        ArgumentNullException.ThrowIfNull(car);
        car.LapsDone++;
        LapDone?.Invoke(car);
    }

    /// <summary>The race ends on the line through the route's last waypoint, once a car has passed all its waypoints of the race's laps.</summary>
    public void SetFinish(WaypointRoute route)
    {
        ArgumentNullException.ThrowIfNull(route);
        _line = FinishLine.Of(route);
        _waypointsToFinish = route.Count * Laps;
    }

    /// <summary>The race's entry of a car, or null for a car not on the grid.</summary>
    public RaceCar? CarOf(CarPhysics car)
    {
        foreach (var entry in _cars)
            if (entry.Car == car)
                return entry;
        return null;
    }

    /// <summary>The places, every frame from the first, before the release too.</summary>
    protected override void OnFrame()
    {
        if (!RaceProgress.IsRankedField(_cars.Count - 1))
            return;
        foreach (var car in _cars)
            if (car.FinishPlace is null)
                Rank(car);
    }

    /// <summary>Opponents' progress is their drivers' count, read once per physics step as it changes there; then the line is watched.</summary>
    protected override void OnPhysicsStep()
    {
        foreach (var car in _cars)
            if (car.Driver is { } driver)
                car.WaypointsPassed = driver.WaypointsPassed;
        if (_waypointsToFinish > 0)
            WatchTheLine();
    }

    // --- The places -------------------------------------------------------------------------------------------

    /// <summary>
    /// Moves a car's place by the opponents that went ahead or fell behind since the last look. An
    /// opponent counts as ahead once it has passed strictly more waypoints and stops counting once it
    /// has passed strictly fewer; on equal counts whoever was ahead stays ahead, so no car is ever
    /// counted twice. An opponent compared with itself is never ahead.
    /// </summary>
    private void Rank(RaceCar car)
    {
        var own = Progress(car);
        var place = car.Place;
        for (var i = 1; i < _cars.Count; i++)
        {
            var theirs = Progress(_cars[i]);
            if (own < theirs && !car.Ahead[i - 1])
            {
                place++;
                car.Ahead[i - 1] = true;
            }
            else if (theirs < own && car.Ahead[i - 1])
            {
                place--;
                car.Ahead[i - 1] = false;
            }
        }
        MovePlace(car, place);
    }

    /// <summary>
    /// An opponent's count as its driver has it this moment, the player's as its progress counted
    /// it; a car over the line is ahead of every car still racing, whatever it counted since.
    /// </summary>
    private static int Progress(RaceCar car) =>
        car.FinishPlace is not null ? int.MaxValue : car.Driver?.WaypointsPassed ?? car.WaypointsPassed;

    private void MovePlace(RaceCar car, int place)
    {
        if (place == car.Place)
            return;
        car.Place = place;
        PlaceChanged?.Invoke(car);
    }

    // --- The finish line ------------------------------------------------------------------------------------

    private void WatchTheLine()
    {
        if (_crossing.Length < _cars.Count)
            _crossing = new (RaceCar, float, float)[_cars.Count];
        var crossing = 0;
        foreach (var car in _cars)
        {
            if (car.FinishPlace is not null || car.Car.GameObject.IsDestroyed)
                continue;
            var past = _line.DistancePast(car.Car.Transform.Position);
            var before = car.LineDistance;
            car.LineDistance = past;
            if (car.WaypointsPassed < _waypointsToFinish || past < 0f)
                continue;
            // Where it was short of the line at the last look, the fraction of the step at which it
            // reached it; a car that only now has its last waypoint went over at the end of the step.
            var when = before < 0f ? before / (before - past) : 1f;
            var at = crossing++;
            // Insertion in order: the first over the line first; at the same moment, the one further past.
            while (at > 0 && (_crossing[at - 1].When > when || (_crossing[at - 1].When == when && _crossing[at - 1].Past < past)))
            {
                _crossing[at] = _crossing[at - 1];
                at--;
            }
            _crossing[at] = (car, when, past);
        }
        for (var i = 0; i < crossing; i++)
        {
            var car = _crossing[i].Car;
            _crossing[i] = default;
            car.SetFinish(_finishOrder + 1, _finishOrder);
            _finishOrder++;
            if (car.IsPlayer)
                FinishForMiniMap = FinishForOpponents = true;
            MovePlace(car, car.FinishPlace!.Value);
            Finished?.Invoke(car);
        }
    }
}

/// <summary>The finish line: across the road through the route's last waypoint, square to the way the route runs there.</summary>
internal readonly record struct FinishLine(Vector3 Point, Vector3 Along)
{
    public static FinishLine Of(WaypointRoute route)
    {
        if (route.Count == 0)
            return new FinishLine(Vector3.Zero, Vector3.UnitZ);
        var last = route.Count - 1;
        // The way in and the way out of the last waypoint, on the level: the line stands square to their mean.
        var along = (route[route.Next(last)].Position - route[route.Previous(last)].Position) with { Y = 0f };
        if (along.LengthSquared() < 1e-6f)
            along = (route[last].Position - route[route.Previous(last)].Position) with { Y = 0f };
        return new FinishLine(route[last].Position, along.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(along));
    }

    /// <summary>Metres on the level that a point lies past the line, negative short of it.</summary>
    public float DistancePast(Vector3 position) => Vector3.Dot((position - Point) with { Y = 0f }, Along);
}

/// <summary>One car of a race and its progress.</summary>
public sealed class RaceCar(CarPhysics car, bool isPlayer)
{
    public CarPhysics Car { get; } = car;

    public bool IsPlayer { get; } = isPlayer;

    /// <summary>The computer driver of an opponent; null for the player.</summary>
    public OpponentDriver? Driver { get; init; }

    /// <summary>Waypoints passed since the start, across laps: the race's measure of progress.</summary>
    public int WaypointsPassed { get; set; }

    /// <summary>Laps completed.</summary>
    public int LapsDone { get; internal set; }

    /// <summary>
    /// The live place, 1 for the leader: 1 and the opponents counted ahead. The player's is its
    /// place in the race; an opponent's, its place among the opponents. Once over the line, the
    /// place it finished in.
    /// </summary>
    public int Place { get; internal set; } = 1;

    /// <summary>Per opponent, in the order they joined: that opponent is counted ahead of this car.</summary>
    internal List<bool> Ahead { get; } = new();

    /// <summary>The place the car finished in; null while it races.</summary>
    public int? FinishPlace { get; private set; }

    /// <summary>0 for the first car over the line, 1 for the next and so on; null while it races.</summary>
    public int? FinishOrder { get; private set; }

    /// <summary>Metres past the finish line at the last look, negative short of it; not a number before the first.</summary>
    internal float LineDistance { get; set; } = float.NaN;

    internal void SetFinish(int place, int order) => (FinishPlace, FinishOrder) = (place, order);
}
