using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Platform.UI;

/// <summary>
/// A choice among texts: its caption shows the chosen option; a click opens the list of options on
/// top of the rest of its canvas, and picking one (or clicking anywhere else) closes it again.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>Height of one option of the open list, in reference pixels.</summary>
    public const float ItemHeight = 44f;

    private readonly UiListeners<int> _valueChanged = new();
    private int _value;
    private GameObject? _blocker;
    private GameObject? _list;

    /// <summary>Raised with the new index whenever the choice changes, by the list or by code.</summary>
    public event Action<int> ValueChanged { add => _valueChanged.Add(value); remove => _valueChanged.Remove(value); }

    /// <summary>The option texts; call <see cref="RefreshShownValue"/> after changing them.</summary>
    public List<string> Options { get; } = new();

    /// <summary>Shows the chosen option's text.</summary>
    public Label? CaptionLabel { get; set; }

    /// <summary>The chosen option's index, kept within the options (0 when there are none).</summary>
    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public bool IsExpanded => _list is not null;

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    /// <summary>Writes the chosen option into the caption; needed after the options change.</summary>
    public void RefreshShownValue()
    {
        if (CaptionLabel is not null)
            CaptionLabel.Text = _value >= 0 && _value < Options.Count ? Options[_value] : "";
    }

    public void ClearOptions()
    {
        Options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    /// <summary>Opens the list of options over the canvas.</summary>
    public void Show()
    {
        if (IsExpanded || Options.Count == 0)
            return;
        var canvas = GetComponentInParent<Canvas>();
        if (canvas is null)
            return;
        var root = canvas.RectTransform;

        var blocker = Ui.Image(root, "Blocker", Color.Clear);
        blocker.RectTransform.Stretch();
        blocker.GameObject.AddComponent<Button>().Click += Hide;
        _blocker = blocker.GameObject;

        var own = RectTransform.Rect;
        var height = ItemHeight * Options.Count + 8f;
        // Open downwards unless that would run off the bottom of the canvas.
        var top = own.Bottom + 4f + height <= root.Rect.Height ? own.Bottom + 4f : own.Y - 4f - height;
        var list = Ui.Image(root, "DropdownList", UiPalette.PanelRaised, UiPalette.ControlRadius);
        list.RectTransform.Place(Vector2.Zero, new Vector2(own.X, top), new Vector2(own.Width, height));
        _list = list.GameObject;
        for (var i = 0; i < Options.Count; i++)
        {
            var index = i;
            var item = Ui.Button(list.RectTransform, $"Item {i}", Options[i]);
            item.RectTransform.AnchorMin = Vector2.Zero;
            item.RectTransform.AnchorMax = new Vector2(1f, 0f);
            item.RectTransform.Pivot = Vector2.Zero;
            item.RectTransform.AnchoredPosition = new Vector2(4f, 4f + ItemHeight * i);
            item.RectTransform.SizeDelta = new Vector2(-8f, ItemHeight - 4f);
            if (item.TargetGraphic is { } graphic)
                graphic.Color = i == _value ? UiPalette.Accent : UiPalette.Panel;
            item.Click += () => Choose(index);
        }
    }

    /// <summary>Closes the list; the choice stays as it is.</summary>
    public void Hide()
    {
        if (_blocker is not null)
            Runtime.Destroy(_blocker);
        if (_list is not null)
            Runtime.Destroy(_list);
        _blocker = null;
        _list = null;
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData pointer)
    {
        if (!Interactable)
            return;
        if (IsExpanded)
            Hide();
        else
            Show();
    }

    /// <summary>The keys step through the options in place, without opening the list: over live play the list would take the arrows from the vehicle.</summary>
    internal override bool Step(int direction)
    {
        if (!Interactable || Options.Count == 0)
            return false;
        Value = ((_value + direction) % Options.Count + Options.Count) % Options.Count;
        return true;
    }

    internal override void Submit() => Step(1);

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        Hide();
    }

    private void Choose(int index)
    {
        Hide();
        Value = index;
    }

    private void Set(int value, bool notify)
    {
        var clamped = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        var changed = clamped != _value;
        _value = clamped;
        RefreshShownValue();
        if (changed && notify)
            _valueChanged.Invoke(Runtime, this, clamped);
    }
}
