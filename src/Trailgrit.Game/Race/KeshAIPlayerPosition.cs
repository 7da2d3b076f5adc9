using System.Globalization;
using Trailgrit.Game.Save;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.UI;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Race;

/// <summary>
/// On an opponent's car: makes it stronger the more races the player has won, counts its own
/// waypoints and its laps into the race's <see cref="RaceSession"/>, shows the session's place among
/// the opponents on a label, and stops its driver at the end of its last lap.
/// </summary>
public sealed class KeshAIPlayerPosition : Behaviour
{
    /// <summary>The opponent's progress that woke last.</summary>
    public static KeshAIPlayerPosition? instance;

    public CarPhysics? carController;
    public WaypointRoute? waypointsContainer;
    public int currentWaypoint;
    public int totalWaypointPassed;

    /// <summary>Laps of this race, the session's; 1 off the grid of a race.</summary>
    public int TotalLaps => _session?.Laps ?? 1;

    /// <summary>Laps completed, as the session counts them.</summary>
    public int LapPassed => _car?.LapsDone ?? 0;

    /// <summary>Pass radius of this counter; the scene sets it, the car's own driver has its own.</summary>
    public int nextWaypointPassRadius = 50;

    /// <summary>Every active opponent when the car starts, this one included.</summary>
    public GameObject[] AICars = [];

    /// <summary>This opponent's place among the opponents, the session's.</summary>
    public int AICurrentPosition => _car?.Place ?? 1;

    public Label? AIPlayerPositionText;

    private RaceSession? _session;
    private RaceCar? _car;
    private int _shownPlace = -1;

    /// <summary>What races won add to an opponent's top speed (km/h) and engine torque (N·m).</summary>
    public static (float Speed, float Torque) Strengthening(int racesWon) => racesWon switch
    {
        >= 10 => (15f, 180f),
        >= 5 => (10f, 120f),
        >= 3 => (5f, 60f),
        _ => (0f, 0f),
    };

    /// <summary>The opponent's waypoint step; its last lap done, its driver stops.</summary>
    public void Navigation()
    {
        if (!RaceProgress.ReachedNext(this, waypointsContainer, currentWaypoint, nextWaypointPassRadius))
            return;
        var count = waypointsContainer.Count;
        currentWaypoint++;
        totalWaypointPassed++;
        if (currentWaypoint < count)
            return;
        currentWaypoint = 0;
        if (_session is null || _car is null)
            return;
        _session.CompleteLap(_car);
        if (LapPassed != TotalLaps || GetComponent<OpponentDriver>() is not { } driver)
            return;
        // Switched off in this step, the driver may not have had its own look at the waypoint yet:
        // its count, the race's measure of this car, reaches the end of the race all the same.
        driver.WaypointsPassed = Math.Max(driver.WaypointsPassed, TotalLaps * count);
        driver.Enabled = false;
    }

    protected override void OnWake() => instance = this;

    protected override void OnStart()
    {
        carController = GetComponent<CarPhysics>();
        _session = FindObjectOfType<RaceSession>();
        _car = carController is null ? null : _session?.CarOf(carController);
        if (_session is not null && _car is not null)
            _session.PlaceChanged += moved =>
            {
                if (moved == _car)
                    ShowPlace();
            };
        waypointsContainer = FindObjectOfType<WaypointRoute>();
        var (speed, torque) = Strengthening(Runtime.Store?.GetInt(SaveKeys.TotalLevelComp) ?? 0);
        if (carController is not null)
        {
            carController.MaximumSpeed += speed;
            carController.EngineTorque += torque;
        }
        AICars = RaceProgress.FindOpponents(Runtime).Cars;
        ShowPlace();
    }

    /// <summary>The label follows the session's place; rewritten only when it moves, so a race frame makes no garbage.</summary>
    private void ShowPlace()
    {
        if (AIPlayerPositionText is null || AICurrentPosition == _shownPlace)
            return;
        _shownPlace = AICurrentPosition;
        AIPlayerPositionText.Text = AICurrentPosition.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnPhysicsStep()
    {
        if (carController is { CanControl: true })
            Navigation();
    }
}
