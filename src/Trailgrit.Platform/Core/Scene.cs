namespace Trailgrit.Platform.Core;

/// <summary>
/// A loaded set of objects. A scene is built by its builder while it is not yet live (nothing is
/// called), then comes up at once: every active object wakes before any of the scene's behaviours starts.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _objects = new();
    private readonly Dictionary<Type, object> _services = new();
    private bool _hasRemoved;

    internal Scene(Runtime runtime, int index, string name)
    {
        Runtime = runtime;
        Index = index;
        Name = name;
    }

    public Runtime Runtime { get; }

    /// <summary>The index the scene is registered under; -1 for the scene that holds objects kept across loads.</summary>
    public int Index { get; }

    public string Name { get; }

    /// <summary>True once the scene came up and until it is unloaded; only live scenes call their behaviours.</summary>
    public bool IsLive { get; internal set; }

    /// <summary>Every object of the scene, in the order they were created.</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    /// <summary>Creates an object at the scene's root, or under a parent.</summary>
    public GameObject CreateObject(string name, Transform? parent = null) => new(this, name, parent);

    /// <summary>The first root object of that name, or null.</summary>
    public GameObject? FindRoot(string name)
    {
        foreach (var o in _objects)
            if (o.Transform.Parent is null && o.Name == name && !o.IsDestroyed)
                return o;
        return null;
    }

    /// <summary>
    /// Makes <paramref name="service"/> this scene's <typeparamref name="T"/>: while the scene is the
    /// active one, <see cref="Runtime.Require{T}"/> finds it before the run's (the scene that holds the
    /// objects kept across loads provides the run's own). A second, different one is refused: lookups
    /// would answer with one while the scene went on using both.
    /// </summary>
    public void Provide<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        if (_services.TryGetValue(typeof(T), out var provided) && !ReferenceEquals(provided, service))
            throw new InvalidOperationException($"{Name} provides a {typeof(T).Name} already; a scene has one of each");
        _services[typeof(T)] = service;
    }

    /// <summary>The <typeparamref name="T"/> this scene provides, or null.</summary>
    public T? Provided<T>() where T : class => _services.TryGetValue(typeof(T), out var service) ? (T)service : null;

    /// <summary>Stops providing <paramref name="service"/> (one that leaves before its scene does); another one provided in its place stays.</summary>
    public void Withdraw<T>(T service) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var provided) && ReferenceEquals(provided, service))
            _services.Remove(typeof(T));
    }

    public override string ToString() => Name;

    internal void AddObject(GameObject gameObject) => _objects.Add(gameObject);

    internal GameObject[] ObjectsSnapshot() => _objects.ToArray();

    /// <summary>Moves an object and everything under it to another scene, keeping their order.</summary>
    internal void MoveSubtreeTo(GameObject root, Scene target)
    {
        var moving = new HashSet<GameObject>();
        Collect(root.Transform, moving);
        var moved = _objects.FindAll(moving.Contains);
        _objects.RemoveAll(moving.Contains);
        foreach (var o in moved)
        {
            o.Scene = target;
            target._objects.Add(o);
        }
        return;

        static void Collect(Transform t, HashSet<GameObject> into)
        {
            into.Add(t.GameObject);
            foreach (var child in t.Children)
                Collect(child, into);
        }
    }

    internal void NoteRemoved() => _hasRemoved = true;

    internal void DropRemoved()
    {
        if (!_hasRemoved)
            return;
        _objects.RemoveAll(static o => o.IsDestroyed);
        _hasRemoved = false;
    }

    internal void Unload()
    {
        foreach (var o in _objects.ToArray())
        {
            if (o.Transform.Parent is not null)
                continue;
            o.MarkDestroyed();
            o.Remove();
        }
        IsLive = false;
        _objects.Clear();
        _services.Clear();
    }
}
