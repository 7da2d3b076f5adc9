using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Race;

/// <summary>
/// The live state of one race: the cars on the grid, how far each has come in waypoints passed
/// (across laps), the places that follow from it, and the finish. The race scene makes it as it
/// builds, so it goes with the scene and a restart starts from nothing; the HUD, the mini map, the
/// opponents and the rewards find it by type and read it.
/// </summary>
/// <remarks>
/// While the race runs, a place is the waypoint count's; the finish is the order over the line. A
/// car that has passed every waypoint of the race finishes in the physics step that finds it on or
/// past the line, and the cars of one step go over in the order they reached it between the two
/// looks (the one further past first, where that is the same), so a nose ahead at the line is
/// ahead, whatever the counts said the moment before.
/// </remarks>
public sealed class RaceSession : Behaviour
{
    private readonly List<RaceCar> _cars = new();
    private int _finishOrder;
    private FinishLine _line;
    private int _waypointsToFinish;
    private (RaceCar Car, float When, float Past)[] _crossing = [];

    /// <summary>The garage's choices this race was built from.</summary>
    public RaceSetup Setup { get; private set; } = new();

    /// <summary>The player's car, the first on the list.</summary>
    public RaceCar Player => _cars[0];

    /// <summary>Every car of the race, the player first, then the opponents in the order they joined.</summary>
    public IReadOnlyList<RaceCar> Cars => _cars;

    /// <summary>True once the player has crossed the finish of the last lap.</summary>
    public bool IsFinished => Player.FinishPlace is not null;

    /// <summary>A car has gone over the finish line, its place and order now set; raised once per car, in the order they crossed.</summary>
    public event Action<RaceCar>? Finished;

    /// <summary>Makes the session of a race scene, with the player's car on the grid.</summary>
    public static RaceSession Start(Scene scene, RaceSetup setup, CarPhysics player)
    {
        var session = scene.CreateObject("RaceSession").AddComponent<RaceSession>();
        session.Setup = setup;
        session._cars.Add(new RaceCar(player, isPlayer: true));
        return session;
    }

    /// <summary>Puts a computer opponent on the grid; its driver's count of waypoints is its progress.</summary>
    public RaceCar Join(OpponentDriver opponent)
    {
        var car = new RaceCar(opponent.GameObject.GetComponent<CarPhysics>()!, isPlayer: false) { Driver = opponent };
        _cars.Add(car);
        return car;
    }

    /// <summary>The car's place, 1 for the leader: one more than the cars that have passed more waypoints.</summary>
    public int PlaceOf(RaceCar car)
    {
        if (car.FinishPlace is { } finished)
            return finished;
        var place = 1;
        foreach (var other in _cars)
            if (other != car && (other.FinishPlace is not null || other.WaypointsPassed > car.WaypointsPassed))
                place++;
        return place;
    }

    /// <summary>The race ends on the line through the route's last waypoint, once a car has passed all its waypoints of <paramref name="laps"/> laps.</summary>
    public void SetFinish(WaypointRoute route, int laps)
    {
        ArgumentNullException.ThrowIfNull(route);
        _line = FinishLine.Of(route);
        _waypointsToFinish = route.Count * laps;
    }

    /// <summary>The race's entry of a car, or null for a car not on the grid.</summary>
    public RaceCar? CarOf(CarPhysics car)
    {
        foreach (var entry in _cars)
            if (entry.Car == car)
                return entry;
        return null;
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

    /// <summary>The place the car finished in; null while it races.</summary>
    public int? FinishPlace { get; private set; }

    /// <summary>0 for the first car over the line, 1 for the next and so on; null while it races.</summary>
    public int? FinishOrder { get; private set; }

    /// <summary>Metres past the finish line at the last look, negative short of it; not a number before the first.</summary>
    internal float LineDistance { get; set; } = float.NaN;

    internal void SetFinish(int place, int order) => (FinishPlace, FinishOrder) = (place, order);
}
