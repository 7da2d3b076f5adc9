/*
 * Checks the opponents through a race: their line-up, strength, ranking, laps and the ways they
 * leave it. Most tests make a Pool and hand its Build delegate to RaceFixture, which is then asked
 * for no opponents of its own, so the pool's cars are the only rivals. BotsPositionsHandler
 * switches on the number of cars asked for, and tests find them through Racing. Cars are moved by
 * writing their positions, with host steps in between so that triggers and counters can react.
 */
using System.Numerics;
using Trailgrit.Game.Race;
using Trailgrit.Game.Save;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.Tests.Race;

public sealed class OpponentTests
{
    /// <summary>A pool of ten parked opponents (pool car k: 60 + k km/h, 500 + 10 k N·m) on a grid of ten slots, and a speed-setter zone far off.</summary>
    private sealed class Pool
    {
        public BotsPositionsHandler Handler = null!;
        public List<GameObject> Cars = new();
        public List<Transform> Slots = new();
        public GameObject Zone = null!;

        /// <summary>
        /// Returns the scene builder rather than running it. The counts go into the store before
        /// the handler is created, so they are there whenever it reads them. Each run appends to
        /// Cars and Slots, so a Pool used for a second scene has to be cleared first.
        /// </summary>
        public Action<Scene> Build(int opponents, int laps = 1, int startWaypoint = 0, int racesWon = 0) => scene =>
        {
            scene.Runtime.Store!.SetInt(SaveKeys.NoOfAICars, opponents);
            scene.Runtime.Store.SetInt(SaveKeys.NoOfLaps, laps);
            scene.Runtime.Store.SetInt(SaveKeys.TotalLevelComp, racesWon);
            var grid = scene.CreateObject("Grid");
            Handler = grid.AddComponent<BotsPositionsHandler>();
            for (var k = 0; k < BotsPositionsHandler.PoolSize; k++)
            {
                var slot = scene.CreateObject($"Slot{k}", grid.Transform);
                // Position and yaw both depend on k (slot 3 is at x = 30, turned 15°), so a car's
                // pose tells which slot it took.
                slot.Transform.LocalPosition = new Vector3(k * 10f, 0.5f, -60f);
                slot.Transform.LocalRotation = MathUtil.Euler(0f, k * 5f, 0f);
                Slots.Add(slot.Transform);
                var car = scene.CreateObject($"Pool{k}", grid.Transform);
                car.Tag = RaceProgress.OpponentTag;
                car.AddComponent<Rigidbody>().IsKinematic = true;
                car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1f, 4f);
                var physics = car.AddComponent<CarPhysics>();
                (physics.MaximumSpeed, physics.EngineTorque) = (60f + k, 500f + 10f * k);
                var driver = car.AddComponent<OpponentDriver>();
                driver.PassRadius = RaceFixture.PassRadius;
                driver.CurrentWaypoint = startWaypoint;
                // Disabled so that the car stays where a test puts it; the lap test enables its
                // driver itself.
                driver.Enabled = false;
                var progress = car.AddComponent<KeshAIPlayerPosition>();
                progress.nextWaypointPassRadius = (int)RaceFixture.PassRadius;
                // Every pool car starts parked. Racing tells the chosen ones by this flag, so it
                // is only meaningful after the line-up.
                car.SetActive(false);
                Cars.Add(car);
                Handler.AICarPositions.Add(car);
                Handler.LevelCarPositions.Add(slot.Transform);
            }
            Zone = scene.CreateObject("SpeedSetter", grid.Transform);
            // The slots are at z = -60, so no car touches the zone until a test moves it there.
            Zone.Transform.Position = new Vector3(0f, 0f, 500f);
            var box = Zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(8f, 4f, 8f);
            box.IsTrigger = true;
            Zone.AddComponent<AiSpeedSetter>();
        };

