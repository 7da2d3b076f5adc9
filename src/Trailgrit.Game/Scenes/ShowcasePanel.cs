/*
 * Builds a panel whose controls all feed one line of text. Build lays out the controls first, then
 * hooks their events to a local function that rereads them and rewrites the label. The state lives
 * in the controls and in a click counter captured by the handlers, so each call makes a panel that
 * counts for itself. The corner picture comes last, and only when a texture is passed.
 */
using System.Globalization;
using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.UI;

namespace Trailgrit.Game.Scenes;

/// <summary>
/// A panel of every kind of control, working, with a label that shows what they hold, and a corner
/// view of what a second camera sees: the look of the game's screens in one place. Its paths are
/// "Showcase/Panel/Button", "Showcase/Panel/Slider", "Showcase/Panel/Toggle",
/// "Showcase/Panel/Dropdown", "Showcase/Panel/Values" and "Showcase/MiniView".
/// </summary>
public static class ShowcasePanel
{
    /// <summary>
    /// The readout looks up its text here by the dropdown's index, so the dropdown must be filled
    /// from this same array in the same order.
    /// </summary>
    public static readonly string[] Choices = ["Hills", "Modern", "Night", "Desert", "Classic"];

    public static void Build(Scene scene, RenderTexture? miniView)
    {
        var canvas = Ui.Canvas(scene, "Showcase").RectTransform;
        var panel = Ui.Panel(canvas, "Panel").RectTransform
            .Place(new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(520f, 480f));

        var title = Ui.Label(panel, "Title", "TRAILGRIT", 34f, HorizontalAlignment.Left);
        title.Color = UiPalette.Accent;
        title.RectTransform.Place(Vector2.Zero, new Vector2(32f, 24f), new Vector2(456f, 44f));

        var button = Ui.Button(panel, "Button", "Press me");
        button.RectTransform.Place(Vector2.Zero, new Vector2(32f, 92f), new Vector2(220f, 56f));

        var slider = Ui.Slider(panel, "Slider", 0f, 1f, 0.5f);
        slider.RectTransform.Place(Vector2.Zero, new Vector2(32f, 176f), new Vector2(456f, 32f));

        var toggle = Ui.Toggle(panel, "Toggle", "Night lights", isOn: true);
        toggle.RectTransform.Place(Vector2.Zero, new Vector2(32f, 232f), new Vector2(300f, 40f));

        var dropdown = Ui.Dropdown(panel, "Dropdown", Choices);
        dropdown.RectTransform.Place(Vector2.Zero, new Vector2(32f, 296f), new Vector2(260f, 48f));
        // Index 3 is "Desert". The readout does not depend on a change event for it, as Show runs
        // once at the end of the wiring.
        dropdown.SetValueWithoutNotify(3);

        var values = Ui.Label(panel, "Values", "", 20f, HorizontalAlignment.Left);
        values.Color = UiPalette.TextMuted;
        values.Wrap = true;
        values.RectTransform.Place(new Vector2(0f, 1f), new Vector2(32f, -24f), new Vector2(456f, 60f));

        var clicks = 0;
        // Reads the controls instead of the event arguments, so one function serves all four
        // events. The invariant culture keeps a decimal point on every system; the first text is
        // "Clicks: 0  Slider: 0.50  Toggle: on  Choice: Desert".
        void Show() => values.Text = string.Create(CultureInfo.InvariantCulture,
            $"Clicks: {clicks}  Slider: {slider.Value:0.00}  Toggle: {(toggle.IsOn ? "on" : "off")}  Choice: {Choices[dropdown.Value]}");
        button.Click += () =>
        {
            clicks++;
            Show();
        };
        slider.ValueChanged += _ => Show();
        toggle.ValueChanged += _ => Show();
        dropdown.ValueChanged += _ => Show();
        Show();

        // Without a texture the frame is left out too, so anything the panel needs in both cases
        // must be added above this return.
        if (miniView is null)
            return;
        var frame = Ui.Panel(canvas, "MiniView").RectTransform
            .Place(new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(336f, 196f));
        var view = Ui.Image(frame, "View", Color.White);
        view.Texture = miniView;
        view.RaycastTarget = false;
        view.RectTransform.Stretch(8f, 8f, 8f, 8f);
    }
}
