using System.Numerics;
using Trailgrit.Game.Race;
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
    private static readonly Color Card = Color.Rgb(14, 18, 24, 0.78f);
    private static readonly Color Gold = Color.Rgb(255, 196, 60);
    private static readonly Color Secondary = Color.Rgb(52, 62, 78, 0.96f);

    /// <summary>The place and lap cards at the left of the screen and the place badge at the top.</summary>
    public static RectTransform BuildHud(Scene scene, PlayerPosition progress)
    {
        var hud = Ui.Canvas(scene, "ProgressHud", sortOrder: 5).RectTransform;
        (progress.PlayerPositionText, progress.TotalPlayersText) = Stat(hud, "Place", "POSITION", new Vector2(20f, 20f));
        (progress.CurrentLapText, progress.TotalLapsText) = Stat(hud, "Lap", "LAP", new Vector2(20f, 112f));

        var badge = Ui.Image(hud, "PlaceBadge", Card, 24f);
        badge.RaycastTarget = false;
        badge.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(96f, 48f));
        progress.PlayerPositionTextHead = Ui.Label(badge.RectTransform, "PlayerPositionTextHead", "1", 30f);
        progress.PlayerPositionTextHead.Color = Gold;
        progress.PlayerPositionTextHead.RectTransform.Stretch();
        return hud;
    }

    /// <summary>The result panel, hidden until the race ends; its buttons call <paramref name="onButton"/> with "Home", "Restart" and "WatchAd".</summary>
    public static GameObject BuildResultPanel(Scene scene, PlayerPosition progress, Action<string> onButton)
    {
        var canvas = Ui.Canvas(scene, "LevelComplete", sortOrder: 12);
        var root = canvas.RectTransform;
        var veil = Ui.Image(root, "Backdrop", Color.Rgb(6, 8, 12, 0.66f));
        veil.RectTransform.Stretch();
        var card = Ui.Image(root, "Card", UiPalette.Panel, UiPalette.PanelRadius);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520f, 600f));
        var panel = card.RectTransform;

        progress.WinnerText = Ui.Label(panel, "WinnerText", "", 46f);
        progress.WinnerText.Color = UiPalette.Accent;
        progress.WinnerText.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(460f, 60f));
        progress.PositionNoT = Ui.Label(panel, "PositionNoT", "", 64f);
        progress.PositionNoT.Color = Gold;
        progress.PositionNoT.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 96f), new Vector2(460f, 80f));

        progress.CoinsRewardT = Row(panel, "Coins", "COINS", 196f, Gold);
        progress.TokenT = Row(panel, "Tokens", "TOKENS", 244f, Color.Rgb(120, 210, 255));
        progress.TotalCreditT = Row(panel, "Total", "TOTAL COINS", 292f, UiPalette.Text);

        var offer = Ui.Button(panel, "AdScreenForDoubleCoins", "WATCH A VIDEO: DOUBLE COINS", 22f);
        offer.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 372f), new Vector2(440f, 64f));
        offer.GetComponent<Image>()!.Color = Gold;
        offer.Transform.Find("Text")!.GameObject.GetComponent<Label>()!.Color = Color.Rgb(30, 24, 10);
        offer.Click += () => onButton("WatchAd");
        progress.AdScreenForDoubleCoins = offer.GameObject;

        var home = Ui.Button(panel, "Home", "HOME", 24f);
        home.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-112f, 470f), new Vector2(208f, 64f));
        home.GetComponent<Image>()!.Color = Secondary;
        home.Click += () => onButton("Home");
        var restart = Ui.Button(panel, "Restart", "RESTART", 24f);
        restart.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(112f, 470f), new Vector2(208f, 64f));
        restart.Click += () => onButton("Restart");

        canvas.GameObject.SetActive(false);
        progress.LevelComplete = canvas.GameObject;
        return canvas.GameObject;
    }

    /// <summary>A card with a caption over a big value and a smaller "/total" beside it.</summary>
    private static (Label Value, Label Total) Stat(RectTransform hud, string name, string caption, Vector2 position)
    {
        var card = Ui.Image(hud, name, Card, 12f);
        card.RaycastTarget = false;
        card.RectTransform.Place(Vector2.Zero, position, new Vector2(190f, 80f));
        var title = Ui.Label(card.RectTransform, "Caption", caption, 16f, HorizontalAlignment.Left);
        title.Color = UiPalette.TextMuted;
        title.RectTransform.Place(Vector2.Zero, new Vector2(16f, 8f), new Vector2(160f, 22f));
        var value = Ui.Label(card.RectTransform, "Value", "1", 38f, HorizontalAlignment.Right);
        value.RectTransform.Place(Vector2.Zero, new Vector2(16f, 28f), new Vector2(62f, 46f));
        var total = Ui.Label(card.RectTransform, "Total", "/1", 26f, HorizontalAlignment.Left);
        total.Color = UiPalette.TextMuted;
        total.RectTransform.Place(Vector2.Zero, new Vector2(82f, 36f), new Vector2(100f, 36f));
        return (value, total);
    }

    private static Label Row(RectTransform panel, string name, string caption, float y, Color color)
    {
        var title = Ui.Label(panel, name + "Caption", caption, 24f, HorizontalAlignment.Left);
        title.Color = UiPalette.TextMuted;
        title.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-100f, y), new Vector2(240f, 40f));
        var value = Ui.Label(panel, name + "Value", "", 30f, HorizontalAlignment.Right);
        value.Color = color;
        value.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(110f, y), new Vector2(180f, 40f));
        return value;
    }
}
