using System.Collections;
using Trailgrit.Platform.Physics;

namespace Trailgrit.Platform.Core;

/// <summary>
/// A component with a script: the runtime calls it as its object comes up, once per frame, once per
/// physics step and as it goes away. Callbacks run only while the behaviour is enabled and its object
/// is active in the hierarchy of a loaded scene. All of them run on the main loop's thread.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>Whether the behaviour wants callbacks; turning it off calls <see cref="OnDisabled"/> but leaves its routines running.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            Runtime.Behaviours.EnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and live: the state in which callbacks arrive.</summary>
    public bool IsActiveAndEnabled => IsLive;

    /// <summary>The runtime's clock (scaled and real time, time scale).</summary>
    public GameTime Time => Runtime.Time;

    // --- Lifecycle state, kept by the behaviour registry -------------------------------------------------

    internal bool IsWoken { get; set; }
    internal bool IsLive { get; set; }
    internal bool IsStarted { get; set; }
    internal bool IsStartQueued { get; set; }

    // --- Callbacks, in the order a behaviour first meets them --------------------------------------------

    /// <summary>Once, when the object is first active in a loaded scene; before any start of that scene.</summary>
    protected internal virtual void OnWake()
    {
    }

    /// <summary>Each time the behaviour becomes enabled on an active object (right after wake the first time).</summary>
    protected internal virtual void OnEnabled()
    {
    }

    /// <summary>Once, before the behaviour's first frame or physics step.</summary>
    protected internal virtual void OnStart()
    {
    }

    /// <summary>Every physics step of 0.02 s scaled time, before the physics world steps.</summary>
    protected internal virtual void OnPhysicsStep()
    {
    }

    /// <summary>Every frame.</summary>
    protected internal virtual void OnFrame()
    {
    }

    /// <summary>Every frame after all frame callbacks and routines: cameras follow and wheels are placed here.</summary>
    protected internal virtual void OnAfterFrame()
    {
    }

    /// <summary>Each time the behaviour stops receiving callbacks: disabled, its object hidden, or destroyed.</summary>
    protected internal virtual void OnDisabled()
    {
    }

    /// <summary>Once, when the behaviour is removed; only for behaviours that woke.</summary>
    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>When another collider starts touching a trigger of this object, or this object's trigger touches it.</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>When a solid collider of this object starts touching another.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    // --- Routines and delayed calls ----------------------------------------------------------------------

    /// <summary>Starts a routine at once; it runs until its first wait and is resumed by the main loop after that.</summary>
    public Routine StartRoutine(IEnumerator steps, string? name = null) => Runtime.Routines.Start(this, steps, name);

    /// <summary>Starts the routine returned by this behaviour's method of that name (a method taking no arguments and returning IEnumerator).</summary>
    public Routine StartRoutine(string methodName) => StartRoutine(RoutineMethods.Invoke(this, methodName), methodName);

    /// <summary>Stops one routine; stopping one that already ended does nothing.</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every running routine of this behaviour started under that name.</summary>
    public void StopRoutine(string name) => Runtime.Routines.StopByName(this, name);

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    /// <summary>Calls an action after the given scaled seconds, unless the behaviour's routines are stopped first.</summary>
    public Routine CallAfter(float seconds, Action action, string? name = null) =>
        StartRoutine(DelayedCall(seconds, action), name);

    /// <summary>Calls this behaviour's method of that name (no arguments) after the given scaled seconds.</summary>
    public Routine CallAfter(string methodName, float seconds) =>
        CallAfter(seconds, RoutineMethods.Action(this, methodName), methodName);

    /// <summary>True while a routine or delayed call of that name runs on this behaviour.</summary>
    public bool IsRoutineRunning(string name) => Runtime.Routines.IsRunning(this, name);

    // --- Conveniences that read the runtime --------------------------------------------------------------

    /// <summary>The first active behaviour or component of type T in the loaded scenes, in scene order.</summary>
    public T? FindObjectOfType<T>() where T : class => Runtime.FindObjectOfType<T>();

    public List<T> FindObjectsOfType<T>() where T : class => Runtime.FindObjectsOfType<T>();

    /// <summary>Destroys an object at the end of this frame.</summary>
    public void Destroy(GameObject gameObject) => Runtime.Destroy(gameObject);

    internal override void OnHierarchyActiveChanged() => Runtime.Behaviours.HierarchyActiveChanged(this);

    internal override void OnRemoved() => Runtime.Behaviours.Remove(this);

    private static IEnumerator DelayedCall(float seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }
}