        public List<GameObject> Racing => Cars.Where(c => c.ActiveSelf).ToList();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void The_line_up_puts_that_many_pool_cars_on_shuffled_slots_and_remembers_the_pool_in_scene_order(int opponents)
    {
        var pool = new Pool();
        using var race = new RaceFixture(opponents: 0, extra: pool.Build(opponents));
        var racing = pool.Racing;
        Assert.Equal(opponents, racing.Count);
        // The poses are compared exactly, since a car must take over its slot's local pose as it
        // is. Slot positions all differ, so the distinct count below proves that no two cars share
        // one.
        Assert.All(racing, car => Assert.Contains(pool.Slots, s => s.LocalPosition == car.Transform.LocalPosition && s.LocalRotation == car.Transform.LocalRotation));
        Assert.Equal(racing.Count, racing.Select(c => c.Transform.LocalPosition).Distinct().Count());
        // All ten values are remembered however many cars race, 60 to 69 km/h and 500 to 590 N·m,
        // unaffected by the shuffle.
        Assert.Equal(Enumerable.Range(0, 10).Select(k => 60f + k), pool.Handler.AICarsRace);
        Assert.Equal(Enumerable.Range(0, 10).Select(k => 500f + 10f * k), pool.Handler.AICarsEngine);
        Assert.Equal(racing.ToHashSet(), race.Player.AICars.ToHashSet());
        // The session's list holds the player's car too, hence the one taken off.
        Assert.Equal(opponents, race.Session.Cars.Count - 1);
    }

    [Fact]
    public void Two_races_line_up_differently()
    {
        var pool = new Pool();
        using var race = new RaceFixture(opponents: 0, extra: pool.Build(5));
        // Lists the racing cars by name from left to right, so the text changes with which cars
        // were picked as well as with where they stand.
        string LineUp() => string.Join(",", pool.Racing.OrderBy(c => c.Transform.LocalPosition.X).Select(c => c.Name));
        var first = LineUp();
        // Without clearing, the second line-up would mix in cars of the first scene, and the two
        // texts would differ for that reason alone.
        pool.Cars.Clear();
        pool.Slots.Clear();
        race.Host.LoadScene(race.Host.Runtime.Scenes.Active.Index);
        Assert.NotEqual(first, LineUp());
    }

    [Fact]
    public void A_car_that_starts_further_along_is_ahead_from_the_first_frame_until_the_player_passes_more()
    {
        var pool = new Pool();
        using var race = new RaceFixture(opponents: 0, extra: pool.Build(1, startWaypoint: 3));
        // The starting waypoint counts as waypoints already passed, so the opponent leads 3 to 0
        // before anyone has moved.
        var driver = pool.Racing[0].GetComponent<OpponentDriver>()!;
        Assert.Equal(3, driver.WaypointsPassed);
        Assert.Equal(2, race.Player.PlayerCurrentPosition);
        race.Drive(3);
        // Level at 3 each, the opponent keeps the lead; only the player's fourth waypoint, 4
        // against 3, takes it.
        Assert.Equal(2, race.Player.PlayerCurrentPosition);
        race.Drive(1);
        Assert.Equal(1, race.Player.PlayerCurrentPosition);
    }

    [Fact]
    public void Speed_setters_hand_out_the_pool_speeds_in_the_order_cars_arrive_once_per_car()
    {
        var pool = new Pool();
        using var race = new RaceFixture(opponents: 0, extra: pool.Build(3));
        // Falling name order runs against the pool order, so a zone that gave each car its own
        // values back would fail. The first car is sent in once more at the end.
        var arrivals = pool.Racing.OrderByDescending(c => c.Name).ToList();
        foreach (var car in arrivals.Append(arrivals[0]))
        {
            car.Transform.Position = pool.Zone.Transform.Position;
            race.Host.Step(2);
            // Leaves the zone before the next car arrives, so that each visit is a fresh entry.
            car.Transform.Position = new Vector3(0f, 0.5f, 900f);
            race.Host.Step(2);
        }
        for (var i = 0; i < arrivals.Count; i++)
        {
            var physics = arrivals[i].GetComponent<CarPhysics>()!;
            // The first arrival gets 60 and 500, the second 61 and 510, the third 62 and 520,
            // whatever their pool numbers are.
            Assert.Equal((60f + i, 500f + 10f * i), (physics.MaximumSpeed, physics.EngineTorque));
        }
        // There were four visits by three cars: the repeat visit must not use up another pool
        // entry.
        Assert.Equal(3, pool.Handler.index);
        Assert.Contains("60vvvvvv", race.Host.Log.Lines);
        Assert.Contains(arrivals[0].Name, race.Host.Log.Lines);
    }

