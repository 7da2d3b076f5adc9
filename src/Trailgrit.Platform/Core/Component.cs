namespace Trailgrit.Platform.Core;

/// <summary>
/// Something attached to a game object. Components are created only through
/// <see cref="GameObject.AddComponent{T}"/>, which wires them to their object before any callback.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException(
        $"{GetType().Name} is not attached; add components with GameObject.AddComponent");

    public Transform Transform => GameObject.Transform;

    public Runtime Runtime => GameObject.Runtime;

    /// <summary>The object's name; components answer for their object.</summary>
    public string Name => GameObject.Name;

    /// <summary>The object's tag.</summary>
    public string Tag => GameObject.Tag;

    /// <summary>True once the component or its object was destroyed (the removal itself happens at the end of the frame).</summary>
    public bool IsDestroyed { get; internal set; }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public override string ToString() => $"{GameObject.Name} ({GetType().Name})";

    internal void Attach(GameObject gameObject) => _gameObject = gameObject;

    /// <summary>Called when the component's object leaves or joins the live hierarchy; behaviours turn it into callbacks.</summary>
    internal virtual void OnHierarchyActiveChanged()
    {
    }

    /// <summary>Called once, just before the component is removed for good.</summary>
    internal virtual void OnRemoved()
    {
    }
}
