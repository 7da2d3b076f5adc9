namespace Trailgrit.Platform.UI;

/// <summary>An on/off control: a click flips it; its checkmark shows while it is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private readonly UiListeners<bool> _valueChanged = new();
    private bool _isOn;
    private UiGraphic? _checkmark;

    /// <summary>Raised with the new state whenever it changes, by a click or by code.</summary>
    public event Action<bool> ValueChanged { add => _valueChanged.Add(value); remove => _valueChanged.Remove(value); }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Shown while on, hidden while off.</summary>
    public UiGraphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            UpdateCheckmark();
        }
    }

    public void SetIsOnWithoutNotify(bool isOn) => Set(isOn, notify: false);

    void IPointerClickHandler.OnPointerClick(PointerEventData pointer) => Submit();

    internal override void Submit()
    {
        if (Interactable)
            IsOn = !IsOn;
    }

    private void Set(bool isOn, bool notify)
    {
        if (_isOn == isOn)
            return;
        _isOn = isOn;
        UpdateCheckmark();
        if (notify)
            _valueChanged.Invoke(Runtime, this, isOn);
    }

    private void UpdateCheckmark() => _checkmark?.GameObject.SetActive(_isOn);
}
