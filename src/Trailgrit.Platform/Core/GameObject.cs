namespace Trailgrit.Platform.Core;

/// <summary>
/// A named thing in a scene: a transform, a tag, an active flag and a list of components.
/// It is active in the hierarchy when it and all of its parents are active; only then do its
/// behaviours receive callbacks.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new(2);
    private bool _activeSelf = true;

    /// <summary>Creates an object in <paramref name="scene"/>, or under <paramref name="parent"/> (and so in the parent's scene).</summary>
    public GameObject(Scene scene, string name, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Name = name;
        Runtime = scene.Runtime;
        Scene = parent?.GameObject.Scene ?? scene;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        Scene.AddObject(this);
        if (parent is not null)
            Transform.SetParent(parent, keepWorldPose: false);
        else
            ActiveInHierarchy = true;
    }

    public string Name { get; set; }

    /// <summary>The tag queries look for; "Untagged" unless the scene sets one.</summary>
    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }

    public Runtime Runtime { get; }

    /// <summary>The scene the object lives in: its root's scene.</summary>
    public Scene Scene { get; internal set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when the object and every parent are active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>True once <see cref="Runtime.Destroy(GameObject)"/> was called on it or a parent.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Every component, the transform first, in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Shows or hides the object; behaviours below it get enabled or disabled callbacks.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active)
            return;
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    /// <summary>
    /// Adds a component. On a live object its behaviours wake (and are enabled) at once; in a scene
    /// still being built they wake when the scene comes up.
    /// </summary>
    public T AddComponent<T>() where T : Component, new()
    {
        if (typeof(T) == typeof(Transform))
            throw new InvalidOperationException("every object already has its transform");
        var component = new T();
        component.Attach(this);
        _components.Add(component);
        if (component is Behaviour behaviour)
            Runtime.Behaviours.Register(behaviour);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed)
                return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed)
                results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>The first component of type T on this object or below it, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        // By index here and below: a foreach over the read-only list would box its enumerator, on paths that run mid-race.
        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var found = transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Every component of type T on this object and below it, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) as the list-returning form does, allocating nothing: for code that runs mid-race.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    /// <summary>The first component of type T on this object or one of its parents, nearest first.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public override string ToString() => Name;

    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        var active = _activeSelf && !IsDestroyed && (parent is null || parent.GameObject.ActiveInHierarchy);
        if (active == ActiveInHierarchy)
            return;
        ActiveInHierarchy = active;
        // Components see the change before the children do, the order a parent-first walk gives.
        for (var i = 0; i < _components.Count; i++)
            _components[i].OnHierarchyActiveChanged();
        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
            transform.GetChild(i).GameObject.RefreshActiveInHierarchy();
    }

    internal void MarkDestroyed()
    {
        if (IsDestroyed)
            return;
        IsDestroyed = true;
        foreach (var c in _components)
            c.IsDestroyed = true;
        foreach (var child in Transform.Children)
            child.GameObject.MarkDestroyed();
    }

    /// <summary>Takes the object out of the live hierarchy at the end of the frame: disabled, then destroyed callbacks.</summary>
    internal void Remove()
    {
        if (ActiveInHierarchy)
        {
            ActiveInHierarchy = false;
            foreach (var c in _components)
                c.OnHierarchyActiveChanged();
        }
        foreach (var child in Transform.Children.ToArray())
            child.GameObject.Remove();
        for (var i = _components.Count - 1; i >= 0; i--)
            _components[i].OnRemoved();
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        GetComponents(results);
        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
            transform.GetChild(i).GameObject.CollectInChildren(results, includeInactive);
    }
}
