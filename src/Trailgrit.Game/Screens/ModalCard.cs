using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.UI;

namespace Trailgrit.Game.Screens;

/// <summary>A card over a dimmed screen (pause, result, settings): the screen that shows and hides it, the card, and its column of rows.</summary>
internal sealed record ModalCard(GameObject Screen, RectTransform Card, StackLayout Rows)
{
    /// <summary>The card's title in the accent colour, as its first row.</summary>
    public Label Title(string text)
    {
        var title = Ui.Label(Card, "Title", text, 40f);
        title.Color = UiPalette.Accent;
        title.RectTransform.SizeDelta = new Vector2(0f, 52f);
        return Rows.Add(title);
    }

    /// <summary>A full-width button row, 64 high; a secondary one in the quieter colour.</summary>
    public Button Button(string name, string caption, Action action, bool primary = true)
    {
        var button = Widgets.Plain(Card, name, caption, new Vector2(0f, 64f), primary, 24f);
        button.Click += action;
        return Rows.Add(button);
    }
}
