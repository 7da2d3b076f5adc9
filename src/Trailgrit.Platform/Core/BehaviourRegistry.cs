using System.Collections.Concurrent;
using System.Reflection;

namespace Trailgrit.Platform.Core;

/// <summary>
/// Turns the state of behaviours and their objects into callbacks, and keeps the lists the loop
/// walks each frame. Only behaviours whose class overrides a per-frame callback are listed for it,
/// so ten thousand idle behaviours cost the loop nothing.
/// </summary>
internal sealed class BehaviourRegistry
{
    private readonly Runtime _runtime;
    private readonly CallbackList _physics = new();
    private readonly CallbackList _frame = new();
    private readonly CallbackList _afterFrame = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<Behaviour> _startBatch = new();

    public BehaviourRegistry(Runtime runtime) => _runtime = runtime;

    public int LiveFrameCount => _frame.Count;

    /// <summary>A behaviour was just added to an object.</summary>
    public void Register(Behaviour behaviour)
    {
        // In a scene that is not live, or on a hidden object, nothing happens yet; ActivateScene
        // or HierarchyActiveChanged wakes the behaviour later.
        if (behaviour.GameObject.Scene.IsLive && behaviour.GameObject.ActiveInHierarchy)
            Activate(behaviour);
    }

    /// <summary>A scene came up: wake and enable its behaviours, object by object in scene order.</summary>
    public void ActivateScene(Scene scene)
    {
        var objects = scene.ObjectsSnapshot();
        Reserve(objects);
        foreach (var gameObject in objects)
        {
            if (!gameObject.ActiveInHierarchy || gameObject.IsDestroyed)
                continue;
            foreach (var component in gameObject.Components.ToArray())
                if (component is Behaviour behaviour)
                    Activate(behaviour);
        }
    }

    public void HierarchyActiveChanged(Behaviour behaviour)
    {
        if (!behaviour.GameObject.Scene.IsLive)
            return;
        if (behaviour.GameObject.ActiveInHierarchy)
        {
            Activate(behaviour);
        }
        else
        {
            Disable(behaviour);
            // Hiding an object ends its routines; disabling only the behaviour does not.
            _runtime.Routines.StopAll(behaviour);
        }
    }

    public void EnabledChanged(Behaviour behaviour)
    {
        // An unwoken behaviour is left alone here because Activate reads Enabled for itself once
        // it has woken it.
        if (!behaviour.GameObject.Scene.IsLive || !behaviour.GameObject.ActiveInHierarchy || !behaviour.IsWoken)
            return;
        if (behaviour.Enabled)
            Enable(behaviour);
        else
            Disable(behaviour);
    }

    public void Remove(Behaviour behaviour)
    {
        Disable(behaviour);
        _runtime.Routines.StopAll(behaviour);
        // A behaviour that never woke gets no OnDestroyed. Clearing the flag before the call keeps
        // a second Remove, even one made inside the callback, from repeating it.
        if (behaviour.IsWoken)
        {
            behaviour.IsWoken = false;
            Call(behaviour, static b => b.OnDestroyed(), nameof(Behaviour.OnDestroyed));
        }
    }

