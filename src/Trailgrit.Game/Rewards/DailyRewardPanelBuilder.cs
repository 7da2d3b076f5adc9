using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.UI;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.Rewards;

/// <summary>What the daily reward panel is made of, for the scene to wire to the garage.</summary>
/// <param name="Panel">"DailyRewardPanel": the ladder; hidden until a claim is due or the menu opens it.</param>
/// <param name="Days">The day entries, "DailyRewardPanel/Day1" onwards.</param>
/// <param name="PopUp">"RewardedOrNotPanel": the confirmation after a claim.</param>
/// <param name="Title">The pop-up's title, "RewardedOrNotPanel/Card/Title".</param>
/// <param name="Description">The pop-up's line of what was paid, "RewardedOrNotPanel/Card/Description".</param>
/// <param name="Close">"DailyRewardPanel/Close": bound by the scene, normally to the garage's back sequence.</param>
public sealed record DailyRewardPanelParts(GameObject Panel, Button[] Days, GameObject PopUp, Label Title, Label Description, Button Close);

/// <summary>
/// Builds the daily reward ladder on a canvas: a row of day cards, each a button with the children the
/// handler works on — "Highlight" (0), "DayText" (1), "StatusText" (2), "CashAmountText" (3),
/// "Divider" (4) and "Reward" (5, the coin the handler moves) — a close cross, and the confirmation
/// pop-up beside the panel so it stays on screen if the panel is closed under it.
/// </summary>
public static class DailyRewardPanelBuilder
{
    public const float EntryWidth = 150f;
    public const float EntryHeight = 250f;

    private const float PanelWidth = 1180f;
    private const float PanelHeight = 500f;
    private const float Gap = 12f;
    private const float RowWidth = 1122f;

    private static readonly Color Gold = Color.Rgb(255, 196, 46);
    private static readonly Color GoldDark = Color.Rgb(214, 148, 24);
    private static readonly Color Card = Color.Rgb(48, 58, 72);

    /// <summary>
    /// Builds the panel and pop-up under <paramref name="canvas"/>, one card per amount, and hands the
    /// handler its references and amounts; each card's click claims through the handler.
    /// </summary>
    public static DailyRewardPanelParts Build(Transform canvas, DailyRewardHandler handler, int[] cashRewardAmount)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(handler);
        ArgumentNullException.ThrowIfNull(cashRewardAmount);
        var root = canvas.GameObject.GetComponent<RectTransform>() ?? canvas.GameObject.AddComponent<RectTransform>();

