/*
 * Places Clock services with different source labels in the active scene, the kept scene and the
 * host, then checks which label a lookup returns. Scene services are added with Provide and host
 * services with AddSystem. Asker does its lookup in OnStart, so whatever it should find must be
 * provided before its scene starts. CurrentWatcher records Runtime.Current in each frame to show
 * which runtime a thread is running.
 */
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;

namespace Trailgrit.Platform.Tests.Core;

/// <summary>One way to find a service: the active scene's, then the run's, then the host's; a missing one names itself.</summary>
public sealed class ScopedLookupTests
{
    /// <summary>Who provides a <see cref="Clock"/>: the active scene, the run (the kept scene), the host; and who should answer.</summary>
    public static TheoryData<bool, bool, bool, string> Providers => new()
    {
        { true, true, true, "scene" },
        { false, true, true, "run" },
        { false, false, true, "host" },
        { true, false, false, "scene" },
    };

    [Theory]
    [MemberData(nameof(Providers))]
    public void Require_answers_with_the_active_scene_first_then_the_run_then_the_host(bool scene, bool run, bool installed, string expected)
    {
        using var host = new HeadlessHost(install: runtime =>
        {
            PlatformServices.Install(runtime);
            if (installed)
                runtime.AddSystem(new Clock("host"));
        });
        // The run's clock is provided before the load, because Asker looks it up while LoadScene
        // is still running.
        if (run)
            host.Runtime.Scenes.Kept.Provide(new Clock("run"));
        Asker? asker = null;

        host.LoadScene(s =>
        {
            if (scene)
                s.Provide(new Clock("scene"));
            asker = s.CreateObject("Asker").AddComponent<Asker>();
        });

        // No Step is needed: LoadScene has run OnStart by the time it returns. The next line asks
        // again from outside the scene and must get the same answer.
        Assert.Equal(expected, asker!.Found!.Source);
        Assert.Equal(expected, host.Runtime.Require<Clock>().Source);
    }

    [Fact]
    public void A_scene_s_services_leave_with_it_and_the_run_s_stay()
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.Kept.Provide(new Clock("run"));
        host.Runtime.Scenes.Register(0, "A", s => s.Provide(new Clock("A")));
        host.Runtime.Scenes.Register(1, "B", _ => { });

        host.LoadScene(0);
        Assert.Equal("A", host.Runtime.Require<Clock>().Source);
        host.LoadScene(1);

        // A's clock hid the run's one only while A was active; B provides none, so the lookup
        // falls through to the run.
        Assert.Equal("run", host.Runtime.Require<Clock>().Source);
    }

    [Fact]
    public void A_service_nobody_provides_fails_as_the_scene_starts_naming_it()
    {
        using var host = new HeadlessHost();

        // The exception thrown in Asker's OnStart comes out through LoadScene to the caller.
        var failure = Assert.Throws<InvalidOperationException>(() => host.LoadScene(s => s.CreateObject("Asker").AddComponent<Asker>()));

        Assert.Contains($"{nameof(Clock)} is not installed", failure.Message);
    }

    [Fact]
    public void A_scene_provides_one_of_a_kind()
    {
        using var host = new HeadlessHost();
        var scene = host.Runtime.Scenes.Kept;
        var first = new Clock("first");
        scene.Provide(first);
        // Providing the same instance twice is accepted; only a different instance of the same
        // type is refused.
        scene.Provide(first);

        var failure = Assert.Throws<InvalidOperationException>(() => scene.Provide(new Clock("second")));

        Assert.Contains("provides a Clock already", failure.Message);
        // Withdrawing goes by instance, not by type, so a stranger leaves the first clock in
        // place.
        scene.Withdraw(new Clock("stranger"));
        Assert.Same(first, scene.Provided<Clock>());
        scene.Withdraw(first);
        Assert.Null(scene.Provided<Clock>());
    }

    [Fact]
    public void The_current_runtime_is_the_one_running_a_frame_on_this_thread_and_none_outside_frames()
    {
        using var one = new HeadlessHost();
        using var two = new HeadlessHost();
        var seenByOne = new List<Runtime>();
        var seenByTwo = new List<Runtime>();
        one.LoadScene(s => s.CreateObject("Watcher").AddComponent<CurrentWatcher>().Seen = seenByOne);
        two.LoadScene(s => s.CreateObject("Watcher").AddComponent<CurrentWatcher>().Seen = seenByTwo);

        // Side by side on two threads, as tests run.
        Parallel.Invoke(() => one.Step(50), () => two.Step(50));

        Assert.All(seenByOne, r => Assert.Same(one.Runtime, r));
        Assert.All(seenByTwo, r => Assert.Same(two.Runtime, r));
        // LoadScene runs one frame itself, and the 50 steps bring the count to 51.
        Assert.Equal(51, seenByOne.Count);
        Assert.Throws<InvalidOperationException>(() => Runtime.Current);
    }

    private sealed class Clock(string source) : IRuntimeSystem
    {
        public string Source { get; } = source;
    }

    private sealed class Asker : Behaviour
    {
        public Clock? Found { get; private set; }

        protected internal override void OnStart() => Found = Runtime.Require<Clock>();
    }

    private sealed class CurrentWatcher : Behaviour
    {
        public List<Runtime> Seen { get; set; } = [];

        protected internal override void OnFrame() => Seen.Add(Runtime.Current);
    }
}
