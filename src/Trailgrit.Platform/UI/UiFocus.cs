using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Input;

namespace Trailgrit.Platform.UI;

/// <summary>
/// The keyboard's and gamepad's way through the interface, beside the pointer: one focused control
/// in the top-most <see cref="FocusScope"/>. The arrows and the d-pad move to the nearest control
/// in the pressed direction, Tab to the next in reading order; Enter, Space and the south button
/// press it; Escape and the east button press the scope's back button. The pointer moves the focus
/// to what it presses and hides the ring until the next key.
/// </summary>
/// <remarks>
/// A control can take the focus when the pointer could press it: active, interactable, and not
/// covered at its centre by anything on top. The keys of the frame in which a scope comes on top
/// belong to whatever opened it, so they do nothing in it; a button clicked already in this frame
/// (by its own shortcut key) is not clicked again by the same key.
/// </remarks>
public sealed class UiFocus
{
    /// <summary>tan 60°: a control further across than this times along lies outside the cone of the direction.</summary>
    private const float WithinSixtyDegrees = 1.732f;

    /// <summary>Puts every control outside the cone behind every one inside it; no screen is this many pixels wide.</summary>
    private const float OutsideTheCone = 1e6f;

    // Room for the scopes and controls of the most crowded screen, so that a panel opened in the
    // middle of a race (the pause, the result) does not grow them.
    private const int ExpectedScopes = 16;
    private const int ExpectedControls = 64;

    private readonly UiSystem _ui;
    private readonly InputState _input;
    private readonly List<FocusScope> _scopes = new(ExpectedScopes);
    private readonly List<Selectable> _candidates = new(ExpectedControls);
    private FocusScope? _scope;
    private Vector2 _lastCentre;

    internal UiFocus(UiSystem ui, InputState input)
    {
        _ui = ui;
        _input = input;
    }

    /// <summary>The focused control, or null when no scope is on screen or it holds nothing to focus.</summary>
    public Selectable? Current { get; private set; }

    /// <summary>The scope that takes the keys now.</summary>
    public FocusScope? Scope => _scope;

    /// <summary>True while the ring should show: from the first key or button on, until the pointer is pressed.</summary>
    public bool RingVisible { get; private set; } = true;

    /// <summary>Moves the focus to a control of the current scope (the pointer's press does this).</summary>
    public void Focus(Selectable selectable)
    {
        if (_scope is not null && selectable.Transform.IsChildOf(_scope.Transform) && CanFocus(selectable))
            Current = _scope.Remembered = selectable;
    }

    internal void Add(FocusScope scope)
    {
        if (!_scopes.Contains(scope))
            _scopes.Add(scope);
    }

    internal void Remove(FocusScope scope)
    {
        _scopes.Remove(scope);
        // Hidden and shown again between two frames, it still comes back as a new screen.
        if (scope != _scope)
            return;
        _scope = null;
        Current = null;
    }

    internal void PointerPressed(GameObject? pressed)
    {
        RingVisible = false;
        if (pressed is not null && UiSystem.FindHandler<Selectable>(pressed) is { } selectable)
            Focus(selectable);
    }

    /// <summary>Once a frame, after the layout pass: finds the top scope, keeps the focus valid and answers the keys.</summary>
    internal void Update()
    {
        var top = TopScope();
        if (top != _scope)
        {
            _scope = top;
            Current = top is null ? null : top.Remembered is { } kept && CanFocus(kept) ? kept : Start(top);
            return;
        }
        if (top is null)
        {
            Current = null;
            return;
        }
        if (Current is null || !CanFocus(Current) || !Current.Transform.IsChildOf(top.Transform))
            Current = Current is null ? Start(top) : Nearest(top, _lastCentre) ?? Start(top);
        if (Current is not null)
            _lastCentre = Current.RectTransform.ScreenRect.Center;
        if (!top.Holding)
            Answer(top);
        // A press that closed the scope has let go of its memory already: shown again, it starts afresh.
        if (top.IsActiveAndEnabled)
            top.Remembered = Current;
    }

    private void Answer(FocusScope scope)
    {
        var arrows = scope.UsesArrows;
        if (Went(arrows ? Key.UpArrow : Key.None, GamepadButton.DpadUp))
            Move(new Vector2(0f, -1f));
        else if (Went(arrows ? Key.DownArrow : Key.None, GamepadButton.DpadDown))
            Move(new Vector2(0f, 1f));
        else if (Went(arrows ? Key.LeftArrow : Key.None, GamepadButton.DpadLeft))
            Step(-1, new Vector2(-1f, 0f));
        else if (Went(arrows ? Key.RightArrow : Key.None, GamepadButton.DpadRight))
            Step(1, new Vector2(1f, 0f));
        else if (_input.GetKeyDown(Key.Tab))
            Next(_input.GetKey(Key.LeftShift) || _input.GetKey(Key.RightShift) ? -1 : 1);
        else if (Went(Key.Enter, GamepadButton.South) || (arrows && _input.GetKeyDown(Key.Space)))
            Press(Current);
        else if (Went(Key.Escape, GamepadButton.East))
            Press(scope.Back is { } back && CanPressBack(back) ? back : null);
    }

    private bool Went(Key key, GamepadButton button)
    {
        if ((key == Key.None || !_input.GetKeyDown(key)) && !_input.GetGamepadButtonDown(button))
            return false;
        RingVisible = true;
        return true;
    }

    private void Press(Selectable? target)
    {
        RingVisible = true;
        target?.Submit();
    }

