/*
 * Records a short drive on the test race and checks that the replay plays it back, freezes the
 * race meanwhile and puts everything back on leaving. The constructor adds the replay to the scene
 * and then drives 60 steps, so each test starts with a filled buffer in which car 0 is the player
 * and car 1 the opponent. From there a test calls Play, moves the clock or presses a key, and
 * steps the host so that the replay poses the cars. Leave ends playback and lets recording go on.
 */
using System.Numerics;
using Trailgrit.Game.Replay;
using Trailgrit.Game.Tests.Race;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Input;
using Xunit;

namespace Trailgrit.Game.Tests.Replay;

/// <summary>The replay on the test race: the player's car driven by hand along x, one metre a physics step, the opponent standing.</summary>
public sealed class ReplayPlayerTests : IDisposable
{
    private const int Steps = 60;
    private readonly RaceFixture _race = new(opponents: 1);
    private readonly ReplayPlayer _replay;

    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own race and recording. The replay
    /// has to be added before the loop, or the steps would not be recorded.
    /// </summary>
    public ReplayPlayerTests()
    {
        _replay = ReplayStage.Add(_race.Host.Runtime.Scenes.Active, _race.Session, _race.Route, [_race.Route], _race.RaceCamera);
        _replay.ReturnTo = _race.Player.LevelComplete;
        for (var i = 0; i < Steps; i++)
        {
            // Moved before the step is run, so recorded step i holds x = i and the last of the 60
            // holds 59.
            _race.Player.Transform.Position = new Vector3(i, 0.5f, 0f);
            _race.Host.Step();
        }
    }

    public void Dispose() => _race.Dispose();

    private ReplayBuffer Buffer => _replay.Buffer!;

    private Vector3 PlayerAt => _race.Session.Player.Car.Transform.Position;

