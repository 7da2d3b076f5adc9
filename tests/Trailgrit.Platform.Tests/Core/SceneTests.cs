/*
 * Checks how scenes are loaded, timed and replaced, and when their behaviours wake, start and can
 * be found. The tests hand builder delegates to a HeadlessHost, load and step frames, then inspect
 * what the behaviours recorded. Probe logs its callbacks, SlowFrame gives a frame a known minimum
 * length, and Singleton keeps itself across loads. HeadlessHost.LoadScene returns with the scene
 * already started, while Scenes.Load and LoadAsync need a Step to bring the scene up. The static
 * fields of Probe and Singleton belong to the process and not to a host, so the tests that use
 * them set or reset them.
 */
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Hosting;

namespace Trailgrit.Platform.Tests.Core;

public sealed class SceneTests
{
    [Fact]
    public void AsyncLoadReportsProgressAndHoldsActivationUntilReleased()
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.Register(0, "MainScene", scene => scene.CreateObject("Menu").AddComponent<Probe>());
        host.Runtime.Scenes.Register(1, "Race", scene => scene.CreateObject("Track").AddComponent<Probe>());
        host.LoadScene(0);
        var menu = host.Runtime.FindObjectOfType<Probe>()!;

        var op = host.Runtime.Scenes.LoadAsync(1);
        // This has to be set before the first Step, because a load that may activate does so
        // within a single frame, as the end of the test shows.
        op.AllowActivation = false;
        Assert.Equal(0f, op.Progress);
        host.Step(5);

        // Progress waits at 0.9 while activation is held back, however many frames pass; the old
        // scene stays active and nothing of the new one can be found.
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("MainScene", host.Runtime.Scenes.ActiveName);
        Assert.Same(menu, host.Runtime.FindObjectOfType<Probe>());
        Assert.DoesNotContain(host.Runtime.Scenes.Active.Objects, o => o.Name == "Track");

