using Trailgrit.Platform.Storage;

namespace Trailgrit.Platform.Core;

/// <summary>
/// The game's runtime: objects in scenes, the clock, routines, and the main loop that calls them.
/// One runtime runs one game; a window or a headless host calls <see cref="RunFrame"/> once per frame.
/// </summary>
/// <remarks>
/// Frame order, one pass of <see cref="RunFrame"/>:
/// pending scene load → wake and enable of the new scene's objects → starts → physics steps (each:
/// physics-step callbacks, the physics world, trigger and collision callbacks) → frame callbacks →
/// routines → after-frame callbacks → draw → the end of a new scene's load timing → end-of-frame routines → deferred destroys → save commit.
/// The physics loop is sensitive: it runs as many fixed steps as scaled time allows, but never more
/// than <see cref="GameTime.MaximumPhysicsStepsPerFrame"/>; a slower frame drops the backlog rather
/// than letting each slow frame schedule more work for the next one. What is left of scaled time
/// after the steps (<see cref="GameTime.PhysicsStepFraction"/>) places the drawn bodies between
/// their last two steps (<see cref="Transform.DrawLocalToWorld"/>).
/// An exception from game code never ends the frame: behaviours, routines, systems, scene loads and the
/// draw call each run inside their own catch, which logs one line naming the place and goes on with the
/// next; see <see cref="ErrorRecord"/> for how repeats are kept bounded.
/// </remarks>
public sealed class Runtime
{
    private List<GameObject> _destroyQueue = new();
    private readonly List<IRuntimeSystem> _systems = new();

