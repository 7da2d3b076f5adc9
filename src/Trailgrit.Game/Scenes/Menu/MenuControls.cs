using System.Numerics;
using Trailgrit.Game.Config;
using Trailgrit.Game.Garage;
using Trailgrit.Game.Race;
using Trailgrit.Game.Screens;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Input;
using Trailgrit.Platform.UI;
using WheelsSystem;

namespace Trailgrit.Game.Scenes;

/// <summary>
/// The Controls page: every action of the jeep and the quad bike in two columns, each row its name
/// and its keys and buttons, over the settings card; "KEYS &amp; BUTTONS" on the steering page opens it.
/// </summary>
internal static class MenuControls
{
    private const float RowHeight = 30f;

    private const float RowGap = 2f;

    /// <summary>Builds the page under <paramref name="settingPanel"/>, hidden, and its opening button on <paramref name="steeringPage"/>.</summary>
    public static GameObject Build(Widgets ui, RectTransform settingPanel, RectTransform steeringPage)
    {
        var screen = Ui.Rect(settingPanel, "KeysPanel");
        screen.Stretch();
        // Above the garage's banner, which keeps the bottom 90 pixels.
        var card = Widgets.Modal(screen, new Vector2(1120f, 0f), 8f, new Padding(28f, 16f, 28f, 20f), card: Color(26, 32, 41), position: new Vector2(0f, -42f));
        card.Title("CONTROLS");
        var message = card.Rows.Add(Widgets.Text(card.Card, "Message", "", 17f, new Vector2(0f, 24f), HorizontalAlignment.Center, UiPalette.TextMuted));
        var page = screen.GameObject.AddComponent<KeyBindingPage>();
        page.Message = message;

        var columns = card.Rows.Add(Ui.Rect(card.Card, "Columns"));
        columns.SizeDelta = new Vector2(0f, 27f + RaceBindings.All.Count * (RowHeight + RowGap));
        var across = StackLayout.Row(columns, 24f, align: Align.Stretch);
        var values = new Dictionary<ControlAction, Label>();
        Button? first = null;
        foreach (var (name, title, actions) in new[] { ("Jeep", "JEEP", RaceBindings.All), ("Quad", "QUAD BIKE", QuadBindings.All) })
        {
            var column = across.Add(Ui.Rect(columns, name));
            column.SizeDelta = new Vector2(520f, 0f);
            var rows = StackLayout.Column(column, RowGap, align: Align.Stretch);
            rows.Add(Widgets.Text(column, "Heading", title, 18f, new Vector2(0f, 27f), color: UiPalette.Accent));
            foreach (var action in actions)
            {
                var row = rows.Add(ui.Face(column, action.Id, new Vector2(0f, RowHeight), () => page.Choose(action)));
                first ??= row;
                Widgets.Text(row.RectTransform, "Action", action.Caption, 16f, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(180f, 26f));
                values[action] = Widgets.Text(row.RectTransform, "Keys", "", 16f, new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(310f, 26f),
                    HorizontalAlignment.Right, UiPalette.AccentBright);
            }
        }
        page.Values = values;

        var footer = card.Rows.Add(Ui.Rect(card.Card, "Footer"));
        footer.SizeDelta = new Vector2(0f, 48f);
        var buttons = StackLayout.Row(footer, 16f, align: Align.Stretch, justify: Align.Center);
        buttons.Add(ui.Button(footer, "ResetToDefaults", "RESET TO DEFAULTS", new Vector2(300f, 0f), page.ResetToDefaults, primary: false, fontSize: 20f));
        var close = buttons.Add(ui.Button(footer, "Close", "DONE", new Vector2(220f, 0f), () => screen.GameObject.SetActive(false), fontSize: 20f));
        page.Keys = Ui.FocusScope(screen.GameObject, close, first!);

        // Beside the page's title, clear of the steering modes and the on-screen controls' row below them.
        ui.Button(steeringPage, "KeysButton", "KEYS & BUTTONS", Vector2.Zero, new Vector2(356f, 10f), new Vector2(220f, 44f),
            () => screen.GameObject.SetActive(true), primary: false, fontSize: 18f);
        screen.GameObject.SetActive(false);
        return screen.GameObject;
    }

    private static Platform.Rendering.Color Color(int r, int g, int b) => Platform.Rendering.Color.Rgb(r, g, b, 0.99f);
}
