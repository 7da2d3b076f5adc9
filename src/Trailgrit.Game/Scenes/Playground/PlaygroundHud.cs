using System.Numerics;
using Trailgrit.Game.Content;
using Trailgrit.Game.Rewards;
using Trailgrit.Game.Run;
using Trailgrit.Game.Screens;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Input;
using Trailgrit.Platform.Rendering;
using Trailgrit.Platform.UI;
using WheelsSystem;

namespace Trailgrit.Game.Scenes.Playground;

/// <summary>
/// The playground's screen: the way back to the menu, the vehicle chooser, the keys on the desktop
/// and the touch buttons on a phone, with the <see cref="CrossPlatformControl"/> that ties them together.
/// </summary>
internal static class PlaygroundHud
{
    // What no binding covers: the mouse on the shed and the way back.
    private static readonly (string Keys, string What)[] Others = [("Click", "the shed's doors"), ("Esc", "back to the menu")];

    public static void Build(Scene scene, VehicleSwitch switcher)
    {
        var canvas = Ui.Canvas(scene);
        var root = canvas.RectTransform;
        var control = canvas.GameObject.AddComponent<CrossPlatformControl>();
        control.vehicleSwitch = switcher;
        canvas.GameObject.AddComponent<PlaygroundScreen>();

        var menu = Ui.Button(root, "Menu", "\u2190  MENU", 20f);
        menu.RectTransform.Place(Vector2.Zero, new Vector2(24f, 24f), new Vector2(150f, 50f));
        menu.GetComponent<Image>()!.Color = GamePalette.Secondary;
        menu.Click += () => scene.Runtime.Scenes.Load(GameScenes.Menu);

        var title = Ui.Label(root, "Title", "QUAD PLAYGROUND", 26f, HorizontalAlignment.Center);
        title.Color = UiPalette.Accent;
        title.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(500f, 40f));

        var chooserLabel = Ui.Label(root, "VehicleCaption", "VEHICLE", 16f, HorizontalAlignment.Right);
        chooserLabel.Color = UiPalette.TextMuted;
        chooserLabel.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-292f, 36f), new Vector2(120f, 24f));
        var chooser = Ui.Dropdown(root, "Vehicles", []);
        chooser.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(260f, 50f));
        chooser.ValueChanged += _ => control.SwichVehicles();
        control.vehiclesData = chooser;
        // Over live play the arrows ride the bike: Tab or the d-pad reach the chooser, Enter steps through the bikes.
        Ui.FocusScope(canvas.GameObject, menu, chooser).UsesArrows = false;

        control.pcInput = KeyPanel(root, scene.Runtime).GameObject;
        control.mobileInput = TouchPanel(root).GameObject;
    }

    /// <summary>The player's keys, in a keys card at the bottom left that F1 folds; it also carries the input that reads them.</summary>
    private static RectTransform KeyPanel(RectTransform root, Runtime runtime)
    {
        (string, string)[] rows = [.. QuadBindings.All.Select(a => (KeyGlyphs.Of(ControlBindings.Of(runtime, a).Keys), a.Caption.ToLowerInvariant())), .. Others];
        var card = KeysCard.Build(root, "PcInput", rows, new Vector2(0f, 1f), new Vector2(24f, -24f), width: 330f, growsUp: true);
        card.GameObject.AddComponent<VehicleInput>();
        return card.GetComponent<RectTransform>()!;
    }

    /// <summary>One touch button per control: steering at the bottom left, throttle, brakes and boost at the bottom right.</summary>
    private static RectTransform TouchPanel(RectTransform root)
    {
        var panel = Ui.Rect(root, "MobileInput");
        panel.Stretch();
        // Buttons are 140 square and step by 160 (40, 200, 360), which leaves 20 between
        // neighbours; a larger button needs a larger step.
        Touch(panel, VehiclesInputType.LeftSteering, "\u2190", new Vector2(0f, 1f), new Vector2(40f, -40f));
        Touch(panel, VehiclesInputType.RightSteering, "\u2192", new Vector2(0f, 1f), new Vector2(200f, -40f));
        Touch(panel, VehiclesInputType.Gas, "GAS", new Vector2(1f, 1f), new Vector2(-40f, -40f));
        Touch(panel, VehiclesInputType.BackGas, "REV", new Vector2(1f, 1f), new Vector2(-200f, -40f));
        Touch(panel, VehiclesInputType.FrontBrake, "F-BRK", new Vector2(1f, 1f), new Vector2(-40f, -200f));
        Touch(panel, VehiclesInputType.BackBrake, "B-BRK", new Vector2(1f, 1f), new Vector2(-200f, -200f));
        Touch(panel, VehiclesInputType.ForceAccelerate, "BOOST", new Vector2(1f, 1f), new Vector2(-40f, -360f));
        return panel;
    }

    private static void Touch(RectTransform panel, VehiclesInputType role, string caption, Vector2 anchor, Vector2 position)
    {
        var button = Ui.Image(panel, role.ToString(), KeysCard.Glass, 20f);
        button.RectTransform.Place(anchor, position, new Vector2(140f, 140f));
        var text = Ui.Label(button.RectTransform, "Text", caption, 24f);
        text.RaycastTarget = false;
        text.RectTransform.Stretch();
        button.GameObject.AddComponent<VehicleInput>().inputType = role;
    }
}

/// <summary>The playground's own screen rules: no garage banner over the controls (Escape presses the menu button, as the screen's back button).</summary>
internal sealed class PlaygroundScreen : Behaviour
{
    // The garage's banner outlives the menu with its manager; here it would cover the keys and the touch buttons.
    protected override void OnStart() => FindObjectOfType<AdsManager>()?.HideBanner(0);
}