    public Runtime(Log log, SaveStore? store, int seed)
    {
        Log = log;
        ErrorRecord = new ErrorRecord(log);
        Store = store;
        Random = new Random(seed);
        Time = new GameTime();
        Behaviours = new BehaviourRegistry(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
    }

    public Log Log { get; }

    /// <summary>The persistent save store; null only in fixtures that do not save.</summary>
    public SaveStore? Store { get; }

    public GameTime Time { get; }

    public SceneManager Scenes { get; }

    /// <summary>The game's random numbers: the opponents' grid, the adverts chosen, advert fill. The host seeds them, so that a run can be played again.</summary>
    public Random Random { get; }

    /// <summary>Called in the draw phase of every frame; a window draws here, a headless run leaves it empty.</summary>
    public Action? Draw { get; set; }

    /// <summary>The first errors raised by game code (see <see cref="ErrorRecord"/> for all of them).</summary>
    public IReadOnlyList<Exception> Errors => ErrorRecord.Kept;

    /// <summary>Every error raised by game code, counted, with the first of each kind logged.</summary>
    public ErrorRecord ErrorRecord { get; }

    internal BehaviourRegistry Behaviours { get; }

    internal RoutineScheduler Routines { get; }

    /// <summary>
    /// Adds a system the loop calls at its fixed points (physics, audio, drawing data). The host
    /// installs every system once, at start-up, before the first scene loads; behaviours then
    /// <see cref="Require{T}"/> what they need when they wake. A second system of a type installed is
    /// refused: lookups would find only the first, while the loop went on running both.
    /// </summary>
    public void AddSystem(IRuntimeSystem system)
    {
        foreach (var installed in _systems)
            if (installed.GetType() == system.GetType())
                throw new InvalidOperationException($"{system.GetType().Name} is installed already; the host installs every system once, at start-up");
        _systems.Add(system);
    }

    /// <summary>
    /// The service of type T, looked up in one order: what the active scene provides
    /// (<see cref="Scene.Provide{T}"/>), then what the run provides (the scene of objects kept across
    /// loads), then the systems installed at start-up. A missing one is a set-up fault and fails with its name.
    /// </summary>
    public T Require<T>() where T : class =>
        Scenes.Active.Provided<T>() ?? Scenes.Kept.Provided<T>() ?? FindSystem<T>() ?? throw new MissingServiceException(typeof(T));

    /// <summary>The installed system of type T, or null where running without it is a supported set-up (the platform's own optional hooks).</summary>
    public T? GetSystem<T>() where T : class, IRuntimeSystem => FindSystem<T>();

    /// <summary>
    /// The runtime whose frame is running on this thread. The game's class-wide names for its run
    /// services (the ad manager's <c>Instance</c>) answer through it, so two runtimes in one process
    /// (tests side by side) never see each other's.
    /// </summary>
    public static Runtime Current =>
        _current ?? throw new InvalidOperationException("no frame is running on this thread; outside a frame, ask a runtime itself (Runtime.Require)");

    [ThreadStatic]
    private static Runtime? _current;

    /// <summary>Runs one frame after <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void RunFrame(double realDeltaSeconds)
    {
        var outer = _current;
        _current = this;
        try
        {
            RunFrameSteps(realDeltaSeconds);
        }
        finally
        {
            _current = outer;
        }
    }

    private void RunFrameSteps(double realDeltaSeconds)
    {
        Time.BeginFrame(realDeltaSeconds);
        try
        {
            Scenes.ProcessPending();
        }
        catch (Exception e)
        {
            // A scene whose builder throws is not loaded; the scene that was running goes on.
            ReportError("scene load", e);
        }
        Behaviours.RunStarts();
        RunPhysicsSteps();
        Behaviours.RunStarts();
        Behaviours.RunFrame();
        Routines.Resume(endOfFramePhase: false);
        Behaviours.RunAfterFrame();
        CallSystems(SystemCall.AfterFrame);
        try
        {
            Draw?.Invoke();
        }
        catch (Exception e)
        {
            ReportError("drawing", e);
        }
        Scenes.EndFrame();
        Routines.Resume(endOfFramePhase: true);
        FlushDestroys();
        Store?.CommitFrame();
    }

    /// <summary>Destroys an object and everything under it at the end of this frame; it gets no more callbacks meanwhile.</summary>
    public void Destroy(GameObject gameObject)
    {
        if (gameObject.IsDestroyed)
            return;
        gameObject.MarkDestroyed();
        _destroyQueue.Add(gameObject);
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public void Destroy(Component component)
    {
        if (component is Transform)
        {
            Destroy(component.GameObject);
            return;
        }
        if (component.IsDestroyed)
            return;
        component.IsDestroyed = true;
        _componentDestroyQueue.Add(component);
    }

    private List<Component> _componentDestroyQueue = new();

    // The queues' other halves: a flush walks one while the callbacks it runs fill the other, so that no frame copies a queue.
    private List<GameObject> _objectsDestroying = new();
    private List<Component> _componentsDestroying = new();

    /// <summary>The first component of type T on an active object, in scene order (kept objects first).</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        for (var s = 0; s < LiveSceneCount; s++)
        {
            var objects = LiveScene(s).Objects;
            for (var i = 0; i < objects.Count; i++)
            {
                var o = objects[i];
                if (!o.ActiveInHierarchy || o.IsDestroyed)
                    continue;
                var found = o.GetComponent<T>();
                if (found is not null && (found is not Behaviour b || b.Enabled))
                    return found;
            }
        }
        return null;
    }

    /// <summary>Every component of type T on active objects, in scene order (kept objects first).</summary>
    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) as the list-returning form does, allocating nothing: for code that runs mid-race.</summary>
    public void FindObjectsOfType<T>(List<T> results) where T : class
    {
        results.Clear();
        AddComponentsOfType(Scenes.Kept, results);
        if (Scenes.Active.IsLive)
            AddComponentsOfType(Scenes.Active, results);
    }

    private static void AddComponentsOfType<T>(Scene scene, List<T> results) where T : class
    {
        var objects = scene.Objects;
        for (var i = 0; i < objects.Count; i++)
            if (objects[i] is { ActiveInHierarchy: true, IsDestroyed: false } o)
                o.GetComponents(results);
    }

