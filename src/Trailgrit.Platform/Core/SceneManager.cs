using System.Diagnostics;

namespace Trailgrit.Platform.Core;

/// <summary>
/// The registry of scenes by index and name, and scene loading. A load replaces every object of
/// the active scene with fresh ones from the new scene's builder; objects kept across loads stay.
/// Loads asked for during a frame happen at the start of the next frame.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly SortedDictionary<int, SceneDefinition> _definitions = new();
    private SceneDefinition? _pending;
    private SceneLoadOperation? _asyncLoad;

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        Kept = new Scene(runtime, -1, "KeptAcrossLoads") { IsLive = true };
        Active = new Scene(runtime, -1, "(none)");
    }

    /// <summary>The scene that is running; before the first load, an empty placeholder.</summary>
    public Scene Active { get; private set; }

    /// <summary>The active scene's name.</summary>
    public string ActiveName => Active.Name;

    public int ActiveIndex => Active.Index;

    /// <summary>Holds the objects kept across loads.</summary>
    public Scene Kept { get; }

    public IEnumerable<SceneDefinition> Definitions => _definitions.Values;

    /// <summary>What the latest load cost, complete once the scene's first frame has ended; null before the first load.</summary>
    public SceneLoadTiming? LastLoad { get; private set; }

    /// <summary>Registers a scene; the builder creates its objects (and nothing is called until the scene is live).</summary>
    public void Register(int index, string name, Action<Scene> build)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        foreach (var d in _definitions.Values)
            if (d.Name == name && d.Index != index)
                throw new ArgumentException($"scene name {name} is already registered as scene {d.Index}", nameof(name));
        _definitions[index] = new SceneDefinition(index, name, build);
    }

    public bool TryFind(string indexOrName, out SceneDefinition definition)
    {
        if (int.TryParse(indexOrName, out var index) && _definitions.TryGetValue(index, out definition!))
            return true;
        foreach (var d in _definitions.Values)
        {
            if (string.Equals(d.Name, indexOrName, StringComparison.OrdinalIgnoreCase))
            {
                definition = d;
                return true;
            }
        }
        definition = null!;
        return false;
    }

    /// <summary>Loads a scene by index at the start of the next frame.</summary>
    public void Load(int index) => _pending = Definition(index);

    public void Load(string name) => _pending = TryFind(name, out var d) ? d : throw new ArgumentException($"no scene named {name}", nameof(name));

    /// <summary>
    /// Builds a scene in the background of the next frames and reports progress; it replaces the
    /// active scene once <see cref="SceneLoadOperation.AllowActivation"/> is true.
    /// </summary>
    public SceneLoadOperation LoadAsync(int index)
    {
        var op = new SceneLoadOperation(Definition(index));
        _asyncLoad = op;
        return op;
    }

    /// <summary>Keeps an object (with its parents and children: its whole root) alive across scene loads.</summary>
    public void KeepAcrossLoads(GameObject gameObject)
    {
        var root = gameObject.Transform.Root.GameObject;
        if (root.Scene != Kept)
            root.Scene.MoveSubtreeTo(root, Kept);
    }

    /// <summary>Builds, unloads and brings up scenes as asked; the first step of every frame.</summary>
    internal void ProcessPending()
    {
        if (_pending is { } definition)
        {
            _pending = null;
            // A plain load overrides a background load still under way.
            _asyncLoad = null;
            var start = Stopwatch.GetTimestamp();
            Activate(Build(definition), start, builtMilliseconds: 0);
            return;
        }
        if (_asyncLoad is not { } op)
            return;
        if (op.Staged is null)
        {
            var start = Stopwatch.GetTimestamp();
            op.Staged = Build(op.Definition);
            op.BuildMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            op.Progress = 0.9f;
        }
        if (op.AllowActivation)
        {
            _asyncLoad = null;
            Activate(op.Staged, Stopwatch.GetTimestamp(), op.BuildMilliseconds);
            op.Progress = 1f;
            op.IsDone = true;
        }
    }

    /// <summary>Closes the timing of a scene that came up this frame; called once the frame has been drawn.</summary>
    internal void EndFrame()
    {
        if (LastLoad is { IsComplete: false } load)
            load.Complete(Stopwatch.GetTimestamp());
    }

    private SceneDefinition Definition(int index) =>
        _definitions.TryGetValue(index, out var d) ? d : throw new ArgumentOutOfRangeException(nameof(index), index, "no scene registered under that index");

    private Scene Build(SceneDefinition definition)
    {
        var scene = new Scene(_runtime, definition.Index, definition.Name);
        definition.Build(scene);
        return scene;
    }

    /// <summary>
    /// Brings the built scene up. Its timing counts from <paramref name="start"/> to the end of the
    /// unload and wake, plus <paramref name="builtMilliseconds"/> of a build done in an earlier frame
    /// (a background load), so that the time it waited for its activation is left out.
    /// </summary>
    private void Activate(Scene scene, long start, double builtMilliseconds)
    {
        var old = Active;
        _runtime.NotifySceneUnloading(old);
        old.Unload();
        Active = scene;
        scene.IsLive = true;
        _runtime.NotifySceneLoaded(scene);
        _runtime.Behaviours.ActivateScene(scene);
        var up = Stopwatch.GetTimestamp();
        LastLoad = new SceneLoadTiming(scene.Name, builtMilliseconds + Stopwatch.GetElapsedTime(start, up).TotalMilliseconds, up);
    }
}

/// <summary>A registered scene: its index, its name and the builder that fills it.</summary>
public sealed record SceneDefinition(int Index, string Name, Action<Scene> Build);

/// <summary>The progress of a background scene load.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(SceneDefinition definition) => Definition = definition;

    public SceneDefinition Definition { get; }

    /// <summary>0 when asked for, 0.9 once built and waiting to come up, 1 once it is the active scene.</summary>
    public float Progress { get; internal set; }

    /// <summary>False holds the built scene back; the old one keeps running until it is set true.</summary>
    public bool AllowActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    internal Scene? Staged { get; set; }

    internal double BuildMilliseconds { get; set; }
}

/// <summary>
/// What one scene load cost, in wall-clock milliseconds: building the scene (with the unload of the
/// old one and the wake of the new one's objects), then its first frame up to the end of its draw.
/// The drawing adds what it spent sending the scene's meshes and images to the card in that frame.
/// </summary>
public sealed class SceneLoadTiming
{
    private readonly long _up;

    internal SceneLoadTiming(string scene, double buildMilliseconds, long up)
    {
        Scene = scene;
        BuildMilliseconds = buildMilliseconds;
        _up = up;
    }

    public string Scene { get; }

    public double BuildMilliseconds { get; }

    /// <summary>Of the first frame: the drawing's time uploading meshes and images (0 without a window).</summary>
    public double UploadMilliseconds { get; private set; }

    /// <summary>From the scene coming up to the end of its first drawn frame, the upload included.</summary>
    public double FirstFrameMilliseconds { get; private set; }

    /// <summary>True once the first frame has been drawn; until then the frame's figures still grow.</summary>
    public bool IsComplete { get; private set; }

    public double TotalMilliseconds => BuildMilliseconds + FirstFrameMilliseconds;

    /// <summary>Counts upload time of the scene's first frame; later frames' uploads are not the load's.</summary>
    public void AddUpload(double milliseconds)
    {
        if (!IsComplete)
            UploadMilliseconds += milliseconds;
    }

    internal void Complete(long end)
    {
        FirstFrameMilliseconds = Stopwatch.GetElapsedTime(_up, end).TotalMilliseconds;
        IsComplete = true;
    }
}
