using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Input;

namespace Trailgrit.Platform.UI;

/// <summary>
/// The interface's part of the loop: the live canvases in drawing order, the layout pass and the
/// pointer routing. Every frame, after the behaviours' after-frame callbacks, it lays out every
/// canvas for the current screen size and hands the mouse (the single touch) to the top-most
/// raycast-target graphic under it, or rather to the nearest handler at or above that graphic;
/// then the keyboard's and gamepad's <see cref="Focus"/> answers its keys.
/// Headless runs and the window share all of this; the window only draws the result.
/// </summary>
public sealed class UiSystem : IRuntimeSystem
{
    private readonly Runtime _runtime;
    private readonly InputState _input;
    private readonly List<Canvas> _canvases = new();
    private readonly PointerEventData _pointer = new();
    private bool _sortNeeded;
    private IPointerDownHandler? _pressedDown;
    private IPointerUpHandler? _pressedUp;
    private IPointerClickHandler? _pressedClick;
    private IDragHandler? _pressedDrag;

    public UiSystem(Runtime runtime)
    {
        _runtime = runtime;
        _input = runtime.Require<InputState>();
        Focus = new UiFocus(this, _input);
    }

    /// <summary>The keyboard's and gamepad's focus, beside the pointer.</summary>
    public UiFocus Focus { get; }

    /// <summary>The screen in pixels; the window's driver keeps it current, headless runs keep the reference size.</summary>
    public int ScreenWidth { get; private set; } = 1280;

    public int ScreenHeight { get; private set; } = 720;

    /// <summary>Live canvases, bottom first.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortIfNeeded();
            return _canvases;
        }
    }

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    /// <summary>Recomputes every rectangle of every live canvas for the current screen size.</summary>
    public void Layout()
    {
        SortIfNeeded();
        for (var i = 0; i < _canvases.Count; i++)
            _canvases[i].Layout(ScreenWidth, ScreenHeight);
    }

    /// <summary>
    /// The top-most active raycast-target graphic whose rectangle holds the screen point, or null;
    /// uses the rectangles of the last layout pass.
    /// </summary>
    public UiGraphic? Raycast(Vector2 screenPoint)
    {
        SortIfNeeded();
        for (var i = _canvases.Count - 1; i >= 0; i--)
        {
            var hit = HitBelow(_canvases[i].Transform, screenPoint);
            if (hit is not null)
                return hit;
        }
        return null;
    }

    /// <summary>The enabled component of type T on the object or the nearest parent that has one.</summary>
    public static T? FindHandler<T>(GameObject start) where T : class
    {
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T handler && components[i] is Behaviour { IsActiveAndEnabled: true })
                    return handler;
        }
        return null;
    }

    void IRuntimeSystem.AfterFrame()
    {
        Layout();
        RoutePointer();
        Focus.Update();
    }

    void IRuntimeSystem.SceneUnloading(Scene scene) => ReleasePress();

    internal void Add(Canvas canvas)
    {
        if (_canvases.Contains(canvas))
            return;
        _canvases.Add(canvas);
        _sortNeeded = true;
    }

    internal void Remove(Canvas canvas) => _canvases.Remove(canvas);

    internal void SortOrderChanged() => _sortNeeded = true;

    private void RoutePointer()
    {
        var position = _input.MousePosition;
        _pointer.Position = position;
        _pointer.Delta = _input.MouseDelta;
        var pressedNow = _input.GetMouseButtonDown(MouseButton.Left);
        if (pressedNow)
            Press(position);
        // Moving onto a control in the frame it is pressed is not a drag of it.
        if (!pressedNow && _pressedDrag is not null && _pointer.Delta != Vector2.Zero
            && (_input.GetMouseButton(MouseButton.Left) || _input.GetMouseButtonUp(MouseButton.Left))
            && IsLive(_pressedDrag))
            Call(_pressedDrag, static (h, p) => h.OnDrag(p));
        if (_input.GetMouseButtonUp(MouseButton.Left))
            Release(position);
    }

    private void Press(Vector2 position)
    {
        var hit = Raycast(position);
        _pointer.PressPosition = position;
        _pointer.PressedObject = hit?.GameObject;
        Focus.PointerPressed(hit?.GameObject);
        if (hit is null)
        {
            ReleasePress();
            return;
        }
        _pressedDown = FindHandler<IPointerDownHandler>(hit.GameObject);
        _pressedUp = FindHandler<IPointerUpHandler>(hit.GameObject);
        _pressedClick = FindHandler<IPointerClickHandler>(hit.GameObject);
        _pressedDrag = FindHandler<IDragHandler>(hit.GameObject);
        if (_pressedDown is not null)
            Call(_pressedDown, static (h, p) => h.OnPointerDown(p));
    }

    private void Release(Vector2 position)
    {
        if (_pressedUp is not null && IsLive(_pressedUp))
            Call(_pressedUp, static (h, p) => h.OnPointerUp(p));
        if (_pressedClick is not null && IsLive(_pressedClick))
        {
            var hit = Raycast(position);
            if (hit is not null && FindHandler<IPointerClickHandler>(hit.GameObject) == _pressedClick)
                Call(_pressedClick, static (h, p) => h.OnPointerClick(p));
        }
        ReleasePress();
    }

    private void ReleasePress()
    {
        _pressedDown = null;
        _pressedUp = null;
        _pressedClick = null;
        _pressedDrag = null;
    }

    private void Call<T>(T handler, Action<T, PointerEventData> call)
    {
        try
        {
            call(handler, _pointer);
        }
        catch (Exception e)
        {
            _runtime.ReportError($"pointer handler {handler}", e);
        }
    }

    private static bool IsLive(object handler) => handler is Behaviour { IsActiveAndEnabled: true, IsDestroyed: false };

    private static UiGraphic? HitBelow(Transform transform, Vector2 point)
    {
        var gameObject = transform.GameObject;
        if (!gameObject.ActiveInHierarchy)
            return null;
        // Children draw over their parent and later siblings over earlier ones: look at them first.
        for (var i = transform.ChildCount - 1; i >= 0; i--)
        {
            var hit = HitBelow(transform.GetChild(i), point);
            if (hit is not null)
                return hit;
        }
        var components = gameObject.Components;
        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is UiGraphic { RaycastTarget: true, IsActiveAndEnabled: true } graphic
                && graphic.RectTransform.ScreenRect.Contains(point))
                return graphic;
        }
        return null;
    }

    private void SortIfNeeded()
    {
        if (!_sortNeeded)
            return;
        _sortNeeded = false;
        // Insertion sort keeps canvases of equal order in the order they came up.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > canvas.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = canvas;
        }
    }
}