    /// <summary>The first active object with this tag, or null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        for (var s = 0; s < LiveSceneCount; s++)
        {
            var objects = LiveScene(s).Objects;
            for (var i = 0; i < objects.Count; i++)
                if (objects[i].ActiveInHierarchy && objects[i].CompareTag(tag))
                    return objects[i];
        }
        return null;
    }

    /// <summary>Every active object with this tag, in scene order.</summary>
    public List<GameObject> FindObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        for (var s = 0; s < LiveSceneCount; s++)
        {
            var objects = LiveScene(s).Objects;
            for (var i = 0; i < objects.Count; i++)
                if (objects[i].ActiveInHierarchy && objects[i].CompareTag(tag))
                    list.Add(objects[i]);
        }
        return list;
    }

    /// <summary>The first active object with this name, or null.</summary>
    public GameObject? FindObject(string name)
    {
        for (var s = 0; s < LiveSceneCount; s++)
        {
            var objects = LiveScene(s).Objects;
            for (var i = 0; i < objects.Count; i++)
                if (objects[i].ActiveInHierarchy && objects[i].Name == name)
                    return objects[i];
        }
        return null;
    }

    /// <summary>Records an exception raised by game code at <paramref name="where"/>: counted, and logged as one line while it is new.</summary>
    internal void ReportError(string where, Exception e) => ErrorRecord.Report(where, e);

    internal void NotifySceneUnloading(Scene scene) => CallSystems(SystemCall.SceneUnloading, scene);

    internal void NotifySceneLoaded(Scene scene) => CallSystems(SystemCall.SceneLoaded, scene);

    private T? FindSystem<T>() where T : class
    {
        foreach (var s in _systems)
            if (s is T t)
                return t;
        return null;
    }

    // The kept scene, then the active one while it is live; walked by index, as a lookup in the
    // middle of a race may be, so that no enumerator is made.
    private int LiveSceneCount => Scenes.Active.IsLive ? 2 : 1;

    private Scene LiveScene(int index) => index == 0 ? Scenes.Kept : Scenes.Active;

    private void RunPhysicsSteps()
    {
        var steps = 0;
        while (Time.PhysicsAccumulator >= GameTime.FixedDeltaTime)
        {
            if (steps == GameTime.MaximumPhysicsStepsPerFrame)
            {
                Time.PhysicsAccumulator = 0;
                break;
            }
            Time.PhysicsAccumulator -= GameTime.FixedDeltaTime;
            Time.BeginPhysicsStep();
            Behaviours.RunPhysicsStep();
            CallSystems(SystemCall.PhysicsStep);
            Time.EndPhysicsStep();
            steps++;
        }
    }

    /// <summary>Calls every system at one of its points, each in its own catch so one system's fault is not the next one's.</summary>
    private void CallSystems(SystemCall call, Scene? scene = null)
    {
        // By index: a system may add another (the first sound of a trigger adds the mixer).
        for (var i = 0; i < _systems.Count; i++)
        {
            var system = _systems[i];
            try
            {
                switch (call)
                {
                    case SystemCall.PhysicsStep:
                        system.PhysicsStep(GameTime.FixedDeltaTime);
                        break;
                    case SystemCall.AfterFrame:
                        system.AfterFrame();
                        break;
                    case SystemCall.SceneUnloading:
                        system.SceneUnloading(scene!);
                        break;
                    default:
                        system.SceneLoaded(scene!);
                        break;
                }
            }
            catch (Exception e)
            {
                var step = call switch
                {
                    SystemCall.PhysicsStep => "physics step",
                    SystemCall.AfterFrame => "after-frame step",
                    SystemCall.SceneUnloading => "scene unloading",
                    _ => "scene loaded",
                };
                ReportError($"{step} of {system.GetType().Name}", e);
            }
        }
    }

    private enum SystemCall
    {
        PhysicsStep,
        AfterFrame,
        SceneUnloading,
        SceneLoaded,
    }

    private void FlushDestroys()
    {
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            // Destroyed callbacks may destroy more; keep going until nothing is left.
            (_objectsDestroying, _destroyQueue) = (_destroyQueue, _objectsDestroying);
            foreach (var o in _objectsDestroying)
            {
                o.Remove();
                o.Scene.NoteRemoved();
            }
            _objectsDestroying.Clear();
            (_componentsDestroying, _componentDestroyQueue) = (_componentDestroyQueue, _componentsDestroying);
            foreach (var c in _componentsDestroying)
            {
                c.OnRemoved();
                c.GameObject.RemoveComponent(c);
            }
            _componentsDestroying.Clear();
        }
        Scenes.Kept.DropRemoved();
        Scenes.Active.DropRemoved();
    }
}

/// <summary>
/// A platform system that the loop calls at fixed points: physics worlds, the audio mixer, drawing
/// registries. Systems run after the behaviours of the same phase.
/// </summary>
public interface IRuntimeSystem
{
    /// <summary>One fixed physics step, after the behaviours' physics-step callbacks.</summary>
    void PhysicsStep(float deltaTime) { }

    /// <summary>After the behaviours' after-frame callbacks, before drawing.</summary>
    void AfterFrame() { }

    /// <summary>Before a scene's objects are destroyed by a load.</summary>
    void SceneUnloading(Scene scene) { }

    /// <summary>After a new scene became active, before its objects wake.</summary>
    void SceneLoaded(Scene scene) { }
}

/// <summary>A behaviour asked for a service that neither its scene, nor the run, nor the host at start-up provided.</summary>
public sealed class MissingServiceException(Type service) : InvalidOperationException(
    $"{service.Name} is not installed; the host installs every service once at start-up, and a scene provides its own before it comes up")
{
    public Type Service { get; } = service;
}
