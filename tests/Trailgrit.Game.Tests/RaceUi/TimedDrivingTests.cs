/*
 * Runs the time trial without a display and checks the drift score, coins, penalty, wrong-way
 * sign, lap times and saved results it leaves behind. Two helpers set the stage: JeepOnPad loads a
 * flat pad, waits out the countdown and hands back a physics-driven jeep, while CarOnLoop hands
 * back a car still waiting for the countdown, moved by LoopMover without physics so its lap times
 * can be worked out. The tests then step the host and read the results through the static
 * GameUI.manage, so a scene must be loaded before Ui is used. LoopPoint defines both the route's
 * waypoints and the mover's path, which keeps the two in agreement.
 */
using System.Numerics;
using Trailgrit.Game.RaceUi;
using Trailgrit.Game.Save;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Vehicles;
using Xunit.Abstractions;

namespace Trailgrit.Game.Tests.RaceUi;

/// <summary>
/// The drift scorer on a jeep driven on a flat pad, and the lap timer on a car driven round a small
/// loop; each with the time trial's screen, released by its countdown.
/// </summary>
[Collection(TimeTrialScreenCollection.Name)]
public sealed class TimedDrivingTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>Radius of the loop route, metres, and its waypoints.</summary>
    private const float LoopRadius = 40f;
    private const int LoopPoints = 16;

    private readonly HeadlessHost _host = new(frameSeconds: 0.02);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Read from the static at each use, because loading a scene builds the screen. Using it before
    /// JeepOnPad or CarOnLoop has loaded one would fail on null. The static is shared, so the class
    /// sits in a collection, whose tests xUnit does not run in parallel with one another.
    /// </summary>
    private GameUI Ui => GameUI.manage!;

    [Fact]
    public void A_long_handbrake_slide_scores_over_300_and_banks_at_3X()
    {
        var car = JeepOnPad(walls: false);
        // 70 km/h in metres per second, about 19.4, so the slide starts at speed instead of after
        // a run-up.
        car.Body!.Velocity = car.Transform.Forward * (70f / 3.6f);
        car.Throttle = 1f;
        var peak = 0;
        var label = "";
        var scorer = car.GetComponent<VehicleControl>()!;
        // The condition returns false throughout, so the run lasts its full 3 s and the callback
        // serves to steer and to watch the score.
        _host.RunUntil(() =>
        {
            HoldSlide(car);
            // Label and peak are taken at the same moment, since the multiplier text has to be the
            // one shown with the highest score.
            if (Ui.driftAmount > peak)
                (peak, label) = (Ui.driftAmount, Ui.panels.gamePlay.driftXText!.Text);
            return false;
        }, 3);
        output.WriteLine($"peak {peak} points, label {label}, slip {scorer.SlipAngle:F0}°, {car.Speed:F0} km/h");
        // Read while the slide is still held, to compare with what is banked once it ends.
        var earned = Ui.totalEarnCoins;

        car.Handbrake = 0f;
        car.Steering = 0f;
        car.Throttle = 0.3f;
        Assert.True(_host.RunUntil(() => Ui.totalDriftCoins > 0, 2), "the drift ends and is banked");
        output.WriteLine($"banked {Ui.totalDriftCoins}");
        // The first 100 points are taken off, so the peak itself has to pass 400.
        Assert.True(peak - 100 > 300, $"a clean long slide earns more than 300: {peak - 100}");
        Assert.Equal("3X", label);
        // A total banked at three times the coins divides by 3 and is no less than the coins
        // earned before the release.
        Assert.True(Ui.totalDriftCoins >= earned && Ui.totalDriftCoins % 3 == 0, $"banked at 3X: {Ui.totalDriftCoins}");
    }

    [Fact]
    public void Driving_straight_scores_nothing()
    {
        var car = JeepOnPad(walls: false);
        car.Throttle = 1f;
        var most = 0;
        _host.RunUntil(() =>
        {
            most = Math.Max(most, Ui.driftAmount);
            return false;
        }, 6);
        output.WriteLine($"{car.Speed:F0} km/h");
        // Proves that the jeep really drove, otherwise a standing car would also score nothing and
        // pass.
        Assert.True(car.Speed > 60f);
        Assert.Equal(0, most);
        Assert.Equal(0, Ui.totalDriftCoins);
    }

    [Fact]
    public void A_flick_of_the_wheel_at_speed_stays_at_or_below_100()
    {
        var car = JeepOnPad(walls: false);
        car.Body!.Velocity = car.Transform.Forward * (60f / 3.6f);
        car.Throttle = 1f;
        var most = 0;
        // Shared by all the runs below, so the maximum covers the flick and the 2 s of straight
        // running after it.
        bool Watch()
        {
            most = Math.Max(most, Ui.driftAmount);
            return false;
        }
        // Full lock one way, full lock the other, then straight, 0.4 s each: 1.2 s of steering in
        // all.
        foreach (var steer in new[] { 1f, -1f, 0f })
        {
            car.Steering = steer;
            _host.RunUntil(Watch, 0.4);
        }
        _host.RunUntil(Watch, 2);
        output.WriteLine($"most {most} points");
        Assert.InRange(most, 0, 100);
        Assert.Equal(0, Ui.totalDriftCoins);
    }

    [Fact]
    public void A_wall_hit_ends_the_drift_unpaid_and_is_a_penalty()
    {
        var car = JeepOnPad(walls: true);
        car.Body!.Velocity = car.Transform.Forward * (70f / 3.6f);
        car.Throttle = 1f;
        var before = 0;
        Assert.True(_host.RunUntil(() =>
        {
            // Checked before the score is read, so on the hit the callback leaves at once and
            // keeps the points from the check before it. Reading the score first would overwrite
            // them with the zero asserted below.
            if (Ui.carPenalty)
                return true;
            HoldSlide(car);
            before = Ui.driftAmount;
            return false;
        }, 8), "the jeep hits the wall");
        output.WriteLine($"{before} points when it hit, at {car.Transform.Position}");
        Assert.True(before > 100, "coins were being earned");
        Assert.Equal(0, Ui.driftAmount);

        car.Handbrake = 0f;
        car.Throttle = 0f;
        car.Brake = 1f;
        // Three seconds at a standstill or braking give a late payment time to show, so the zero
        // below means the drift was dropped and not merely still waiting.
        _host.Advance(3);
        Assert.Equal(0, Ui.totalDriftCoins);
        Assert.True(Ui.penaltyTime >= VehicleControl.WallPenaltySeconds - 0.05f, $"penalty {Ui.penaltyTime:F2} s");
    }

    [Fact]
    public void Going_round_the_route_backwards_shows_wrong_way_within_a_second_and_a_half_and_turning_clears_it()
    {
        var mover = CarOnLoop(laps: 3, speeds: [15f]);
        // Set during the countdown. The mover stands still until the race is released, so its very
        // first step already goes against the route.
        mover.Direction = -1f;
        Assert.True(_host.RunUntil(() => Ui.gameStarted, 9));
        var start = _host.Time.Time;
        Assert.True(_host.RunUntil(() => Ui.carWrongWay, 1.5), "wrong way within 1.5 s");
        output.WriteLine($"wrong way after {_host.Time.Time - start:F2} s");
        // With the 1.5 s limit above this brackets the delay from both sides: a sign that came on
        // at once would fail here.
        Assert.True(_host.Time.Time - start > AIVehicle.WrongWaySeconds, "not before a second");
        Assert.True(Ui.panels.gamePlay.wrongWay!.GameObject.ActiveSelf);

        // Turns the nose as well as the travel, since LoopMover looks along its direction. The 0.1
        // s allowed is five frames of 0.02 s.
        mover.Direction = 1f;
        Assert.True(_host.RunUntil(() => !Ui.carWrongWay, 0.1), "facing the right way clears it");
        // One more frame lets the sign on the panel follow the flag.
        _host.Step();
        Assert.False(Ui.panels.gamePlay.wrongWay.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_best_lap_is_the_fastest_of_three_and_the_finish_judges_and_pays_it_once()
    {
        // The fastest lap is the middle one, so taking the first or the last lap as the best would
        // fail.
        float[] speeds = [20f, 26f, 16f];
        var mover = CarOnLoop(laps: 3, speeds);
        var timer = mover.GetComponent<AIVehicle>()!;
        // A balance other than zero shows that the prize is added to what is there and does not
        // replace it.
        _host.Store.SetInt(SaveKeys.GameScore, 1000);
        Assert.True(_host.RunUntil(() => Ui.gameFinished, 60), "three laps finish the race");
        _host.Step();

        var length = LoopLength();
        output.WriteLine($"laps {string.Join(", ", timer.LapTimes.Select(t => t.ToString("F3")))} s, best {timer.playerBestTime:F3} s of a {length:F1} m lap");
        Assert.Equal(3, timer.LapTimes.Count);
        // The loop is about 249.7 m round, so the lap at 26 m/s takes about 9.60 s. The tolerance
        // is one 0.02 s step, as a lap can end only on a step.
        Assert.InRange(timer.playerBestTime, length / speeds.Max() - 0.02f, length / speeds.Max() + 0.02f);
        Assert.Equal(timer.LapTimes.Min(), timer.playerBestTime);

        var finish = Ui.panels.gameFinish;
        Assert.True(finish.root!.ActiveSelf);
        Assert.False(Ui.panels.gamePlay.root!.ActiveSelf);
        Assert.Equal("Current: " + GameUI.FormatSeconds(timer.playerBestTime), finish.yourTime!.Text);
        Assert.Equal(timer.playerBestTime, _host.Store.GetFloat(SaveKeys.BestTimeOn(0, 0)));
        Assert.Equal(timer.playerBestTime, _host.Store.GetFloat(SaveKeys.BestTime(1)));
        Assert.Equal(Ui.Stars, _host.Store.GetInt(SaveKeys.LevelStarOn(0, 0)));
        Assert.Equal(1000 + Ui.totalPrize, _host.Store.GetInt(SaveKeys.GameScore));
        Assert.Equal(1, _host.Store.GetInt(SaveKeys.CurrentLevelUnlocked));

        // Two seconds past the finish the race time must stand still and the balance must be
        // unchanged, which shows that the prize is not paid again on later frames.
        var time = timer.RaceTime;
        _host.Advance(2);
        Assert.Equal(time, timer.RaceTime);
        Assert.Equal(1000 + Ui.totalPrize, _host.Store.GetInt(SaveKeys.GameScore));
    }

    /// <summary>A player holding a slide: handbrake and lock into the corner to swing the tail out, opposite lock once it is out far.</summary>
    private static void HoldSlide(CarPhysics car)
    {
        var slip = SignedSlip(car);
        // Slip picks the inputs in three bands. At 10° the handbrake is on with 0.7 lock, at 28°
        // the handbrake is off with the lock kept, and at 40° the lock goes to −0.4 to catch the
        // tail. A negative slip falls in the first band.
        car.Handbrake = slip < 20f ? 1f : 0f;
        car.Steering = slip > 35f ? -0.4f : 0.7f;
    }

    /// <summary>Degrees the nose points right of where the car travels.</summary>
    private static float SignedSlip(CarPhysics car)
    {
        var velocity = car.Body!.Velocity with { Y = 0f };
        // Below 1 m/s the direction of travel means little, and normalising a zero velocity would
        // give NaN.
        if (velocity.LengthSquared() < 1f)
            return 0f;
        var forward = Vector3.Normalize(car.Transform.Forward with { Y = 0f });
        var travel = Vector3.Normalize(velocity);
        // Rounding can push the dot product of two unit vectors just past 1, where Acos returns
        // NaN, hence the clamp.
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(forward, travel), -1f, 1f)) * MathUtil.Rad2Deg;
        // The cross product gives the sign that Acos loses: travelling along +Z with the nose
        // towards +X gives a Y of +1, so a positive angle.
        return Vector3.Cross(travel, forward).Y >= 0f ? angle : -angle;
    }

    /// <summary>A jeep with the drift scorer at the middle of a 400 m pad, fenced at 35 m when asked, released by the countdown.</summary>
    private CarPhysics JeepOnPad(bool walls)
    {
        CarPhysics car = null!;
        _host.LoadScene(scene =>
        {
            // One metre thick and centred at −0.5, so its top lies at height 0.
            Box(scene, "Pad", new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f));
            if (walls)
            {
                // The walls are 80 m long but stand 35 m out, so they overlap at the corners and
                // leave no gap. Being 1 m thick, their inner faces are at 34.5 m.
                Box(scene, "North", new Vector3(0f, 1f, 35f), new Vector3(80f, 3f, 1f));
                Box(scene, "South", new Vector3(0f, 1f, -35f), new Vector3(80f, 3f, 1f));
                Box(scene, "East", new Vector3(35f, 1f, 0f), new Vector3(1f, 3f, 80f));
                Box(scene, "West", new Vector3(-35f, 1f, 0f), new Vector3(1f, 3f, 80f));
            }
            TimeTrialScreen.Build(scene, new StarTimes(60f, 50f, 40f));
            car = CarBuilder.CreateJeep(scene, "Jeep", new Vector3(0f, 0.45f, 0f), Quaternion.Identity);
            car.GameObject.AddComponent<VehicleControl>();
        }, index: 1, name: "Race");
        // Waits for the countdown, so the callers' speed and throttle are set on a race that is
        // already running.
        Assert.True(_host.RunUntil(() => Ui.gameStarted, 9));
        // Past the second after the start in which banking is still barred.
        _host.Advance(1.1);
        return car;
    }

    /// <summary>A car with the lap timer that goes round the loop route at a set speed per lap, once released.</summary>
    private LoopMover CarOnLoop(int laps, float[] speeds)
    {
        LoopMover mover = null!;
        _host.LoadScene(scene =>
        {
            var route = scene.CreateObject("Route").AddComponent<WaypointRoute>();
            for (var i = 0; i < LoopPoints; i++)
            {
                var waypoint = scene.CreateObject($"Waypoint{i}", route.Transform);
                waypoint.Transform.Position = LoopPoint(i);
                route.Add(waypoint.Transform);
            }
            TimeTrialScreen.Build(scene, new StarTimes(60f, 50f, 40f));
            var car = scene.CreateObject("Car");
            car.Transform.Position = LoopPoint(0);
            mover = car.AddComponent<LoopMover>();
            mover.Speeds = speeds;
            var timer = car.AddComponent<AIVehicle>();
            timer.Route = route;
            timer.Laps = laps;
        }, index: 1, name: "Race");
        return mover;
    }

    private static Vector3 LoopPoint(int i)
    {
        // Point 0 is at (0, 0, 40) and the angle grows towards +X, so point 4 of 16 is at (40, 0,
        // 0).
        var angle = i * MathF.Tau / LoopPoints;
        return new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * LoopRadius;
    }

    /// <summary>
    /// The sum of the 16 straight sides, about 249.7 m, and not the circle's 251.3 m, because the
    /// mover cuts straight from point to point.
    /// </summary>
    private static float LoopLength() => LoopPoints * Vector3.Distance(LoopPoint(0), LoopPoint(1));

    private static void Box(Scene scene, string name, Vector3 centre, Vector3 size)
    {
        var box = scene.CreateObject(name);
        box.Transform.Position = centre;
        var collider = box.AddComponent<BoxCollider>();
        collider.Size = size;
        collider.Friction = 1f;
    }

    /// <summary>Drives along the loop's waypoints, nose first, at the speed of the lap it is on, once the race is released.</summary>
    private sealed class LoopMover : Behaviour
    {
        private float _travelled;

        public float[] Speeds { get; set; } = [10f];

        /// <summary>1 with the route, −1 against it.</summary>
        public float Direction { get; set; } = 1f;

        protected internal override void OnPhysicsStep()
        {
            if (GameUI.manage is not { gameStarted: true, gameFinished: false })
                return;
            var length = LoopLength();
            // Whole laps covered pick the speed: 300 m on a 249.7 m loop is lap index 1, the
            // second speed. The clamp keeps the first speed when driving backwards below zero and
            // the last one beyond the final lap. Speeds must hold at least one entry.
            var lap = (int)Math.Clamp(MathF.Floor(_travelled / length), 0, Speeds.Length - 1);
            _travelled += Direction * Speeds[lap] * Time.DeltaTime;
            // The % operator keeps the sign of its left side, so a backward distance needs the
            // second step: −10 m becomes 239.7 m along the loop.
            var along = ((_travelled % length) + length) % length;
            var side = length / LoopPoints;
            var i = (int)(along / side) % LoopPoints;
            var a = LoopPoint(i);
            var b = LoopPoint((i + 1) % LoopPoints);
            var heading = Vector3.Normalize(b - a);
            Transform.Position = a + heading * (along - i * side);
            // Going backwards turns the nose round too, so the car faces against the route instead
            // of reversing along it.
            Transform.Rotation = MathUtil.LookRotation(heading * Direction, Vector3.UnitY);
        }
    }
}
