namespace Trailgrit.Platform.Core;

/// <summary>
/// A loaded set of objects. A scene is built by its builder while it is not yet live (nothing is
/// called), then comes up at once: every active object wakes before any of the scene's behaviours starts.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _objects = new();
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
    }
}