    [Fact]
    public void RecordsEveryCarEachStepWithoutAllocating()
    {
        var recorder = _replay.Recorder!;
        Assert.Equal(Steps, Buffer.Count);
        Assert.Equal(Steps - 1, Buffer.At(Steps - 1, 0).Position.X, 3);
        Assert.Equal(_race.Drivers[0].Transform.Position, Buffer.At(Steps - 1, 1).Position);
        // Warmed past the runtime's second, optimised compile of the step, which allocates once on this thread.
        for (var i = 0; i < 200; i++)
            recorder.RecordStep();
        // RecordStep is called directly, without the host, so that nothing else the race does in a
        // step is counted.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 500; i++)
            recorder.RecordStep();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void PlaysTheRaceBackFrozenAndLeavesItAsItStood()
    {
        // Far outside the recorded 0 to 59 m, so the 500 checked after leaving can come only from
        // the saved pose and not from a replayed one.
        _race.Player.Transform.Position = new Vector3(500f, 0.5f, 0f);
        _race.Player.LevelComplete!.SetActive(true);
        _replay.Play();
        Assert.True(_replay.IsPlaying);
        Assert.False(_race.Player.LevelComplete.ActiveSelf);
        Assert.False(_race.RaceCamera.ActiveSelf);
        Assert.True(_replay.Lens!.GameObject.ActiveInHierarchy);
        Assert.True(_race.Host.Runtime.Time.TimeScale < 0.001f);
        Assert.Equal(Buffer.At(0, 0).Position, PlayerAt);

        // The count must stay the same while the replay plays, or playback would record itself
        // over the race.
        var recorded = Buffer.Count;
        // Paused first, so the step that poses the cars does not also move the clock on from 0.51
        // s. At 0.02 s a step that is step 25.5.
        _replay.Clock.Paused = true;
        _replay.Clock.Seek(0.51f);
        _race.Host.Step();
        // Half way between the steps 25 and 26 of the recording.
        Assert.Equal(Buffer.At(0, 0).Position.X + 25.5f, PlayerAt.X, 3);
        Assert.Equal(recorded, Buffer.Count);

        _replay.Leave();
        Assert.Equal(500f, PlayerAt.X);
        Assert.Equal(1f, _race.Host.Runtime.Time.TimeScale);
        Assert.True(_race.Player.LevelComplete.ActiveSelf);
        Assert.True(_race.RaceCamera.ActiveSelf);
        Assert.False(_replay.Lens.GameObject.ActiveInHierarchy);
        // One step after leaving adds exactly one sample, which shows that recording has resumed.
        _race.Host.Step();
        Assert.Equal(recorded + 1, Buffer.Count);
    }

    [Fact]
    public void OpponentsLeaveTheRoadAtThePlayersFinishButNotTheReplay()
    {
        var opponent = _race.Drivers[0].GameObject;
        var pool = _race.Host.Runtime.Scenes.Active.CreateObject("Pool");
        // Gives the opponent a parent, so that finding none after the finish proves it was moved
        // out.
        opponent.Transform.SetParent(pool.Transform);
        _race.Drive(_race.Route.Count);
        _race.RunIn(1f, (0, -60f));
        Assert.NotNull(_race.Session.Player.FinishPlace);
        // Out of the start area that goes away at the finish, and off the road.
        Assert.Null(opponent.Transform.Parent);
        Assert.False(opponent.ActiveSelf);
        // The opponent's absence reaches the buffer with the next recorded step, so one more is
        // needed before reading the newest sample.
        _race.Host.Step();
        Assert.Equal(CarLights.Gone, Buffer.At(Buffer.Count - 1, 1).Lights);

        _replay.Play();
        // Playback opens at the first step, where the opponent was still on the road, so it is
        // switched on again although the live race has put it away.
        Assert.True(opponent.ActiveSelf);
        Assert.Equal(Buffer.At(0, 1).Position, opponent.Transform.Position);
        // The duration is the time of the last step, which was recorded as gone. Seeking there and
        // back to 0 shows that the car's presence follows the recording in both directions.
        _replay.Clock.Seek(Buffer.Duration);
        _race.Host.Step();
        Assert.False(opponent.ActiveSelf);
        _replay.Clock.Seek(0f);
        _race.Host.Step();
        Assert.True(opponent.ActiveSelf);
        _replay.Leave();
        // Leaving restores the live state, in which the opponent is off, and not the state of the
        // step last shown.
        Assert.False(opponent.ActiveSelf);
    }

    [Fact]
    public void AScreenThatWouldPayAgainStandsStillWhileTheReplayPlays()
    {
        var panel = _race.Player.LevelComplete!;
        panel.SetActive(true);
        var screen = _race.Host.Runtime.Scenes.Active.CreateObject("Screen").AddComponent<ReappearingPanel>();
        screen.Panel = panel;
        // Handed over before Play, which hides the panel: were the screen still running, its next
        // frame would find the panel hidden, show it and count one.
        _replay.Suspended = [screen];
        _replay.Play();
        _race.Host.Step(3);
        Assert.Equal(0, screen.Shown);
        Assert.False(panel.ActiveSelf);
        _replay.Leave();
        // Checked along with the panel, as the screen has to be working again once the replay is
        // left.
        Assert.True(screen.Enabled);
        Assert.True(panel.ActiveSelf);
    }

    /// <summary>Shows its panel again, and counts it, whenever it finds it hidden: as the time trial's screen judges and pays its finish.</summary>
    private sealed class ReappearingPanel : Behaviour
    {
        public GameObject? Panel { get; set; }

        public int Shown { get; private set; }

        protected internal override void OnFrame()
        {
            // The pattern fails when there is no panel as well as when it is already showing, so
            // both cases leave the count alone.
            if (Panel is not { ActiveSelf: false } panel)
                return;
            panel.SetActive(true);
            Shown++;
        }
    }

    [Fact]
    public void RunsOnTheViewersClockAtTheChosenSpeed()
    {
        _replay.Play();
        _replay.Clock.Slower();
        _race.Host.Step(10);
        // Ten frames of 20 ms at half speed, whatever the frozen world's clock says.
        Assert.Equal(0.1f, _replay.Clock.Time, 3);
    }

    [Theory]
    [InlineData(Key.Tab, "watched 1")]
    [InlineData(Key.Q, "watched 1")]          // back round from the player to the last car
    [InlineData(Key.C, "view Trackside")]
    [InlineData(Key.DownArrow, "speed 0.5")]
    [InlineData(Key.UpArrow, "speed 2")]
    [InlineData(Key.Space, "paused")]
    [InlineData(Key.Escape, "left")]
    public void ReplayKeysDoTheirAction(Key key, string outcome)
    {
        _replay.Play();
        var input = _race.Host.Runtime.Require<InputState>();
        // Held for a single step and then let go, so the key counts as one press.
        input.SetKey(key, true);
        _race.Host.Step();
        input.SetKey(key, false);
        // The first word of the expected outcome chooses which part of the replay's state is read,
        // and the whole text is then compared. With two cars, both next and previous from car 0
        // lead to car 1.
        var now = outcome.Split(' ')[0] switch
        {
            "watched" => $"watched {_replay.Watched}",
            "view" => $"view {_replay.View}",
            "speed" => $"speed {_replay.Clock.Speed}",
            "paused" => _replay.Clock.Paused ? "paused" : "running",
            _ => _replay.IsPlaying ? "playing" : "left",
        };
        Assert.Equal(outcome, now);
    }

    [Fact]
    public void TheTracksideShotMovesOnAsTheCarPasses()
    {
        // Round the route this time, one waypoint (20 m) a step.
        for (var i = 0; i < _race.Route.Count; i++)
        {
            _race.Player.Transform.Position = _race.Route[i].Position with { Y = 0.5f };
            _race.Host.Step();
        }
        _replay.Play();
        // One change of view from the opening one gives the trackside view.
        _replay.NextView();
        var shots = new List<int>();
        // The constructor's 60 steps come first in the buffer, so the lap round the route is its
        // last Route.Count steps.
        for (var step = Buffer.Count - _race.Route.Count; step < Buffer.Count; step++)
        {
            _replay.Clock.Seek(step * GameTime.FixedDeltaTime);
            _race.Host.Step();
            // Noted only when the shot changes, so a camera that films several steps in a row
            // appears once and the list shows the order of the cuts.
            if (shots.Count == 0 || shots[^1] != _replay.TracksideShot)
                shots.Add(_replay.TracksideShot);
        }
        // Every camera of the loop in turn, and the first again as the car comes round to it.
        Assert.Equal([.. Enumerable.Range(0, _replay.Trackside.Spots.Count), 0], shots);
        var lens = _replay.Lens!.Transform;
        // The lens itself has to stand at the spot of the last shot, not merely report its index.
        Assert.Equal(_replay.Trackside.Spots[shots[^1]], lens.Position);
    }
}