    /// <summary>
    /// The rows sit on both sides of each step: nothing is added up to 2 wins, then the gain rises
    /// at 3, 5 and 10 wins and stays at its top value for 40. With 3 wins, Pool2 goes from 62 and
    /// 520 to 67 and 580.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0f)]
    [InlineData(2, 0f, 0f)]
    [InlineData(3, 5f, 60f)]
    [InlineData(4, 5f, 60f)]
    [InlineData(5, 10f, 120f)]
    [InlineData(9, 10f, 120f)]
    [InlineData(10, 15f, 180f)]
    [InlineData(40, 15f, 180f)]
    public void Opponents_grow_stronger_with_the_races_the_player_has_won(int racesWon, float speed, float torque)
    {
        var pool = new Pool();
        using var race = new RaceFixture(opponents: 0, extra: pool.Build(3, racesWon: racesWon));
        foreach (var car in pool.Racing)
        {
            // The line-up may pick any of the pool, so the car's base values are recovered from
            // the number in its name.
            var k = int.Parse(car.Name["Pool".Length..]);
            var physics = car.GetComponent<CarPhysics>()!;
            Assert.Equal((60f + k + speed, 500f + 10f * k + torque), (physics.MaximumSpeed, physics.EngineTorque));
        }
        // The speed setter hands out the values the scene gave, without the strengthening.
        Assert.Equal(60f, pool.Handler.AICarsRace[0]);
    }

    [Fact]
    public void An_opponent_stops_driving_at_the_end_of_its_last_lap()
    {
        var pool = new Pool();
        using var race = new RaceFixture(waypoints: 12, opponents: 0, laps: 2, extra: pool.Build(1, laps: 2));
        var car = pool.Racing[0];
        var progress = car.GetComponent<KeshAIPlayerPosition>()!;
        var driver = car.GetComponent<OpponentDriver>()!;
        driver.Enabled = true;
        for (var i = 0; i < 24; i++)
        {
            // Puts the car right on its next waypoint, so each step passes exactly one. Two laps
            // of 12 make 24 passes.
            car.Transform.Position = race.Route[progress.currentWaypoint].Position with { Y = 0.5f };
            race.Host.Step();
            // i counts from 0, so the driver must be running after pass 23 and stopped after pass
            // 24.
            Assert.True(driver.Enabled == (i < 23), $"after {i + 1} waypoints");
        }
        // The driver is stopped in the step its car reached the line, and its count, the race's measure, still reaches the end.
        Assert.Equal((2, 24, 24), (progress.LapPassed, progress.totalWaypointPassed, driver.WaypointsPassed));
        // The finish order is read one step after the last pass. The player has not driven, so the
        // opponent is first, and the order counts from 0.
        race.Host.Step();
        Assert.Equal(0, race.Session.CarOf(car.GetComponent<CarPhysics>()!)!.FinishOrder);
    }

