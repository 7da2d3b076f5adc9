using System.Numerics;
using Trailgrit.Game.Content;
using Trailgrit.Game.Race;
using Trailgrit.Game.Screens;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.UI;

namespace Trailgrit.Game.RaceUi;

/// <summary>
/// The race's progress on screen: the live place and lap cards of the heads-up display, the small
/// place badge at the top, and the result panel (verdict, place, coins, tokens, the double-coins
/// offer, home and restart), each label handed to the player's <see cref="PlayerPosition"/>.
/// </summary>
public static class RaceResultScreens
{

    /// <summary>The place and lap cards at the left of the screen and the place badge at the top, on a canvas of their own.</summary>
    public static RectTransform BuildHud(Scene scene, PlayerPosition progress)
    {
        var hud = Ui.Canvas(scene, "ProgressHud", sortOrder: 5).RectTransform;
        var (place, placeValue, players) = ProgressCard(hud, "Place", "POSITION");
        place.RectTransform.AnchoredPosition = new Vector2(20f, 20f);
        var (lap, lapValue, laps) = ProgressCard(hud, "Lap", "LAP");
        lap.RectTransform.AnchoredPosition = new Vector2(20f, 112f);
        (progress.PlayerPositionText, progress.TotalPlayersText, progress.CurrentLapText, progress.TotalLapsText) = (placeValue, players, lapValue, laps);
        progress.PlayerPositionTextHead = PlaceBadge(hud);
        return hud;
    }

    /// <summary>A card with a caption over a big value and a smaller "/total" beside it, 190 × 80, anchored top left.</summary>
    public static (Image Card, Label Value, Label Total) ProgressCard(RectTransform parent, string name, string caption)
    {
        var card = Ui.Image(parent, name, GamePalette.HudCard, 12f);
        card.RaycastTarget = false;
        card.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(190f, 80f));
        var title = Ui.Label(card.RectTransform, "Caption", caption, 16f, HorizontalAlignment.Left);
        title.Color = UiPalette.TextMuted;
        title.RectTransform.Place(Vector2.Zero, new Vector2(16f, 8f), new Vector2(160f, 22f));
        var value = Ui.Label(card.RectTransform, "Value", "1", 38f, HorizontalAlignment.Right);
        value.RectTransform.Place(Vector2.Zero, new Vector2(16f, 28f), new Vector2(62f, 46f));
        var total = Ui.Label(card.RectTransform, "Total", "/1", 26f, HorizontalAlignment.Left);
        total.Color = UiPalette.TextMuted;
        total.RectTransform.Place(Vector2.Zero, new Vector2(82f, 36f), new Vector2(100f, 36f));
        return (card, value, total);
    }

    /// <summary>The live place again, small, at the top of the screen where the eye rests while driving.</summary>
    public static Label PlaceBadge(RectTransform hud)
    {
        var badge = Ui.Image(hud, "PlaceBadge", GamePalette.HudCard, 24f);
        badge.RaycastTarget = false;
        badge.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(96f, 48f));
        var label = Ui.Label(badge.RectTransform, "PlayerPositionTextHead", "1", 30f);
        label.Color = GamePalette.Gold;
        label.RectTransform.Stretch();
        return label;
    }

    /// <summary>The name a result panel's replay button goes by: the replay finds it by this name as the race scene builds.</summary>
    public const string ReplayButtonName = "Replay";

    /// <summary>The button a result panel offers the replay by, on a row of its own under the ways out.</summary>
    public static Button ReplayButton(RectTransform parent)
    {
        var replay = Ui.Button(parent, ReplayButtonName, "REPLAY", 22f);
        replay.RectTransform.SizeDelta = new Vector2(0f, 52f);
        replay.GetComponent<Image>()!.Color = GamePalette.Secondary;
        return replay;
    }

    /// <summary>The result panel, hidden until the race ends; its buttons call <paramref name="onButton"/> with "Home", "Restart" and "WatchAd"; the replay takes its own button as the race scene builds.</summary>
    public static GameObject BuildResultPanel(Scene scene, PlayerPosition progress, Action<string> onButton)
    {
        // The card grows with its column: verdict, place, the three amounts, the offer and the two ways out.
        var result = Widgets.Modal(Ui.Canvas(scene, "LevelComplete", sortOrder: 12).RectTransform, new Vector2(520f, 0f), 12f,
            new Padding(32f, 28f, 32f, 32f), Color.Rgb(6, 8, 12, 0.66f));
        var panel = result.Card;

        progress.WinnerText = Text(panel, "WinnerText", 46f, 60f, UiPalette.Accent);
        progress.PositionNoT = Text(panel, "PositionNoT", 64f, 80f, GamePalette.Gold);
        progress.CoinsRewardT = Row(panel, "Coins", "COINS", GamePalette.Gold);
        progress.TokenT = Row(panel, "Tokens", "TOKENS", Color.Rgb(120, 210, 255));
        progress.TotalCreditT = Row(panel, "Total", "TOTAL COINS", UiPalette.Text);

        var offer = Ui.Button(panel, "AdScreenForDoubleCoins", "WATCH A VIDEO: DOUBLE COINS", 22f);
        offer.RectTransform.SizeDelta = new Vector2(0f, 64f);
        offer.GetComponent<Image>()!.Color = GamePalette.Gold;
        offer.Transform.Find("Text")!.GameObject.GetComponent<Label>()!.Color = Color.Rgb(30, 24, 10);
        offer.Click += () => onButton("WatchAd");
        progress.AdScreenForDoubleCoins = offer.GameObject;

        var exits = Ui.Row(panel, "Exits", 16f, align: Align.Stretch);
        exits.RectTransform.SizeDelta = new Vector2(0f, 64f);
        var home = Exit(exits, "Home", "HOME", onButton);
        home.GetComponent<Image>()!.Color = GamePalette.Secondary;
        var restart = Exit(exits, "Restart", "RESTART", onButton);
        // On a row of its own under the two ways out, which the arrows move between as they did.
        ReplayButton(panel);
        Ui.FocusScope(result.Screen, home, restart);

        result.Screen.SetActive(false);
        progress.LevelComplete = result.Screen;
        return result.Screen;
    }

    private static Label Text(RectTransform panel, string name, float fontSize, float height, Color color)
    {
        var label = Ui.Label(panel, name, "", fontSize);
        label.Color = color;
        label.RectTransform.SizeDelta = new Vector2(0f, height);
        return label;
    }

    /// <summary>A caption on the left and its amount on the right.</summary>
    private static Label Row(RectTransform panel, string name, string caption, Color color)
    {
        var row = Ui.Row(panel, name, align: Align.Stretch);
        row.RectTransform.SizeDelta = new Vector2(0f, 40f);
        var title = Ui.Label(row.RectTransform, "Caption", caption, 24f, HorizontalAlignment.Left);
        title.Color = UiPalette.TextMuted;
        row.Add(title, grow: 1f);
        var value = Ui.Label(row.RectTransform, "Value", "", 30f, HorizontalAlignment.Right);
        value.Color = color;
        row.Add(value, grow: 1f);
        return value;
    }

    private static Button Exit(StackLayout exits, string name, string caption, Action<string> onButton)
    {
        var button = Ui.Button(exits.RectTransform, name, caption, 24f);
        button.Click += () => onButton(name);
        exits.Add(button, grow: 1f);
        return button;
    }
}
