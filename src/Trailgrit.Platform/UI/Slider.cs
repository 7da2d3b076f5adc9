using System.Numerics;

namespace Trailgrit.Platform.UI;

/// <summary>
/// A value between a minimum and a maximum, set by pressing or dragging along the slider from left
/// to right, or by code. Its fill (anchored from the left to the value) and handle (anchored at the
/// value) follow it; upgrade bars are sliders that are not interactable.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private readonly UiListeners<float> _valueChanged = new();
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;

    /// <summary>Raised with the new value whenever it changes, by the pointer or by code.</summary>
    public event Action<float> ValueChanged { add => _valueChanged.Add(value); remove => _valueChanged.Remove(value); }

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            Value = _value;
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Value = _value;
        }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Value = _value;
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range; 0 when the range is empty.</summary>
    public float NormalizedValue
    {
        get => _max > _min ? (_value - _min) / (_max - _min) : 0f;
        set => Value = float.Lerp(_min, _max, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Stretched from the left edge to the value.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Centred on the value.</summary>
    public RectTransform? HandleRect { get; set; }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    void IDragHandler.OnDrag(PointerEventData pointer)
    {
        if (Interactable && IsPressed)
            SetFromPointer(pointer.Position);
    }

    protected override void Pressed(PointerEventData pointer) => SetFromPointer(pointer.Position);

    /// <summary>A twentieth of the range a step, at least one whole number: a volume goes end to end in twenty presses.</summary>
    internal override bool Step(int direction)
    {
        if (!Interactable)
            return false;
        var step = MathF.Abs(_max - _min) / 20f;
        Value = _value + direction * (_wholeNumbers ? MathF.Max(1f, MathF.Round(step)) : step);
        return true;
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        UpdateVisuals();
    }

    private void SetFromPointer(Vector2 position)
    {
        var rect = RectTransform.ScreenRect;
        if (rect.Width > 0f)
            NormalizedValue = (position.X - rect.X) / rect.Width;
    }

    private void Set(float value, bool notify)
    {
        var low = MathF.Min(_min, _max);
        var high = MathF.Max(_min, _max);
        var clamped = float.IsFinite(value) ? Math.Clamp(value, low, high) : low;
        if (_wholeNumbers)
            clamped = MathF.Round(clamped);
        if (clamped == _value)
        {
            UpdateVisuals();
            return;
        }
        _value = clamped;
        UpdateVisuals();
        if (notify)
            _valueChanged.Invoke(Runtime, this, _value);
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        if (FillRect is not null)
        {
            FillRect.AnchorMin = Vector2.Zero;
            FillRect.AnchorMax = new Vector2(t, 1f);
        }
        if (HandleRect is not null)
        {
            HandleRect.AnchorMin = new Vector2(t, 0f);
            HandleRect.AnchorMax = new Vector2(t, 1f);
        }
    }
}