    [Fact]
    public void A_removal_zone_takes_an_opponent_out_and_it_keeps_its_count_in_the_ranking()
    {
        var pool = new Pool();
        using var race = new RaceFixture(opponents: 0, extra: pool.Build(1));
        var zone = race.Host.Runtime.Scenes.Active.CreateObject("OffCourse");
        zone.Transform.Position = new Vector3(0f, 0f, -900f);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(10f, 10f, 10f);
        box.IsTrigger = true;
        zone.AddComponent<AICArDisapear>();
        var car = pool.Racing[0];
        // Seven waypoints against the player's none put the opponent ahead, which makes the place
        // 2 before it is removed.
        car.GetComponent<OpponentDriver>()!.WaypointsPassed = 7;
        race.Host.Step();
        Assert.Equal(2, race.Player.PlayerCurrentPosition);

        car.Transform.Position = zone.Transform.Position;
        race.Host.Step(2);
        Assert.False(car.ActiveSelf);
        // The car is switched off but stays in the player's list; that keeps its 7 waypoints in
        // the ranking and the place at 2.
        Assert.Contains(car, race.Player.AICars);
        Assert.Equal(2, race.Player.PlayerCurrentPosition);
    }

    [Fact]
    public void The_start_areas_move_to_the_chosen_environment_and_the_opponents_go_once_the_player_has_finished()
    {
        KeshAIPositionController area = null!;
        KeshPlayerPosition playerArea = null!;
        using var race = new RaceFixture(waypoints: 12, environment: 2, extra: scene =>
        {
            var spots = Enumerable.Range(0, 5).Select(i =>
            {
                var spot = scene.CreateObject($"Spot{i}").Transform;
                spot.SetPositionAndRotation(new Vector3(i * 100f, 1f, 0f), MathUtil.Euler(0f, i * 30f, 0f));
                return spot;
            }).ToArray();
            area = scene.CreateObject("Opponents").AddComponent<KeshAIPositionController>();
            area.AICarsPositions = spots;
            scene.CreateObject("Car", area.Transform);
            playerArea = scene.CreateObject("PlayerStart").AddComponent<KeshPlayerPosition>();
            playerArea.PlayerPositions = spots;
        });
        // Environment 2 selects the spot with index 2, which is at x = 200.
        Assert.Equal(new Vector3(200f, 1f, 0f), area.Transform.Position);
        Assert.Equal(new Vector3(200f, 1f, 0f), playerArea.Transform.Position);
        // Fetched before the finish, because the child can no longer be reached through its parent
        // once both are destroyed.
        var car = area.Transform.GetChild(0).GameObject;

        race.Drive(12);
        // The area reacts to the session's flag in these steps; the flag must be down again once
        // the opponents are gone.
        race.Host.Step(2);
        Assert.True(area.GameObject.IsDestroyed && car.IsDestroyed);
        Assert.False(race.Session.FinishForOpponents);
    }

    [Fact]
    public void The_waypoint_counter_wraps_into_laps()
    {
        WayPointsCounter counter = null!;
        using var race = new RaceFixture(waypoints: 6, extra: scene =>
        {
            counter = scene.CreateObject("Counter").AddComponent<WayPointsCounter>();
            // Starts well away from the route, so that nothing is counted before the loop places
            // the object.
            counter.Transform.Position = new Vector3(1000f, 0f, 1000f);
        });
        for (var i = 0; i < 14; i++)
        {
            var next = race.Route[counter.currentWaypoint].Position;
            // Radius 40: a spot 39 m off on the level counts, 41 m does not.
            counter.Transform.Position = next + new Vector3(41f, 12f, 0f);
            race.Host.Step();
            Assert.Equal(i, counter.totalWaypointPassed);
            // 39 m across and 12 m down is about 40.8 m in a straight line, so this spot counts
            // only if height is left out.
            counter.Transform.Position = next + new Vector3(39f, -12f, 0f);
            race.Host.Step();
        }
        // 14 passes on a route of 6 are two full laps (12) and 2 more, so the next waypoint has
        // index 2.
        Assert.Equal((14, 2, 2), (counter.totalWaypointPassed, counter.lap, counter.currentWaypoint));
        // The test never assigns the route; the counter has to find it by itself.
        Assert.Same(race.Route, counter.waypointsContainer);
    }
}
