using Trailgrit.Platform.Rendering;
namespace Trailgrit.Platform.UI;

/// <summary>
/// The common part of pressable controls: an interactable flag, and the pressed and disabled looks,
/// shown by tinting the control's target graphic (its own image unless the scene names another).
/// A control that is not interactable still stops the pointer but ignores it.
/// </summary>
public abstract class Selectable : UiBehaviour, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
                return;
            _interactable = value;
            if (!value)
                IsPressed = false;
            ApplyTint();
        }
    }

    /// <summary>True between a press on the control and its release.</summary>
    public bool IsPressed { get; private set; }

    public Color NormalTint { get; set; } = Color.White;

    public Color PressedTint { get; set; } = UiPalette.PressedTint;

    public Color DisabledTint { get; set; } = UiPalette.DisabledTint;

    /// <summary>The graphic that shows the control's state.</summary>
    public UiGraphic? TargetGraphic
    {
        get => _target ??= GetComponent<UiGraphic>();
        set
        {
            _target = value;
            ApplyTint();
        }
    }

    private UiGraphic? _target;

    void IPointerDownHandler.OnPointerDown(PointerEventData pointer)
    {
        if (!Interactable)
            return;
        IsPressed = true;
        ApplyTint();
        Pressed(pointer);
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData pointer)
    {
        if (!IsPressed)
            return;
        IsPressed = false;
        ApplyTint();
        Released(pointer);
    }

    /// <summary>Enter, Space or the gamepad's south button on the focused control; most controls do what a tap does.</summary>
    internal virtual void Submit()
    {
    }

    /// <summary>Left (-1) or right (+1) on the focused control; false when it has no value to step, and the focus moves instead.</summary>
    internal virtual bool Step(int direction) => false;

    /// <summary>The pointer went down on an interactable control.</summary>
    protected virtual void Pressed(PointerEventData pointer)
    {
    }

    /// <summary>The pointer that pressed the control was released.</summary>
    protected virtual void Released(PointerEventData pointer)
    {
    }

    protected internal override void OnEnabled() => ApplyTint();

    protected internal override void OnDisabled()
    {
        // A control hidden while held must not come back looking pressed.
        IsPressed = false;
        ApplyTint();
    }

    private void ApplyTint()
    {
        var target = TargetGraphic;
        if (target is not null)
            target.Tint = !Interactable ? DisabledTint : IsPressed ? PressedTint : NormalTint;
    }
}

/// <summary>A behaviour of the interface that is not itself drawn.</summary>
public abstract class UiBehaviour : Core.Behaviour
{
    /// <summary>The object's rectangle, added when missing.</summary>
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
}
