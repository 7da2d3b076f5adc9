using System.Numerics;
using Trailgrit.Game.Content;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.UI;

namespace Trailgrit.Game.Screens;

/// <summary>
/// The game's controls in its own look, built on the interface toolkit, for every screen: primary
/// (orange) and secondary (slate) buttons, cards, the modal card over a dimmed screen, captions and
/// bars. A screen's buttons play its click sound before their own action and name themselves to its
/// dispatcher, the way the scenes' buttons all do.
/// </summary>
/// <remarks>
/// Each control comes placed by an anchor and a position, or at a size only, for a layout group that
/// places it (a column of buttons, a row of cards).
/// </remarks>
internal sealed class Widgets(Action click, Action<string> dispatch)
{
    public static readonly Color TokenBlue = Color.Rgb(110, 170, 255);
    public static readonly Color Veil = Color.Rgb(6, 8, 12, 0.62f);
    public static readonly Color Good = Color.Rgb(92, 200, 120);

    /// <summary>Calls the screen's dispatcher with <paramref name="name"/>.</summary>
    public void Send(string name) => dispatch(name);

    /// <summary>A button placed by its anchor (also its pivot), with the click sound before <paramref name="action"/>.</summary>
    public Button Button(RectTransform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        Action action, bool primary = true, float fontSize = 22f)
    {
        var button = Button(parent, name, text, size, action, primary, fontSize);
        button.RectTransform.Place(anchor, position, size);
        return button;
    }

    /// <summary>A button of a size, for a layout group to place, with the click sound before <paramref name="action"/>.</summary>
    public Button Button(RectTransform parent, string name, string text, Vector2 size, Action action, bool primary = true, float fontSize = 22f)
    {
        var button = Plain(parent, name, text, size, primary, fontSize);
        Bind(button, action);
        return button;
    }

    /// <summary>A button of a size with nothing bound to its click, for screens whose actions play their own sounds.</summary>
    public static Button Plain(RectTransform parent, string name, string text, Vector2 size, bool primary = true, float fontSize = 22f)
    {
        var button = Ui.Button(parent, name, text, fontSize);
        button.RectTransform.SizeDelta = size;
        if (!primary)
            button.GetComponent<Image>()!.Color = GamePalette.Secondary;
        return button;
    }

    /// <summary>A button without a caption, for faces built from their own pieces (track cards, offers, day entries).</summary>
    public Button Face(RectTransform parent, string name, Vector2 size, Action action, Color? color = null)
    {
        var image = Ui.Image(parent, name, color ?? GamePalette.Secondary, UiPalette.ControlRadius);
        image.RectTransform.SizeDelta = size;
        var button = image.GameObject.AddComponent<Button>();
        Bind(button, action);
        return button;
    }

    /// <summary>Adds the click sound and the action to a button's click.</summary>
    public void Bind(Button button, Action action)
    {
        button.Click += () =>
        {
            click();
            action();
        };
    }

    /// <summary>A button that calls the screen's dispatcher with its name.</summary>
    public Button Dispatch(RectTransform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, bool primary = true, float fontSize = 22f) =>
        Button(parent, name, text, anchor, position, size, () => dispatch(name), primary, fontSize);

    /// <summary>A button of a size, for a layout group to place, that calls the screen's dispatcher with its name.</summary>
    public Button Dispatch(RectTransform parent, string name, string text, Vector2 size, bool primary = true, float fontSize = 22f) =>
        Button(parent, name, text, size, () => dispatch(name), primary, fontSize);

    /// <summary>A rounded card; it takes the pointer so that clicks on it do not reach the showroom behind.</summary>
    public static Image Card(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var card = Ui.Image(parent, name, color ?? UiPalette.Panel, UiPalette.PanelRadius);
        card.RectTransform.Place(anchor, position, size);
        return card;
    }

