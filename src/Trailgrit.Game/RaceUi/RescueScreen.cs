using System.Numerics;
using Trailgrit.Game.Content;
using Trailgrit.Game.Race;
using Trailgrit.Platform.UI;
using Trailgrit.Platform.Vehicles;

namespace Trailgrit.Game.RaceUi;

/// <summary>
/// The rescue on the race screen: the player's car gets its <see cref="PlayerRescue"/>, the heads-up
/// display a rescue button beside the pause button and the notice that counts an automatic rescue down.
/// </summary>
internal static class RescueScreen
{
    /// <summary>Where the rescue button stands: just left of the pause button, at the top right.</summary>
    public static readonly Vector2 ButtonOffset = new(-100f, 20f);

    /// <param name="car">The player's car.</param>
    /// <param name="roadHalfWidth">Metres from the route's line beyond which the car is off the road.</param>
    /// <param name="hud">The race screen's canvas.</param>
    /// <param name="controls">The on-screen controls: the button goes with the pedals, which are there while the mouse is the input.</param>
    public static PlayerRescue Build(CarPhysics car, float roadHalfWidth, RectTransform hud, TouchControls controls)
    {
        var rescue = car.GameObject.AddComponent<PlayerRescue>();
        rescue.RoadHalfWidth = roadHalfWidth;

        var button = Ui.Button(hud, "RescueButton", "\u21BA", 38f);
        button.RectTransform.Place(new Vector2(1f, 0f), ButtonOffset, new Vector2(72f, 72f));
        button.GetComponent<Image>()!.Color = GamePalette.Secondary;
        button.Click += rescue.Rescue;
        button.Transform.SetParent((controls.Pedals ?? controls.GameObject).Transform);

        var notice = Ui.Image(hud, "RescueNotice", GamePalette.HudCard, 14f);
        notice.RaycastTarget = false;
        notice.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -120f), new Vector2(300f, 96f));
        var title = Ui.Label(notice.RectTransform, "Title", RaceBindings.Rescue.Caption, 40f);
        title.Color = UiPalette.Accent;
        title.RaycastTarget = false;
        title.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-30f, 8f), new Vector2(200f, 52f));
        var count = Ui.Label(notice.RectTransform, "Count", "", 40f);
        count.RaycastTarget = false;
        count.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(100f, 8f), new Vector2(50f, 52f));
        var hint = Ui.Label(notice.RectTransform, "Hint", "any key calls it off", 16f);
        hint.Color = UiPalette.TextMuted;
        hint.RaycastTarget = false;
        hint.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(280f, 24f));
        notice.GameObject.SetActive(false);
        rescue.Notice = notice.GameObject;
        rescue.NoticeCount = count;
        return rescue;
    }
}
