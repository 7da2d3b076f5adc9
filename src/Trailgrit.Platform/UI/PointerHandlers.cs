using System.Numerics;
using Trailgrit.Platform.Core;

namespace Trailgrit.Platform.UI;

/// <summary>What a pointer handler is told: where the pointer is, how it moved and where it was pressed.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels from the top-left corner.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object the pointer went down on; null before the first press.</summary>
    public GameObject? PressedObject { get; internal set; }
}

/// <summary>Told when the pointer goes down over this object or one of its children.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData pointer);
}

/// <summary>Told when the pointer that went down on this object is released, wherever it is then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData pointer);
}

/// <summary>Told when the pointer is pressed and released over the same object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData pointer);
}

/// <summary>Told every frame the pointer moves while it is held after going down on this object.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData pointer);
}

/// <summary>
/// Pointer events as bindable lists, for objects that only need to know when they are pressed and
/// released (the race pedal, the nitro button): <c>pedal.Down += handler.OnPointerDown</c>. The
/// object needs a raycast-target graphic on it or below it.
/// </summary>
public sealed class PointerEvents : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler
{
    private readonly UiListeners _down = new();
    private readonly UiListeners _up = new();
    private readonly UiListeners _click = new();
    private readonly UiListeners _drag = new();

    public event Action Down { add => _down.Add(value); remove => _down.Remove(value); }

    public event Action Up { add => _up.Add(value); remove => _up.Remove(value); }

    public event Action Click { add => _click.Add(value); remove => _click.Remove(value); }

    public event Action Drag { add => _drag.Add(value); remove => _drag.Remove(value); }

    void IPointerDownHandler.OnPointerDown(PointerEventData pointer) => _down.Invoke(Runtime, this);

    void IPointerUpHandler.OnPointerUp(PointerEventData pointer) => _up.Invoke(Runtime, this);

    void IPointerClickHandler.OnPointerClick(PointerEventData pointer) => _click.Invoke(Runtime, this);

    void IDragHandler.OnDrag(PointerEventData pointer) => _drag.Invoke(Runtime, this);
}

/// <summary>
/// The handlers bound to one interface event. Each runs on its own: one that throws is logged and
/// the rest still run, the way a tap in the game would behave. Invoking allocates nothing.
/// </summary>
internal sealed class UiListeners
{
    private readonly List<Action> _handlers = new(1);

    public void Add(Action handler) => _handlers.Add(handler);

    public void Remove(Action handler) => _handlers.Remove(handler);

    public void Invoke(Runtime runtime, Component owner)
    {
        for (var i = 0; i < _handlers.Count; i++)
        {
            try
            {
                _handlers[i]();
            }
            catch (Exception e)
            {
                runtime.ReportError(owner.ToString(), e);
            }
        }
    }
}

/// <summary>The handlers of an event that carries a value.</summary>
internal sealed class UiListeners<T>
{
    private readonly List<Action<T>> _handlers = new(1);

    public void Add(Action<T> handler) => _handlers.Add(handler);

    public void Remove(Action<T> handler) => _handlers.Remove(handler);

    public void Invoke(Runtime runtime, Component owner, T value)
    {
        for (var i = 0; i < _handlers.Count; i++)
        {
            try
            {
                _handlers[i](value);
            }
            catch (Exception e)
            {
                runtime.ReportError(owner.ToString(), e);
            }
        }
    }
}
