using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;

namespace Trailgrit.Platform.Tests.Core;

/// <summary>The order in which one frame calls the game, written down once.</summary>
public sealed class FrameOrderTests
{
    /// <summary>
    /// The first two frames of a scene with two behaviours. Every object wakes and is enabled before
    /// any start; then starts, physics steps, frame callbacks, routines, after-frame callbacks, draw,
    /// end-of-frame routines and, last, the destroys asked for during the frame.
    /// </summary>
    private static readonly string[] FirstTwoFrames =
    {
        "A.wake", "A.enabled",
        "B.wake", "B.enabled",
        "A.start", "A.routine-begins",
        "B.start",
        "A.physics", "B.physics", "system.physics",
        "A.frame", "B.frame",
        "A.after-frame", "B.after-frame", "system.after-frame",
        "draw",
        // Frame 2: the routine's wait is over, and B destroys itself in its frame callback.
        "A.physics", "B.physics", "system.physics",
        "A.frame", "B.frame",
        "A.routine-after-frame",
        "A.after-frame", "system.after-frame",
        "draw",
        "A.routine-end-of-frame",
        "B.disabled", "B.destroyed",
    };

    [Fact]
    public void FirstFramesOfASceneRunInTheDocumentedOrder()
    {
        using var host = new HeadlessHost(frameSeconds: GameTime.FixedDeltaTime);
        var calls = new List<string>();
        host.Runtime.AddSystem(new RecordingSystem(calls));
        host.Runtime.Draw = () => calls.Add("draw");
        host.Runtime.Scenes.Register(0, "Order", scene =>
        {
            scene.CreateObject("A").AddComponent<Recorder>().Calls = calls;
            var b = scene.CreateObject("B").AddComponent<Recorder>();
            b.Calls = calls;
            b.DestroyAtSecondFrame = true;
        });
        host.Runtime.Scenes.Load(0);

        host.Step(2);

        Assert.Equal(FirstTwoFrames, calls);
    }

    [Fact]
    public void PhysicsStepsFollowScaledTimeAndCatchUpOnlyUpToTheCap()
    {
        using var host = new HeadlessHost(frameSeconds: 0.05);
        var counter = host.LoadScene(scene => scene.CreateObject("P").AddComponent<PhysicsCounter>()).Objects[0]
            .GetComponent<PhysicsCounter>()!;
        var before = counter.Steps;

        host.Step(); // 0.05 s: two steps, 0.01 s left over
        host.Step(); // 0.06 s accumulated: three steps
        Assert.Equal(5, counter.Steps - before);

        host.Time.TimeScale = 0f;
        host.Step(10);
        Assert.Equal(5, counter.Steps - before);

        host.Time.TimeScale = 1f;
        host.FrameSeconds = 5.0; // a stall: clamped, and at most the cap of steps
        host.Step();
        Assert.InRange(counter.Steps - before - 5, 1, GameTime.MaximumPhysicsStepsPerFrame);
        host.FrameSeconds = 0.02;
        var afterStall = counter.Steps;
        host.Step();
        Assert.Equal(1, counter.Steps - afterStall);
    }

    private sealed class RecordingSystem(List<string> calls) : IRuntimeSystem
    {
        public void PhysicsStep(float deltaTime) => calls.Add("system.physics");

        public void AfterFrame() => calls.Add("system.after-frame");
    }

    private sealed class PhysicsCounter : Behaviour
    {
        public int Steps { get; private set; }

        protected internal override void OnPhysicsStep() => Steps++;
    }

    private sealed class Recorder : Behaviour
    {
        public List<string> Calls { get; set; } = new();
        public bool DestroyAtSecondFrame { get; set; }

        private void Add(string what) => Calls.Add($"{Name}.{what}");

        protected internal override void OnWake() => Add("wake");

        protected internal override void OnEnabled() => Add("enabled");

        protected internal override void OnStart()
        {
            Add("start");
            if (!DestroyAtSecondFrame)
                StartRoutine(Steps());
        }

        protected internal override void OnPhysicsStep() => Add("physics");

        protected internal override void OnFrame()
        {
            Add("frame");
            if (DestroyAtSecondFrame && Time.FrameCount == 2)
                Destroy(GameObject);
        }

        protected internal override void OnAfterFrame() => Add("after-frame");

        protected internal override void OnDisabled() => Add("disabled");

        protected internal override void OnDestroyed() => Add("destroyed");

        private System.Collections.IEnumerator Steps()
        {
            Add("routine-begins");
            yield return Wait.Until(() => true);
            Add("routine-after-frame");
            yield return Wait.EndOfFrame;
            Add("routine-end-of-frame");
            yield return Wait.Seconds(100);
        }
    }
}