        var panel = Ui.Panel(root, "DailyRewardPanel");
        panel.Color = UiPalette.Panel with { A = 0.95f };
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -10f), new Vector2(PanelWidth, PanelHeight));
        var title = Ui.Label(panel.RectTransform, "Title", "DAILY REWARDS", 40f);
        title.Color = UiPalette.Accent;
        title.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(700f, 50f));
        var subtitle = Ui.Label(panel.RectTransform, "Subtitle", "Come back every day \u2013 a new reward every 24 hours", 20f);
        subtitle.Color = UiPalette.TextMuted;
        subtitle.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 82f), new Vector2(800f, 30f));

        // The ladder: a centred row of day cards, narrower when many days would not fit at full width.
        var count = cashRewardAmount.Length;
        var width = count == 0 ? EntryWidth : MathF.Min(EntryWidth, (RowWidth - (count - 1) * Gap) / count);
        var ladder = Ui.Row(panel.RectTransform, "Ladder", Gap, justify: Align.Center);
        ladder.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(PanelWidth, EntryHeight));
        var days = new Button[count];
        for (var i = 0; i < count; i++)
        {
            days[i] = ladder.Add(Entry(panel.RectTransform, i, width));
            days[i].Click += handler.CollectDailyReward;
        }

        var hint = Ui.Label(panel.RectTransform, "Hint", "Missed a day? Your streak waits for you.", 18f);
        hint.Color = UiPalette.TextMuted;
        hint.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(800f, 28f));

        var close = Ui.Button(panel.RectTransform, "Close", "\u00D7", 34f);
        var closeImage = close.GetComponent<Image>()!;
        closeImage.Color = UiPalette.PanelRaised;
        closeImage.CornerRadius = 24f;
        close.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-20f, 20f), new Vector2(48f, 48f));
        panel.GameObject.SetActive(false);

        var (popUp, popUpTitle, popUpDescription) = PopUp(root);

        handler.Days = days;
        handler.CashRewardAmount = cashRewardAmount;
        handler.DailyRewardPanel = panel.GameObject;
        handler.RewardedOrNotPanel = popUp;
        handler.RewardedOrNotPanelTitleText = popUpTitle;
        handler.RewardedOrNotPanelDesText = popUpDescription;
        return new DailyRewardPanelParts(panel.GameObject, days, popUp, popUpTitle, popUpDescription, close);
    }

    /// <summary>One day card, not claimable and without its highlight until the handler offers it.</summary>
    private static Button Entry(RectTransform parent, int index, float width)
    {
        var card = Ui.Image(parent, "Day" + (index + 1), Card, UiPalette.ControlRadius + 2f);
        card.RectTransform.SizeDelta = new Vector2(width, EntryHeight);
        var button = card.GameObject.AddComponent<Button>();
        // Past and future days stay readable: dimmed, not faded out.
        button.DisabledTint = new Color(0.72f, 0.72f, 0.72f, 0.9f);
        button.Interactable = false;
        var rect = card.RectTransform;

        // The glow spills past the card's edges and warms it from above.
        var highlight = Ui.Image(rect, "Highlight", UiPalette.Accent.WithAlpha(0.32f), UiPalette.ControlRadius + 8f);
        highlight.RaycastTarget = false;
        highlight.RectTransform.Stretch(-6f, -6f, -6f, -6f);
        highlight.GameObject.SetActive(false);

        var day = Ui.Label(rect, "DayText", "", 24f);
        day.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(width - 12f, 36f));

        var status = Ui.Label(rect, "StatusText", "", 17f);
        status.Color = UiPalette.AccentBright;
        status.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 52f), new Vector2(width - 8f, 28f));

        var amount = Ui.Label(rect, "CashAmountText", "", 20f);
        amount.Color = Gold;
        amount.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(width - 8f, 32f));

        var divider = Ui.Image(rect, "Divider", UiPalette.TextMuted.WithAlpha(0.25f), 1f);
        divider.RaycastTarget = false;
        divider.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 47f), new Vector2(width - 36f, 2f));

        // Bottom-anchored with its pivot at its foot: the handler's positions lift it above the amount.
        var reward = Ui.Rect(rect, "Reward");
        reward.Place(new Vector2(0.5f, 1f), DailyRewardHandler.CountingEntryPosition, new Vector2(80f, 80f));
        Coin(reward, 64f);
        return button;
    }

    /// <summary>A gold coin with a soft glow behind it and a star stamped in it.</summary>
    private static void Coin(RectTransform parent, float size)
    {
        var glow = Ui.Image(parent, "Glow", Gold.WithAlpha(0.18f), 40f);
        glow.RaycastTarget = false;
        glow.RectTransform.Stretch();
        var coin = Ui.Image(parent, "Coin", Gold, size / 2f);
        coin.RaycastTarget = false;
        coin.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        var rim = Ui.Image(coin.RectTransform, "Rim", GoldDark, size * 0.36f);
        rim.RaycastTarget = false;
        rim.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.72f, size * 0.72f));
        var star = Ui.Label(coin.RectTransform, "Star", "\u2605", size * 0.42f);
        star.Color = Color.Rgb(255, 236, 170);
        star.RectTransform.Stretch();
    }

    /// <summary>A card with a coin over a dimmed screen, which also keeps taps off the ladder while it shows.</summary>
    private static (GameObject PopUp, Label Title, Label Description) PopUp(RectTransform root)
    {
        var popUp = Ui.Image(root, "RewardedOrNotPanel", Color.Rgb(6, 8, 12, 0.6f));
        popUp.RectTransform.Stretch();
        var border = Ui.Image(popUp.RectTransform, "Border", UiPalette.Accent, UiPalette.PanelRadius + 3f);
        border.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(486f, 266f));
        var card = Ui.Image(popUp.RectTransform, "Card", UiPalette.PanelRaised with { A = 1f }, UiPalette.PanelRadius);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(480f, 260f));
        var coin = Ui.Rect(card.RectTransform, "Reward");
        coin.Place(new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(96f, 96f));
        Coin(coin, 76f);
        var title = Ui.Label(card.RectTransform, "Title", "", 34f);
        title.Color = UiPalette.Accent;
        title.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 128f), new Vector2(440f, 46f));
        var description = Ui.Label(card.RectTransform, "Description", "", 24f);
        description.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 184f), new Vector2(440f, 40f));
        popUp.GameObject.SetActive(false);
        return (popUp.GameObject, title, description);
    }
}