        op.AllowActivation = true;
        host.Step();

        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Race", host.Runtime.Scenes.ActiveName);
        // The reference taken before the load shows that the old object was really destroyed and
        // not merely left out of queries.
        Assert.True(menu.Destroyed);
        Assert.Equal("Track", host.Runtime.FindObjectOfType<Probe>()!.Name);
    }

    /// <summary>
    /// Both ways of loading must give the same figures. In the background case three frames are
    /// drawn while the load is held, and their uploads must not be charged to Race.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_load_is_timed_from_its_build_to_the_end_of_its_first_drawn_frame_and_only_that_frames_upload_counts(bool inBackground)
    {
        const int BuildSleep = 30;
        using var host = new HeadlessHost();
        var scenes = host.Runtime.Scenes;
        scenes.Register(0, "MainScene", _ => { });
        scenes.Register(1, "Race", scene =>
        {
            Thread.Sleep(BuildSleep);
            scene.CreateObject("Track").AddComponent<SlowFrame>();
        });
        Assert.Null(scenes.LastLoad);
        // Every frame's drawing sends 5 ms of uploads: only the new scene's first frame is the load's.
        host.Runtime.Draw = () => scenes.LastLoad?.AddUpload(5);
        host.LoadScene(0);

        if (inBackground)
        {
            var op = scenes.LoadAsync(1);
            op.AllowActivation = false;
            host.Step(3);
            op.AllowActivation = true;
        }
        else
        {
            scenes.Load(1);
        }
        // This one frame builds Race, runs its first OnFrame and draws it, so exactly one upload
        // of 5 ms belongs to the load.
        host.Step();

        var load = scenes.LastLoad!;
        Assert.Equal(("Race", true, 5.0), (load.Scene, load.IsComplete, load.UploadMilliseconds));
        // Only lower bounds are checked for the times, since a sleeping thread may wake later than
        // asked.
        Assert.True(load.BuildMilliseconds >= BuildSleep, $"build {load.BuildMilliseconds} ms");
        Assert.True(load.FirstFrameMilliseconds >= SlowFrame.Sleep, $"first frame {load.FirstFrameMilliseconds} ms");
        Assert.Equal(load.BuildMilliseconds + load.FirstFrameMilliseconds, load.TotalMilliseconds);
        var firstFrame = load.FirstFrameMilliseconds;
        // Drawing a second frame calls AddUpload again; a completed load must ignore it and stay
        // at 5 ms instead of growing to 10.
        host.Step();
        Assert.Equal((5.0, firstFrame), (load.UploadMilliseconds, load.FirstFrameMilliseconds));
    }

    [Fact]
    public void KeptSingletonSurvivesLoadsAndASecondInstanceDestroysItselfAtWake()
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.Register(0, "MainScene", scene => scene.CreateObject("Ads").AddComponent<Singleton>());
        host.LoadScene(0);
        var first = Singleton.Instance!;

        host.LoadScene(0);
        // Destroy takes effect at the end of a frame, so a frame has to pass before the duplicate
        // is sure to be gone from the query below.
        host.Step();

        Assert.Same(first, Singleton.Instance);
        Assert.False(first.IsDestroyed);
        var all = host.Runtime.FindObjectsOfType<Singleton>();
        Assert.Single(all);
        // Being carried into the next load must not start the kept object a second time.
        Assert.Equal(1, first.Starts);
        Assert.Equal(1, Singleton.SelfDestroyed);
        // Clears the statics, so that a later user in the same process does not meet an instance
        // from this host.
        Singleton.Reset();
    }

    [Fact]
    public void LoadReplacesObjectsAndGivesFreshStateButLeavesStaticsAlone()
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.Register(0, "MainScene", scene => scene.CreateObject("Menu").AddComponent<Probe>());
        host.LoadScene(0);
        var before = host.Runtime.FindObjectOfType<Probe>()!;
        // Counter lives on the instance and must be 0 on the new object, while the static Shared
        // must still read 42.
        before.Counter = 7;
        Probe.Shared = 42;

        host.LoadScene(0);

        var after = host.Runtime.FindObjectOfType<Probe>()!;
        Assert.NotSame(before, after);
        Assert.Equal(0, after.Counter);
        Assert.Equal(42, Probe.Shared);
        Assert.Equal("MainScene", host.Runtime.Scenes.ActiveName);
    }

    [Fact]
    public void EverySceneObjectWakesBeforeAnyStart()
    {
        using var host = new HeadlessHost();
        var events = new List<string>();
        host.LoadScene(scene =>
        {
            // Events can be assigned after AddComponent because objects wake only once the builder
            // has returned.
            for (var i = 0; i < 3; i++)
                scene.CreateObject($"O{i}").AddComponent<Probe>().Events = events;
        });

        var lastWake = events.FindLastIndex(e => e.EndsWith(".wake", StringComparison.Ordinal));
        var firstStart = events.FindIndex(e => e.EndsWith(".start", StringComparison.Ordinal));
        Assert.Equal(3, events.Count(e => e.EndsWith(".start", StringComparison.Ordinal)));
        Assert.True(lastWake < firstStart);
    }

    [Fact]
    public void AnInactiveObjectWakesOnlyWhenFirstShownAndStartsBeforeItsFirstFrame()
    {
        using var host = new HeadlessHost();
        var events = new List<string>();
        var scene = host.LoadScene(s =>
        {
            var hidden = s.CreateObject("Hidden");
            hidden.AddComponent<Probe>().Events = events;
            hidden.SetActive(false);
        });
        host.Step(3);
        Assert.Empty(events);

        scene.Objects[0].SetActive(true);
        // Showing the object wakes it inside SetActive, without a frame; its start waits for the
        // next Step and comes just before its first OnFrame.
        Assert.Equal(new[] { "Hidden.wake" }, events);
        host.Step();
        Assert.Equal(new[] { "Hidden.wake", "Hidden.start", "Hidden.frame" }, events);
    }

    [Fact]
    public void QueriesFindActiveObjectsByTypeAndTagInSceneOrder()
    {
        using var host = new HeadlessHost();
        host.LoadScene(scene =>
        {
            scene.CreateObject("Car1").Tag = "AIVehicle";
            var hidden = scene.CreateObject("Car2");
            hidden.Tag = "AIVehicle";
            hidden.SetActive(false);
            scene.CreateObject("Car3").Tag = "AIVehicle";
            var parent = scene.CreateObject("Parent");
            parent.SetActive(false);
            // Child is not switched off itself, only its parent is. It comes before Visible in
            // scene order, so finding Visible proves that a hidden parent hides its children from
            // queries.
            scene.CreateObject("Child", parent.Transform).AddComponent<Probe>();
            scene.CreateObject("Visible").AddComponent<Probe>();
        });

        Assert.Equal(new[] { "Car1", "Car3" }, host.Runtime.FindObjectsWithTag("AIVehicle").Select(o => o.Name));
        Assert.Equal("Visible", host.Runtime.FindObjectOfType<Probe>()!.Name);
        Assert.Single(host.Runtime.FindObjectsOfType<Probe>());
    }

    private sealed class Probe : Behaviour
    {
        public static int Shared;

        /// <summary>
        /// While this is null the callbacks record nothing, so tests that don't care about order
        /// can leave it unset.
        /// </summary>
        public List<string>? Events { get; set; }
        public int Counter { get; set; }
        public bool Destroyed { get; private set; }

        protected internal override void OnWake() => Events?.Add($"{Name}.wake");

        protected internal override void OnStart() => Events?.Add($"{Name}.start");

        protected internal override void OnFrame() => Events?.Add($"{Name}.frame");

        protected internal override void OnDestroyed() => Destroyed = true;
    }

    private sealed class SlowFrame : Behaviour
    {
        public const int Sleep = 20;

        protected internal override void OnFrame() => Thread.Sleep(Sleep);
    }

    private sealed class Singleton : Behaviour
    {
        public static Singleton? Instance;
        public static int SelfDestroyed;

        public int Starts { get; private set; }

        public static void Reset()
        {
            Instance = null;
            SelfDestroyed = 0;
        }

        protected internal override void OnWake()
        {
            // The first instance claims the static and is kept. A later one counts itself, asks
            // for its own destruction and returns early, so that it neither replaces Instance nor
            // gets kept across loads.
            if (Instance is not null && Instance != this)
            {
                SelfDestroyed++;
                Destroy(GameObject);
                return;
            }
            Instance = this;
            Runtime.Scenes.KeepAcrossLoads(GameObject);
        }

        protected internal override void OnStart() => Starts++;
    }
}
