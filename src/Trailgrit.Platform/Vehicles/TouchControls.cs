using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.UI;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Platform.Vehicles;

/// <summary>
/// The race's on-screen controls on their own canvas: brake, gas and nitro at the bottom right,
/// and at the bottom left either the two arrows or the steering wheel, whichever the registry's
/// steering-input mode asks for. Tilt shows the pedals alone; the joystick hides everything.
/// </summary>
public sealed class TouchControls : Behaviour
{
    public const string CanvasName = "TouchControls";

    private static readonly Color PedalColor = Color.Rgb(30, 36, 44, 0.7f);
    private static readonly Color GasColor = Color.Rgb(46, 160, 67, 0.85f);
    private static readonly Color BrakeColor = Color.Rgb(200, 52, 44, 0.85f);
    private static readonly Color NitroColor = Color.Rgb(40, 130, 230, 0.9f);

    private VehicleRegistry _registry = null!;

    /// <summary>The group holding the brake, gas and nitro buttons.</summary>
    public GameObject? Pedals { get; set; }

    /// <summary>The group holding the left and right arrows.</summary>
    public GameObject? Arrows { get; set; }

    public SteeringWheel? Wheel { get; set; }

    public PedalButton? Gas { get; set; }

    public PedalButton? Nitro { get; set; }

    /// <summary>
    /// Adds the controls to a scene and links them: the nitro button holds the gas button down, and
    /// the player input of <paramref name="car"/>, when given, presses it for the nitro key.
    /// </summary>
    public static TouchControls Create(Scene scene, CarPhysics? car = null)
    {
        var canvas = Ui.Canvas(scene, CanvasName, sortOrder: 5);
        var root = canvas.RectTransform;
        var controls = canvas.GameObject.AddComponent<TouchControls>();

        var pedals = Ui.Rect(root, "Pedals");
        pedals.Stretch();
        Pedal(pedals, PedalInput.Brake, "BRAKE", BrakeColor, new Vector2(-200f, -36f), new Vector2(130f, 150f), 24f);
        var gas = Pedal(pedals, PedalInput.Gas, "GAS", GasColor, new Vector2(-40f, -36f), new Vector2(140f, 200f), 28f);
        var nitro = Pedal(pedals, PedalInput.Nitro, "NOS", NitroColor, new Vector2(-52f, -262f), new Vector2(116f, 116f), 26f);
        nitro.raceuic = gas;

        var arrows = Ui.Rect(root, "Arrows");
        arrows.Stretch();
        Arrow(arrows, PedalInput.Left, "\u2190", new Vector2(40f, -36f));
        Arrow(arrows, PedalInput.Right, "\u2192", new Vector2(210f, -36f));

        var wheelImage = Ui.Image(root, "SteeringWheel", PedalColor, 120f);
        wheelImage.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -36f), new Vector2(240f, 240f));
        var hub = Ui.Image(wheelImage.RectTransform, "Spoke", Color.Rgb(230, 236, 242, 0.85f), 6f);
        hub.RaycastTarget = false;
        hub.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(16f, 90f));
        var wheel = wheelImage.GameObject.AddComponent<SteeringWheel>();

        controls.Pedals = pedals.GameObject;
        controls.Arrows = arrows.GameObject;
        controls.Wheel = wheel;
        controls.Gas = gas;
        controls.Nitro = nitro;
        if (car?.GetComponent<PlayerCarInput>() is { } driver)
            driver.NitroButton = nitro;
        controls.ShowForMode(scene.Runtime.Require<VehicleRegistry>().SteeringMode);
        return controls;
    }

    /// <summary>Shows the parts the mode uses and hides the rest.</summary>
    public void ShowForMode(SteeringInputMode mode)
    {
        Pedals?.SetActive(mode != SteeringInputMode.Joystick);
        Arrows?.SetActive(mode == SteeringInputMode.TouchButtons);
        Wheel?.GameObject.SetActive(mode == SteeringInputMode.SteeringWheel);
    }

    // The settings can change the mode at any time, so the controls follow it every frame.
    protected internal override void OnWake() => _registry = Runtime.Require<VehicleRegistry>();

    protected internal override void OnFrame() => ShowForMode(_registry.SteeringMode);

    private static PedalButton Pedal(RectTransform parent, string name, string caption, Color color, Vector2 fromBottomRight, Vector2 size, float fontSize)
    {
        var image = Ui.Image(parent, name, color, UiPalette.PanelRadius);
        image.RectTransform.Place(new Vector2(1f, 1f), fromBottomRight, size);
        Ui.Label(image.RectTransform, "Text", caption, fontSize).RectTransform.Stretch();
        return image.GameObject.AddComponent<PedalButton>();
    }

    private static void Arrow(RectTransform parent, string name, string caption, Vector2 fromBottomLeft)
    {
        var image = Ui.Image(parent, name, PedalColor, UiPalette.PanelRadius);
        image.RectTransform.Place(new Vector2(0f, 1f), fromBottomLeft, new Vector2(140f, 140f));
        Ui.Label(image.RectTransform, "Text", caption, 48f).RectTransform.Stretch();
        image.GameObject.AddComponent<PedalButton>();
    }
}
