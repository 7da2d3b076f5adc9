/*
 * Drives the player's rescue through a headless host, from the trigger to the jeep standing again
 * on its last waypoint. Each test calls Race to build the scene and fill the fields; most then
 * call PassWaypoints for some progress, put the jeep in trouble and wait, press a control or call
 * Rescue directly. The outcome is read from the rescue's count, its notice, the log and the
 * positions of the two jeeps. Point and Facing place the route and also supply the expected spots,
 * so a change to them moves scene and expectations together.
 */
using System.Numerics;
using Trailgrit.Game.Race;
using Trailgrit.Game.RaceUi;
using Trailgrit.Game.Rewards;
using Trailgrit.Game.Save;
using Trailgrit.Game.Tests.RaceUi;
using Trailgrit.Game.Tracks;
using Trailgrit.Platform.Ads;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;
using Trailgrit.Platform.Input;
using Trailgrit.Platform.Physics;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.Vehicles;
using Trailgrit.Tests;
using Xunit.Abstractions;

namespace Trailgrit.Game.Tests.Race;

/// <summary>
/// The player's rescue on real jeeps: a flat pad with a round route of waypoints 26 m apart, the
/// player's jeep with its progress and rescue, and one parked opponent jeep; one physics step a frame.
/// </summary>
[Collection(TimeTrialScreenCollection.Name)]
public sealed class RescueTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Neighbouring waypoints are a chord of 2 × 100 × sin 7.5° ≈ 26.1 m apart. The wall that Race
    /// sets 12 m past waypoint 3 relies on that gap, so a smaller radius or more waypoints could
    /// put it beyond the next one.
    /// </summary>
    private const float RouteRadius = 100f;
    private const int Waypoints = 24;

    private readonly HeadlessHost _host = new(frameSeconds: GameTime.FixedDeltaTime, install: runtime =>
    {
        PlatformServices.Install(runtime);
        Wallet.Install(runtime);
    });
    /// <summary>
    /// These fields are set while Race loads the scene and are null until then, so a test has to
    /// call Race before it touches them.
    /// </summary>
    private WaypointRoute _route = null!;
    private CarPhysics _player = null!;
    private CarPhysics _opponent = null!;
    private PlayerPosition _progress = null!;
    private PlayerRescue _rescue = null!;
    private KeshPlayHandler _buttons = null!;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_jeep_rolled_onto_its_roof_is_rescued_after_3_s_upright_at_rest_at_its_last_waypoint_with_its_progress()
    {
        Race(laps: 2);
        PassWaypoints(Waypoints + 3);
        // 27 waypoints on a route of 24 make one whole lap and three more: the lap count is 1 and
        // the next waypoint is 27 mod 24 = 3. The last one passed is therefore waypoint 2, where
        // the rescue has to put the jeep although it lies beside waypoint 5.
        var (passed, lap, waypoint) = (_progress.totalWaypointPassed, _progress.LapPassed, _progress.currentWaypoint);
        Assert.Equal((Waypoints + 3, 1, 3), (passed, lap, waypoint));

        // Off the road beside waypoint 5, on its roof.
        _player.Transform.SetPositionAndRotation(Point(5) * 1.15f + Vector3.UnitY * 1.6f, MathUtil.Euler(0f, 0f, 180f));
        var start = _host.Time.Time;
        // NaN stands for "not seen yet", so the condition below stores the first frame of the
        // notice and no later one. NaN also sorts below every number, so the range check fails if
        // the notice never came up.
        var noticeAt = double.NaN;
        Assert.True(_host.RunUntil(() =>
        {
            if (double.IsNaN(noticeAt) && _rescue.Notice!.ActiveSelf)
                noticeAt = _host.Time.Time - start;
            return _rescue.Count > 0;
        }, 5), "rescued by itself");
        var after = _host.Time.Time - start;
        output.WriteLine($"notice after {noticeAt:F2} s, rescued after {after:F2} s");
        Assert.InRange(after, PlayerRescue.UpturnedSeconds, PlayerRescue.UpturnedSeconds + 0.1);
        // The notice has to come up NoticeSeconds before the rescue itself, hence the difference
        // of the two constants, give or take 0.1 s.
        Assert.InRange(noticeAt, PlayerRescue.UpturnedSeconds - PlayerRescue.NoticeSeconds - 0.1, PlayerRescue.UpturnedSeconds - PlayerRescue.NoticeSeconds + 0.1);
        Assert.Contains("rescue: auto at waypoint 2", _host.Log.Lines);
        Assert.False(_rescue.Notice!.ActiveSelf);

        _host.Advance(1.5);
        // Height is dropped from the distance and from both directions, so ride height and a
        // slight pitch don't count. A cosine above 0.99 allows about 8° between the jeep's heading
        // and the way to waypoint 3.
        var level = (_player.Transform.Position - Point(2)) with { Y = 0f };
        var heading = Vector3.Dot(Vector3.Normalize(_player.Transform.Forward with { Y = 0f }), Vector3.Normalize((Point(3) - Point(2)) with { Y = 0f }));
        output.WriteLine($"{level.Length():F2} m from waypoint 2, up {_player.Transform.Up.Y:F3}, heading cos {heading:F3}, {_player.Speed:F2} km/h, wheels {_player.Wheels.Count(w => w.Grounded)}");
        Assert.True(level.Length() < 0.3f, "on the waypoint, on the route's centre");
        Assert.True(_player.Transform.Up.Y > 0.99f && heading > 0.99f, "upright, facing the next waypoint");
        Assert.True(_player.Speed < 0.5f && _player.Wheels.All(w => w.Grounded), "at rest on its wheels");
        // Being set down on waypoint 2 again must not count it a second time, nor take anything
        // back.
        Assert.Equal((passed, lap, waypoint), (_progress.totalWaypointPassed, _progress.LapPassed, _progress.currentWaypoint));
    }

    [Theory]
    [InlineData("against a wall on the road", true)]
    [InlineData("off the road at a walk", true)]
    [InlineData("parked on the road", false)]
    public void A_jeep_stuck_is_rescued_after_6_s_and_one_waiting_on_the_road_is_not(string where, bool rescued)
    {
        // The case's text steers the set-up: "wall" builds the wall, opens the throttle and frees
        // the handbrake, and "off" sets the jeep 30 m outside the route. Rewording a case changes
        // what it tests; "walk" doesn't contain "wall", so the second case gets no wall.
        Race(laps: 1, wall: where.Contains("wall"));
        PassWaypoints(3);
        _player.Transform.SetPositionAndRotation((where.Contains("off") ? Point(3) * 1.3f : Point(3)) + Vector3.UnitY * 0.45f, Facing(3));
        _player.Throttle = where.Contains("wall") ? 1f : 0f;
        _player.Handbrake = where.Contains("wall") ? 0f : 1f;
        var start = _host.Time.Time;
        var stopped = double.NaN;
        _host.RunUntil(() =>
        {
            // The jeep starts from rest, so against the wall the first second is left out;
            // otherwise it would pass for stopped before it had driven up to the wall. The other
            // cases stand from the start.
            if (double.IsNaN(stopped) && _player.Speed < PlayerRescue.WalkingSpeed && (!where.Contains("wall") || _host.Time.Time - start > 1))
                stopped = _host.Time.Time;
            return _rescue.Count > 0;
        }, 12);
        output.WriteLine($"{where}: {_rescue.Count} rescues, {_host.Time.Time - stopped:F2} s after it stood");
        // RunUntil's own result is not asserted, because the parked case is meant to use up all 12
        // s, twice the wait in the test's name, without a rescue.
        Assert.Equal(rescued ? 1 : 0, _rescue.Count);
        if (rescued)
            Assert.InRange(_host.Time.Time - stopped, PlayerRescue.StuckSeconds, PlayerRescue.StuckSeconds + 0.5);
    }

    [Fact]
    public void A_key_pressed_while_the_notice_counts_calls_the_rescue_off()
    {
        Race(laps: 1);
        PassWaypoints(3);
        _player.Transform.SetPositionAndRotation(Point(3) * 1.3f + Vector3.UnitY * 0.45f, Facing(3));
        _player.Handbrake = 1f;
        Assert.True(_host.RunUntil(() => _rescue.Notice!.ActiveSelf, PlayerRescue.StuckSeconds), "the notice comes first");
        _host.Press(Key.S);
        Assert.False(_rescue.Notice!.ActiveSelf);
        // Had the key only hidden the notice, the rescue would still come within NoticeSeconds.
        // Half a second more with the count at 0 shows that the countdown itself was dropped.
        _host.Advance(PlayerRescue.NoticeSeconds + 0.5);
        Assert.Equal(0, _rescue.Count);
        // The cause is still there, since the jeep stands off the road with its handbrake on, so
        // the rescue has to come after a new wait.
        Assert.True(_host.RunUntil(() => _rescue.Count > 0, PlayerRescue.StuckSeconds + 0.5), "still stuck, it counts again from the start");
    }

    [Fact]
    public void A_rescue_onto_an_opponent_pushes_neither_and_the_ghost_stays_until_they_are_apart()
    {
        Race(laps: 1);
        PassWaypoints(3);
        // PassWaypoints leaves the player standing on waypoint 2. It has to be moved away, and a
        // frame run, before the opponent is put on that spot, or the two would collide before the
        // rescue.
        _player.Transform.Position = Point(3) * 1.3f + Vector3.UnitY * 0.45f;
        _host.Step();
        _opponent.Transform.SetPositionAndRotation(Point(2) + Vector3.UnitY * 0.45f, Facing(2));
        _host.Advance(1);
        // Taken after a second of settling, so that the opponent's drop from 0.45 m onto its
        // wheels isn't measured as a push.
        var parked = _opponent.Transform.Position;

        _host.Press(Key.Backspace);
        Assert.Contains("rescue: manual at waypoint 2", _host.Log.Lines);
        var ghost = _player.GetComponent<RescueGhost>()!;
        Assert.True(ghost.IsActive);
        var highest = 0f;
        var furthest = 0f;
        // The condition returns false throughout, so the full 2.5 s run; it is there to sample
        // both jeeps every frame, which catches a jolt that has died down by the end.
        _host.RunUntil(() =>
        {
            highest = MathF.Max(highest, _player.Transform.Position.Y);
            furthest = MathF.Max(furthest, Vector3.Distance(_opponent.Transform.Position, parked));
            return false;
        }, 2.5);
        output.WriteLine($"player highest {highest:F2} m, opponent moved {furthest:F3} m, opponent speed {_opponent.Speed:F2} km/h");
        Assert.True(furthest < 0.05f, $"the opponent is not pushed: {furthest:F3} m");
        Assert.True(highest < 1.2f, $"the player does not land on it: {highest:F2} m");
        Assert.True(ghost.IsActive, "still inside the opponent: still a ghost");

        // The two jeeps share a spot and a heading, so the player drives out through the opponent.
        // The distance is checked on the very frame the ghost ends, and the opponent must still be
        // where it was parked.
        _player.Throttle = 1f;
        Assert.True(_host.RunUntil(() => !ghost.IsActive, 5), "solid again once clear of it");
        Assert.True(Vector3.Distance(_player.Transform.Position, _opponent.Transform.Position) >= RescueGhost.ClearDistance);
        Assert.True(_opponent.Transform.Position.Y < 1f && Vector3.Distance(_opponent.Transform.Position, parked) < 0.05f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rescue_under_a_bridge_puts_the_jeep_on_the_road_below_and_one_on_the_bridge_on_its_deck(bool onDeck)
    {
        // Looked for from 50 m up, the ground under a waypoint beneath a bridge was its deck: the jeep came back on top.
        Race(laps: 1, deck: true);
        PassWaypoints(3);
        // The pad's top is at height 0 and the deck's underside at Headroom, so this sum is the
        // height of the deck's upper face.
        var deckTop = BridgeLayout.Headroom + BridgeLayout.DeckThickness;
        // The waypoint's own height tells the two cases apart: at 0 it lies under the bridge, half
        // a metre above the deck it belongs on top. It is raised only after PassWaypoints, which
        // sets the jeep down at ground level.
        if (onDeck)
            _route[2].Position = Point(2) with { Y = deckTop + 0.5f };
        _rescue.Rescue();
        _host.Advance(1.5);
        var ground = onDeck ? deckTop : 0f;
        output.WriteLine($"at {_player.Transform.Position}, wheels {_player.Wheels.Count(w => w.Grounded)}");
        // The jeep's origin sits above its wheels, so a band of 1.2 m over the expected ground is
        // accepted; the wheel check then shows it really stands there.
        Assert.InRange(_player.Transform.Position.Y, ground, ground + 1.2f);
        Assert.True(_player.Wheels.All(w => w.Grounded), "on its wheels");
    }

    [Fact]
    public void The_ghost_is_drawn_see_through_for_its_second_and_as_before_after_it()
    {
        Race(laps: 1);
        PassWaypoints(3);
        var renderers = _player.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        var before = renderers.Select(r => r.Material!).ToArray();
        // The two are the body and window that Race paints. The count guards the comparisons below
        // against an empty list, which would pass without checking anything.
        Assert.Equal(2, before.Length);
        _rescue.Rescue();
        for (var i = 0; i < renderers.Count; i++)
            Assert.Equal(before[i].Color.A * RescueGhost.Opacity, renderers[i].Material!.Color.A, 3);
        // The car's own materials keep their alpha of 1 and 0.5 while the ghost is drawn, so the
        // fading has to happen on other materials. Changing these would spoil every part that
        // shares them.
        Assert.Equal([1f, 0.5f], before.Select(m => m.Color.A));
        _host.Advance(RescueGhost.Seconds + 0.1);
        // Compares the materials themselves and not just their alpha, so a faded copy left on a
        // renderer fails.
        Assert.Equal(before, renderers.Select(r => r.Material!).ToArray());
    }

    [Fact]
    public void A_ghost_after_the_first_allocates_nothing()
    {
        Race(laps: 1);
        var ghost = _player.GetComponent<RescueGhost>()!;
        // One full round before the measuring, so that whatever the ghost sets up on first use is
        // left out of the count.
        ghost.Begin();
        ghost.End();
        // The counter covers this thread alone, so tests running beside this one don't disturb it.
        // Nothing else may stand between the two readings, as any allocation here would be charged
        // to the ghost.
        var before = GC.GetAllocatedBytesForCurrentThread();

        ghost.Begin();
        ghost.End();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData("on the grid")]
    [InlineData("in the pause")]
    [InlineData("after the finish")]
    public void A_rescue_on_the_grid_in_the_pause_or_after_the_finish_does_nothing(string when)
    {
        Race(laps: 1);
        PassWaypoints(3);
        var body = _player.GetComponent<Rigidbody>()!;
        // Each case brings about one state in which a rescue must be refused: a kinematic body,
        // the pause set off through the button handler, or progress that is switched off.
        switch (when)
        {
            case "on the grid":
                body.IsKinematic = true;
                break;
            case "in the pause":
                _buttons.OnWhichButton("Pause");
                break;
            case "after the finish":
                _progress.Enabled = false;
                break;
        }
        var where = _player.Transform.Position;
        // All three ways in are tried, key, gamepad button and direct call, so a check made for
        // the controls alone would not be enough.
        _host.Press(Key.Backspace);
        _host.Press(GamepadButton.North);
        _rescue.Rescue();
        Assert.Equal(0, _rescue.Count);
        Assert.True(Vector3.Distance(where, _player.Transform.Position) < 0.05f, "the car stays where it was");
        Assert.DoesNotContain(_host.Log.Lines, l => l.StartsWith("rescue:", StringComparison.Ordinal));
    }

    [Fact]
    public void The_gamepads_north_button_rescues_as_the_key_does()
    {
        Race(laps: 1);
        PassWaypoints(5);
        _host.Press(GamepadButton.North);
        Assert.Equal(1, _rescue.Count);
        // Five waypoints passed are numbers 0 to 4, so the last one is 4.
        Assert.Contains("rescue: manual at waypoint 4", _host.Log.Lines);
    }

    [Fact]
    public void In_a_time_trial_a_rescue_counts_its_penalty_and_reddens_the_penalty_line()
    {
        Race(laps: 1, timeTrial: true);
        // Read after Race, because the screen exists only once the scene has been built. START
        // comes 8 s into the countdown, so 9 s are enough to see the race released.
        var ui = GameUI.manage!;
        Assert.True(_host.RunUntil(() => ui.gameStarted, 9));
        PassWaypoints(3);
        // The rescue has to add to whatever penalty already stands, so the check compares with
        // this reading and not with zero.
        var penalty = ui.penaltyTime;
        _rescue.Rescue();
        _host.Step();
        Assert.Equal(penalty + PlayerRescue.TimeTrialPenaltySeconds, ui.penaltyTime, 2);
        Assert.NotEqual(Color.White, ui.panels.gamePlay.penaltyText!.Color);
        // The line stays coloured for as many seconds as the penalty adds, then goes back to
        // white.
        _host.Advance(PlayerRescue.TimeTrialPenaltySeconds + 0.1);
        Assert.Equal(Color.White, ui.panels.gamePlay.penaltyText.Color);
    }

    // --- The fixture ----------------------------------------------------------------------------------------

    /// <summary>The race, released: the player's jeep on the last waypoint, short of waypoint 0, the opponent parked far off; with a wall across the road after waypoint 3 when asked.</summary>
    private void Race(int laps, bool wall = false, bool timeTrial = false, bool deck = false)
    {
        var setup = new RaceSetup { Mode = timeTrial ? RaceMode.TimeTrial : RaceMode.Race, Laps = laps };
        _host.Store.SetInt(SaveKeys.NoOfLaps, laps);
        AdsManager.Install(_host.Runtime, new SimulatedAdService(_host.Runtime, AdFill.Never));
        _host.LoadScene(scene =>
        {
            scene.CreateObject("AdsManager").AddComponent<AdsManager>();
            // Centred half a metre down and 1 m thick, so the driving surface is at height 0, the
            // height Point gives the waypoints.
            Box(scene, "Pad", new Vector3(0f, -0.5f, 0f), new Vector3(600f, 1f, 600f));
            if (wall)
            {
                var along = Vector3.Normalize(Point(4) - Point(3));
                // The wall's near face is 11.5 m past waypoint 3. It spans 24 m across the road
                // and reaches from 0.5 m below the surface to 2.5 m above it, so the jeep can't
                // get under it.
                var box = Box(scene, "Wall", Point(3) + along * 12f + Vector3.UnitY, new Vector3(24f, 3f, 1f));
                box.Transform.Rotation = Facing(3);
            }
            if (deck)
            {
                // A bridge's deck over waypoint 2, with a jeep's and a camera's headroom under it.
                var thickness = BridgeLayout.DeckThickness;
                Box(scene, "Deck", Point(2) + Vector3.UnitY * (BridgeLayout.Headroom + thickness * 0.5f), new Vector3(26f, thickness, 30f)).Transform.Rotation = Facing(2);
            }
            _route = scene.CreateObject("Route").AddComponent<WaypointRoute>();
            for (var i = 0; i < Waypoints; i++)
            {
                var waypoint = scene.CreateObject($"Waypoint{i}", _route.Transform);
                waypoint.Transform.Position = Point(i);
                _route.Add(waypoint.Transform);
            }
            _buttons = scene.CreateObject("KeshPlayHandler").AddComponent<KeshPlayHandler>();
            if (timeTrial)
                TimeTrialScreen.Build(scene, new StarTimes(60f, 50f, 40f));
            // Index -1 is the last waypoint, 23, seen from the start of the lap; the jeep is
            // dropped from 0.45 m and faces waypoint 0.
            _player = CarBuilder.CreateJeep(scene, "Player", Point(-1) + Vector3.UnitY * 0.45f, Facing(-1));
            _progress = _player.GameObject.AddComponent<PlayerPosition>();
            // A painted body and a tinted window, the one already see-through.
            Paint(scene, "Body", new Material(Color.Rgb(200, 40, 30)));
            Paint(scene, "Window", new Material(Color.White.WithAlpha(0.5f)));
            RaceSession.Start(scene, setup, _player);
            // The centre of the circle is 100 m from every waypoint, so the opponent is out of the
            // way until a test moves it. Its handbrake is on and its driver switched off, so it
            // doesn't leave by itself.
            _opponent = CarBuilder.CreateJeep(scene, "Opponent", new Vector3(0f, 0.45f, 0f), Quaternion.Identity);
            _opponent.GameObject.Tag = RaceProgress.OpponentTag;
            _opponent.Handbrake = 1f;
            var driver = _opponent.GameObject.AddComponent<OpponentDriver>();
            driver.PassRadius = 5f;
            driver.Enabled = false;
            _rescue = _player.GameObject.AddComponent<PlayerRescue>();
            _rescue.Notice = scene.CreateObject("RescueNotice");
            _rescue.Notice.SetActive(false);
        }, index: 1, name: "Race");
        _host.Step();
    }

    /// <summary>Takes the player's jeep over its next waypoints in order, at rest on each, and lets it settle.</summary>
    private void PassWaypoints(int count)
    {
        for (var i = 0; i < count; i++)
        {
            // Asked anew each time round, so the progress decides the order and the wrap from 23
            // to 0. Each waypoint gets a frame of its own, since moving on without a step would
            // leave it uncounted.
            var next = _progress.currentWaypoint;
            _player.Transform.SetPositionAndRotation(Point(next) + Vector3.UnitY * 0.45f, Facing(next));
            _player.Body!.Velocity = Vector3.Zero;
            _host.Step();
        }
        _host.Advance(0.5);
    }

    private static Vector3 Point(int i)
    {
        // C#'s remainder keeps the sign, and the circle makes that harmless: -1 gives -15°, the
        // same point as 23 at 345°. Index 24 comes back to 0, so callers may pass i + 1 or -1
        // freely, and index 6 gives 90°, the point (0, 0, 100).
        var angle = MathF.Tau * (i % Waypoints) / Waypoints;
        return new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * RouteRadius;
    }

    /// <summary>Facing from waypoint <paramref name="i"/> to the next.</summary>
    private static Quaternion Facing(int i) => MathUtil.LookRotation(Point(i + 1) - Point(i), Vector3.UnitY);

    private void Paint(Scene scene, string name, Material material)
    {
        // Hangs the part under the player's jeep, so the jeep must exist first and the ghost test
        // finds the part among its children.
        var part = scene.CreateObject(name, _player.Transform).AddComponent<MeshRenderer>();
        part.Mesh = MeshBuilder.Box(Vector3.One);
        part.Material = material;
    }

    private static GameObject Box(Scene scene, string name, Vector3 centre, Vector3 size)
    {
        var box = scene.CreateObject(name);
        box.Transform.Position = centre;
        var collider = box.AddComponent<BoxCollider>();
        collider.Size = size;
        collider.Friction = 1f;
        return box;
    }
}
