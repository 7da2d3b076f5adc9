using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Platform.UI;

/// <summary>
/// Builders for interface objects in the game's look, for scene builders: each creates a named
/// object under a parent with its rectangle and components, in the palette's colours. Position the
/// result through its RectTransform (Place, Stretch or the anchors).
/// </summary>
public static class Ui
{
    /// <summary>A canvas object at the scene's root; its name is the first segment of script paths.</summary>
    public static Canvas Canvas(Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        var gameObject = scene.CreateObject(name);
        gameObject.AddComponent<RectTransform>();
        var canvas = gameObject.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>Lets the keys reach a screen's controls: focus starts on the first of <paramref name="main"/> that can take it, Escape presses <paramref name="back"/>.</summary>
    public static FocusScope FocusScope(GameObject screen, Button? back, params Selectable[] main)
    {
        var scope = screen.AddComponent<FocusScope>();
        scope.Back = back;
        scope.Main = main;
        return scope;
    }

    /// <summary>An empty rectangle, for grouping.</summary>
    public static RectTransform Rect(RectTransform parent, string name)
    {
        var gameObject = new GameObject(parent.GameObject.Scene, name, parent.Transform);
        return gameObject.AddComponent<RectTransform>();
    }

    /// <summary>An empty rectangle whose children (or the members added to it) stand in a column.</summary>
    public static StackLayout Column(RectTransform parent, string name, float spacing = 0f, Padding padding = default, Align align = Align.Start, Align justify = Align.Start) =>
        StackLayout.Column(Rect(parent, name), spacing, padding, align, justify);

    /// <summary>An empty rectangle whose children (or the members added to it) stand in a row.</summary>
    public static StackLayout Row(RectTransform parent, string name, float spacing = 0f, Padding padding = default, Align align = Align.Start, Align justify = Align.Start) =>
        StackLayout.Row(Rect(parent, name), spacing, padding, align, justify);

    /// <summary>An empty rectangle whose children (or the members added to it) fill cells of one size, <paramref name="columns"/> to a row.</summary>
    public static GridLayout Grid(RectTransform parent, string name, int columns, Vector2 cellSize, Vector2 spacing = default, Padding padding = default) =>
        GridLayout.On(Rect(parent, name), columns, cellSize, spacing, padding);

    /// <summary>An empty rectangle whose children (or the members added to it) run left to right and wrap.</summary>
    public static FlowLayout Flow(RectTransform parent, string name, Vector2 spacing = default, Padding padding = default, Align justify = Align.Start) =>
        FlowLayout.On(Rect(parent, name), spacing, padding, justify);

    public static Image Image(RectTransform parent, string name, Color color, float cornerRadius = 0f)
    {
        var image = Rect(parent, name).GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    /// <summary>A rounded dark panel that takes the pointer, so clicks do not fall through to what is behind it.</summary>
    public static Image Panel(RectTransform parent, string name) => Image(parent, name, UiPalette.Panel, UiPalette.PanelRadius);

    public static Label Label(RectTransform parent, string name, string text, float fontSize = 24f,
        HorizontalAlignment alignment = HorizontalAlignment.Center)
    {
        var label = Rect(parent, name).GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = UiPalette.Text;
        return label;
    }

    /// <summary>An accent-coloured rounded button with its caption in a child label named "Text".</summary>
    public static Button Button(RectTransform parent, string name, string text, float fontSize = 22f)
    {
        var image = Image(parent, name, UiPalette.Accent, UiPalette.ControlRadius);
        image.RectTransform.SizeDelta = new Vector2(200f, 56f);
        var button = image.GameObject.AddComponent<Button>();
        Label(image.RectTransform, "Text", text, fontSize).RectTransform.Stretch(8f, 0f, 8f, 0f);
        return button;
    }

    /// <summary>A slider with a dark track ("Background"), an accent fill ("Fill Area/Fill") and a round white handle ("Handle Area/Handle").</summary>
    public static Slider Slider(RectTransform parent, string name, float min = 0f, float max = 1f, float value = 0f)
    {
        var root = Rect(parent, name);
        root.SizeDelta = new Vector2(300f, 32f);
        // The track takes the pointer for the whole slider; the handle sits on top of it.
        var track = Image(root, "Background", UiPalette.Track, 8f);
        track.RectTransform.Stretch(0f, 10f, 0f, 10f);
        var fillArea = Rect(root, "Fill Area");
        fillArea.Stretch(0f, 10f, 0f, 10f);
        var fill = Image(fillArea, "Fill", UiPalette.Accent, 8f);
        fill.RaycastTarget = false;
        fill.RectTransform.SizeDelta = Vector2.Zero;
        var handleArea = Rect(root, "Handle Area");
        handleArea.Stretch();
        var handle = Image(handleArea, "Handle", Color.White, 16f);
        handle.RectTransform.SizeDelta = new Vector2(32f, 0f);

        var slider = root.GameObject.AddComponent<Slider>();
        slider.TargetGraphic = handle;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A check box ("Background" with "Checkmark") followed by a caption ("Label").</summary>
    public static Toggle Toggle(RectTransform parent, string name, string text, bool isOn = false)
    {
        var root = Rect(parent, name);
        root.SizeDelta = new Vector2(240f, 40f);
        var box = Image(root, "Background", UiPalette.Track, 8f);
        box.RectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(36f, 36f));
        var check = Image(box.RectTransform, "Checkmark", UiPalette.Accent, 5f);
        check.RaycastTarget = false;
        check.RectTransform.Stretch(7f, 7f, 7f, 7f);
        var label = Label(root, "Label", text, 22f, HorizontalAlignment.Left);
        label.RectTransform.Stretch(48f, 0f, 0f, 0f);
        // The caption is part of the toggle: clicking the text flips it too.
        label.RaycastTarget = true;

        var toggle = root.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Checkmark = check;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A drop-down with its caption in "Label" and an arrow in "Arrow".</summary>
    public static Dropdown Dropdown(RectTransform parent, string name, IEnumerable<string> options)
    {
        var image = Image(parent, name, UiPalette.PanelRaised, UiPalette.ControlRadius);
        image.RectTransform.SizeDelta = new Vector2(240f, 48f);
        var caption = Label(image.RectTransform, "Label", "", 22f, HorizontalAlignment.Left);
        caption.RectTransform.Stretch(16f, 0f, 40f, 0f);
        var arrow = Label(image.RectTransform, "Arrow", "\u25BC", 16f);
        arrow.Color = UiPalette.Accent;
        arrow.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(24f, 24f));

        var dropdown = image.GameObject.AddComponent<Dropdown>();
        dropdown.CaptionLabel = caption;
        dropdown.AddOptions(options);
        return dropdown;
    }
}
