using Trailgrit.Platform.Core;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Race;

/// <summary>
/// The live state of one race: the cars on the grid, how far each has come in waypoints passed
/// (across laps), the places that follow from it, and the finish. The race scene makes it as it
/// builds, so it goes with the scene and a restart starts from nothing; the HUD, the mini map, the
/// opponents and the rewards find it by type and read it.
/// </summary>
public sealed class RaceSession : Behaviour
{
    private readonly List<RaceCar> _cars = new();
    private int _finishOrder;

    /// <summary>The garage's choices this race was built from.</summary>
    public RaceSetup Setup { get; private set; } = new();

    /// <summary>The player's car, the first on the list.</summary>
    public RaceCar Player => _cars[0];

    /// <summary>Every car of the race, the player first, then the opponents in the order they joined.</summary>
    public IReadOnlyList<RaceCar> Cars => _cars;

    /// <summary>True once the player has crossed the finish of the last lap.</summary>
    public bool IsFinished => Player.FinishPlace is not null;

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

    /// <summary>Records a car's finish at its place now; a car finishes once.</summary>
    public void Finish(RaceCar car) => Finish(car, PlaceOf(car));

    /// <summary>Records a car's finish at a place its own ranking gave it; a car finishes once.</summary>
    public void Finish(RaceCar car, int place)
    {
        if (car.FinishPlace is null)
            car.SetFinish(place, _finishOrder++);
    }

    /// <summary>The race's entry of a car, or null for a car not on the grid.</summary>
    public RaceCar? CarOf(CarPhysics car)
    {
        foreach (var entry in _cars)
            if (entry.Car == car)
                return entry;
        return null;
    }

    /// <summary>Opponents' progress is their drivers' count, read once per physics step as it changes there.</summary>
    protected override void OnPhysicsStep()
    {
        foreach (var car in _cars)
            if (car.Driver is { } driver)
                car.WaypointsPassed = driver.WaypointsPassed;
    }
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

    internal void SetFinish(int place, int order) => (FinishPlace, FinishOrder) = (place, order);
}
