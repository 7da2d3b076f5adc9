using System.Globalization;
using Trailgrit.Game.Save;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Race;

/// <summary>
/// The opponents' line-up: when the race scene opens it picks the race's opponents from a pool of
/// parked cars, puts them on shuffled grid slots and remembers every pool car's speed and torque,
/// which the speed-setter zones below it then hand out in the order the opponents reach them.
/// </summary>
public sealed class BotsPositionsHandler : Behaviour
{
    /// <summary>Most cars a pool may hold: one remembered speed and torque each.</summary>
    public const int PoolSize = 10;

    /// <summary>The pool of opponent cars, parked (inactive) in the scene; shuffled when the scene opens.</summary>
    public List<GameObject> AICarPositions = new();

    /// <summary>The grid slots, one car each, by local position and rotation; shuffled when the scene opens.</summary>
    public List<Transform> LevelCarPositions = new();

    /// <summary>Top speed of pool car k in scene order, km/h.</summary>
    public float[] AICarsRace = [];

    /// <summary>Engine torque of pool car k in scene order, N·m.</summary>
    public float[] AICarsEngine = [];

    /// <summary>The next entry of the two arrays to hand out.</summary>
    public int index;

    // A zone takes a collider out of the hand-out once it has given through it, so a car gets one
    // speed per race whatever zones it crosses; the collider itself keeps colliding.
    private readonly HashSet<Collider> _served = new(PoolSize);

    // The speed lines are written while cars race: made when the scene opens, not in a race frame.
    private readonly (float Speed, string? Line)[] _speedLines = new (float, string?)[PoolSize];

    /// <summary>Gives a car the next remembered speed and torque; the second argument is not used.</summary>
    public void SetSpeed(CarPhysics car, int caraiindex)
    {
        if (index >= AICarsRace.Length)
            return;
        Runtime.Log.Write(SpeedLine(index));
        car.MaximumSpeed = AICarsRace[index];
        car.EngineTorque = AICarsEngine[index];
        index++;
    }

    /// <summary>The log line for hand-out k: the one made at wake unless the speed was changed since.</summary>
    private string SpeedLine(int k) =>
        k < PoolSize && _speedLines[k] is { Line: { } line } made && made.Speed == AICarsRace[k] ? line : SpeedText(AICarsRace[k]);

    private static string SpeedText(float speed) => speed.ToString(CultureInfo.InvariantCulture) + "vvvvvv";

    /// <summary>True the first time a collider asks; false ever after.</summary>
    internal bool Serve(Collider collider) => _served.Add(collider);

    protected override void OnWake()
    {
        AICarsRace = new float[PoolSize];
        AICarsEngine = new float[PoolSize];
        for (var k = 0; k < AICarPositions.Count && k < PoolSize; k++)
            if (AICarPositions[k].GetComponent<CarPhysics>() is { } car)
                (AICarsRace[k], AICarsEngine[k]) = (car.MaximumSpeed, car.EngineTorque);
        for (var k = 0; k < PoolSize; k++)
            _speedLines[k] = (AICarsRace[k], SpeedText(AICarsRace[k]));

        var random = Runtime.Random;
        AICarPositions = Shuffled(AICarPositions, random);
        LevelCarPositions = Shuffled(LevelCarPositions, random);

        var session = FindObjectOfType<RaceSession>();
        // The count is read afresh for every car, as the garage may have saved it any time before.
        for (var i = 0; i < (Runtime.Store?.GetInt(SaveKeys.NoOfAICars) ?? 0); i++)
        {
            if (i >= AICarPositions.Count || i >= LevelCarPositions.Count)
            {
                Runtime.Log.Write($"the line-up has {AICarPositions.Count} cars and {LevelCarPositions.Count} grid slots, fewer than the opponents asked for");
                break;
            }
            var car = AICarPositions[i];
            var slot = LevelCarPositions[i];
            car.Transform.LocalPosition = slot.LocalPosition;
            car.Transform.LocalRotation = slot.LocalRotation;
            car.SetActive(true);
            if (car.GetComponent<OpponentDriver>() is { } driver)
            {
                // A car that starts further along the route has those waypoints behind it already.
                driver.WaypointsPassed += driver.CurrentWaypoint;
                session?.Join(driver);
            }
        }
    }

    /// <summary>A random order: one random key per item and a stable sort by the keys.</summary>
    private static List<T> Shuffled<T>(List<T> items, Random random)
    {
        var keys = new int[items.Count];
        for (var i = 0; i < keys.Length; i++)
            keys[i] = random.Next();
        return [.. items.Select((item, i) => (item, key: keys[i])).OrderBy(p => p.key).Select(p => p.item)];
    }
}
