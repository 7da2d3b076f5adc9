/*
 * Checks when routines and delayed calls run, wait and stop. Each test loads a scene with one
 * Owner through Fixture, starts small iterators on it and then moves the host's clock by frames or
 * seconds. StartRoutine runs an iterator at once up to its first yield, and the later parts run
 * during frames, which explains the extra tick in the expected counts.
 */
using System.Collections;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;

namespace Trailgrit.Platform.Tests.Core;

public sealed class RoutineTests
{
    /// <summary>A 1-second wait, run for 3 s of real time at 60 frames a second under different time scales.</summary>
    [Theory]
    [InlineData(1f, false, true)]
    [InlineData(1f, true, true)]
    [InlineData(0f, false, false)]
    [InlineData(0f, true, true)]
    [InlineData(0.00001f, false, false)]
    [InlineData(0.00001f, true, true)]
    [InlineData(0.5f, false, true)]
    public void WaitsCountScaledOrRealTime(float timeScale, bool realTime, bool expectedDone)
    {
        using var host = new HeadlessHost();
        var owner = Fixture(host);
        host.Time.TimeScale = timeScale;
        var done = false;
        owner.StartRoutine(Sleep(realTime ? Wait.RealSeconds(1f) : Wait.Seconds(1f), () => done = true));

        // Three real seconds at scale 0.5 are 1.5 scaled seconds, enough for the 1-second wait. At
        // 0.00001 they are only 0.00003, and at 0 scaled time stands still, so there only the
        // real-time wait ends.
        host.Advance(3.0);

        Assert.Equal(expectedDone, done);
    }

    [Fact]
    public void ScaledWaitEndsWithinOneFrameOfItsTime()
    {
        using var host = new HeadlessHost(frameSeconds: 0.01);
        var owner = Fixture(host);
        double? endedAt = null;
        var startedAt = host.Time.Time;
        owner.StartRoutine(Sleep(Wait.Seconds(2f), () => endedAt = host.Time.Time));

        host.Advance(2.5);

        Assert.NotNull(endedAt);
        // A wait can end only on a frame, so it may run late by up to one 0.01 s frame but never
        // end early. The 1e-6 absorbs rounding.
        Assert.InRange(endedAt.Value - startedAt, 2.0 - 1e-6, 2.0 + 0.01 + 1e-6);
    }

    [Fact]
    public void StartingAgainRunsTwoAndStopByNameStopsBoth()
    {
        using var host = new HeadlessHost();
        var owner = Fixture(host);
        var ticks = 0;
        owner.StartRoutine(Ticker(() => ticks++), "Tick");
        owner.StartRoutine(Ticker(() => ticks++), "Tick");
        var other = owner.StartRoutine(Ticker(() => { }), "Other");

        host.Step(10);
        // Each of the two tickers ticks once when started and once in each of 10 frames. A reused
        // name adds a second routine and does not replace the first.
        Assert.Equal(2 * 11, ticks);

        owner.StopRoutine("Tick");
        host.Step(10);
        Assert.Equal(22, ticks);
        Assert.True(other.IsRunning);
        Assert.False(owner.IsRoutineRunning("Tick"));
    }

    [Fact]
    public void StopByReferenceStopsOnlyThatOne()
    {
        using var host = new HeadlessHost();
        var owner = Fixture(host);
        var a = 0;
        var b = 0;
        var first = owner.StartRoutine(Ticker(() => a++));
        owner.StartRoutine(Ticker(() => b++));
        owner.StopRoutine(first);

        host.Step(5);

        // The stopped routine had already ticked inside StartRoutine, so its count is 1 and not 0.
        Assert.Equal(1, a);
        Assert.Equal(6, b);
    }

    [Fact]
    public void HidingTheObjectEndsItsRoutinesButDisablingTheBehaviourDoesNot()
    {
        using var host = new HeadlessHost();
        var owner = Fixture(host);
        var kept = owner.StartRoutine(Ticker(() => { }));
        // Disabling stops the behaviour's own callbacks, but its routines depend on the object
        // being active.
        owner.Enabled = false;
        host.Step(3);
        Assert.True(kept.IsRunning);

        owner.GameObject.SetActive(false);
        host.Step();
        Assert.False(kept.IsRunning);
    }

    [Fact]
    public void DelayedCallsRunOnceAfterTheirScaledDelayByActionOrName()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1);
        var owner = Fixture(host);
        var calls = 0;
        owner.CallAfter(0.5f, () => calls++);
        // This overload finds the method by its name, so nameof keeps the string correct if Count
        // is renamed.
        owner.CallAfter(nameof(Owner.Count), 0.5f);

        // After 0.3 s the 0.5 s delay is still pending, and after 0.7 s it has passed. The further
        // 2 s would reveal a call that repeats.
        host.Advance(0.3);
        Assert.Equal(0, calls + owner.Counted);
        host.Advance(0.4);
        Assert.Equal(1, calls);
        Assert.Equal(1, owner.Counted);
        host.Advance(2);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void RoutineStartedByNameAndAWaitForAnotherRoutine()
    {
        using var host = new HeadlessHost();
        var owner = Fixture(host);
        // CountTwice runs to its yield here, which makes Counted 1 before any step. The next frame
        // resumes it, makes Counted 2 and ends it.
        var inner = owner.StartRoutine(nameof(Owner.CountTwice));
        var afterInner = false;
        owner.StartRoutine(WaitFor(inner, () => afterInner = true));

        Assert.Equal(1, owner.Counted);
        Assert.False(afterInner);
        host.Step();
        // The waiting routine goes on in the same frame in which the one it waits for ended.
        Assert.Equal(2, owner.Counted);
        Assert.True(afterInner);
    }

    [Fact]
    public void AnExceptionInARoutineIsLoggedAndEndsOnlyThatRoutine()
    {
        using var host = new HeadlessHost { FailOnErrors = false };
        var owner = Fixture(host);
        var ticks = 0;
        owner.StartRoutine(Throwing());
        owner.StartRoutine(Ticker(() => ticks++));

        host.Step(3);

        // One tick at the start plus three frames: the neighbouring routine misses none.
        Assert.Equal(4, ticks);
        Assert.Single(host.Runtime.Errors);
        Assert.True(host.Log.Contains("boom"));
    }

    /// <summary>
    /// Loading already runs the first frame, so the owner has started before a test gives it any
    /// routine.
    /// </summary>
    private static Owner Fixture(HeadlessHost host) =>
        host.LoadScene(scene => scene.CreateObject("Owner").AddComponent<Owner>()).Objects[0].GetComponent<Owner>()!;

    private static IEnumerator Sleep(Wait wait, Action then)
    {
        yield return wait;
        then();
    }

    /// <summary>
    /// Ticks before it yields, and never ends by itself, so only a stop or hiding the object
    /// finishes it.
    /// </summary>
    private static IEnumerator Ticker(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    private static IEnumerator WaitFor(Routine other, Action then)
    {
        yield return other;
        then();
    }

    private static IEnumerator Throwing()
    {
        // Yielding first makes the exception arise during a frame and not inside the StartRoutine
        // call.
        yield return null;
        throw new InvalidOperationException("boom");
    }

    private sealed class Owner : Behaviour
    {
        public int Counted { get; private set; }

        public void Count() => Counted++;

        public IEnumerator CountTwice()
        {
            Counted++;
            yield return null;
            Counted++;
        }
    }
}
