using System.Numerics;
using Trailgrit.Game.Config;
using Trailgrit.Game.Garage;
using Trailgrit.Game.Promotion;
using Trailgrit.Game.Screens;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.UI;

namespace Trailgrit.Game.Scenes;

/// <summary>
/// The menu's cross-promotion: the feed manager, the icon in the main menu's bottom-right corner (above
/// the banner, under the reward offers) and the full-screen pop-up the garage opens after the first car
/// is confirmed.
/// </summary>
/// <remarks>
/// Ui paths (canvas "Canvas"): MainPanel/CrossPromotion/CPIconAd; CrossPromotionPopUp/AdHolder/{AdImage,
/// CloseIcon, CountDownText}.
/// </remarks>
internal static class MenuPromotion
{
    /// <summary>The pop-up's countdown before it can be closed, seconds.</summary>
    public const float PopUpCountDown = 3f;

    public static void Build(Scene scene, KeshMainHandler garage, CrossPromotionSettings settings)
    {
        // Kept across loads by its own rule: the first one to wake stays, a later one leaves at once.
        scene.CreateObject("CrossPromotionManager").AddComponent<CrossPromotionManager>().UseSettings(settings);

        var ui = new Widgets(() => garage.OnWhichButton("ButtonS"), garage.OnWhichButton);
        var mainPanel = garage.MainPanel!.GetComponent<RectTransform>()!;
        Icon(ui, mainPanel);
        var canvas = mainPanel.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
        garage._CPPopUpAd = PopUp(ui, canvas);
    }

    private static void Icon(Widgets ui, RectTransform mainPanel)
    {
        var corner = Ui.Rect(mainPanel, "CrossPromotion");
        corner.Place(new Vector2(1f, 1f), new Vector2(-28f, -112f), new Vector2(140f, 168f));

        var frame = Widgets.Card(corner, "Frame", Vector2.Zero, Vector2.Zero, new Vector2(140f, 168f), UiPalette.PanelRaised);
        frame.RaycastTarget = false;
        Widgets.Text(frame.RectTransform, "Caption", "MORE GAMES", 14f, new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(130f, 20f),
            HorizontalAlignment.Center, UiPalette.TextMuted);

        var picture = Ui.Image(corner, "CPIconAd", Color.White);
        picture.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(120f, 120f));
        var button = picture.GameObject.AddComponent<Button>();
        var icon = picture.GameObject.AddComponent<CPIconAd>();
        icon.Decoration = frame.GameObject;
        ui.Bind(button, icon.OnAdClick);
    }

    private static CPPopUpAd PopUp(Widgets ui, RectTransform canvas)
    {
        var root = Ui.Rect(canvas, "CrossPromotionPopUp");
        root.Stretch();
        var popUp = root.GameObject.AddComponent<CPPopUpAd>();
        popUp.IsWaitForCountDownToCloseAd = true;
        popUp.CountDownTime = PopUpCountDown;

        popUp.BgImage = Widgets.Backdrop(root, Color.Rgb(6, 8, 12, 0.8f));

        var centre = new Vector2(0.5f, 0.5f);
        var holder = Widgets.Card(root, "AdHolder", centre, new Vector2(0f, -40f), new Vector2(940f, 600f), Color.Rgb(26, 32, 41, 0.98f)).RectTransform;
        popUp.AdHolder = holder.GameObject;
        Widgets.Text(holder, "Heading", "YOU MAY ALSO LIKE", 22f, Vector2.Zero, new Vector2(40f, 26f), new Vector2(500f, 30f), color: UiPalette.Accent);

        var picture = Ui.Image(holder, "AdImage", Color.White);
        picture.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -34f), new Vector2(860f, 484f));
        popUp.AdImage = picture;
        ui.Bind(picture.GameObject.AddComponent<Button>(), popUp.OnAdClick);

        var topRight = new Vector2(1f, 0f);
        var close = ui.Button(holder, "CloseIcon", "\u00D7", topRight, new Vector2(-24f, 14f), new Vector2(48f, 48f), popUp.OnAdClose, primary: false, fontSize: 22f);
        close.GetComponent<Image>()!.CornerRadius = 24f;
        popUp.CloseIcon = close.GameObject;
        // The picture opens the advert and the cross closes it once its count is over: the keys close, they never buy.
        Ui.FocusScope(holder.GameObject, close, close);

        var countDown = Ui.Image(holder, "CountDownText", UiPalette.Track, 24f);
        countDown.RaycastTarget = false;
        countDown.RectTransform.Place(topRight, new Vector2(-24f, 14f), new Vector2(48f, 48f));
        Widgets.Text(countDown.RectTransform, "Seconds", "", 22f, centre, Vector2.Zero, new Vector2(48f, 40f), HorizontalAlignment.Center, UiPalette.AccentBright);
        popUp.CountDownText = countDown.GameObject;
        countDown.GameObject.SetActive(false);
        return popUp;
    }
}