    /// <summary>An invisible area placed by its anchor, for a layout group to arrange its members in.</summary>
    public static RectTransform Area(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        Ui.Rect(parent, name).Place(anchor, position, size);

    /// <summary>A full-screen dimming layer behind a screen's cards.</summary>
    public static Image Backdrop(RectTransform parent, Color? color = null)
    {
        var veil = Ui.Image(parent, "Backdrop", color ?? Veil);
        veil.RectTransform.Stretch();
        return veil;
    }

    /// <summary>
    /// A panel over the dimmed screen: <paramref name="screen"/>'s "Backdrop" and, in the middle,
    /// its "Card" with the rows in a column. A card of height 0 grows with its column.
    /// </summary>
    public static ModalCard Modal(RectTransform screen, Vector2 size, float spacing, Padding padding,
        Color? backdrop = null, Color? card = null, Vector2 position = default)
    {
        Backdrop(screen, backdrop);
        var face = Card(screen, "Card", new Vector2(0.5f, 0.5f), position, size, card);
        var rows = StackLayout.Column(face.RectTransform, spacing, padding, Align.Stretch);
        rows.FitLength = size.Y == 0f;
        return new ModalCard(screen.GameObject, face.RectTransform, rows);
    }

    public static Label Text(RectTransform parent, string name, string text, float size, Vector2 anchor, Vector2 position, Vector2 box,
        HorizontalAlignment alignment = HorizontalAlignment.Left, Color? color = null)
    {
        var label = Text(parent, name, text, size, box, alignment, color);
        label.RectTransform.Place(anchor, position, box);
        return label;
    }

    /// <summary>A label of a size, for a layout group to place.</summary>
    public static Label Text(RectTransform parent, string name, string text, float size, Vector2 box,
        HorizontalAlignment alignment = HorizontalAlignment.Left, Color? color = null)
    {
        var label = Ui.Label(parent, name, text, size, alignment);
        label.RectTransform.SizeDelta = box;
        if (color is { } c)
            label.Color = c;
        return label;
    }

    /// <summary>A screen's heading in the accent colour, centred at the top of its parent.</summary>
    public static Label Heading(RectTransform parent, string text, float y = 28f) =>
        Text(parent, "Heading", text, 34f, new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(900f, 44f), HorizontalAlignment.Center, UiPalette.Accent);

    /// <summary>
    /// A read-only bar: a dark track and a fill from the left to the value, without a handle. Upgrade
    /// rows lay a pale marker bar under the bright current one.
    /// </summary>
    public static Slider Bar(RectTransform parent, string name, float min, float max, Color fill, bool withTrack)
    {
        var root = Ui.Rect(parent, name);
        if (withTrack)
            Ui.Image(root, "Background", UiPalette.Track, 7f).RectTransform.Stretch();
        var fillArea = Ui.Rect(root, "Fill Area");
        fillArea.Stretch(2f, 2f, 2f, 2f);
        var image = Ui.Image(fillArea, "Fill", fill, 6f);
        image.RaycastTarget = false;
        image.RectTransform.SizeDelta = Vector2.Zero;
        var slider = root.GameObject.AddComponent<Slider>();
        slider.FillRect = image.RectTransform;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.Interactable = false;
        slider.DisabledTint = Color.White;
        return slider;
    }

    /// <summary>A gold coin: a gold disc with a darker rim.</summary>
    public static void Coin(RectTransform parent, Vector2 anchor, Vector2 position, float size)
    {
        var rim = Ui.Image(parent, "Coin", Color.Rgb(200, 140, 30), size * 0.5f);
        rim.RaycastTarget = false;
        rim.RectTransform.Place(anchor, position, new Vector2(size, size));
        var face = Ui.Image(rim.RectTransform, "Face", GamePalette.Gold, size * 0.36f);
        face.RaycastTarget = false;
        face.RectTransform.Stretch(size * 0.14f, size * 0.14f, size * 0.14f, size * 0.14f);
    }

    /// <summary>A token: a blue diamond.</summary>
    public static void Token(RectTransform parent, Vector2 anchor, Vector2 position, float size)
    {
        var token = Ui.Image(parent, "Token", TokenBlue, size * 0.18f);
        token.RaycastTarget = false;
        token.Rotation = 45f;
        token.RectTransform.Place(anchor, position, new Vector2(size * 0.72f, size * 0.72f));
        var shine = Ui.Image(token.RectTransform, "Shine", Color.Rgb(200, 225, 255), size * 0.1f);
        shine.RaycastTarget = false;
        shine.Rotation = 45f;
        shine.RectTransform.Stretch(size * 0.2f, size * 0.2f, size * 0.2f, size * 0.2f);
    }
}