    /// <summary>A slider or list takes left and right as steps of its value; anything else moves the focus.</summary>
    private void Step(int direction, Vector2 towards)
    {
        if (Current is null || !Current.Step(direction))
            Move(towards);
    }

    /// <summary>
    /// To the control nearest in the direction, distance across it weighing double; one within 60°
    /// of the direction comes before any other, so that a control a little lower but far to the side
    /// is not the one below.
    /// </summary>
    private void Move(Vector2 direction)
    {
        if (Current is null)
            return;
        Gather(_scope!);
        var from = Current.RectTransform.ScreenRect.Center;
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var candidate in _candidates)
        {
            var offset = candidate.RectTransform.ScreenRect.Center - from;
            var along = Vector2.Dot(offset, direction);
            if (candidate == Current || along <= 0.5f)
                continue;
            var across = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            var score = along + 2f * across + (across > along * WithinSixtyDegrees ? OutsideTheCone : 0f);
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }
        if (best is not null)
            Current = best;
    }

    private void Next(int direction)
    {
        RingVisible = true;
        Gather(_scope!);
        if (_candidates.Count == 0)
            return;
        _candidates.Sort(ReadingOrder);
        var at = Current is null ? -1 : _candidates.IndexOf(Current);
        Current = _candidates[((at + direction) % _candidates.Count + _candidates.Count) % _candidates.Count];
    }

    /// <summary>The scope's first main button that can be focused, else its first control in reading order.</summary>
    private Selectable? Start(FocusScope scope)
    {
        foreach (var main in scope.Main)
            if (main is not null && main.Transform.IsChildOf(scope.Transform) && CanFocus(main))
                return main;
        Gather(scope);
        Selectable? first = null;
        foreach (var candidate in _candidates)
            if (first is null || ReadingOrder(candidate, first) < 0)
                first = candidate;
        return first;
    }

    /// <summary>
    /// The control nearest where the focus stood: a button that stops taking the focus once pressed
    /// (the current steering mode, a bought car's buy button) hands it to its neighbour, not to the top of the screen.
    /// </summary>
    private Selectable? Nearest(FocusScope scope, Vector2 point)
    {
        Gather(scope);
        Selectable? nearest = null;
        var best = float.MaxValue;
        foreach (var candidate in _candidates)
        {
            var distance = Vector2.DistanceSquared(candidate.RectTransform.ScreenRect.Center, point);
            if (distance < best)
            {
                best = distance;
                nearest = candidate;
            }
        }
        return nearest;
    }

    private static int ReadingOrder(Selectable a, Selectable b)
    {
        var ra = a.RectTransform.ScreenRect;
        var rb = b.RectTransform.ScreenRect;
        // Controls whose middles lie within half a height of each other share a line.
        if (MathF.Abs(ra.Center.Y - rb.Center.Y) > MathF.Min(ra.Height, rb.Height) * 0.5f)
            return ra.Center.Y.CompareTo(rb.Center.Y);
        return ra.Center.X.CompareTo(rb.Center.X);
    }

    private void Gather(FocusScope scope)
    {
        _candidates.Clear();
        GatherBelow(scope.Transform);
    }

    private void GatherBelow(Transform transform)
    {
        if (!transform.GameObject.ActiveInHierarchy)
            return;
        var components = transform.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Selectable selectable && CanFocus(selectable))
                _candidates.Add(selectable);
        for (var i = 0; i < transform.ChildCount; i++)
            GatherBelow(transform.GetChild(i));
    }

    private bool CanFocus(Selectable selectable) =>
        selectable is { IsActiveAndEnabled: true, IsDestroyed: false, Interactable: true } && Uncovered(selectable);

    /// <summary>A back button only needs to be live: a close cross half under a card's rim still closes it.</summary>
    private static bool CanPressBack(Button back) => back is { IsActiveAndEnabled: true, IsDestroyed: false, Interactable: true };

    private bool Uncovered(Selectable selectable)
    {
        var hit = _ui.Raycast(selectable.RectTransform.ScreenRect.Center);
        return hit is not null && hit.Transform.IsChildOf(selectable.Transform);
    }

    private FocusScope? TopScope()
    {
        FocusScope? top = null;
        var topCanvas = -1;
        foreach (var scope in _scopes)
        {
            if (!scope.IsActiveAndEnabled || scope.IsDestroyed)
                continue;
            var canvas = CanvasIndex(scope.Transform);
            if (canvas < 0)
                continue;
            if (top is null || canvas > topCanvas || (canvas == topCanvas && DrawnAfter(scope.Transform, top.Transform)))
            {
                top = scope;
                topCanvas = canvas;
            }
        }
        return top;
    }

    private int CanvasIndex(Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true } canvas)
                return IndexOf(_ui.Canvases, canvas);
        return -1;
    }

    private static int IndexOf(IReadOnlyList<Canvas> canvases, Canvas canvas)
    {
        for (var i = 0; i < canvases.Count; i++)
            if (canvases[i] == canvas)
                return i;
        return -1;
    }

    /// <summary>True when <paramref name="a"/> draws over <paramref name="b"/>: below it, or in a later branch of the same tree.</summary>
    private static bool DrawnAfter(Transform a, Transform b)
    {
        if (a.IsChildOf(b))
            return a != b;
        if (b.IsChildOf(a))
            return false;
        // Climb from a to the branch that also holds b, then compare the two branches' places.
        for (var branchA = a; branchA.Parent is { } parent; branchA = parent)
        {
            if (!b.IsChildOf(parent))
                continue;
            var branchB = b;
            while (branchB.Parent != parent)
                branchB = branchB.Parent!;
            return branchA.SiblingIndex > branchB.SiblingIndex;
        }
        return false;
    }
}
