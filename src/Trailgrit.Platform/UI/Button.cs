namespace Trailgrit.Platform.UI;

/// <summary>
/// A pressable control with press, release and click events. Scenes bind handlers with their
/// arguments: <c>button.Click += () => garage.NextCar(+1)</c>. A click is a press and a release
/// over the same button while it is interactable.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    private readonly UiListeners _press = new();
    private readonly UiListeners _release = new();
    private readonly UiListeners _click = new();
    private long _clickedFrame = -1;

    public event Action Press { add => _press.Add(value); remove => _press.Remove(value); }

    public event Action Release { add => _release.Add(value); remove => _release.Remove(value); }

    public event Action Click { add => _click.Add(value); remove => _click.Remove(value); }

    /// <summary>Runs every handler bound to <see cref="Click"/>, as a tap would, whatever the button's state (a keyboard shortcut does this).</summary>
    public void InvokeClick()
    {
        _clickedFrame = Runtime.Time.FrameCount;
        _click.Invoke(Runtime, this);
    }

    /// <summary>A key that is this button's shortcut and also presses the focus clicks it once, not twice.</summary>
    internal override void Submit()
    {
        if (Interactable && _clickedFrame != Runtime.Time.FrameCount)
            InvokeClick();
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData pointer)
    {
        if (Interactable)
            InvokeClick();
    }

    protected override void Pressed(PointerEventData pointer) => _press.Invoke(Runtime, this);

    protected override void Released(PointerEventData pointer) => _release.Invoke(Runtime, this);
}
