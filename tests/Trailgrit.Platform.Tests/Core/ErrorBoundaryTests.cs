/*
 * Throws from chosen places in the frame and checks what reaches the log and whether frames keep
 * running. The first class runs a short headless loop per place, with ThrowingSystem or
 * ThrowingDriver as the source and FrameCounter as proof that behaviours still get their turn. The
 * second lets a behaviour throw for 101,001 frames and checks that the error record, the log and
 * the heap stay bounded.
 */
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;

namespace Trailgrit.Platform.Tests.Core;

/// <summary>Game code that throws never ends the game: one line names the place, and the frame goes on.</summary>
public sealed class ErrorBoundaryTests
{
    /// <summary>
    /// The first value selects what throws, and the second is the place the log line must name.
    /// </summary>
    public static TheoryData<string, string> Places => new()
    {
        { "physics", "physics step of ThrowingSystem" },
        { "after-frame", "after-frame step of ThrowingSystem" },
        { "scene-loaded", "scene loaded of ThrowingSystem" },
        { "draw", "drawing" },
        { "driver", "before-frame step of ThrowingDriver" },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void An_exception_outside_the_behaviours_is_one_line_with_its_place_and_the_game_runs_on(string place, string where)
    {
        // The exceptions are deliberate, so the host must not turn them into a test failure.
        using var host = new HeadlessHost(frameSeconds: GameTime.FixedDeltaTime) { FailOnErrors = false };
        var frames = 0;
        host.Runtime.AddSystem(new ThrowingSystem(place));
        // Drawing is a delegate and not a system step, so ThrowingSystem matches nothing for this
        // place and the delegate throws instead.
        if (place == "draw")
            host.Runtime.Draw = () => throw new InvalidOperationException("boom");
        host.LoadScene(scene => scene.CreateObject("Counter").AddComponent<FrameCounter>().Counted = () => frames++);
        var context = new HostContext(host.Runtime, isHeadless: true);
        // The throwing driver comes first, so the frame limit behind it must still get its call
        // for the run to end after 10 frames.
        IHostDriver[] drivers = place == "driver" ? [new ThrowingDriver(), new FrameLimit(10)] : [new FrameLimit(10)];

        Assert.Equal(0, HeadlessLoop.Run(context, drivers));

        // Loading the scene runs one frame and the loop adds 10.
        Assert.Equal(11, frames);
        Assert.Equal($"error in {where}: InvalidOperationException: boom", host.Log.Lines[0]);
        // Repeats may be worded differently after the exception type, so only the start of later
        // lines is compared.
        Assert.All(host.Log.Lines, l => Assert.StartsWith($"error in {where}: InvalidOperationException", l));
    }

    private sealed class ThrowingSystem(string place) : IRuntimeSystem
    {
        public void PhysicsStep(float deltaTime) => ThrowIf("physics");

        public void AfterFrame() => ThrowIf("after-frame");

        public void SceneLoaded(Scene scene) => ThrowIf("scene-loaded");

        private void ThrowIf(string where)
        {
            if (where == place)
                throw new InvalidOperationException("boom");
        }
    }

    private sealed class ThrowingDriver : IHostDriver
    {
        public void BeforeFrame(HostContext context) => throw new InvalidOperationException("boom");
    }

    private sealed class FrameCounter : Behaviour
    {
        public Action Counted = () => { };

        protected internal override void OnFrame() => Counted();
    }

}

/// <summary>Tests that read the process's heap size, run while no other test allocates.</summary>
[CollectionDefinition(nameof(MeasuresMemory), DisableParallelization = true)]
public sealed class MeasuresMemory;

[Collection(nameof(MeasuresMemory))]
public sealed class ErrorMemoryTests
{
    [Fact]
    public void A_behaviour_throwing_every_frame_for_100000_frames_keeps_memory_flat_and_the_log_short()
    {
        using var host = new HeadlessHost { FailOnErrors = false };
        host.LoadScene(scene => scene.CreateObject("Faulty").AddComponent<ThrowingBehaviour>());
        // Fills the bounded error list and gets the early log lines written before the baseline is
        // measured.
        host.Step(1000);
        var before = Memory();

        host.Step(100_000);

        var after = Memory();
        Assert.InRange(after, 0, before * 1.10);
        // One frame from the load, then 1,000 and 100,000 steps.
        Assert.Equal(101_001, host.Runtime.ErrorRecord.Count);
        Assert.Equal(ErrorRecord.KeptErrors, host.Runtime.Errors.Count);
        // Three lines in full, then one line at each tenfold: 10, 100, ..., 100000.
        Assert.Equal(ErrorRecord.FullLinesPerKind + 5, host.Log.Lines.Count);
        Assert.Equal("error in Frame of Faulty (ThrowingBehaviour): InvalidOperationException has now happened 100000 times", host.Log.Lines[^1]);
    }

    private static long Memory()
    {
        // The first collection queues objects with finalizers, and only a collection after those
        // have run can free them.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private sealed class ThrowingBehaviour : Behaviour
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("every frame");
    }
}