    /// <summary>Starts every live behaviour that has not started yet, including ones started meanwhile.</summary>
    public void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            // OnStart may enable further behaviours, which appends to _startQueue. Moving the
            // entries into a batch keeps the foreach valid, and the outer loop starts the
            // newcomers in the same call.
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var behaviour in _startBatch)
            {
                // Cleared even when the entry is skipped below, so a behaviour disabled before its
                // start is queued again by its next Enable.
                behaviour.IsStartQueued = false;
                if (!behaviour.IsLive || behaviour.IsStarted || behaviour.IsDestroyed)
                    continue;
                // Set before the call, so an OnStart that throws is not retried and the behaviour
                // still gets its per-frame callbacks.
                behaviour.IsStarted = true;
                Call(behaviour, static b => b.OnStart(), nameof(Behaviour.OnStart));
            }
            _startBatch.Clear();
        }
    }

    /// <summary>
    /// Makes room in the per-frame lists for every behaviour of a scene that comes up, hidden ones
    /// included: a panel or button shown in the middle of a race then joins its list without growing it.
    /// </summary>
    private void Reserve(IReadOnlyList<GameObject> objects)
    {
        var (physics, frame, afterFrame, all) = (0, 0, 0, 0);
        foreach (var gameObject in objects)
        {
            foreach (var component in gameObject.Components)
            {
                if (component is not Behaviour behaviour)
                    continue;
                var overrides = Overrides.Of(behaviour.GetType());
                physics += overrides.PhysicsStep ? 1 : 0;
                frame += overrides.Frame ? 1 : 0;
                afterFrame += overrides.AfterFrame ? 1 : 0;
                all++;
            }
        }
        _physics.Reserve(_physics.Count + physics);
        _frame.Reserve(_frame.Count + frame);
        _afterFrame.Reserve(_afterFrame.Count + afterFrame);
        _startQueue.EnsureCapacity(_startQueue.Count + all);
        _startBatch.EnsureCapacity(_startBatch.Count + all);
    }

    public void RunPhysicsStep() => Dispatch(_physics, CallbackKind.PhysicsStep);

    public void RunFrame() => Dispatch(_frame, CallbackKind.Frame);

    public void RunAfterFrame() => Dispatch(_afterFrame, CallbackKind.AfterFrame);

    private void Activate(Behaviour behaviour)
    {
        if (behaviour.IsDestroyed)
            return;
        if (!behaviour.IsWoken)
        {
            behaviour.IsWoken = true;
            Call(behaviour, static b => b.OnWake(), nameof(Behaviour.OnWake));
        }
        // OnWake may have disabled, hidden or destroyed the behaviour, so its state is read
        // afresh. If OnWake already led to Enable, the IsLive check there makes this call do
        // nothing.
        if (behaviour.Enabled && behaviour.GameObject.ActiveInHierarchy && !behaviour.IsDestroyed)
            Enable(behaviour);
    }

    private void Enable(Behaviour behaviour)
    {
        if (behaviour.IsLive)
            return;
        behaviour.IsLive = true;
        var overrides = Overrides.Of(behaviour.GetType());
        if (overrides.PhysicsStep)
            _physics.Add(behaviour);
        if (overrides.Frame)
            _frame.Add(behaviour);
        if (overrides.AfterFrame)
            _afterFrame.Add(behaviour);
        // A behaviour disabled and enabled again before RunStarts is still queued from the first
        // time; IsStartQueued prevents a second entry.
        if (!behaviour.IsStarted && !behaviour.IsStartQueued)
        {
            behaviour.IsStartQueued = true;
            _startQueue.Add(behaviour);
        }
        Call(behaviour, static b => b.OnEnabled(), nameof(Behaviour.OnEnabled));
    }

    private void Disable(Behaviour behaviour)
    {
        if (!behaviour.IsLive)
            return;
        behaviour.IsLive = false;
        _physics.Remove(behaviour);
        _frame.Remove(behaviour);
        _afterFrame.Remove(behaviour);
        Call(behaviour, static b => b.OnDisabled(), nameof(Behaviour.OnDisabled));
    }

    private void Dispatch(CallbackList list, CallbackKind kind)
    {
        list.BeginWalk();
        var items = list.Items;
        // Behaviours enabled during the walk are appended past the count taken here and first run next time.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var behaviour = items[i];
            // Add may swap in a larger array during the walk, and Remove then nulls the slot there
            // and not in items, so the flags are needed besides the null check.
            if (behaviour is null || !behaviour.IsStarted || !behaviour.IsLive || behaviour.IsDestroyed)
                continue;
            // Caught per behaviour, so one that throws does not cost those after it their turn.
            try
            {
                switch (kind)
                {
                    case CallbackKind.PhysicsStep:
                        behaviour.OnPhysicsStep();
                        break;
                    case CallbackKind.Frame:
                        behaviour.OnFrame();
                        break;
                    default:
                        behaviour.OnAfterFrame();
                        break;
                }
            }
            catch (Exception e)
            {
                _runtime.ReportError($"{kind} of {behaviour}", e);
            }
        }
        list.EndWalk();
    }

    private void Call(Behaviour behaviour, Action<Behaviour> callback, string name)
    {
        try
        {
            callback(behaviour);
        }
        catch (Exception e)
        {
            _runtime.ReportError($"{name} of {behaviour}", e);
        }
    }

    private enum CallbackKind
    {
        PhysicsStep,
        Frame,
        AfterFrame,
    }

    /// <summary>Which per-frame callbacks a behaviour class overrides; looked up once per class.</summary>
    private readonly record struct Overrides(bool PhysicsStep, bool Frame, bool AfterFrame)
    {
        private static readonly ConcurrentDictionary<Type, Overrides> Cache = new();

        public static Overrides Of(Type type) => Cache.GetOrAdd(type, static t => new Overrides(
            Declares(t, nameof(Behaviour.OnPhysicsStep)),
            Declares(t, nameof(Behaviour.OnFrame)),
            Declares(t, nameof(Behaviour.OnAfterFrame))));

        /// <summary>
        /// GetMethod finds the most derived version, so an inherited override counts: if B
        /// overrides OnFrame and C derives from B, DeclaringType for C is B, and C is listed.
        /// </summary>
        private static bool Declares(Type type, string name) =>
            type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType
            != typeof(Behaviour);
    }

    /// <summary>
    /// An ordered list that tolerates removal while it is walked: removed slots turn null and are
    /// squeezed out before the next walk, so order is kept, a burst of removals costs one pass, and
    /// nothing allocates in steady state.
    /// </summary>
    private sealed class CallbackList
    {
        private readonly Dictionary<Behaviour, int> _index = new();
        private Behaviour?[] _items = new Behaviour?[64];
        /// <summary>
        /// Depth of nested walks. Slots may move only at 0, or a running Dispatch could skip
        /// behaviours or call them twice.
        /// </summary>
        private int _walking;
        private bool _hasHoles;

        /// <summary>
        /// Slots in use, including null ones until Compact squeezes them out; also the slot the
        /// next Add fills.
        /// </summary>
        public int Count { get; private set; }

        public Behaviour?[] Items => _items;

        public void Add(Behaviour behaviour)
        {
            if (Count == _items.Length)
                Array.Resize(ref _items, _items.Length * 2);
            // The behaviour must not be in the list already, or its older slot would drop out of
            // the index and Remove could not empty it. The IsLive check in Enable ensures this.
            _index[behaviour] = Count;
            _items[Count++] = behaviour;
        }

        public void Reserve(int capacity)
        {
            if (capacity > _items.Length)
                Array.Resize(ref _items, capacity);
            _index.EnsureCapacity(capacity);
        }

        public void Remove(Behaviour behaviour)
        {
            if (!_index.Remove(behaviour, out var slot))
                return;
            _items[slot] = null;
            _hasHoles = true;
        }

        public void BeginWalk()
        {
            if (_walking == 0 && _hasHoles)
                Compact();
            _walking++;
        }

        public void EndWalk()
        {
            _walking--;
        }

        /// <summary>
        /// Slides the remaining items down in order and re-indexes them. With A, null, C and Count
        /// 3, C moves from slot 2 to slot 1 and Count becomes 2.
        /// </summary>
        private void Compact()
        {
            var write = 0;
            for (var read = 0; read < Count; read++)
            {
                var item = _items[read];
                if (item is null)
                    continue;
                _items[write] = item;
                _index[item] = write;
                write++;
            }
            // Moved items still stand in their old slots past the new end; clearing these keeps
            // the array from holding behaviours alive after their removal.
            Array.Clear(_items, write, Count - write);
            Count = write;
            _hasHoles = false;
        }
    }
}
